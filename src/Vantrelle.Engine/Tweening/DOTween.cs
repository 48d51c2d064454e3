using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Tweening;

/// <summary>
/// The tween library's entry point: generic value tweens, sequences, and control of running tweens by target.
/// The shortcut extensions (DOScale, DOMove, DOFade, DOText...) build on <see cref="To{T}"/>.
/// </summary>
public static class DOTween
{
    /// <summary>The ease of tweens that set none.</summary>
    public static Ease defaultEaseType = Ease.OutQuad;

    internal static TweenManager Manager { get; private set; } = new();

    [ResetOnHostStart]
    static void ResetForHost()
    {
        Manager = new TweenManager();
        defaultEaseType = Ease.OutQuad;
    }

    /// <summary>Runs one tween step; the host's tween system calls it after the routines.</summary>
    internal static void Update(float dt, float unscaledDt) => Manager.Update(dt, unscaledDt);

    public static TweenerCore<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Make(getter, setter, endValue, duration, Mathf.LerpUnclamped);

    public static TweenerCore<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Make(getter, setter, endValue, duration, Vector2.Lerp);

    public static TweenerCore<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Make(getter, setter, endValue, duration, Vector3.Lerp);

    public static TweenerCore<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Make(getter, setter, endValue, duration, Vector4.Lerp);

    public static TweenerCore<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Make(getter, setter, endValue, duration, LerpColor);

    public static TweenerCore<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Make(getter, setter, endValue, duration, (a, b, t) => (int)Math.Round(a + (b - (double)a) * t));

    /// <summary>Tweens only the alpha of a colour (the fades of sprites, labels and images).</summary>
    public static TweenerCore<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        To(() => getter().a, a => setter(getter().WithAlpha(a)), endAlpha, duration);

    internal static TweenerCore<T> Make<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        var t = new TweenerCore<T>(getter, setter, endValue, duration, lerp);
        Manager.Add(t);
        return t;
    }

    static Color LerpColor(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>A new empty sequence, already running (it plays what is appended to it this frame).</summary>
    public static Sequence Sequence()
    {
        var s = new Sequence();
        Manager.Add(s);
        return s;
    }

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>, completing them first if asked.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        int n = 0;
        var live = Manager.Rent(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = live[i];
                if (t.killed) continue;
                if (t.Matches(targetOrId))
                {
                    t.Kill(complete);
                    n++;
                }
                else if (t is Sequence s)
                {
                    n += s.KillNested(targetOrId, complete);
                }
            }
        }
        finally { TweenManager.Return(live); }
        return n;
    }

    /// <summary>Kills every tween, completing them first if asked.</summary>
    public static int KillAll(bool complete = false)
    {
        int n = 0;
        foreach (var t in Manager.Snapshot())
        {
            if (t.killed) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public static int Complete(object targetOrId)
    {
        int n = 0;
        foreach (var t in Manager.Snapshot())
        {
            if (t.killed || !t.Matches(targetOrId)) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    /// <summary>True while a tween on this target (or id) is alive and not paused.</summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false)
    {
        foreach (var t in Manager.Live())
        {
            if (t.completed) continue;
            if (alsoCheckIfIsPlaying && t.paused) continue;
            if (t.Matches(targetOrId) || (t is Sequence s && s.ContainsTarget(targetOrId))) return true;
        }
        return false;
    }

    public static int Pause(object targetOrId) => ForEach(targetOrId, t => t.Pause());
    public static int Play(object targetOrId) => ForEach(targetOrId, t => t.Play());

    static int ForEach(object targetOrId, Action<Tween> action)
    {
        int n = 0;
        foreach (var t in Manager.Snapshot())
        {
            if (!t.Matches(targetOrId)) continue;
            action(t);
            n++;
        }
        return n;
    }

    /// <summary>Number of live root tweens and sequences.</summary>
    public static int TotalActiveTweens() => Manager.Live().Count();
}
