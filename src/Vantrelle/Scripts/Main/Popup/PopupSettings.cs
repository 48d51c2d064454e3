using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// Addresses the popups open, read from the environment: VANTRELLE_HOMEPAGE and one feedback form per language,
/// VANTRELLE_SUPPORT_EN, _KO, _JA, _ZH_HANS, _ZH_HANT. Unset means no address (the link is skipped with a warning).
/// </summary>
public static class PopupSettings
{
    public static string Homepage => Read("VANTRELLE_HOMEPAGE");

    public static string SupportAddress(SystemLanguage language) => language switch
    {
        SystemLanguage.English => Read("VANTRELLE_SUPPORT_EN"),
        SystemLanguage.Korean => Read("VANTRELLE_SUPPORT_KO"),
        SystemLanguage.Japanese => Read("VANTRELLE_SUPPORT_JA"),
        SystemLanguage.ChineseSimplified => Read("VANTRELLE_SUPPORT_ZH_HANS"),
        SystemLanguage.ChineseTraditional => Read("VANTRELLE_SUPPORT_ZH_HANT"),
        _ => "",
    };

    private static string Read(string name) => Environment.GetEnvironmentVariable(name)?.Trim() ?? "";
}
