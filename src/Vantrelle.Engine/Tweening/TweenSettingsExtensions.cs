namespace Vantrelle.Engine.Tweening;

/// <summary>Fluent settings for a tween; each returns the tween so calls chain.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }

    /// <summary>Waits this many seconds before starting (start values are read after the wait).</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween { t.delay = Math.Max(0, delay); return t; }

    /// <summary>Number of rounds; -1 loops forever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = loopType;
        return t;
    }

    /// <summary>With true the tween runs on unscaled time (it ignores the time scale and pauses).</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        t.isIndependentUpdate = isIndependentUpdate;
        return t;
    }

    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.target = target; return t; }
    public static T SetId<T>(this T t, object? id) where T : Tween { t.id = id; return t; }
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween { t.autoKill = autoKill; return t; }

    // A null callback clears it: a tween played again takes each play's own.
    public static T OnStart<T>(this T t, Action? action) where T : Tween { t.onStart = action; return t; }
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t.onUpdate = action; return t; }
    public static T OnStepComplete<T>(this T t, Action? action) where T : Tween { t.onStepComplete = action; return t; }
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t.onComplete = action; return t; }
    public static T OnKill<T>(this T t, Action? action) where T : Tween { t.onKill = action; return t; }
}
