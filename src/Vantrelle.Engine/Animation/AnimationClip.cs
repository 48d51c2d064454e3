using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Animation;

/// <summary>A call made by method name when a clip's playback passes its time.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds into the clip.</summary>
    public float time;
    public string functionName = "";
    public int intParameter;
    public float floatParameter;
    public string stringParameter = "";
}

/// <summary>A sprite-frame animation: frames shown one after another at a frame rate.</summary>
public sealed class AnimationClip : EngineObject
{
    public override string name { get; set; } = "";

    public Sprite[] frames;
    public float frameRate;
    public bool loop;
    public readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, Sprite[] frames, float frameRate = 12f, bool loop = true)
    {
        this.name = name;
        this.frames = frames ?? Array.Empty<Sprite>();
        this.frameRate = frameRate > 0 ? frameRate : 12f;
        this.loop = loop;
    }

    /// <summary>Length in seconds (at least one frame long, so a single picture still has a time base).</summary>
    public float length => Math.Max(1, frames.Length) / frameRate;

    public void AddEvent(AnimationEvent e)
    {
        events.Add(e);
        events.Sort((a, b) => a.time.CompareTo(b.time));
    }

    public AnimationClip AddEvent(float time, string functionName)
    {
        AddEvent(new AnimationEvent { time = time, functionName = functionName });
        return this;
    }

    /// <summary>The frame shown at a normalised time (loops wrap, others hold the last frame).</summary>
    public Sprite? FrameAt(float normalizedTime)
    {
        if (frames.Length == 0) return null;
        float t = loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        int i = (int)MathF.Floor(t * frames.Length);
        return frames[Math.Clamp(i, 0, frames.Length - 1)];
    }
}
