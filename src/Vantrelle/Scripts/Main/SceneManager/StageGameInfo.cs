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
    public sealed class CountUp
    {
        internal StageGameInfo run = null!;
        internal int target;
        internal int max;
        internal bool added;
        internal int count;
        internal float duration;
        internal Text? label;
        internal int startFrame;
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
        var entry = new CountUp();
        Begin(entry, targetVal, duration, tMP_Text, maxScore);
        return CountUpRoutine(entry, delay);
    }

    private void Begin(CountUp entry, int targetVal, float duration, Text? label, int maxScore)
    {
        entry.run = this;
        entry.target = targetVal;
        entry.max = maxScore;
        entry.added = false;
        entry.count = 0;
        entry.duration = duration;
        entry.label = label;
        entry.startFrame = Time.frameCount;
        pending.Add(entry);
    }

    private static IEnumerator CountUpRoutine(CountUp entry, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        while (!Step(entry)) yield return null;
    }

    /// <summary>One frame of a count-up: moves the label on, or ends the count-up (true) and shows the total.</summary>
    private static bool Step(CountUp entry)
    {
        var run = entry.run;
        while (true)
        {
            if (entry.added || entry.count >= entry.target)
            {
                run.Complete(entry);
                Write(entry.label, run.totalScore);
                entry.label = null;
                return true;
            }
            float frame = Time.deltaTime;
            float quotient = entry.target / (entry.duration / frame);
            if (entry.duration <= 0f || !float.IsFinite(quotient))
            {
                entry.count = entry.target;
                continue;
            }
            int step = (int)quotient;
            if (step <= 0) step = 1;
            entry.count = (int)Math.Clamp((long)entry.count + step, 0L, entry.target);
            Write(entry.label, run.totalScore + entry.count);
            return false;
        }
    }

    /// <summary>
    /// Count-ups stepped by their owner's Update instead of a routine each (a stage starts one on every hit): the
    /// same steps as <see cref="CountUpToTarget"/> without a delay, the first at once and then one a frame; an
    /// ended count-up's record is used for the next.
    /// </summary>
    public sealed class CountUps
    {
        private readonly List<CountUp> running = new();
        private readonly Stack<CountUp> spare = new();

        public int Running => running.Count;

        public void Start(StageGameInfo run, int targetVal, float duration, Text? label, int maxScore)
        {
            var entry = spare.Count > 0 ? spare.Pop() : new CountUp();
            run.Begin(entry, targetVal, duration, label, maxScore);
            if (StageGameInfo.Step(entry)) spare.Push(entry);
            else running.Add(entry);
        }

        /// <summary>Once a frame: each count-up started before this frame takes its step, in the order they started.</summary>
        public void Step()
        {
            int frame = Time.frameCount;
            int kept = 0;
            for (int i = 0; i < running.Count; i++)
            {
                var entry = running[i];
                if (entry.startFrame != frame && StageGameInfo.Step(entry)) spare.Push(entry);
                else running[kept++] = entry;
            }
            running.RemoveRange(kept, running.Count - kept);
        }

        /// <summary>Stops them all where they stand (their points are added when the run ends).</summary>
        public void Clear()
        {
            foreach (var entry in running) entry.label = null;
            running.Clear();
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
