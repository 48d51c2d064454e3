namespace Vantrelle;

/// <summary>
/// The check a remix opened in the editor passes: every rule a played remix meets, and a datamodel naming a
/// minigame and an action on each event (without one the event can neither fire nor show on the timeline).
/// </summary>
public static class RemixRule
{
    /// <summary>The remix in <paramref name="text"/>, or <see cref="BeatmapFormatException"/> naming what failed.</summary>
    public static Beatmap Read(string text)
    {
        var map = Beatmap.FromJson(text);
        for (int i = 0; i < map.entities.Count; i++)
        {
            string? datamodel = map.entities[i].datamodel;
            if (string.IsNullOrEmpty(Datamodel.TrySplit(datamodel, 0)) || string.IsNullOrEmpty(Datamodel.TrySplit(datamodel, 1)))
                throw BeatmapFormatException.Unplayable(
                    datamodel is null ? "the event has no datamodel" : $"the datamodel \"{datamodel}\" names no minigame and action",
                    $"entities[{i}].datamodel");
        }
        return map;
    }
}
