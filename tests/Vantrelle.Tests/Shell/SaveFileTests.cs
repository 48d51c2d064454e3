/*
 * Pins down the format of the progress and settings files and what happens when they are damaged.
 * The tests place files in a ShellDataFolder, load them through GameDataManager or RecordJson, and
 * compare memory, the real file, the .bak, and the copies set aside under a .corrupt name. Loading
 * tries the real file, then its backup, then the defaults, and writes the outcome back as the real
 * file. Saving goes through a .tmp file and keeps the previous file as .bak. ExpectsError marks
 * the tests in which the game is meant to log an error.
 */
using System.Numerics;
using System.Text;

namespace Vantrelle.Tests.Shell;

[Collection("Shell")]
public class SaveFileTests
{
    /// <summary>
    /// The exact text of a fresh progress file, compared as a whole, so the order of members, the
    /// decimals in 9.0 and the written nulls all count. The three stage arrays have 26 entries and
    /// _notty has 50; a change to the record's members or defaults has to be made here too.
    /// </summary>
    internal const string FirstStartProgress =
        "{\"_userId\":\"\"," +
        "\"_highScoreStageData\":[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0]," +
        "\"_trophyLevel\":[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0]," +
        "\"_stageClear\":[false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false]," +
        "\"_notty\":[false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false,false]," +
        "\"_playerLastPos\":[9.0,10.0,0.0]," +
        "\"_stageEnd\":false,\"_stageOpen\":false,\"_dateTime3MinuteStr\":null,\"_rewardTimeStr\":null}";

    /// <summary>
    /// The settings file with its default values; only the language number varies.
    /// </summary>
    internal static string SettingsText(int lang) =>
        "{\"_isAutoLogin\":false,\"_Lang\":" + lang + ",\"_isBgm\":true,\"_isEffect\":true,\"_isVibration\":true," +
        "\"_tutorial\":false,\"_tutorialStep\":0,\"_reviewWrite\":false}";

    [Fact]
    public void First_start_writes_the_progress_file_byte_for_byte()
    {
        using var folder = new ShellDataFolder();
        GameDataManager.cloudData.LoadDataAsync();
        byte[] bytes = File.ReadAllBytes(folder.ProgressFile);
        Assert.Equal(FirstStartProgress, Encoding.UTF8.GetString(bytes));
        // 0xEF would be the first byte of a UTF-8 byte order mark; the file has to begin with the
        // brace itself.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(new Vector3(9, 10, 0), GameDataManager.cloudData.GetPlayerLastPos());
    }

    [Fact]
    public void Texts_stay_unescaped_and_no_value_reads_back_as_no_value()
    {
        using var folder = new ShellDataFolder();
        var record = new GameDataManager.GameCloudData { _userId = "타비 タヴィ 塔維 \"q\"" };
        // Numbers that show how floats are written: -0.1f must come out as -0.1 and not with the
        // extra digits of a double, and a very small value takes the exponent form 1E-07.
        record._playerLastPos = new[] { 1.5f, -0.1f, 1e-7f };
        byte[] bytes = RecordJson.Write(record);
        string text = Encoding.UTF8.GetString(bytes);
        Assert.Contains("\"_userId\":\"타비 タヴィ 塔維 \\\"q\\\"\"", text);
        Assert.Contains("\"_playerLastPos\":[1.5,-0.1,1E-07]", text);
        Assert.True(RecordJson.TryRead(bytes, out GameDataManager.GameCloudData back, out _));
        Assert.Null(back._dateTime3MinuteStr);
        Assert.Null(back._rewardTimeStr);
        Assert.Equal(record._userId, back._userId);
        Assert.Equal(record._playerLastPos, back._playerLastPos);
        // Writing what was read gives the same bytes, so loading and saving an unchanged record
        // does not alter the file.
        Assert.Equal(bytes, RecordJson.Write(back));

        // A null inside the array is kept as an entry of its own, unlike the null array checked
        // above.
        record._rewardTimeStr = new string?[] { "2026-12-27T15:04:05.0000000Z", null };
        Assert.Contains("\"_rewardTimeStr\":[\"2026-12-27T15:04:05.0000000Z\",null]", Encoding.UTF8.GetString(RecordJson.Write(record)));
    }

    /// <summary>
    /// The last two rows are valid JSON, but their root is not an object; they count as damaged
    /// just like cut-off or empty text.
    /// </summary>
    [Theory]
    [InlineData("corrupt", "{\"_userId\":\"x\",\"_highScore")]
    [InlineData("garbage", "\u0001\u0002 not json at all")]
    [InlineData("empty", "")]
    [InlineData("array", "[1,2,3]")]
    [InlineData("string", "\"hello\"")]
    [ExpectsError("is damaged")]
    public void A_damaged_progress_file_is_kept_aside_and_the_defaults_are_used(string kind, string content)
    {
        using var folder = new ShellDataFolder();
        File.WriteAllText(folder.ProgressFile, content);
        GameDataManager.cloudData.LoadDataAsync();

        // The suffix is the UTC time as plain digits: 2026-12-27 15:04:05 becomes 20261227150405.
        // The test can know the name only because the clock stands still.
        string aside = folder.ProgressFile + ".corrupt-20261227150405";
        Assert.True(File.Exists(aside), kind);
        Assert.Equal(content, File.ReadAllText(aside));
        // The defaults are written out at once, so a sound file is in place before the first
        // change.
        Assert.Equal(FirstStartProgress, folder.Read(folder.ProgressFile));
        Assert.Contains(folder.Errors, e => e.Contains("is damaged") && e.EndsWith("vantrelleData.bin.corrupt-20261227150405.", StringComparison.Ordinal));

        // Later changes write the real file, never the one kept aside.
        GameDataManager.cloudData.SetStageClear(2, true);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(GameDataManager.cloudData.GetStageClear(2));
    }

    [Fact]
    [ExpectsError("is damaged")]
    public void A_damaged_file_falls_back_to_its_backup_and_a_second_damage_the_same_second_gets_its_own_name()
    {
        using var folder = new ShellDataFolder();
        GameDataManager.cloudData.LoadDataAsync();
        GameDataManager.cloudData.SetHighScoreStageData(3, 1, 4200);   // .bak now holds the first-start file
        GameDataManager.cloudData.SetHighScoreStageData(4, 0, 9100);   // .bak holds the 4200 state
        // Takes the name that the damaged file would get, to force a clash within the same second.
        File.WriteAllText(folder.ProgressFile + ".corrupt-20261227150405", "earlier");
        File.WriteAllText(folder.ProgressFile, "{\"_userId\":");

        // Drops the static state as a new start of the game would, so that the next load has to
        // read from disk. The clock is set after the reset, to the second used in the file name
        // above.
        GameDataManager.ResetClassState();
        GameDataFiles.UtcNow = () => new DateTime(2026, 12, 27, 15, 4, 5, DateTimeKind.Utc);
        GameDataManager.cloudData.LoadDataAsync();

        Assert.Equal(4200, GameDataManager.cloudData.GetHighScoreStageData(3));
        // The backup is one save behind, so the 4200 is there but the later 9100 is lost and reads
        // as 0.
        Assert.Equal(0, GameDataManager.cloudData.GetHighScoreStageData(4));
        Assert.Equal("earlier", File.ReadAllText(folder.ProgressFile + ".corrupt-20261227150405"));
        // The earlier copy is not overwritten; the new one gets -1 after its time.
        Assert.Equal("{\"_userId\":", File.ReadAllText(folder.ProgressFile + ".corrupt-20261227150405-1"));
        // The restored record is written back as the real file.
        Assert.Contains("\"_highScoreStageData\":[0,0,0,4200,", folder.Read(folder.ProgressFile));
    }

    /// <summary>
    /// Two errors are expected, one for the real file and one for its backup.
    /// </summary>
    [Fact]
    [ExpectsError("is damaged", 2)]
    public void A_damaged_settings_file_with_a_damaged_backup_ends_at_the_defaults()
    {
        using var folder = new ShellDataFolder();
        File.WriteAllText(folder.SettingsFile, "{\"_isBgm\":fal");
        File.WriteAllText(folder.SettingsFile + ".bak", "");
        GameDataManager.baseLocalData.LoadLocal();
        // Both damaged files are set aside under their own names, so neither content is lost when
        // the defaults are written.
        Assert.True(File.Exists(folder.SettingsFile + ".corrupt-20261227150405"));
        Assert.True(File.Exists(folder.SettingsFile + ".bak.corrupt-20261227150405"));
        // The damaged text was cut off within a false; true shows that nothing was taken from the
        // broken part.
        Assert.True(GameDataManager.baseLocalData._isBgm);
        Assert.True(File.Exists(folder.SettingsFile));
    }

    [Fact]
    public void Every_save_goes_through_a_temporary_file_and_keeps_the_previous_file_as_backup()
    {
        using var folder = new ShellDataFolder();
        GameDataManager.cloudData.LoadDataAsync();
        string before = folder.Read(folder.ProgressFile);
        GameDataManager.cloudData.SetNotty(7, true);
        // The backup is the exact file from before the change, not a copy of the new state.
        Assert.Equal(before, folder.Read(folder.ProgressFile + ".bak"));
        // No temporary file may stay behind, as one left over would mean the last step of the save
        // did not happen.
        Assert.False(File.Exists(folder.ProgressFile + ".tmp"));
        Assert.True(GameDataManager.cloudData.GetNotty(7));
    }

    [Fact]
    [ExpectsError("Could not save")]
    public void A_write_failure_keeps_the_record_in_memory_and_the_next_change_retries()
    {
        using var folder = new ShellDataFolder();
        GameDataManager.cloudData.LoadDataAsync();
        string good = folder.Read(folder.ProgressFile);
        Directory.CreateDirectory(folder.ProgressFile + ".tmp");   // the temporary file cannot be created

        // The save fails inside this call, but no exception reaches the caller and the new score
        // stays in memory.
        GameDataManager.cloudData.SetHighScoreStageData(0, 2, 777);
        Assert.Equal(777, GameDataManager.cloudData.GetHighScoreStageData(0));
        Assert.Equal(good, folder.Read(folder.ProgressFile));
        Assert.Contains(folder.Errors, e => e.StartsWith("Could not save", StringComparison.Ordinal) && e.Contains("saved again at the next change"));

        Directory.Delete(folder.ProgressFile + ".tmp");
        // An unrelated change is enough: a save writes the whole record, so the score and the
        // trophy that failed before go out with it.
        GameDataManager.cloudData.SetNotty(1, true);
        string saved = folder.Read(folder.ProgressFile);
        Assert.Contains("\"_highScoreStageData\":[777,", saved);
        Assert.Contains("\"_trophyLevel\":[2,", saved);
    }

    [Fact]
    [ExpectsError("is damaged in 1 place")]
    public void Records_read_from_files_are_normalised()
    {
        using var folder = new ShellDataFolder();
        // One file with many kinds of bad value: a null text, short arrays, a negative score,
        // trophy levels outside 0 to 3, a null array, a position with two numbers, an unknown
        // member and a text where a flag belongs. Only the last one counts as damage; the rest is
        // put right without an error.
        File.WriteAllText(folder.ProgressFile,
            "{\"_userId\":null,\"_highScoreStageData\":[5,-3],\"_trophyLevel\":[9,-1,2],\"_stageClear\":[true]," +
            "\"_notty\":null,\"_playerLastPos\":[1.0,2.0],\"_future\":{\"x\":1},\"_stageOpen\":\"yes\"}");
        GameDataManager.cloudData.LoadDataAsync();
        var r = GameDataManager.cloudData;
        Assert.Equal("", r._userId);
        Assert.Equal(26, r._highScoreStageData.Length);
        // The 5 is kept, -3 becomes 0, and entries the file lacks are filled with 0.
        Assert.Equal(new long[] { 5, 0, 0 }, r._highScoreStageData[..3]);
        // Levels are held within 0 to 3: 9 becomes 3, -1 becomes 0, and 2 stays.
        Assert.Equal(new[] { 3, 0, 2, 0 }, r._trophyLevel[..4]);
        Assert.Equal(26, r._stageClear.Length);
        Assert.True(r.GetStageClear(0));
        Assert.Equal(50, r._notty.Length);
        // A position needs three numbers; with two, the whole default is used and the 1.0 and 2.0
        // are dropped.
        Assert.Equal(new Vector3(9, 10, 0), r.GetPlayerLastPos());
        Assert.False(r._stageOpen);
        Assert.Contains(folder.Warnings, w => w.Contains("\"_stageOpen\""));
        Assert.Contains(folder.Warnings, w => w.Contains("hub position"));
        // The member of the wrong kind is a repair: the file as it was is kept.
        Assert.True(File.Exists(folder.ProgressFile + ".corrupt-20261227150405"));
    }

    [Fact]
    public void A_byte_order_mark_from_a_hand_edit_is_accepted_and_never_written()
    {
        using var folder = new ShellDataFolder();
        // Puts the three bytes EF BB BF before the text. The music flag is set to false, which
        // differs from the default, so reading it back shows that the file was really used.
        File.WriteAllBytes(folder.SettingsFile, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(SettingsText(1).Replace("\"_isBgm\":true", "\"_isBgm\":false"))).ToArray());
        GameDataManager.baseLocalData.LoadLocal();
        Assert.False(GameDataManager.baseLocalData.BGMOn);
        // Setting the property saves the file by itself; the text must then equal the defaults
        // again, without the mark.
        GameDataManager.baseLocalData.BGMOn = true;
        Assert.Equal(SettingsText(1), folder.Read(folder.SettingsFile));
        Assert.NotEqual(0xEF, File.ReadAllBytes(folder.SettingsFile)[0]);
    }

    /// <summary>
    /// 26 is the first index past the end of the catalogue, 99 lies well beyond it.
    /// </summary>
    [Theory]
    [InlineData(26)]
    [InlineData(99)]
    [ExpectsError("is outside 0..25")]
    public void Stage_indexes_past_the_catalogue_store_nothing_and_read_nothing(int index)
    {
        using var folder = new ShellDataFolder();
        GameDataManager.cloudData.LoadDataAsync();
        string before = folder.Read(folder.ProgressFile);
        var r = GameDataManager.cloudData;
        r.SetHighScoreStageData(index, 0, 500);
        r.SetStageClearAndHighScore(index, true, 0, 500);
        r.SetStageClear(index, true);
        Assert.False(r.GetStageClear(index));
        Assert.Equal(0, r.GetHighScoreStageData(index));
        Assert.Equal(0, r.GetTrophyLevelData(index));
        // The file is unchanged after three refused writes, so none of them stored a value at some
        // other index.
        Assert.Equal(before, folder.Read(folder.ProgressFile));
        // Below the table another rule holds: -1 counts as cleared, while an index past the end
        // reads as not cleared.
        Assert.True(r.GetStageClear(-1));
        Assert.Contains(folder.Errors, e => e.Contains($"index {index} is outside 0..25"));
    }
}
