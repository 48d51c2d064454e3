using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>A desktop has no vibration motor: a hit that asks for one is counted, so the setting stays observable.</summary>
public static class Vibration
{
    public static int count { get; private set; }

    public static void Vibrate() => count++;

    [ResetOnHostStart]
    private static void ResetStatics() => count = 0;
}
