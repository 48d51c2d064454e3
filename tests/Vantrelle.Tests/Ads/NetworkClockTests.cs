/*
 * Covers the game's clock: reading the time from an HTTP Date header, formatting spans, falling
 * back to the device clock and running on between syncs. FetchTime is tested against Serve, a
 * small local server that answers one request; the test awaits its task afterwards, so a fault in
 * the server shows up too. The last two tests run the clock inside a PopupHost, where its ticks
 * also reach the callback held in TimerCallback.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vantrelle.Engine.Core;
using Vantrelle.Tests.Popups;

namespace Vantrelle.Tests.Ads;

public class NetworkClockTests
{
    [Theory]
    [InlineData("Sun, 27 Dec 2026 16:41:04 GMT", true)]
    [InlineData("Mon, 01 Mar 2027 00:00:59 GMT", true)]
    [InlineData("Sun, 27 Dec 2026 16:41:04 UTC", false)]
    [InlineData("2026-12-27T16:41:04Z", false)]
    [InlineData("", false)]
    public void The_date_header_is_read_exactly_as_universal_time(string header, bool ok)
    {
        Assert.Equal(ok, GetNetworkTime.TryParseDateHeader(header, out var local));
        if (!ok) return;
        Assert.Equal(DateTimeKind.Local, local.Kind);
        // The parsed value is local time; turned back to universal time it must give what the
        // header said, whatever zone the machine is in.
        var utc = local.ToUniversalTime();
        Assert.Equal(DateTime.ParseExact(header, GetNetworkTime.DateHeaderFormat, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal), utc);
    }

    /// <summary>
    /// Fractions are cut, the sign is dropped and so are whole hours: 3725 seconds is 1 hour, 2
    /// minutes and 5 seconds, and reads 02:05.
    /// </summary>
    [Theory]
    [InlineData(299.9, "04:59")]
    [InlineData(-5, "00:05")]
    [InlineData(3725, "02:05")]
    public void Spans_read_as_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, GetNetworkTime.FormatSpan(TimeSpan.FromSeconds(seconds)));

    /// <summary>A one-shot HTTP server on 127.0.0.1 that answers with the given status line and headers.</summary>
    private static (string url, Task served) Serve(string statusLine, string? dateHeader)
    {
        // Port 0 lets the system pick a free port, which can be read after Start. Listening begins
        // before the url is returned, so the client cannot come too early.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var served = Task.Run(async () =>
        {
            try
            {
                using var client = await listener.AcceptTcpClientAsync();
                using var stream = client.GetStream();
                var buffer = new byte[4096];
                _ = await stream.ReadAsync(buffer);
                var reply = new StringBuilder().Append(statusLine).Append("\r\n");
                if (dateHeader != null) reply.Append("Date: ").Append(dateHeader).Append("\r\n");
                // Content-Length matches the two bytes of the body, ok.
                reply.Append("Content-Length: 2\r\nConnection: close\r\n\r\nok");
                var bytes = Encoding.ASCII.GetBytes(reply.ToString());
                await stream.WriteAsync(bytes);
            }
            finally
            {
                listener.Stop();
            }
        });
        return ($"http://127.0.0.1:{port}/", served);
    }

    [Fact]
    public async Task The_time_comes_from_the_servers_date_header()
    {
        // Counted from now, so the answer is a plausible clock whatever the time of day.
        var served = DateTime.UtcNow.AddHours(-3).AddSeconds(-17);
        // The header carries whole seconds, so the fraction is cut here or the equality below
        // would fail.
        served = served.AddTicks(-(served.Ticks % TimeSpan.TicksPerSecond));
        var (url, done) = Serve("HTTP/1.1 200 OK", served.ToString(GetNetworkTime.DateHeaderFormat, System.Globalization.CultureInfo.InvariantCulture));
        var time = await GetNetworkTime.FetchTime(url);
        await done.WaitAsync(TimeSpan.FromSeconds(5));
        // The served time is three hours behind the device clock, so the fallback could not pass
        // here.
        Assert.Equal(served, time.ToUniversalTime());
    }

    [Theory]
    [InlineData("HTTP/1.1 500 Internal Server Error", true)]
    [InlineData("HTTP/1.1 200 OK", false)]
    public async Task A_failed_answer_falls_back_to_the_device_clock(string status, bool withDate)
    {
        // This date is far outside the range checked below, so the test would fail if the header
        // of a 500 answer were used.
        var header = withDate ? "Sun, 27 Dec 2020 16:41:04 GMT" : null;
        var (url, done) = Serve(status, header);
        var before = DateTime.Now;
        var time = await GetNetworkTime.FetchTime(url);
        await done.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.InRange(time, before.AddSeconds(-1), DateTime.Now.AddSeconds(1));
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://127.0.0.1:1/")]
    public async Task No_server_or_an_unsafe_address_gives_the_device_clock(string address)
    {
        var before = DateTime.Now;
        // An address that cannot be used must not make the call throw; the device time comes back.
        var time = await GetNetworkTime.FetchTime(address);
        Assert.InRange(time, before.AddSeconds(-1), DateTime.Now.AddSeconds(1));
    }

    [Fact]
    public void The_clock_runs_on_real_time_so_a_time_scale_of_three_does_not_speed_it()
    {
        using var p = new PopupHost();
        var clock = p.Clock;
        var t0 = new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Local);
        clock.Sync(t0);
        Time.timeScale = 3f;
        var ticks = new List<DateTime>();
        var scheduler = clock.TimerCallback;
        // The callback already set is wrapped, not replaced, so it still runs on each tick.
        clock.TimerCallback = now => { ticks.Add(now); scheduler?.Invoke(now); };
        p.Host.RunSeconds(10f);
        // Time.timeScale is static, so it is reset before the asserts; a failing one then cannot
        // pass the scale on to later tests.
        Time.timeScale = 1f;
        Assert.InRange((clock.currentTime - t0).TotalSeconds, 9.9, 10.1);
        // The ticks themselves keep the game's pace: about three a real second.
        Assert.InRange(ticks.Count, 28, 32);
        Assert.All(ticks.Zip(ticks.Skip(1)), pair => Assert.True(pair.Second >= pair.First));
    }

    [Fact]
    public void Start_keeps_a_stored_three_minute_stamp_and_writes_a_missing_one()
    {
        using var p = new PopupHost(() =>
        {
            GameDataManager.cloudData._dateTime3MinuteStr = DateTimeText.Write(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local));
        });
        p.Host.RunFrames(3);
        Assert.Equal(DateTimeText.Write(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local)), GameDataManager.cloudData._dateTime3MinuteStr);
        Assert.True(File.Exists(GameDataManager.LOCAL_DATANAME));

        using var q = new PopupHost();
        q.Host.RunFrames(3);
        Assert.True(DateTimeText.TryRead(GameDataManager.cloudData._dateTime3MinuteStr, out var stamp));
        // A missing stamp is written as 3 minutes before the clock's time, not as the time itself.
        Assert.InRange((q.Clock.currentTime - stamp).TotalMinutes, 2.9, 3.1);
    }
}
