/*
 * Checks that bad answers from the content server and the time server do no lasting harm to the
 * game. LoopbackServer plays the outside server with an answer chosen by the test, while the game
 * runs in a headless host whose frames are stepped until the expected scene or warning appears.
 * The content tests pass the address through an environment variable before the host starts; the
 * clock tests set it on the clock itself. The last test needs no server, as it starts from stamps
 * that are already stored.
 */
using System.Globalization;
using System.Text;
using Vantrelle.Engine.Core;
using Vantrelle.Tests.Popups;

namespace Vantrelle.Tests.Shell;

/// <summary>Hostile content and time servers on 127.0.0.1: start-up goes on with one warning, nothing is stored.</summary>
[Collection("Shell")]
public class OutsideRequestTests
{
    /// <summary>
    /// ASCII takes one byte per character, so this is exactly 1,048,576 bytes; one shared buffer
    /// sent 100 times makes the large bodies without allocating 100 MiB.
    /// </summary>
    private static readonly byte[] Megabyte = Encoding.ASCII.GetBytes(new string('x', 1024 * 1024));

    /// <summary>
    /// The names double as keys for ContentAnswer and for the expected warning, so a new case needs
    /// both switches checked. A name without its own arm in ContentAnswer is sent as the store
    /// version.
    /// </summary>
    public static TheoryData<string> ContentCases => new() { "redirect to file", "100 MiB declared", "100 MiB streamed", "Infinity", "NaN" };

    private static Func<Stream, CancellationToken, Task> ContentAnswer(string kind) => kind switch
    {
        "redirect to file" => (s, _) => LoopbackServer.Reply(s, "302 Found", "Location: file:///etc/passwd\r\n"),
        "100 MiB declared" => async (s, c) =>
        {
            // The declared length, 104,857,600, matches what the loop sends, so the size is the
            // only thing wrong with this answer.
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {100 * Megabyte.Length}\r\n\r\n"), c);
            for (int i = 0; i < 100; i++) await s.WriteAsync(Megabyte, c);
        },
        "100 MiB streamed" => async (s, c) =>
        {
            // No length given: only the reader's own cap stops it.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), c);
            // When the client hangs up, a write throws and ends the loop; LoopbackServer swallows
            // that exception.
            for (int i = 0; i < 100; i++) await s.WriteAsync(Megabyte, c);
        },
        _ => (s, _) => LoopbackServer.Reply(s, "200 OK", "Content-Type: application/json\r\n",
            "{\"scenename\":[\"main\"],\"google_version\":\"" + kind + "\",\"google_URL\":\"https://store.example/v\"}"),
    };

    /// <summary>Steps frames with a little real time between, so answers from the real network arrive.</summary>
    private static bool RunUntilReal(HeadlessHost host, Func<bool> done, double seconds = 20) => RealTime.RunUntil(host, done, seconds);

    [Theory]
    [MemberData(nameof(ContentCases))]
    public void A_hostile_content_server_costs_one_warning_and_start_up_reaches_the_hub(string kind)
    {
        using var server = new LoopbackServer(ContentAnswer(kind));
        // The variable belongs to the whole process. It is set before the host is built so that
        // start-up sees it, and the finally block removes it by setting null.
        Environment.SetEnvironmentVariable("VANTRELLE_CONTENT_SERVER", server.Url + "/game");
        try
        {
            using var s = new ShellHost();
            Application.version = "1.5";
            SceneManager.LoadScene(ShellScenes.First);
            Assert.True(RunUntilReal(s.Host, () => s.ActiveScene == "main"), $"start-up held at {s.ActiveScene}");
            // One request in total shows that a refused answer is not asked for again.
            Assert.Equal(1, server.Requests);
            string warning = Assert.Single(s.Warnings, w => w.StartsWith("Version check", StringComparison.Ordinal));
            // The warning must give the reason that fits the case. Both 100 MiB bodies are stopped
            // by the same cap, 1048576 bytes, whether or not a length was declared.
            string expected = kind switch
            {
                "redirect to file" => "file:///etc/passwd\", which is not an http or https address; refused",
                "Infinity" or "NaN" => $"cannot compare store version \"{kind}\"",
                _ => "1048576 bytes",
            };
            Assert.Contains(expected, warning);
            // As a floating-point number Infinity would be greater than version 1.5, so a closed
            // canvas shows that it was not taken for a newer release.
            Assert.False(OverlayVersionCheckCanvas.Instance()!.isOpen());
        }
        finally
        {
            Environment.SetEnvironmentVariable("VANTRELLE_CONTENT_SERVER", null);
        }
    }

    /// <summary>
    /// The first two dates have the usual HTTP form but impossible years. The other three name an
    /// ordinary moment in a different form: a numeric offset, a full weekday with a two-digit year,
    /// and the C asctime order.
    /// </summary>
    [Theory]
    [InlineData("Fri, 31 Dec 9999 23:59:59 GMT")]
    [InlineData("Mon, 01 Jan 0001 00:00:00 GMT")]
    [InlineData("Sun, 27 Dec 2026 16:41:04 +0000")]
    [InlineData("Sunday, 27-Dec-26 16:41:04 GMT")]
    [InlineData("Sun Dec 27 16:41:04 2026")]
    public void A_time_server_date_outside_the_years_or_the_pattern_gives_the_device_clock_and_is_never_stored(string date)
    {
        using var server = new LoopbackServer((s, _) => LoopbackServer.Reply(s, "200 OK", $"Date: {date}\r\n", "ok"));
        using var p = new PopupHost(() => GameDataManager.cloudData._dateTime3MinuteStr = null);
        var clock = p.Clock;
        clock.timeServer = server.Url + "/";
        clock.reflashCounter = GetNetworkTime.ReflashTicks;   // the next tick asks the server
        var before = DateTime.Now;
        Assert.True(RunUntilReal(p.Host, () => server.Requests > 0 && p.Host.Messages(LogLevel.Warning).Any(w => w.StartsWith("Network clock", StringComparison.Ordinal))));
        // Runs on after the first warning, so that a repeated warning or a late jump of the clock
        // would show in the checks below.
        p.Host.RunSeconds(2f);
        Assert.InRange(clock.currentTime, before.AddSeconds(-5), DateTime.Now.AddSeconds(5));
        Assert.Contains(date, Assert.Single(p.Host.Messages(LogLevel.Warning), w => w.StartsWith("Network clock", StringComparison.Ordinal)));
        // Forces a write, so that the file checks see what the record holds in memory now.
        GameDataManager.cloudData.SaveData();
        Assert.DoesNotContain("9999", File.ReadAllText(GameDataManager.LOCAL_DATANAME));
        Assert.DoesNotContain("0001-", File.ReadAllText(GameDataManager.LOCAL_DATANAME));
    }

    [Fact]
    public void A_stamp_a_broken_time_server_once_stored_counts_as_none_and_the_clock_goes_on()
    {
        using var p = new PopupHost(() =>
        {
            // Both texts are well-formed dates at the ends of what DateTime can hold, so parsing
            // accepts them and only the check of the years can turn them down.
            GameDataManager.cloudData._dateTime3MinuteStr = "9999-12-31T23:59:59.0000000";
            GameDataManager.cloudData._rewardTimeStr = new string?[] { "0001-01-01T00:00:00.0000000", "9999-12-31T23:59:59.0000000" };
        });
        p.Host.RunSeconds(3f);
        Assert.True(DateTimeText.TryRead(GameDataManager.cloudData._dateTime3MinuteStr, out var stamp));
        // The refused stamp is replaced by one three minutes behind the clock: at 12:03:00 it
        // reads about 12:00:00. The margin of 0.1 minute is six seconds.
        Assert.InRange((p.Clock.currentTime - stamp).TotalMinutes, 2.9, 3.1);
        Assert.Contains(p.Host.Messages(LogLevel.Warning), w => w.Contains("outside the years 2000 to 2100"));
    }
}
