/*
 * Builds tweens of a transform's scale, position or z rotation from getter and setter closures
 * passed to DOTween.To, then sets the transform as their target. The getter is read when a tween
 * starts, after any delay, so it begins from the value held then rather than at the call.
 * Single-axis setters read the whole vector again on each write and replace one component, which
 * lets tweens of different axes run together. The target is what later ties a tween to its
 * transform when tweens are killed or completed.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Tweening;

/// <summary>Tween shortcuts on transforms; the transform is the tween's target.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Scales uniformly: an endValue of 2 ends at (2, 2, 2), whatever the proportions were at the
    /// start.
    /// </summary>
    public static TweenerCore<Vector3> DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue, endValue, endValue), duration);

    /// <summary>
    /// Writes the whole vector, so beside a running DOScaleX or DOScaleY the tween stepped later in
    /// the frame wins that axis.
    /// </summary>
    public static TweenerCore<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        DOTween.To(() => t.localScale, v => t.localScale = v, endValue, duration).SetTarget(t);

    public static TweenerCore<float> DOScaleX(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.localScale.X, v => t.localScale = t.localScale with { X = v }, endValue, duration).SetTarget(t);

    public static TweenerCore<float> DOScaleY(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.localScale.Y, v => t.localScale = t.localScale with { Y = v }, endValue, duration).SetTarget(t);

    public static TweenerCore<Vector3> DOMove(this Transform t, Vector3 endValue, float duration) =>
        DOTween.To(() => t.position, v => t.position = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// From (1, 5, 0) to endValue 4, a value of 2.5 on the way writes (2.5, 5, 0), with Y and Z as
    /// they are at that moment.
    /// </summary>
    public static TweenerCore<float> DOMoveX(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.position.X, v => t.position = t.position with { X = v }, endValue, duration).SetTarget(t);

    public static TweenerCore<float> DOMoveY(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.position.Y, v => t.position = t.position with { Y = v }, endValue, duration).SetTarget(t);

    public static TweenerCore<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        DOTween.To(() => t.localPosition, v => t.localPosition = v, endValue, duration).SetTarget(t);

    public static TweenerCore<float> DOLocalMoveX(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.localPosition.X, v => t.localPosition = t.localPosition with { X = v }, endValue, duration).SetTarget(t);

    public static TweenerCore<float> DOLocalMoveY(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = v }, endValue, duration).SetTarget(t);

    /// <summary>Turns about z to <paramref name="endZ"/> degrees (local).</summary>
    public static TweenerCore<float> DOLocalRotateZ(this Transform t, float endZ, float duration) =>
        DOTween.To(() => t.localEulerAngles.Z, v => t.localEulerAngles = t.localEulerAngles with { Z = v }, endZ, duration).SetTarget(t);

    /// <summary>Kills the tweens targeting this component, completing them first if asked.</summary>
    public static int DOKill(this Component c, bool complete = false) => DOTween.Kill(c, complete);

    /// <summary>
    /// Tweens are tied to the component itself, so calling this on a transform does not reach a
    /// tween targeting a renderer on the same object.
    /// </summary>
    public static int DOComplete(this Component c) => DOTween.Complete(c);
}
