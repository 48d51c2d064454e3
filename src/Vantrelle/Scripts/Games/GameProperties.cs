/*
 * Holds three mutable static latency values and a reset that repeats their initial literals, so a
 * changed default must be edited in both places.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle;

public class GameProperties
{
    public static class Latency
    {
        public static float early = 0.71f;
        public static float perfect = 0.74f;
        public static float late = 0.84f;

        [ResetOnHostStart]
        private static void Reset()
        {
            early = 0.71f;
            perfect = 0.74f;
            late = 0.84f;
        }
    }
}
