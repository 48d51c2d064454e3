using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Tests.Shell;

[Collection("Shell")]
public class StartupRoadTests
{
    [Fact]
    public void The_overlay_follows_the_logo_without_waiting_for_the_menu_music_which_plays_once_decoded()
    {
        // As at a fresh start of the app: nothing decoded yet in this process.
        DecodedFileCache.Clear();
        using var s = new ShellHost();
        SceneManager.LoadScene(ShellScenes.First);
        int logo = -1, overlay = -1;
        for (int i = 0; i < 30 && overlay < 0; i++)
        {
            s.Host.Step();
            if (logo < 0 && s.ActiveScene == "logo") logo = Time.frameCount;
            if (s.ActiveScene == "overlay") overlay = Time.frameCount;
        }
        Assert.True(logo >= 0 && overlay >= 0, "the road did not reach the overlay");
        Assert.InRange(overlay - logo, 1, 3);

        var music = BGMController.Instance()!.audioSource!;
        Assert.True(RealTime.RunUntil(s.Host, () => music.isPlaying), "the menu music never started");
        Assert.Equal(Path.GetFileName(ShellScenes.MenuMusic), music.clip!.name);
        Assert.True(music.loop);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void The_hub_still_follows_one_second_after_the_overlay_with_the_pictures_decoded_meanwhile_intact()
    {
        DecodedFileCache.Clear();
        using var s = new ShellHost();
        // the wait is neither cut short nor held up by the pictures being read meanwhile
        Assert.InRange(s.RoadToHubFromOverlay(), 1f, 1f + 3f / 60f);
        Assert.Empty(s.Errors);

        // The town's pictures and the popups' were decoded on workers, many at once: each is the file's own pixels.
        var keys = new[] { HubKit.WorldArt, "Sprites/UI/", "Sprites/Stage/TitleIcons/" }
            .SelectMany(folder => Directory.EnumerateFiles(Resources.AssetPath(folder), "*.png")
                .Select(file => folder + Path.GetFileNameWithoutExtension(file)))
            .ToList();
        Assert.True(keys.Count > 20, "the generated art is missing");
        foreach (string key in keys)
        {
            var loaded = Resources.Load<Texture2D>(key)!;
            var fresh = Texture2D.FromEncoded(File.ReadAllBytes(Resources.FindFile(key, ".png")!), key)!;
            Assert.True(loaded.width == fresh.width && loaded.height == fresh.height, key);
            Assert.True(loaded.rawData.AsSpan().SequenceEqual(fresh.rawData), $"{key}: its pixels differ from the file's");
        }
    }

    [Fact]
    public void Sprites_and_animations_take_the_same_settings_from_the_manifest_read_before_the_host_as_from_one_read_on_the_loop()
    {
        // entries whose settings differ from the defaults, so a manifest lost on the way would show
        using var manifest = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Resources.FindFile("Sprites/manifest", ".json")!));
        var keys = manifest.RootElement.GetProperty("sprites").EnumerateArray()
            .Where(e => e.TryGetProperty("pivot", out _) || e.TryGetProperty("border", out _))
            .Select(e => e.GetProperty("key").GetString()!)
            .Where(k => Resources.FindFile(k, ".png") != null)
            .Take(40).ToList();
        Assert.True(keys.Count > 10, "the generated art is missing");
        var animationNames = manifest.RootElement.GetProperty("animations").EnumerateArray()
            .Select(e => e.GetProperty("name").GetString()!).ToList();
        Assert.NotEmpty(animationNames);
        (List<(float, System.Numerics.Vector2, System.Numerics.Vector4)> sprites, List<string> animations) Settings()
        {
            using var host = new HeadlessHost();
            // animations first here: either part may be the first the game asks for
            var animations = animationNames.Select(n => RenderResources.LoadAnimation(n)!)
                .Select(a => $"{a.name} {a.frameRate} {a.loop} {string.Join(",", a.frames.Select(f => f.name))}").ToList();
            var sprites = keys.Select(k => RenderResources.LoadSprite(k)).Select(s => (s.pixelsPerUnit, s.pivot, s.border)).ToList();
            return (sprites, animations);
        }
        var onTheLoop = Settings();
        RenderResources.ReadManifestAhead();   // as the app's start-up does, while the window opens
        var ahead = Settings();
        Assert.Equal(onTheLoop.sprites, ahead.sprites);
        Assert.Equal(onTheLoop.animations, ahead.animations);
        Assert.Contains(ahead.sprites, a => a.Item2 != new System.Numerics.Vector2(0.5f, 0.5f) || a.Item3 != default);
    }
}
