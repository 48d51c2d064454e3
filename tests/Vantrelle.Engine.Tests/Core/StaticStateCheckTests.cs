/*
 * Checks that StaticStateCheck.Uncovered reports the static fields that no ResetOnHostStart method
 * reaches, using the nested Sample class as its subject.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Tests.Core;

public class StaticStateCheckTests
{
    /// <summary>
    /// Each static member is one case: two that leak, three that Reset covers by a property, a
    /// Clear call or a helper method, one marked as kept, and a table and a constant that need no
    /// reset.
    /// </summary>
    static class Sample
    {
        public static int leaks = 1;
        public static readonly List<int> leakingList = new();
        public static string? ResetThroughProperty { get; set; }
        static int resetThroughHelper;
        static readonly Dictionary<int, int> clearedList = new();
        [KeptAcrossHosts] static readonly Dictionary<string, int> kept = new();
        static readonly int[] table = { 1, 2, 3 };
        const int Constant = 3;

        [ResetOnHostStart]
        static void Reset()
        {
            ResetThroughProperty = null;
            clearedList.Clear();
            Helper();
        }

        /// <summary>
        /// Called from Reset, so the check has to follow calls to see that this field is covered.
        /// </summary>
        static void Helper() => resetThroughHelper = 0;

        public static int Use() => leaks + leakingList.Count + resetThroughHelper + kept.Count + table[0] + Constant;
    }

    [Fact]
    public void Names_the_static_fields_no_reset_reaches_and_leaves_out_the_kept_the_constant_and_the_reset()
    {
        // The scan covers the whole test assembly, so the prefix narrows the result to Sample.
        string prefix = typeof(Sample).FullName + ".";
        var found = StaticStateCheck.Uncovered(typeof(Sample).Assembly).Where(f => f.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        // The names come back sorted, not in declaration order: "leakingList" precedes "leaks"
        // because i sorts before s.
        Assert.Equal(new[] { prefix + "leakingList", prefix + "leaks" }, found);
        Assert.True(Sample.Use() > 0);
    }
}
