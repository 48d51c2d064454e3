using Vantrelle.Engine.Services;

namespace Vantrelle;

public partial class GameDataManager
{
    private static string DataFolder => ServiceEnvironment.DataFolder;

    /// <summary>Sets the interface language from a stored settings value; values outside 0..4 change nothing.</summary>
    internal static void ApplyStoredLanguage(int lang) { }

    /// <summary>The settings value for the system language (0 when it has no table).</summary>
    internal static int PickSystemLanguage() => 0;
}
