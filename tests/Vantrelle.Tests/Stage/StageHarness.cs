using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Tests.Stage;

/// <summary>
/// Developer harness: plays the stage scene for one stage headless on the manual clock until it hands over to
/// "end" or "fail", and reports the run record with every judgement seen on the way.
/// </summary>
internal static class StageHarness
{
    public sealed record Hit(float nb, int combo);

    public sealed class Result
    {
        public string scene = "";
        public long totalScore, maxTotalScore;
        public int fever, life, notes, misses;
        public readonly List<Hit> hits = new();
        public readonly List<LogEntry> logs = new();

        public IEnumerable<LogEntry> Problems => logs.Where(l => l.level != LogLevel.Information);
    }

    /// <summary>A host with the stage scene registered and a run record for <paramref name="stage"/>.</summary>
    public static HeadlessHost Host(int stage, bool autoplay)
    {
        var host = new HeadlessHost(seed: 7);
        ShellScenes.Register();   // the game's scenes in their build order, "end" and "fail" among them
        StageSceneSetup.Register();
        StageSceneSetup.autoPlay = autoplay;
        var record = new GameObject("StageGameInfo");
        EngineObject.DontDestroyOnLoad(record);
        record.AddComponent<StageGameInfo>().currentStageIndex = stage;
        return host;
    }

    /// <summary>Plays the stage to its end; <paramref name="drawn"/> false skips building the drawing queue.</summary>
    public static Result Play(int stage, bool autoplay = true, float maxSeconds = 600f, bool drawn = true)
    {
        var result = new Result();
        using var host = Host(stage, autoplay);
        if (!drawn) RenderSystem.current!.buildsQueue = false;
        SceneManager.LoadScene(StageSceneSetup.SceneName);
        var seen = new HashSet<NoteJudgmentEffect>();
        bool Done()
        {
            var q = quorrin.instance;
            if (q != null)
            {
                foreach (var note in q.noteList)
                {
                    if (!seen.Add(note)) continue;
                    // Note objects are reused: once finished, the object counts again when it comes back.
                    note.DestroyEvent.AddListener(n => seen.Remove(n));
                    result.notes++;
                    note.PerpectEvent.AddListener((_, nb, _) => result.hits.Add(new Hit(nb, q.perfectCounter)));
                    note.MissPreEvent.AddListener((_, _, _) => result.misses++);
                    note.MissPassEvent.AddListener((_, _, _) => result.misses++);
                }
            }
            string name = SceneManager.GetActiveScene().name;
            return name is "end" or "fail";
        }
        host.RunUntil(Done, maxSeconds);
        result.scene = SceneManager.GetActiveScene().name;
        var run = StageGameInfo.Find();
        if (run != null)
        {
            result.totalScore = run.totalScore;
            result.maxTotalScore = run.maxTotalScore;
            result.fever = run.fever;
            result.life = run.life;
        }
        result.logs.AddRange(host.Logs);
        return result;
    }
}
