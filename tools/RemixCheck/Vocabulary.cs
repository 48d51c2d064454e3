namespace Vantrelle.Tools.RemixCheck;

/// <summary>The event names of the stage and tutorial minigames, with what the checks need to know of them.</summary>
public static class Vocabulary
{
    public const string StageGame = "quorrin";
    public const string TutorialGame = "QuorrinTutorial";

    public static readonly string[] Notes =
    {
        "LeftNote44", "RightNote44", "LeftNote34", "RightNote34", "LeftNoteNormal", "RightNoteNormal",
    };

    public static readonly string[] CountIns =
    {
        "NoteCounter34_Type1", "NoteCounter44_Type1", "NoteCounter34_Type2", "NoteCounter44_Type2",
    };

    /// <summary>Effect events with the range of their whole-number valA (null: no value).</summary>
    public static readonly Dictionary<string, (int min, int max)?> Effects = new()
    {
        ["Volume Low & High"] = (0, 1000),
        ["Pitch Low & High"] = (-3000, 3000),
        ["Spolight Viewer"] = null,
        ["Glitch Low & High"] = (0, 1000),
        ["ScanLineJitter Low & High"] = (0, 1000),
        ["VerticalJump Low & High"] = (0, 1000),
        ["HorizontalShake Low & High"] = (0, 1000),
        ["ColorDrift Low & High"] = (0, 1000),
        ["Color_HueShift Low & High"] = (-18000, 18000),
        ["Color_Saturation Low & High"] = (-100000, 100000),
        ["CA_Intensity Low & High"] = (0, 1000),
        ["Lens_Intensity Low & High"] = (-1000, 1000),
        ["Dialog_Left"] = null,
        ["Dialog_Right"] = null,
        ["Light Viewer"] = null,
        ["Dialog_Credit"] = null,
    };

    public static bool IsNote(string action) => Array.IndexOf(Notes, action) >= 0;
    public static bool IsCountIn(string action) => Array.IndexOf(CountIns, action) >= 0;
    public static bool IsEffect(string action) => Effects.ContainsKey(action);
    public static bool IsKnown(string action) => action == "bop" || IsNote(action) || IsCountIn(action) || IsEffect(action);

    public static bool IsLeft(string action) => action.StartsWith("Left", StringComparison.Ordinal);

    /// <summary>Note type as the minigame uses it: 0 "34", 1 "44", 2 "Normal".</summary>
    public static int NoteType(string action) =>
        action.EndsWith("44", StringComparison.Ordinal) ? 1 : action.EndsWith("34", StringComparison.Ordinal) ? 0 : 2;

    /// <summary>A note hops along its lane (and queues its dancer's steps) when it is a 34 or 44 note with its values set.</summary>
    public static bool Hops(Beatmap.Entity e)
    {
        int t = NoteType(e.Action());
        int a = (int)e.valA, b = (int)e.valB;
        return t == 0 ? a > 0 : t == 1 && a > 0 && b > 0;
    }
}
