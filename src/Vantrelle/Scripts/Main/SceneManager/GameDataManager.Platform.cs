using Vantrelle.Engine.Core;

namespace Vantrelle;

public partial class GameDataManager
{
    private static string DataFolder => Application.persistentDataPath;

    internal static void ApplyStoredLanguage(int lang) { }

    internal static int PickSystemLanguage() => 0;
}
