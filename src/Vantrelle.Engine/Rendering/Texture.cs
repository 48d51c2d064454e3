using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>Anything the backend can sample: a picture in memory or a render target.</summary>
public abstract class Texture : EngineObject
{
    public override string name { get; set; } = "";

    static int nextId;

    /// <summary>Stable identity for the backend's GPU-side cache.</summary>
    internal readonly int id = Interlocked.Increment(ref nextId);

    public int width { get; protected set; }
    public int height { get; protected set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Bumped whenever the pixels change, so the backend knows to upload again.</summary>
    public int version { get; protected set; }
}
