namespace Vantrelle.Tools.RemixCheck;

/// <summary>What the checks read off a remix event: its target and the two segments of its datamodel.</summary>
public static class EntityInfo
{
    public static float Target(this Beatmap.Entity e) => e.beat + e.length;

    /// <summary>The action name: the second segment of the datamodel ("" when absent).</summary>
    public static string Action(this Beatmap.Entity e)
    {
        if (e.datamodel == null) return "";
        int i = e.datamodel.IndexOf('/');
        return i < 0 ? "" : e.datamodel[(i + 1)..];
    }

    /// <summary>The minigame name: the first segment of the datamodel.</summary>
    public static string Game(this Beatmap.Entity e)
    {
        if (e.datamodel == null) return "";
        int i = e.datamodel.IndexOf('/');
        return i < 0 ? e.datamodel : e.datamodel[..i];
    }
}
