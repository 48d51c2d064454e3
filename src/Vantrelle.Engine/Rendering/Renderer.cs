using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>Something a camera draws: sorted by sorting layer, order in layer, depth, then hierarchy.</summary>
public abstract class Renderer : Behaviour
{
    string layerName = "Default";
    int layerValue = 1;
    Material? shared;
    bool ownsMaterial;
    internal int registryIndex = -1;

    public string sortingLayerName
    {
        get => layerName;
        set
        {
            layerName = value ?? "Default";
            layerValue = SortingLayer.GetLayerValueFromName(layerName);
        }
    }

    public int sortingLayerID
    {
        get => layerValue;
        set
        {
            layerValue = Math.Clamp(value, 0, SortingLayer.layers.Count - 1);
            layerName = SortingLayer.IDToName(layerValue);
        }
    }

    internal int sortingLayerValue => layerValue;

    public int sortingOrder { get; set; }

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => shared;
        set { shared = value; ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: the shared one is copied on first use, so edits stay on this object.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial)
            {
                shared = shared == null ? new Material() : new Material(shared);
                ownsMaterial = true;
            }
            return shared!;
        }
        set => sharedMaterial = value;
    }

    /// <summary>Whether the renderer was drawn by some camera in the last frame.</summary>
    public bool isVisible { get; internal set; }

    internal abstract void Draw(RenderQueue queue, in ViewTransform view);

    protected override void OnEnable() => RendererRegistry.Add(this);
    protected override void OnDisable() => RendererRegistry.Remove(this);
    protected override void OnDestroy() => RendererRegistry.Remove(this);
}

/// <summary>The enabled renderers of the running host.</summary>
internal static class RendererRegistry
{
    internal static readonly List<Renderer> all = new();

    public static void Add(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = all.Count;
        all.Add(r);
    }

    public static void Remove(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        int last = all.Count - 1;
        all[i] = all[last];
        all[i].registryIndex = i;
        all.RemoveAt(last);
        r.registryIndex = -1;
    }

    [ResetOnHostStart]
    static void Reset()
    {
        foreach (var r in all) r.registryIndex = -1;
        all.Clear();
    }
}
