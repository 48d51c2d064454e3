using System.Globalization;

namespace Vantrelle.Tools.StoryGen;

/// <summary>
/// Writes the story remixes: for each stage the scene before it ("ago"), after a clear ("end") and after a
/// failure ("fail"), told in the story game of the stage's room between the player (actor 1) and the stage's
/// rival. The lines are language keys 3000 + 20 x stage + n: n 0-3 before, 5-7 after a clear, 10-11 after a failure.
/// </summary>
public static class StoryWriter
{
    public const float Bpm = 120f;

    /// <summary>The rival (character number) of each stage: the stage select's table.</summary>
    public static int[] Rivals => StagePopup.StageCharacters;

    /// <summary>Per scene: the line numbers n and who says them (true = the rival, false = the player).</summary>
    private static readonly Dictionary<string, (int n, bool rival)[]> Lines = new()
    {
        ["ago"] = new[] { (0, true), (1, false), (2, true), (3, false) },
        ["end"] = new[] { (5, true), (6, false), (7, true) },
        ["fail"] = new[] { (10, true), (11, false) },
    };

    public static int LineKey(int stage, int n) => 3000 + 20 * stage + n;

    /// <summary>Every line key of a stage's three scenes, in scene order.</summary>
    public static IEnumerable<int> LineKeys(int stage) => StoryScenes.SceneNames.SelectMany(scene => Lines[scene]).Select(l => LineKey(stage, l.n));

    /// <summary>Typing time grows with the line: 3 beats for a short one, up to 6 (1.5 to 3 s of game time).</summary>
    public static float LineLength(string englishText) => Math.Clamp(3f + englishText.Length / 25, 3f, 6f);

    public static Beatmap Write(string scene, int stage, Func<int, string> english)
    {
        string game = StoryScenes.StoryGameOfStage(stage);
        int rival = Rivals[stage] + 1;
        var map = new Beatmap { bpm = Bpm };
        void Add(float beat, string action, float length, float valA = 0, float valB = 0, string valStr = "") =>
            map.entities.Add(new Beatmap.Entity
            {
                beat = beat, length = length, valA = valA, valB = valB, valStr = valStr,
                datamodel = game + "/" + action,
            });
        string Actor(string kind, int number) => kind == "Dialog"
            ? string.Create(CultureInfo.InvariantCulture, $"Dialog{number}_Dialog")
            : string.Create(CultureInfo.InvariantCulture, $"charactor{number}_{kind}");

        Add(0f, "bop", 0.5f);

        var lines = Lines[scene];
        float beat = 4f;
        var schedule = new List<(float beat, int number, int key, float length)>();
        float previous = 0f;
        foreach (var (n, byRival) in lines)
        {
            int key = LineKey(stage, n);
            float length = LineLength(english(key));
            if (schedule.Count > 0)
                beat = schedule[^1].beat + MathF.Ceiling(StoryRemixRules.LineSpacingBeats(Math.Max(previous, length), Bpm)) + 1f;
            schedule.Add((beat, byRival ? rival : 1, key, length));
            previous = length;
        }
        var lastLine = schedule[^1];
        float talkEnd = lastLine.beat + MathF.Ceiling(StoryRemixRules.LineSpacingBeats(lastLine.length, Bpm)) + 1f;
        bool walkOff = scene != "ago";
        float end = talkEnd + (walkOff ? 4f : 0f);

        // Both stay shown for the whole scene: a placement hides its actor when its length runs out.
        if (scene == "ago")
        {
            Add(0.5f, Actor("SetPos", 1), end, -333, -40);
            Add(0.75f, Actor("SetPos", rival), end, 333, -40);
            Add(1f, Actor("MovePos", 1), 1f, 220, 0);
            Add(1.25f, Actor("MovePos", rival), 1f, -220, 0);
        }
        else
        {
            Add(0.5f, Actor("SetPos", 1), end, -147, -40);
            Add(0.75f, Actor("SetPos", rival), end, 147, -40);
        }

        foreach (var (b, number, key, length) in schedule)
            Add(b, Actor("Dialog", number), length, valStr: key.ToString(CultureInfo.InvariantCulture));

        // After a clear the rival steps aside; after a failure the player walks off to try again.
        if (scene == "end") Add(talkEnd, Actor("MovePos", rival), 2f, 300, 0);
        if (scene == "fail") Add(talkEnd, Actor("MovePos", 1), 2f, -300, 0);

        Add(end + 0.5f, "Go_Stage", 2f);
        return map;
    }
}
