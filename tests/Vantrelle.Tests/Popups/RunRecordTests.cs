/*
 * Checks the run record StageGameInfo without any popup canvases: how points are counted up on a
 * label, how a run's end picks its result scene, and when a result is stored. Make supplies a
 * host, a record and a label, and each test disposes the host it receives. Count-ups are
 * coroutines, so tests start one, step frames and compare the label with totalScore, which changes
 * only when a count completes. The storing tests call the static StoreResult directly and read the
 * cloud data and the local file.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.Popups;

public class RunRecordTests
{
    /// <summary>
    /// Class state is reset before the record is created, so results stored by an earlier test are
    /// not seen. The en-US culture fixes the comma in expected texts such as "1,055", and the
    /// single step lets the new components start.
    /// </summary>
    private static (HeadlessHost host, StageGameInfo run, Text label) Make()
    {
        var host = new HeadlessHost(seed: 1);
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        GameDataManager.ResetClassState();
        var run = new GameObject("run").AddComponent<StageGameInfo>();
        var label = new GameObject("label").AddComponent<Text>();
        host.Step();
        return (host, run, label);
    }

    /// <summary>
    /// Three seconds at 60 frames a second is 180 frames, and 10000 / 180 = 55.5 is cut to 55.
    /// Since 181 x 55 = 9955 falls short, 182 steps are needed, so the count runs slightly past its
    /// duration.
    /// </summary>
    [Fact]
    public void Ten_thousand_over_three_seconds_steps_55_a_frame_and_finishes_on_frame_182()
    {
        var (host, run, label) = Make();
        using var _ = host;
        run.totalScore = 1000;
        run.StartCoroutine(run.CountUpToTarget(10000, 3f, label, 12000, 0f, ""));
        // StartCoroutine runs the routine up to its first yield, so one step is on the label
        // before any frame passes.
        Assert.Equal("1,055", label.text);
        int frames = 0;
        // The cap of 400 frames turns a count that does not finish into a failed assertion instead
        // of a hang.
        while (run.totalScore == 1000 && frames < 400)
        {
            host.Step(1 / 60f);
            frames++;
            if (frames == 1) Assert.Equal("1,110", label.text);
        }
        Assert.Equal(182, frames);
        Assert.Equal(11000, run.totalScore);
        Assert.Equal(12000, run.maxTotalScore);
        Assert.Equal("11,000", label.text);
        Assert.Equal(0, run.PendingCountUps);
    }

    /// <summary>
    /// The last value is the frame on which the points arrive, with 0 meaning inside StartCoroutine
    /// itself. For 5 points the total is still 0 after four frames and becomes 5 on the fifth.
    /// </summary>
    [Theory]
    [InlineData(5, 3f, 5)]        // a step that truncates to 0 moves by one a frame
    [InlineData(300, 0f, 0)]      // no duration: at once
    [InlineData(300, -1f, 0)]
    [InlineData(0, 2f, 0)]        // nothing to count (no lives left)
    public void Every_count_up_finishes_and_adds_its_points(int target, float duration, int frames)
    {
        var (host, run, label) = Make();
        using var _ = host;
        run.StartCoroutine(run.CountUpToTarget(target, duration, label, 2 * target, 0f, ""));
        if (frames > 0)
        {
            host.RunFrames(frames - 1);
            Assert.Equal(0, run.totalScore);   // the points arrive only when the count is done
            host.RunFrames(1);
        }
        Assert.Equal(target, run.totalScore);
        host.RunFrames(2);
        Assert.Equal(target, run.totalScore);
        Assert.Equal(2 * target, run.maxTotalScore);
        Assert.Equal(StageGameInfo.FormatScore(target), label.text);
    }

    /// <summary>
    /// The duration is 0, so the points land as soon as the delay is over: not yet at 0.4 s, but
    /// there by 0.6 s.
    /// </summary>
    [Fact]
    public void A_delay_waits_in_game_time_before_counting()
    {
        var (host, run, label) = Make();
        using var _ = host;
        run.StartCoroutine(run.CountUpToTarget(100, 0f, label, 100, 0.5f, ""));
        host.RunSeconds(0.4f);
        Assert.Equal(0, run.totalScore);
        host.RunSeconds(0.2f);
        Assert.Equal(100, run.totalScore);
    }

    [Fact]
    public void The_end_of_a_run_completes_pending_count_ups_once_and_picks_the_result_scene()
    {
        var (host, run, label) = Make();
        using var _ = host;
        run.InitScore();
        // Two hits still rolling when the last note ends the run.
        run.StartCoroutine(run.CountUpToTarget(1342, 3.35f, label, 1342, 0f, ""));
        run.StartCoroutine(run.CountUpToTarget(1000, 3f, label, 1342, 0f, ""));
        host.RunFrames(3);
        Assert.Equal(2, run.PendingCountUps);
        // DecideResult first adds what is pending: 1342 + 1000 = 2342 points out of 1342 + 1342 =
        // 2684, about 87 per cent, which gives "end". It also copies the combo into fever and the
        // lives into life.
        Assert.Equal("end", run.DecideResult(combo: 2, lives: 4));
        Assert.Equal(2342, run.totalScore);
        Assert.Equal(2684, run.maxTotalScore);
        Assert.Equal(2, run.fever);
        Assert.Equal(4, run.life);
        // The routines go on to their end without adding anything twice.
        host.RunSeconds(4f);
        Assert.Equal(2342, run.totalScore);
        Assert.Equal(2684, run.maxTotalScore);
        Assert.Equal("2,342", label.text);

        run.InitScore();
        run.maxTotalScore = 1000;
        run.totalScore = 799;
        // 799 of 1000 is just under 80 per cent, and that fails the run even with a life left.
        Assert.Equal("fail", run.DecideResult(0, 1));
    }

    [Fact]
    public void A_success_is_stored_as_a_first_clear_then_only_when_it_beats_the_best()
    {
        var (host, _, _) = Make();
        using var __ = host;
        var record = GameDataManager.cloudData;
        Assert.True(StageGameInfo.StoreResult(4, 1, 880_000));
        Assert.True(record.GetStageClear(4));
        Assert.Equal(880_000, record.GetHighScoreStageData(4));
        Assert.Equal(1, record.GetTrophyLevelData(4));

        // A lower score leaves the whole entry alone, so trophy 3 is not taken either. A higher
        // score replaces both values, which is why the trophy then goes from 1 to 0.
        Assert.False(StageGameInfo.StoreResult(4, 3, 500_000));
        Assert.Equal(880_000, record.GetHighScoreStageData(4));
        Assert.Equal(1, record.GetTrophyLevelData(4));

        Assert.True(StageGameInfo.StoreResult(4, 0, 990_000));
        Assert.Equal(990_000, record.GetHighScoreStageData(4));
        Assert.Equal(0, record.GetTrophyLevelData(4));
        Assert.Contains("990000", File.ReadAllText(GameDataManager.LOCAL_DATANAME));
    }

    /// <summary>
    /// Stages run from 0 to 25, so -1 and 26 are the nearest values outside on either side. The
    /// refusal must leave no trace in memory or on disk.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(26)]
    [InlineData(int.MaxValue)]
    [ExpectsError("is not stored")]
    public void A_result_for_a_stage_outside_the_catalogue_is_logged_and_stores_nothing(int stage)
    {
        var (host, _, _) = Make();
        using var __ = host;
        Assert.False(StageGameInfo.StoreResult(stage, 0, 1000));
        Assert.Contains(host.Messages(LogLevel.Error), m => m.Contains($"stage {stage}"));
        Assert.DoesNotContain(true, GameDataManager.cloudData._stageClear);
        Assert.False(File.Exists(GameDataManager.LOCAL_DATANAME));
    }
}
