/*
 * Checks two small helpers on a bare HeadlessHost, without the game's scenes. OpenURL may pass
 * only absolute http and https links to the host and must warn about the rest; the delayed calls
 * of CoroutineCommon must run on time even when the scene they were asked in is replaced.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Shell;

[Collection("Shell")]
public class ShellHelpersTests
{
    [Theory]
    [InlineData("https://store.example/app?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  https://example.com/x  ", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/relative/path", false)]
    [InlineData("example.com", false)]
    public void Links_open_only_absolute_web_addresses(string? url, bool opened)
    {
        using var host = new HeadlessHost();
        var button = new GameObject("Link").AddComponent<OpenURL>();
        button._url = url!;
        button.onClickButton();
        Assert.Equal(opened ? 1 : 0, host.OpenedUrls.Count);
        if (!opened) Assert.NotEmpty(host.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Delayed_calls_run_after_one_frame_or_after_scaled_seconds_and_survive_scene_loads()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("a", _ => { });
        SceneManager.RegisterScene("b", _ => { });
        SceneManager.LoadScene("a");
        host.Step();
        int frame = -1;
        float at = -1;
        CoroutineCommon.CallWaitForOneFrame(() => frame = Time.frameCount);
        // No frame has run since the request, so the callback is due in frame asked + 1.
        int asked = Time.frameCount;
        Time.timeScale = 2f;
        // At time scale 2, one scaled second passes in half an unscaled second, hence the 0.45 to
        // 0.55 range below.
        CoroutineCommon.CallWaitForSeconds(1f, () => at = Time.unscaledTime);
        float start = Time.unscaledTime;
        // Replaces the scene before either call is due, so a call tied to scene "a" would be lost.
        SceneManager.LoadScene("b");
        host.RunSeconds(1f);
        Assert.Equal(asked + 1, frame);
        Assert.InRange(at - start, 0.45f, 0.55f);
        Time.timeScale = 1f;
    }
}
