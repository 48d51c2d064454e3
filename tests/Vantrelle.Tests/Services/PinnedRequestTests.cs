/*
 * Drives the bundle list download and the ranking request against a local web server, using
 * certificates from a root made for the test. The trusted root, the pinned key and the ranking
 * host are process-wide settings, so each test puts them in place before it starts the request
 * that reads them. The server records a path only after the TLS handshake, and that record is what
 * tells a refused connection from a request that was sent and failed. The last test needs no
 * certificate: it uses plain HTTP and a server that stays silent.
 */
using System.Text;
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Services;

/// <summary>The pinned bundle list and the ranking request over HTTPS, with a root and certificates made here.</summary>
[Collection("Shell")]
public class PinnedRequestTests
{
    private static bool RunUntil(HeadlessHost host, Func<bool> done, double seconds = 15) => RealTime.RunUntil(host, done, seconds);

    /// <summary>
    /// A path ending in bundles.txt gets the one-line list "menu,3"; other paths get the bytes of
    /// "bundle".
    /// </summary>
    private static TestWebServer ListServer(System.Security.Cryptography.X509Certificates.X509Certificate2 certificate) =>
        new((path, s, _) => path.EndsWith("bundles.txt", StringComparison.Ordinal)
            ? TestWebServer.Reply(s, "200 OK", "menu,3")
            : TestWebServer.Reply(s, "200 OK", "application/octet-stream", Encoding.UTF8.GetBytes("bundle")), certificate);

    /// <summary>
    /// Apart from "match", each case spoils one condition and leaves the others good, so a refusal
    /// points to that condition.
    /// </summary>
    public static TheoryData<string> PinCases => new() { "match", "other key", "other host", "no pin", "expired", "untrusted root" };

    [Theory]
    [MemberData(nameof(PinCases))]
    public void The_list_passes_only_with_a_valid_certificate_for_the_host_whose_key_is_pinned(string kind)
    {
        using var certificates = new TestCertificates();
        using var serverCertificate = kind switch
        {
            "other host" => certificates.Server("other.example"),
            "expired" => certificates.Server(expired: true),
            _ => certificates.Server(),
        };
        // Signed by the same root for the same address but with its own RSA key, so only the pin
        // comparison can tell it from the server's certificate.
        using var otherKey = certificates.Server();
        using var server = ListServer(serverCertificate);
        using var host = new HeadlessHost(seed: 1);
        using var pinError = kind == "no pin" ? LogWatch.Expect("No pinned public key is set") : null;
        if (kind != "untrusted root") AcceptAllCertificatesSignedWithASpecificKeyPublicKey.trustRoot = certificates.Root;
        // "other host", "expired" and "untrusted root" keep the right pin, so a matching key alone
        // must not let them pass.
        AcceptAllCertificatesSignedWithASpecificKeyPublicKey.PUB_KEY = kind switch
        {
            "no pin" => "",
            "other key" => TestCertificates.Pin(otherKey),
            _ => TestCertificates.Pin(serverCertificate).ToUpperInvariant(),   // compared without case
        };
        var downloader = DownloadTestScene.Build(autoStart: false);
        downloader.versionURL = server.Url;
        downloader.versionTextName = "bundles.txt";
        bool done = false;
        // The wrapper sets done only after DownloadAllScene has ended, so a refused list must end
        // the download too, or RunUntil gives up after 15 seconds.
        downloader.StartCoroutine(Run());
        System.Collections.IEnumerator Run()
        {
            yield return downloader.DownloadAllScene(null);
            done = true;
        }
        Assert.True(RunUntil(host, () => done));
        if (kind == "match")
        {
            Assert.Equal(3, downloader.versionDic["menu"]);
            Assert.Equal(1, server.Count("/StandaloneWindows/menu"));   // the bundle itself: the ordinary check
            Assert.DoesNotContain(host.Messages(LogLevel.Warning), w => w.StartsWith("Bundle", StringComparison.Ordinal));
            return;
        }
        Assert.Empty(downloader.versionDic);
        Assert.Equal(0, server.Count("/StandaloneWindows/bundles.txt"));   // refused before anything was asked
        Assert.Contains(host.Messages(LogLevel.Warning), w => w.StartsWith("Bundle list not read:", StringComparison.Ordinal));
        if (kind == "no pin")
            Assert.Contains(host.Messages(LogLevel.Error), e => e.StartsWith("No pinned public key is set (VANTRELLE_BUNDLE_PUB_KEY)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_ranking_request_logs_its_answer_capped_and_its_errors()
    {
        using var certificates = new TestCertificates();
        using var certificate = certificates.Server();
        // Sixty entries make about 2,800 characters, with player-060 close to the end, where the
        // log's cap must cut it off.
        string ranking = "{\"code\":0,\"item\":[" + string.Join(",", Enumerable.Range(1, 60).Select(i =>
            $"{{\"id\":\"player-{i:000}\",\"score\":\"{1000 - i}\",\"rank\":\"{i}\"}}")) + "],\"myRank\":{\"id\":\"me\",\"score\":\"5\",\"rank\":\"99\"}}";
        // The server's function captures this variable, not its value, so assigning it in the loop
        // changes the next reply; null gives the 503.
        string? answer = ranking;
        using var server = new TestWebServer((path, s, _) => answer == null
            ? TestWebServer.Reply(s, "503 Service Unavailable", "down")
            : TestWebServer.Reply(s, "200 OK", "application/json", Encoding.UTF8.GetBytes(answer)), certificate);
        // Host includes the port the system picked, so the server has to exist first.
        Environment.SetEnvironmentVariable("VANTRELLE_RANKING_HOST", server.Host);
        try
        {
            foreach (var kind in new[] { "ok", "status", "not json", "untrusted" })
            {
                using var host = new HeadlessHost(seed: 1);
                if (kind != "untrusted") AcceptAllCertificatesSignedWithASpecificKeyPublicKey.trustRoot = certificates.Root;
                answer = kind switch { "ok" => ranking, "not json" => "<html>" + new string('x', 5000), _ => null };
                new GameObject("GetURL").AddComponent<GetURL>();
                // Each round has a host of its own, so the first "WWW " line in its log belongs to
                // this round.
                Assert.True(RunUntil(host, () => host.Logs.Any(l => l.message.StartsWith("WWW ", StringComparison.Ordinal))), kind);
                var line = host.Logs.First(l => l.message.StartsWith("WWW ", StringComparison.Ordinal)).message;
                switch (kind)
                {
                    case "ok":
                        Assert.StartsWith("WWW Ok!: {\"code\":0", line);
                        Assert.True(ranking.Length > 2500);
                        // The ranking alone is longer than 2,500 characters, so a line of at most
                        // 2,200 proves the cut.
                        Assert.InRange(line.Length, 2048, 2200);
                        Assert.EndsWith("more characters not logged)", line);
                        Assert.DoesNotContain("player-060", line);
                        break;
                    case "status":
                        Assert.StartsWith("WWW Error: ", line);
                        Assert.Contains("503", line);
                        break;
                    case "not json":
                        Assert.StartsWith("WWW Error: the answer is not a ranking", line);
                        // The body has 5,006 characters, so the error line must shorten it as
                        // well.
                        Assert.True(line.Length < 2300);
                        break;
                    default:
                        Assert.StartsWith("WWW Error: ", line);
                        break;
                }
                if (kind != "ok") Assert.Contains(line, host.Messages(LogLevel.Warning));
            }
            // The refused certificate's connection ends before any request is read.
            var asked = server.Paths.Where(p => p.Length > 0).ToList();
            Assert.All(asked, p => Assert.Equal("/get-last-week-rank?id=10", p));
            // Four rounds but three requests: "ok", "status" and "not json". A 503 would also log
            // "WWW Error: ", so this count is what shows that the untrusted round sent nothing.
            Assert.Equal(3, asked.Count);
        }
        finally
        {
            // Null removes the variable, even after a failed assertion, so later tests in the
            // process don't see this server's address.
            Environment.SetEnvironmentVariable("VANTRELLE_RANKING_HOST", null);
        }
    }

    [Fact]
    public void A_ranking_request_waits_at_most_ten_seconds_for_a_silent_server()
    {
        // Holds the reply for 30 seconds, or until disposing the server cancels the token.
        using var server = new TestWebServer(async (_, _, stop) => await Task.Delay(TimeSpan.FromSeconds(30), stop));
        var request = ServiceRequest.Get(new Uri(server.Url + "/get-last-week-rank?id=10"), 0.5f);
        // No frame is stepped here, so the request has to finish by itself. Five seconds is far
        // below the server's 30, so isDone can only come from the 0.5 second limit.
        var started = DateTime.UtcNow;
        while (!request.isDone && DateTime.UtcNow - started < TimeSpan.FromSeconds(5)) Thread.Sleep(10);
        Assert.True(request.isDone);
        Assert.Contains("did not answer within 0.5 s", request.answer.error);
        // The ten seconds are checked as a value; waiting them out would slow the test.
        Assert.Equal(10f, ServiceRequest.DefaultTimeout);
    }
}
