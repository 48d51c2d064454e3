namespace Vantrelle;

/// <summary>Language keys of the popups beyond the shell's interface keys.</summary>
public static class PopupLangKeys
{
    public const int WatchAd = 455;
    public const int LifeBonus = 456;
    public const int RunScore = 457;

    public static readonly int[] All = { WatchAd, LifeBonus, RunScore };
}
