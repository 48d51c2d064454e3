/*
 * Runs the language download with a replaced Fetch, so no network is used, and checks the
 * requested address, the resulting text and the warning. A failed answer must leave the loaded
 * table alone even when its body looks like a valid line.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Shell;

[Collection("Shell")]
public class LangDownloadTests
{
    [Theory]
    [InlineData(true, "1=downloaded", "downloaded")]
    [InlineData(false, "1=error page text", "local")]
    public void A_downloaded_table_is_used_only_when_the_server_answers_with_success(bool ok, string body, string expected)
    {
        using var s = new ShellHost();
        s.StartToHub();
        BundleDownloaderCanvas.Instance()!.versionURL = "https://content.example";
        // A known starting text for key 1 tells the outcomes apart: it becomes "downloaded" on
        // success and stays "local" on failure.
        LangResolver._lang["1"] = "local";
        Uri? asked = null;
        ContentServer.Fetch = (uri, _, _) => { asked = uri; return Task.FromResult((ok, body, ok ? "" : "answered 500")); };
        var resolver = LangResolver.Instance()!;
        resolver.StartCoroutine(resolver.DownloadData("lang", "en.txt", true));
        s.Host.RunFrames(3);
        Assert.Equal("https://content.example/Android/lang/en.txt", asked!.AbsoluteUri);
        Assert.Equal(expected, LangResolver.GetLangStr(1));
        Assert.Equal(!ok, s.Warnings.Any(w => w.StartsWith("Language download failed", StringComparison.Ordinal)));
        Assert.False(s.Manager.networkStatus!.isOpen());
    }
}
