/*
 * Checks that ListenerList lets listeners add, remove or clear while a raise is under way. A raise
 * here is a loop over Snapshot() that calls each entry, and the calls are written to a list whose
 * order is then compared.
 */
namespace Vantrelle.Tests.Stage;

/// <summary>A raise calls the listeners present when it started, however they change during it, round after round.</summary>
public class ListenerListTests
{
    /// <summary>
    /// The text before the bar is the first raise and the text after it the second. For
    /// "remove-self", b takes itself off while running, c is still called, and the second raise
    /// gives "a c".
    /// </summary>
    [Theory]
    [InlineData("clear", "a b c |")]
    [InlineData("add", "a b c | a b c d")]
    [InlineData("remove-later", "a b c | a b")]
    [InlineData("remove-self", "a b c | a c")]
    public void A_change_during_a_raise_shows_in_the_next_raise_only(string change, string expected)
    {
        var list = new ListenerList<Action>();
        var calls = new List<string>();
        // Several rounds, so the list moves between its arrays and back and each round starts from a fresh wiring.
        for (int round = 0; round < 4; round++)
        {
            list.RemoveAllListeners();
            calls.Clear();
            Action a = () => calls.Add("a"), c = () => calls.Add("c"), d = () => calls.Add("d");
            // Declared before its body because the lambda refers to b itself, in order to remove
            // it.
            Action? b = null;
            bool changed = false;
            b = () =>
            {
                calls.Add("b");
                // The change is made once per round, so the second raise only shows its result.
                if (changed) return;
                changed = true;
                switch (change)
                {
                    case "clear": list.RemoveAllListeners(); break;
                    case "add": list.AddListener(d); break;
                    case "remove-later": list.RemoveListener(c); break;
                    case "remove-self": list.RemoveListener(b!); break;
                }
            };
            list.AddListener(a);
            list.AddListener(b);
            list.AddListener(c);
            foreach (var l in list.Snapshot()) l();
            calls.Add("|");
            foreach (var l in list.Snapshot()) l();
            Assert.Equal(expected, string.Join(" ", calls));
        }
    }

    [Fact]
    public void A_raise_inside_a_raise_and_a_listener_that_throws_leave_the_list_whole()
    {
        var list = new ListenerList<Action>();
        var calls = new List<string>();
        int depth = 0;
        list.AddListener(() =>
        {
            calls.Add("outer" + depth);
            // The first call finds depth 0 and goes on; the call from the inner raise finds 1 and
            // returns, which ends the recursion after "outer0" and "outer1".
            if (depth++ > 0) return;
            foreach (var l in list.Snapshot()) l();
            list.AddListener(() => calls.Add("late"));
        });
        foreach (var l in list.Snapshot()) l();
        Assert.Equal(new[] { "outer0", "outer1" }, calls);
        // The outer listener and "late": it was added during the raise, so it is counted but has
        // not been called yet.
        Assert.Equal(2, list.Count);

        list.AddListener(() => throw new InvalidOperationException("boom"));
        // The exception leaves the loop midway. The list must then still clear and raise normally,
        // with none of the old listeners called.
        Assert.Throws<InvalidOperationException>(() => { foreach (var l in list.Snapshot()) l(); });
        list.RemoveAllListeners();
        list.AddListener(() => calls.Add("after"));
        calls.Clear();
        foreach (var l in list.Snapshot()) l();
        Assert.Equal(new[] { "after" }, calls);
    }
}
