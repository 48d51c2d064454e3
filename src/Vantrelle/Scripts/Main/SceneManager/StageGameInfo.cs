using System.Collections;
using System.Globalization;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The run record: one component that survives scene loads and carries one stage run from the stage select
/// through the story, the stage and the result. It also rolls score labels up to their new totals.
/// </summary>
public partial class StageGameInfo : Behaviour
{
    private static StageGameInfo? instance;

    /// <summary>The stage being played, 0 to 25.</summary>
    public int currentStageIndex;
    /// <summary>The combo at the end of the run.</summary>
    public int fever;
    /// <summary>Lives left at the end of the run.</summary>
    public int life;
    public long totalScore;
    public long maxTotalScore;
    public bool isPlayerInRoom;
    public string playerLastSceneName = "";

    /// <summary>Count-ups started but not finished: their points are added at the latest when the run ends.</summary>
    private readonly List<CountUp> pending = new();

    /// <summary>One running count-up; <see cref="added"/> guards against adding its points twice.</summary>
    private sealed class CountUp
    {
        public int target;
        public int max;
        public bool added;
    }

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public static StageGameInfo? Instance() => LazyInstance.Get(ref instance);

    /// <summary>The run record if there is one, without the look-up error (start-up plays stage 0 without one).</summary>
    internal static StageGameInfo? Find() => LazyInstance.Quiet(ref instance);

    public int CurrentStageIndex
    {
        get => currentStageIndex;
        set => currentStageIndex = value;
    }

    public int Fever
    {
        get => fever;
        set => fever = value;
    }

    public int Life
    {
        get => life;
        set => life = value;
    }

    public long TotalScore
    {
        get => totalScore;
        set => totalScore = value;
    }

    public long MaxTotalScore => maxTotalScore;

    public bool PlayerInRoom
    {
        get => isPlayerInRoom;
        set => isPlayerInRoom = value;
    }

    public string PlayerLastSceneName
    {
        get => playerLastSceneName;
        set => playerLastSceneName = value ?? "";
    }

    /// <summary>Zeroes the run's totals (and forgets count-ups of an earlier run).</summary>
    public void InitScore()
    {
        totalScore = 0;
        maxTotalScore = 0;
        pending.Clear();
    }

    /// <summary>The score label's text: whole number with the current culture's group separator.</summary>
    public static string FormatScore(long value) => string.Format(CultureInfo.CurrentCulture, "{0:#,0}", value);

    /// <summary>
    /// Rolls <paramref name="tMP_Text"/> from the current total up to total + <paramref name="targetVal"/> over
    /// <paramref name="duration"/> seconds, then adds the target to the total and <paramref name="maxScore"/> to
    /// the maximum. Run it on one of the caller's components. A step too small to move still moves by one, and a
    /// count-up with no duration (or a step that is not a number) finishes at once, so every count-up ends.
    /// </summary>
    public IEnumerator CountUpToTarget(int targetVal, float duration, Text? tMP_Text, int maxScore, float delay, string prefix = "")
    {
        var entry = new CountUp { target = targetVal, max = maxScore };
        pending.Add(entry);
        return CountUpRoutine(entry, duration, tMP_Text, delay);
    }

    private IEnumerator CountUpRoutine(CountUp entry, float duration, Text? label, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        int count = 0;
        while (true)
        {
            if (entry.added || count >= entry.target)
            {
                Complete(entry);
                Write(label, totalScore);
                yield break;
            }
            float frame = Time.deltaTime;
            float quotient = entry.target / (duration / frame);
            if (duration <= 0f || !float.IsFinite(quotient))
            {
                count = entry.target;
                continue;
            }
            int step = (int)quotient;
            if (step <= 0) step = 1;
            count = (int)Math.Clamp((long)count + step, 0L, entry.target);
            Write(label, totalScore + count);
            yield return null;
        }
    }

    private void Complete(CountUp entry)
    {
        if (entry.added) return;
        entry.added = true;
        totalScore += entry.target;
        maxTotalScore += entry.max;
        pending.Remove(entry);
    }

    private static void Write(Text? label, long value)
    {
        if (label == null || !label.IsAlive) return;
        // Written into the label's own buffer: the score rolls every frame and would make a string each time.
        Span<char> digits = stackalloc char[32];
        if (value.TryFormat(digits, out int n, "#,0", CultureInfo.CurrentCulture)) label.SetText(digits[..n]);
        else label.text = FormatScore(value);
    }

    /// <summary>Count-ups still rolling.</summary>
    public int PendingCountUps => pending.Count;

    /// <summary>Adds the points of every count-up still rolling, so none is lost when the run ends now.</summary>
    public void CompletePendingCountUps()
    {
        foreach (var entry in pending.ToArray()) Complete(entry);
    }

    /// <summary>
    /// The end of a run: every pending count-up is completed, the combo and lives are stored, and the result
    /// scene is chosen by the trophy rule: "fail" for level 3 (no trophy), else "end".
    /// </summary>
    public string DecideResult(int combo, int lives)
    {
        CompletePendingCountUps();
        fever = combo;
        life = lives;
        return PlayerGameInfo.GetTrophyLevel(maxTotalScore, totalScore) > 2 ? "fail" : "end";
    }

    /// <summary>Opens the success result on the camera popup canvas; nothing happens without one.</summary>
    public void SucStorySceneAfter() => CameraCanvasPopup.Existing()?.SetActivePopup("StageSuccesPopup", null);

    /// <summary>Opens the fail result on the camera popup canvas; nothing happens without one.</summary>
    public void FailStorySceneAfter() => CameraCanvasPopup.Existing()?.SetActivePopup("StageFailPopup", null);

    /// <summary>
    /// Stores a successful run of a stage: a first clear stores clear, trophy and score; a later run stores its
    /// trophy and score only when the score beats the best. An index outside the catalogue is logged and stores
    /// nothing. Returns whether anything was stored.
    /// </summary>
    public static bool StoreResult(int stageIndex, int trophy, long total)
    {
        if (stageIndex < 0 || stageIndex >= PlayerGameInfo.stageMax)
        {
            Debug.LogError($"StageGameInfo: the result of stage {stageIndex} is not stored; stages are 0 to {PlayerGameInfo.stageMax - 1}.");
            return false;
        }
        var record = GameDataManager.cloudData;
        if (!record.GetStageClear(stageIndex))
        {
            record.SetStageClearAndHighScore(stageIndex, true, trophy, total);
            return true;
        }
        if (record.GetHighScoreStageData(stageIndex) >= total) return false;
        record.SetHighScoreStageData(stageIndex, trophy, total);
        return true;
    }
}
