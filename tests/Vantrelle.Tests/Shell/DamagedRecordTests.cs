/*
 * Writes a damaged or incomplete progress file next to a good backup, starts the game twice
 * through StartGame and checks the loaded record, the files on disk and the log. Cases holds the
 * inputs with their expected results; Names hands the case names to the theory, which looks its
 * case up again. Further tests cover a read-only progress file, leftover temporary files and a
 * text the writer refuses. The game state under test is static, so the class sits in the Shell
 * collection, whose tests xUnit does not run in parallel with each other.
 */
using System.Numerics;
using System.Text;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle.Tests.Shell;

/// <summary>
/// Damaged progress files beside a good backup, each read over two starts: what loads, what is kept aside, and
/// that the backup is only replaced once the repaired record has been saved and read back whole.
/// </summary>
[Collection("Shell")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class DamagedRecordTests
{
    /// <summary>
    /// Its values (user kept, score 555, position 1, 2, 3) occur in no case's own file, so a loaded
    /// record shows which of the two files it came from.
    /// </summary>
    private const string GoodBackup = "{\"_userId\":\"kept\",\"_highScoreStageData\":[555],\"_stageClear\":[true],\"_playerLastPos\":[1.0,2.0,3.0]}";

    /// <summary>
    /// The scores and clears are only the leading elements of the longer loaded arrays. The place
    /// is a piece of the log message that names the bad spot, and it is not looked at when aside is
    /// None.
    /// </summary>
    public sealed record Case(string name, byte[] file, string userId, long[] scores, bool[] clears, Vector3 pos, Aside aside, string place = "");

    /// <summary>
    /// None expects no file kept aside; Copy and Moved expect one with the damaged bytes. Only Copy
    /// also requires an untouched backup after the first start.
    /// </summary>
    public enum Aside { None, Copy, Moved }

    private static byte[] B(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The hub position of a record whose file holds none. Those cases expect it although the
    /// backup has a position, so single members are not filled in from the backup.
    /// </summary>
    private static readonly Vector3 Start = new(9, 10, 0);
    private static readonly Vector3 FromBackup = new(1, 2, 3);

    public static TheoryData<string> Names => new(Cases.Select(c => c.name));

    /// <summary>
    /// A bad element becomes 0 or false in its own slot and its neighbours stay put: in
    /// [777,99999999999999999999,5] the middle score exceeds the long maximum of about 9.2e18, so
    /// 777, 0, 5 is loaded. Only the truncated file, whose JSON never closes, gives way to the
    /// backup as a whole.
    /// </summary>
    private static IEnumerable<Case> Cases => new[]
    {
        new Case("invalid UTF-8 in a text",
            B("{\"_userId\":\"").Concat(new byte[] { 0xFF }).Concat(B("\",\"_highScoreStageData\":[777],\"_stageClear\":[true]}")).ToArray(),
            "", new long[] { 777, 0 }, new[] { true, false }, Start, Aside.Copy, "\"_userId\" holds a text that is not valid UTF-8"),
        new Case("a score beyond 64 bits", B("{\"_userId\":\"a\",\"_highScoreStageData\":[777,99999999999999999999,5]}"),
            "a", new long[] { 777, 0, 5 }, new[] { false }, Start, Aside.Copy, "\"_highScoreStageData\" element 1"),
        new Case("a score of 1e300", B("{\"_highScoreStageData\":[1e300,6]}"), "", new long[] { 0, 6 }, new[] { false }, Start, Aside.Copy, "\"_highScoreStageData\" element 0"),
        new Case("a score of 200.5", B("{\"_highScoreStageData\":[7,200.5,8]}"), "", new long[] { 7, 0, 8 }, new[] { false }, Start, Aside.Copy, "\"_highScoreStageData\" element 1"),
        new Case("a text among the scores", B("{\"_highScoreStageData\":[\"x\",9]}"), "", new long[] { 0, 9 }, new[] { false }, Start, Aside.Copy, "\"_highScoreStageData\" element 0"),
        new Case("clears written as 1 and 0", B("{\"_stageClear\":[1,true,0,true]}"), "", new long[] { 0 }, new[] { false, true, false, true }, Start, Aside.Copy, "\"_stageClear\" element 2"),
        new Case("a member of the wrong kind", B("{\"_userId\":5,\"_highScoreStageData\":[3]}"), "", new long[] { 3 }, new[] { false }, Start, Aside.Copy, "\"_userId\" holds Number"),
        new Case("a truncated file", B("{\"_userId\":\"x\",\"_highScore"), "kept", new long[] { 555 }, new[] { true }, FromBackup, Aside.Moved, "is damaged (Expected"),
        new Case("no hub position", B("{\"_userId\":\"b\"}"), "b", new long[] { 0 }, new[] { false }, Start, Aside.None),
        new Case("a null hub position", B("{\"_userId\":\"c\",\"_playerLastPos\":null}"), "c", new long[] { 0 }, new[] { false }, Start, Aside.None),
    };

    /// <summary>One start of the game as far as the progress record goes: read it, then the start-up saves.</summary>
    private static void StartGame()
    {
        // Dropping the static state makes the load read from disk as a new process would;
        // otherwise the second start could pass on what the first left in memory.
        GameDataManager.ResetClassState();
        // The fixed clock makes the name of the kept-aside file predictable: it ends in
        // 20261227150405.
        GameDataFiles.UtcNow = () => new DateTime(2026, 12, 27, 15, 4, 5, DateTimeKind.Utc);
        GameDataManager.cloudData.LoadDataAsync();
        // Saving twice matters: the second save finds the repaired file the first one wrote, and
        // even then that file must not replace the good backup within the same start.
        GameDataManager.cloudData.SaveData();   // the network clock's start
        GameDataManager.cloudData.SaveData();   // the ad scheduler's first set-up
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_damaged_record_keeps_what_reads_and_the_backup_survives_until_the_repair_reads_back(string name)
    {
        var c = Cases.Single(x => x.name == name);
        using var folder = new ShellDataFolder();
        string file = folder.ProgressFile, bak = file + ".bak", aside = file + ".corrupt-20261227150405";
        File.WriteAllBytes(file, c.file);
        File.WriteAllText(bak, GoodBackup);

        // Covers the first start only, since the second must find nothing damaged. For an intact
        // file the using statement gets null, which it accepts and does not dispose.
        using (c.aside == Aside.None ? null : LogWatch.Expect("is damaged"))
            StartGame();

        var r = GameDataManager.cloudData;
        Assert.Equal(c.userId, r._userId);
        // The range cuts the loaded array to the expected length; the check for 26 below shows
        // that it has its full size however few scores the file listed.
        Assert.Equal(c.scores, r._highScoreStageData[..c.scores.Length]);
        Assert.Equal(c.clears, r._stageClear[..c.clears.Length]);
        Assert.Equal(26, r._highScoreStageData.Length);
        Assert.Equal(c.pos, r.GetPlayerLastPos());
        Assert.Equal(c.aside != Aside.None, File.Exists(aside));
        if (c.aside != Aside.None)
        {
            Assert.Equal(c.file, File.ReadAllBytes(aside));
            // Each bad place is named.
            Assert.Contains(folder.Host.Logs, l => l.message.Contains(c.place));
        }
        // The first start never writes over the good backup with a repaired record.
        if (c.aside == Aside.Copy) Assert.Equal(GoodBackup, folder.Read(bak));
        // What the first start saved. The second start must leave this text in the file and bring
        // exactly it into the backup.
        string firstWrite = folder.Read(file);

        // The second start reads the repaired record back whole (no error), and only now may it become the backup.
        StartGame();
        Assert.Equal(c.userId, GameDataManager.cloudData._userId);
        Assert.Equal(c.scores, GameDataManager.cloudData._highScoreStageData[..c.scores.Length]);
        Assert.Equal(firstWrite, folder.Read(file));
        Assert.Equal(firstWrite, folder.Read(bak));
        Assert.Equal(c.aside == Aside.None ? 0 : 1, Directory.GetFiles(folder.Path, "vantrelleData.bin.corrupt-*").Length);
    }

    [Fact]
    public void A_read_only_progress_file_does_not_stop_later_saves_and_the_backup_gets_the_games_permissions()
    {
        using var folder = new ShellDataFolder();
        StartGame();
        // Write permission is taken away once, before the loop, so the rounds show that saving
        // recovers and that the backup does not end up read-only.
        File.SetUnixFileMode(folder.ProgressFile, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        for (int start = 0; start < 3; start++)
        {
            StartGame();
            // Writes 100, 101 and 102 in turn to index 1, so 102 on disk proves that the last
            // round was saved and not just the first.
            GameDataManager.cloudData.SetHighScoreStageData(1, 2, 100 + start);
        }
        Assert.Contains("\"_highScoreStageData\":[0,102,", folder.Read(folder.ProgressFile));
        // Masking with these two bits compares the owner's read and write permission and ignores
        // those of group and others.
        var writable = UnixFileMode.UserWrite | UnixFileMode.UserRead;
        Assert.Equal(writable, File.GetUnixFileMode(folder.ProgressFile) & writable);
        Assert.Equal(writable, File.GetUnixFileMode(folder.ProgressFile + ".bak") & writable);
    }

    [Fact]
    public void A_stale_temporary_file_is_removed_at_start()
    {
        using var folder = new ShellDataFolder();
        StartGame();
        File.WriteAllText(folder.ProgressFile + ".tmp", "{\"_userId\":\"half");
        File.WriteAllText(folder.SettingsFile + ".tmp", "{");
        // Deleting a file on Unix needs write permission on its folder, not on the file itself, so
        // a read-only leftover must go as well.
        File.SetUnixFileMode(folder.ProgressFile + ".tmp", UnixFileMode.UserRead);
        GameDataManager.ResetClassState();
        GameDataManager.baseLocalData.LoadLocal();
        GameDataManager.cloudData.LoadDataAsync();
        Assert.False(File.Exists(folder.ProgressFile + ".tmp"));
        Assert.False(File.Exists(folder.SettingsFile + ".tmp"));
        Assert.Contains(folder.Host.Messages(LogLevel.Info), m => m.Contains("vantrelleData.bin.tmp") && m.Contains("interrupted"));
    }

    [Fact]
    [ExpectsError("cannot be written as JSON")]
    public void A_text_too_long_for_the_writer_is_logged_and_the_file_keeps_its_last_record()
    {
        using var folder = new ShellDataFolder();
        StartGame();
        string good = folder.Read(folder.ProgressFile);
        // 200,000,000 characters are more than the JSON writer takes for one text. SaveData must
        // log that rather than throw, and leave the file as it was.
        GameDataManager.cloudData._userId = new string('a', 200_000_000);
        GameDataManager.cloudData.SaveData();
        Assert.Equal(good, folder.Read(folder.ProgressFile));
        // A short text again shows that the failed save does not block the next one.
        GameDataManager.cloudData._userId = "back";
        GameDataManager.cloudData.SaveData();
        Assert.Contains("\"_userId\":\"back\"", folder.Read(folder.ProgressFile));
    }
}
