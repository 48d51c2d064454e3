namespace Vantrelle.Engine.Tweening;

/// <summary>
/// One play of a tween, for code that keeps a tween to stop it later: a tween that has ended can be played again
/// for someone else (<see cref="Tweener.Replay"/>), and a handle of the earlier play must not stop the new one.
/// </summary>
public readonly struct TweenHandle
{
    readonly Tween? tween;
    readonly int version;

    internal TweenHandle(Tween tween, int version)
    {
        this.tween = tween;
        this.version = version;
    }

    /// <summary>The tween while this play of it lasts, else null.</summary>
    public Tween? Tween => tween != null && tween.version == version ? tween : null;

    public bool IsActive() => Tween?.IsActive() ?? false;

    public bool IsPlaying() => Tween?.IsPlaying() ?? false;

    /// <summary>Stops this play (jumping to its end first when asked); nothing once the tween plays for another.</summary>
    public void Kill(bool complete = false) => Tween?.Kill(complete);

    public void Complete() => Tween?.Complete();
}
