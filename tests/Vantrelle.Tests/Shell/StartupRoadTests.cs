using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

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
}
