using Vantrelle.Engine.Core;

namespace Vantrelle.Orvane;

public static class Random
{
    public static class Strings
    {
        // Seeded from the clock, so nothing depends on which host drew from it last.
        [KeptAcrossHosts]
        private static System.Random? shared;

        /// <summary>The app's one generator for random texts, seeded from the clock on first use.</summary>
        public static System.Random random => shared ??= new System.Random(Environment.TickCount);

        /// <summary><paramref name="length"/> characters drawn uniformly from the set of <paramref name="stringType"/>.</summary>
        public static string RandomString(StringType stringType, int length)
        {
            if (length <= 0) return "";
            string chars = Properties.Strings.Chars(stringType);
            return string.Create(length, chars, static (span, set) =>
            {
                var rng = random;
                for (int i = 0; i < span.Length; i++) span[i] = set[rng.Next(set.Length)];
            });
        }
    }
}
