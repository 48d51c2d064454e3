/*
 * Each frame the pointer is turned into a world position through the game manager's cursor camera,
 * and nothing happens without that camera. With follow set, a rigidbody is steered toward the
 * point and taps are ignored. Otherwise the object snaps to the point, and a press or release
 * starts the opposing scale and slide tweens, whose stored handles let each one cancel the
 * other's.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Physics2D;
using Vantrelle.Engine.Tweening;

namespace Vantrelle;

/// <summary>A pointer cursor (a circle with eyes) that follows the pointer and reacts to taps.</summary>
public class CircleCursor : Behaviour
{
    public bool follow;
    public float mouseMoveSpeed = 10f;
    public GameObject? Eyes;
    public GameObject? OuterCircle;
    public GameObject? InnerCircle;
    public GameObject? Circle;
    private Tween? outerCircleTween;
    private Tween? eyesTween;

    protected override void Update()
    {
        var cam = GameManager.instance?.CursorCam;
        if (cam == null) return;
        var p = cam.ScreenToWorldPoint(Input.mousePosition);

        if (follow)
        {
            var d = p - transform.position;
            float len = d.Length();
            // Normalising keeps the speed constant at any distance: an offset of (3, 4, 0) at
            // speed 10 gives velocity (6, 8). A near-zero offset stops the body instead of
            // dividing by zero.
            var dir = len > 0.00001f ? d / len : Vector3.Zero;
            var body = GetComponent<Rigidbody2D>();
            if (body != null) body.velocity = new Vector2(dir.X, dir.Y) * mouseMoveSpeed;
            return;
        }

        transform.position = new Vector3(p.X, p.Y, 0f);
        if (PlayerInput.Pressed()) OnPress();
        else if (PlayerInput.PressedUp()) OnRelease();
    }

    private void OnPress()
    {
        Circle?.transform.DOScale(0f, 0.5f).SetEase(Ease.OutExpo);
        InnerCircle?.SetActive(true);
        outerCircleTween?.Kill();
        outerCircleTween = OuterCircle?.transform.DOScale(1f, 0.15f).SetEase(Ease.OutExpo);
        Eyes?.SetActive(true);
        eyesTween?.Kill();
        eyesTween = Eyes?.transform.DOLocalMoveY(0.15f, 0.15f).SetEase(Ease.OutExpo);
    }

    private void OnRelease()
    {
        Circle?.transform.DOScale(0.2f, 0.5f).SetEase(Ease.OutExpo);
        InnerCircle?.SetActive(false);
        outerCircleTween?.Kill();
        outerCircleTween = OuterCircle?.transform.DOScale(0f, 0.15f);
        eyesTween?.Kill();
        var eyes = Eyes;
        // The eyes are hidden only when the slide ends, and may have been destroyed by then.
        eyesTween = eyes?.transform.DOLocalMoveY(-0.66f, 0.15f).OnComplete(() => { if (eyes.IsAlive) eyes.SetActive(false); });
    }
}
