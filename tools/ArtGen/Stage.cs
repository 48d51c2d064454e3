using SkiaSharp;
namespace ArtGen;
static class StageArt
{
    public static string CharacterIconKey(int index) => "Sprites/Stage/TitleIcons/Main";
    public static void Register() { }
}
static class StoryArt { public static void Register() { } }
static class UiArt { public static void Register() { } }
