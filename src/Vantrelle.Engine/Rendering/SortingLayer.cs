using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// The game's sorting layers, drawn in this fixed order (first at the back). A name outside the list
/// is drawn with "Default" and reported once.
/// </summary>
public static class SortingLayer
{
    public static readonly IReadOnlyList<string> layers = new[] { "Background", "Default", "Characters", "Effects", "Foreground", "UI" };
    static readonly HashSet<string> reported = new();

    public static int GetLayerValueFromName(string name)
    {
        for (int i = 0; i < layers.Count; i++)
            if (layers[i] == name) return i;
        lock (reported)
            if (reported.Add(name ?? ""))
                Debug.LogWarning($"Sorting layer \"{name}\" does not exist; drawn as \"Default\" (layers: {string.Join(", ", layers)})");
        return 1;
    }

    [ResetOnHostStart]
    static void Reset()
    {
        lock (reported) reported.Clear();
    }

    public static string IDToName(int id) => id >= 0 && id < layers.Count ? layers[id] : "Default";
    public static int NameToID(string name) => GetLayerValueFromName(name);
}
