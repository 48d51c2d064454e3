/*
 * Tests how the game reports its activity to a chat application, from the static DiscordRPC calls
 * down to the frames sent over a local socket. Some tests put a FakeChatPresence into GameServices
 * and inspect what reaches it; the others run a TestChatServer and steer the client to its folder
 * through environment variables. Those variables must be set before the host exists, so With wraps
 * Served and InFolder, which wrap the test body. Results surface as log lines while frames run, so
 * tests step the host, often through RealTime.RunUntil, and then count lines.
 */
using System.Text.Json;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;
using Vantrelle.Testing;

namespace Vantrelle.Tests.Services;

/// <summary>
/// Both kinds of test read the controller back through the static DiscordController.instance, which
/// is there once the first update has been made. Each test builds its own HeadlessHost, so log
/// counts start from that host's own log.
/// </summary>
public class ChatPresenceTests
{
    private const string Success = "Update Success!";
    private const string Failed = "Update Failed";

    /// <summary>Runs the test with the environment variables set (null unsets), restoring them after.</summary>
    private static void With(Action test, params (string name, string? value)[] variables)
    {
        // ToArray reads the old values now; a lazy query would run in the finally block and read
        // back the values just set. Because this happens before the first change, a name listed
        // twice still gets its old value back.
        var before = variables.Select(v => (v.name, Environment.GetEnvironmentVariable(v.name))).ToArray();
        foreach (var (name, value) in variables) Environment.SetEnvironmentVariable(name, value);
        // Environment variables belong to the whole process, so they are put back even when an
        // assertion throws. A variable that was unset is read as null, and setting null unsets it
        // again.
        try { test(); }
        finally
        {
            foreach (var (name, value) in before) Environment.SetEnvironmentVariable(name, value);
        }
    }

    /// <summary>
    /// For tests that need a runtime folder but make their own server, or none.
    /// </summary>
    private static void InFolder(string folder, Action test) => With(test, ("XDG_RUNTIME_DIR", folder));

    /// <summary>A host whose runtime folder holds the test's own chat server.</summary>
    private static void Served(Action<TestChatServer, HeadlessHost> test, TestChatServer.Mode mode = TestChatServer.Mode.Normal,
        string socket = "discord-ipc-0", params (string name, string? value)[] variables)
    {
        // The server comes first because its folder becomes the runtime folder. On the way out the
        // host is disposed first, then the variables are restored, then the server goes, so the
        // client shuts down while its peer still exists.
        using var server = new TestChatServer(mode, socket);
        // The caller's variables follow XDG_RUNTIME_DIR and are set in order, so a caller that
        // names it again would override the server's folder.
        With(() =>
        {
            using var host = new HeadlessHost(seed: 1);
            test(server, host);
        }, [("XDG_RUNTIME_DIR", server.Folder), .. variables]);
    }

    /// <summary>Reports the editor as it starts and runs frames until the chat application's answer is logged.</summary>
    private static void StartEditor(HeadlessHost host, string remix = "", bool updateTime = true)
    {
        // The wait is for one more success than there was before, so this can be called again on
        // the same host, as the scene-load test does.
        int before = Lines(host, Success);
        DiscordRPC.UpdateActivity("In Editor", remix, updateTime);
        Assert.True(RealTime.RunUntil(host, () => Lines(host, Success) == before + 1));
    }

    /// <summary>
    /// Matches the whole message at one level, unlike Lines, which looks for a fragment at every
    /// level.
    /// </summary>
    private static int Count(HeadlessHost host, LogLevel level, string message) => host.Messages(level).Count(m => m == message);

    /// <summary>
    /// The fragment "Update " matches both the success and the failure line, so a count of zero for
    /// it means that no result of either kind was logged. The comparison is case-sensitive.
    /// </summary>
    private static int Lines(HeadlessHost host, string fragment) => host.Logs.Count(l => l.message.Contains(fragment, StringComparison.Ordinal));

    [Theory]
    [InlineData("In Editor", "Summer Remix")]
    [InlineData("In Editor", "")]
    public void The_first_text_becomes_the_details_line_and_the_second_the_state_line(string first, string second)
    {
        using var host = new HeadlessHost(seed: 1);
        // The fake has to be in place before the first update, which is where the client gets
        // created and recorded in Created.
        var chat = new FakeChatPresence();
        GameServices.ChatPresence = chat;
        DiscordRPC.UpdateActivity(first, second, true);

        var sent = Assert.Single(chat.Sent)!;
        Assert.Equal(first, sent.Details);
        // An empty state reaches the service as an empty string; it is dropped later, when the
        // socket command is written.
        Assert.Equal(second, sent.State);
        Assert.Equal("logo", sent.LargeImage);
        Assert.Equal("Cadmora: remix every minigame to your own music!", sent.LargeText);
        Assert.True(sent.Instance);
        Assert.Equal(new[] { ChatPresenceSettings.DefaultClientId }, chat.Created);
        Assert.Equal("DiscordController", DiscordController.instance!.gameObject.name);

        // The controller itself takes the state line first.
        DiscordController.instance.UpdateActivity("state", "details", false);
        // The arguments were "state", "details", the reverse of the order
        // DiscordRPC.UpdateActivity takes. Swapping them in either place would exchange the two
        // lines.
        Assert.Equal(("details", "state"), (chat.Sent[1]!.Details, chat.Sent[1]!.State));
    }

    [Fact]
    public void The_start_time_is_taken_only_when_asked_for_and_kept_in_between()
    {
        using var host = new HeadlessHost(seed: 1);
        var chat = new FakeChatPresence();
        GameServices.ChatPresence = chat;
        DiscordRPC.UpdateActivity("In Editor", "", false);
        // Zero stands for no start time; the socket client then sends no timestamps at all.
        Assert.Equal(0, chat.Sent[0]!.StartTimestamp);

        // The clock is read on both sides of the call because a second may tick over during it;
        // the start time must fall within the two readings.
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        DiscordRPC.UpdateActivity("In Editor", "", true);
        long after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        long start = chat.Sent[1]!.StartTimestamp;
        Assert.InRange(start, before, after);
        Assert.Equal(start, DiscordController.instance!.lastStartTime);

        // Saving or opening a remix keeps the editor's start time.
        DiscordController.instance.lastStartTime = start - 100;
        // The stored time was moved back 100 seconds so that a kept value can be told from a fresh
        // one. Without that, both could fall in the same second and the check would prove nothing.
        DiscordRPC.UpdateActivity("In Editor", "Saved", false);
        Assert.Equal(start - 100, chat.Sent[2]!.StartTimestamp);
        DiscordRPC.UpdateActivity("In Editor", "Saved", true);
        // The lower bound is the reading taken before the first timed update, which the shifted
        // time lies below, so passing means that the clock was read again.
        Assert.InRange(chat.Sent[3]!.StartTimestamp, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        // Four updates went through one client.
        Assert.Single(chat.Created);
    }

    [Theory]
    [InlineData(ChatPresenceResult.Ok, Success)]
    [InlineData(ChatPresenceResult.Refused, Failed)]
    [InlineData(ChatPresenceResult.NotConnected, Failed)]
    public void Results_are_logged_from_the_frame_that_runs_the_pending_callbacks(ChatPresenceResult result, string line)
    {
        using var host = new HeadlessHost(seed: 1);
        var chat = new FakeChatPresence { Result = result };
        GameServices.ChatPresence = chat;
        DiscordRPC.UpdateActivity("In Editor", "", true);
        // The fake already has its result, yet nothing may be logged until a frame pumps the
        // callbacks.
        Assert.Equal(0, Lines(host, "Update "));
        host.Step();
        Assert.Equal(1, Lines(host, line));
        Assert.Equal(1, Lines(host, "Update "));
        host.RunFrames(3);
        // One pump in the single step and three in the frames after it: the pump runs each frame,
        // even with no answer waiting.
        Assert.Equal(4, chat.Pumps);

        DiscordController.instance!.ClearActivity();
        host.Step();
        // A clear reaches the service as a null activity.
        Assert.Null(chat.Sent[1]);
        Assert.Equal(1, Lines(host, result == ChatPresenceResult.Ok ? "Clear Success!" : "Clear Failed"));
    }

    [Fact]
    public void The_ipc_client_shakes_hands_then_sets_the_activity_and_answers_wait_for_the_pump() =>
        Served((server, host) =>
        {
            DiscordRPC.UpdateActivity("In Editor", "Night Remix", true);
            long start = DiscordController.instance!.lastStartTime;

            // The answer comes back while no frame runs: it waits for the loop.
            Assert.True(TestChatServer.WaitFor(() => server.Answers == 1));
            // Gives a wrongly eager client time to log from its own thread. The host is not
            // stepped here, so the count must still be zero.
            Thread.Sleep(200);
            Assert.Equal(0, Lines(host, "Update "));
            Assert.True(RealTime.RunUntil(host, () => Lines(host, Success) == 1));

            var frames = server.Received;
            // The first frame is the handshake, operation 0. Its header is eight bytes: four for
            // the operation, then four for the length of the body.
            Assert.Equal(0, frames[0].Op);
            Assert.Equal(new byte[] { 0, 0, 0, 0 }, frames[0].Header[..4]);
            // The length counts UTF-8 bytes, not characters: a text with one "é" is a byte longer
            // than its character count.
            Assert.Equal(BitConverter.GetBytes(System.Text.Encoding.UTF8.GetByteCount(frames[0].Json)), frames[0].Header[4..]);
            Assert.Equal(1, frames[0].Body.GetProperty("v").GetInt32());
            Assert.Equal(ChatPresenceSettings.DefaultClientId.ToString(System.Globalization.CultureInfo.InvariantCulture), frames[0].Body.GetProperty("client_id").GetString());

            // Exactly one command is expected, although the client also sent a handshake and a
            // pong.
            var command = Assert.Single(server.Commands).Body;
            Assert.Equal("SET_ACTIVITY", command.GetProperty("cmd").GetString());
            Assert.False(string.IsNullOrEmpty(command.GetProperty("nonce").GetString()));
            var args = command.GetProperty("args");
            Assert.Equal(Environment.ProcessId, args.GetProperty("pid").GetInt32());
            var activity = args.GetProperty("activity");
            Assert.Equal("In Editor", activity.GetProperty("details").GetString());
            Assert.Equal("Night Remix", activity.GetProperty("state").GetString());
            // The time on the wire is the one the controller keeps, so later updates can repeat
            // it.
            Assert.Equal(start, activity.GetProperty("timestamps").GetProperty("start").GetInt64());
            Assert.Equal("logo", activity.GetProperty("assets").GetProperty("large_image").GetString());
            Assert.Equal(DiscordController.LargeImageText, activity.GetProperty("assets").GetProperty("large_text").GetString());
            Assert.True(activity.GetProperty("instance").GetBoolean());

            // The application's ping was answered with the same body.
            var pong = Assert.Single(frames, f => f.Op == 4);
            Assert.Equal(1, pong.Body.GetProperty("ping").GetInt32());
        });

    [Fact]
    public void Empty_texts_and_an_unset_start_are_left_out_of_the_command() =>
        Served((server, host) =>
        {
            // The default remix is empty and no time was ever taken on this new host, so both
            // optional parts are unset.
            StartEditor(host, updateTime: false);
            var activity = Assert.Single(server.Commands).Body.GetProperty("args").GetProperty("activity");
            Assert.False(activity.TryGetProperty("state", out _));
            Assert.False(activity.TryGetProperty("timestamps", out _));

            DiscordController.instance!.ClearActivity();
            Assert.True(RealTime.RunUntil(host, () => Lines(host, "Clear Success!") == 1));
            // The clear is a second command whose args carry no activity. It uses the connection
            // already open, as the count below shows.
            var clear = server.Commands[1].Body.GetProperty("args");
            Assert.False(clear.TryGetProperty("activity", out _));
            Assert.Equal(1, server.Connections);
        });

    /// <summary>
    /// A refused command leaves the connection usable and brings no warning, hence the null. The
    /// other modes break the connection itself and name the cause once. The oversized answer
    /// announces 2147483647 bytes, the largest int.
    /// </summary>
    [Theory]
    [InlineData(TestChatServer.Mode.RefuseCommands, null)]
    [InlineData(TestChatServer.Mode.RefuseHandshake, "Chat presence: the chat application refused the connection: Invalid Client ID")]
    [InlineData(TestChatServer.Mode.CloseAfterReady, "Chat presence: lost the connection to the chat application")]
    [InlineData(TestChatServer.Mode.OversizedAnswer, "Chat presence: the chat application sent a frame of 2147483647 bytes")]
    public void A_refusing_or_broken_peer_ends_in_update_failed_and_at_most_one_warning(TestChatServer.Mode mode, string? warning) =>
        Served((server, host) =>
        {
            DiscordRPC.UpdateActivity("In Editor", "One", true);
            // The first failure is awaited before the second update, so each update is seen to get
            // its own result.
            Assert.True(RealTime.RunUntil(host, () => Lines(host, Failed) == 1));
            DiscordRPC.UpdateActivity("In Editor", "Two", false);
            Assert.True(RealTime.RunUntil(host, () => Lines(host, Failed) == 2));
            Assert.Equal(0, Lines(host, Success));
            var warnings = host.Messages(LogLevel.Warning).Where(m => m.StartsWith("Chat presence: ", StringComparison.Ordinal)).ToList();
            if (warning == null) Assert.Empty(warnings);
            else Assert.StartsWith(warning, Assert.Single(warnings));
            // The second update fails without a new connection being tried, which also keeps the
            // warning from repeating.
            Assert.Equal(1, server.Connections);
            // The client id must not appear in the log at any level.
            Assert.DoesNotContain(host.Logs, l => l.message.Contains(ChatPresenceSettings.DefaultClientId.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }, mode);

    [Fact]
    public void Without_a_socket_one_line_says_so_and_the_controller_stays_quiet()
    {
        var empty = Directory.CreateTempSubdirectory("chat-none-").FullName;
        try
        {
            InFolder(empty, () =>
            {
                using var host = new HeadlessHost(seed: 1);
                DiscordRPC.UpdateActivity("In Editor", "", true);
                host.RunFrames(5);
                // An explicit connect and a second update must not repeat the line logged by the
                // first attempt.
                DiscordRPC.Connect();
                DiscordRPC.UpdateActivity("In Editor", "Saved", false);
                host.RunFrames(5);
                Assert.Null(DiscordController.instance!.discord);
                var line = Assert.Single(host.Logs, l => l.message.StartsWith("Chat presence", StringComparison.Ordinal));
                Assert.Equal(LogLevel.Info, line.level);
                Assert.Contains(empty, line.message);
                // With no socket there is nobody to answer, so neither success nor failure is
                // reported. A socket file that refuses the connection is treated differently: that
                // update fails with a warning.
                Assert.Equal(0, Lines(host, "Update "));
                Assert.Empty(host.Messages(LogLevel.Warning));
            });
        }
        finally { Directory.Delete(empty, true); }
    }

    [Fact]
    public void A_socket_left_behind_by_a_closed_chat_application_fails_the_update_with_one_warning()
    {
        var folder = Directory.CreateTempSubdirectory("chat-stale-").FullName;
        try
        {
            // Bound but not listening: the file is there and nobody answers, as after a crash.
            using var gone = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            // Binding creates the socket file, but without Listen a connection to it is refused.
            gone.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(Path.Combine(folder, "discord-ipc-0")));
            InFolder(folder, () =>
            {
                using var host = new HeadlessHost(seed: 1);
                DiscordRPC.UpdateActivity("In Editor", "", true);
                Assert.True(RealTime.RunUntil(host, () => Lines(host, Failed) == 1));
                Assert.Equal("Chat presence: could not reach the chat application: none of its sockets accepted a connection",
                    Assert.Single(host.Messages(LogLevel.Warning), m => m.StartsWith("Chat presence", StringComparison.Ordinal)));
            });
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Without_a_runtime_folder_the_socket_is_looked_for_in_the_temporary_folder()
    {
        using var server = new TestChatServer();
        // Null unsets XDG_RUNTIME_DIR for the test, which leaves TMPDIR as the way to the server's
        // folder.
        With(() =>
        {
            using var host = new HeadlessHost(seed: 1);
            StartEditor(host);
            Assert.Equal(1, server.Connections);
        }, ("XDG_RUNTIME_DIR", null), ("TMPDIR", server.Folder));
    }

    /// <summary>
    /// The server's socket carries number 7, so the search has to go on past 0.
    /// </summary>
    [Fact]
    public void A_later_socket_number_is_found_too() =>
        Served((server, host) => StartEditor(host), socket: "discord-ipc-7");

    /// <summary>
    /// The mixed spellings show that the setting is read without regard to case.
    /// </summary>
    [Theory]
    [InlineData("off")]
    [InlineData("FALSE")]
    [InlineData("0")]
    public void The_off_setting_keeps_the_chat_application_out_of_it(string value) =>
        Served((server, host) =>
        {
            DiscordRPC.UpdateActivity("In Editor", "", true);
            DiscordRPC.UpdateActivity("In Editor", "Saved", false);
            host.RunFrames(10);
            // A connection attempt could be running in the background; the pause lets it reach the
            // server before the count is checked.
            Thread.Sleep(100);
            Assert.Equal(0, server.Connections);
            Assert.Null(DiscordController.instance!.discord);
            // Two updates were made, but the notice appears once.
            Assert.Equal(1, Count(host, LogLevel.Info, "Chat presence is off (VANTRELLE_CHAT_PRESENCE)"));
            Assert.Equal(0, Lines(host, "Update "));
        }, variables: (ChatPresenceSettings.SwitchVariable, value));

    /// <summary>
    /// The first value is neither on nor off, and the other two are not valid ids: one has letters
    /// in it, one is negative.
    /// </summary>
    [Theory]
    [InlineData(ChatPresenceSettings.SwitchVariable, "maybe")]
    [InlineData(ChatPresenceSettings.ClientIdVariable, "12ab-secret")]
    [InlineData(ChatPresenceSettings.ClientIdVariable, "-5")]
    [ExpectsError("VANTRELLE_CHAT_PRESENCE")]
    public void An_unreadable_setting_is_logged_and_keeps_presence_off(string name, string value) =>
        Served((server, host) =>
        {
            DiscordRPC.UpdateActivity("In Editor", "", true);
            host.RunFrames(5);
            Thread.Sleep(100);
            Assert.Null(DiscordController.instance!.discord);
            string error = Assert.Single(host.Messages(LogLevel.Error));
            Assert.StartsWith(name + " is ", error);
            // A bad client id is reported by the variable's name alone, since the value may be
            // something that should stay out of the log.
            if (name == ChatPresenceSettings.ClientIdVariable) Assert.DoesNotContain(value, error);
            Assert.Equal(0, server.Connections);
        }, variables: (name, value));

    [Fact]
    public void A_client_id_setting_is_sent_in_the_handshake() =>
        Served((server, host) =>
        {
            StartEditor(host);
            // The spaces around the number are trimmed, and the id travels as a JSON string, not a
            // number.
            Assert.Equal("42", server.Received[0].Body.GetProperty("client_id").GetString());
        }, variables: (ChatPresenceSettings.ClientIdVariable, " 42 "));

    [Fact]
    public void The_controller_outlives_scene_loads_and_closes_the_connection_at_quit()
    {
        using var server = new TestChatServer();
        InFolder(server.Folder, () =>
        {
            // The host has its own block so that it is disposed, which stands for quitting, while
            // the server is still there to see the connection close.
            using (var host = new HeadlessHost(seed: 1))
            {
                SceneManager.RegisterScene("first", scene => { _ = new GameObject("First"); });
                SceneManager.RegisterScene("second", scene => { _ = new GameObject("Second"); });
                SceneManager.LoadScene("first");
                host.Step();
                // The controller is created here, inside the first scene, so the next load would
                // destroy it if it were not kept across scenes.
                StartEditor(host);
                var controller = DiscordController.instance!;
                SceneManager.LoadScene("second");
                host.RunFrames(3);
                Assert.True(controller.IsAlive);
                StartEditor(host, "Saved", updateTime: false);
                Assert.Same(controller, DiscordController.instance);
                Assert.Equal(1, server.Connections);
                // Zero closes before the host goes makes the single close afterwards attributable
                // to the quit.
                Assert.Equal(0, server.ClosedByClient);
            }
            Assert.True(TestChatServer.WaitFor(() => server.ClosedByClient == 1));
        });
    }

    [Fact]
    public void Disconnect_closes_the_connection_and_removes_the_controller() =>
        Served((server, host) =>
        {
            StartEditor(host);
            DiscordRPC.Disconnect();
            // The instance is checked after a frame has run, so that the removal has taken effect.
            host.Step();
            Assert.Null(DiscordController.instance);
            // The server notices the close on its own time, so this is awaited and not read at
            // once.
            Assert.True(TestChatServer.WaitFor(() => server.ClosedByClient == 1));
        });
}
