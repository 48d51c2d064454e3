/*
 * Keeps one direction vector, fed by either the pointer or the keyboard, and moves a handle
 * graphic to match. A left press sets dragging and at once handles the press as a drag; OnDrag
 * then turns pointer positions into the vector until release zeroes it. While nothing is dragged,
 * Update overwrites the vector from the keys each frame. Both sources finish in PlaceHandle.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle.Engine.UI;

/// <summary>
/// An on-screen stick: dragging from its background moves the handle up to the background's radius and gives
/// <see cref="Horizontal"/>/<see cref="Vertical"/> in -1..1. On the desktop W A S D and the arrow keys drive it too
/// while it is not dragged (the keys give whole steps; diagonals are normalised).
/// </summary>
public class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? background;
    public RectTransform? handle;
    public float handleRange = 1f;
    public float deadZone;
    public bool keyboardInput = true;

    /// <summary>
    /// Its length is kept to at most 1, whichever source sets it.
    /// </summary>
    Vector2 input;
    bool dragging;

    public float Horizontal => input.X;
    public float Vertical => input.Y;
    public Vector2 Direction => input;

    protected override void Update()
    {
        // Without this check the keys, even when none is held, would overwrite the dragged
        // direction.
        if (dragging || !keyboardInput) return;
        var k = KeyVector();
        input = k;
        PlaceHandle();
    }

    /// <summary>
    /// Opposite keys cancel out. D with W gives (1, 1), which is scaled to about (0.71, 0.71) so
    /// that diagonals are no stronger than straight steps.
    /// </summary>
    internal static Vector2 KeyVector()
    {
        float x = 0, y = 0;
        if (InputState.GetKey(KeyCode.D) || InputState.GetKey(KeyCode.RightArrow)) x += 1;
        if (InputState.GetKey(KeyCode.A) || InputState.GetKey(KeyCode.LeftArrow)) x -= 1;
        if (InputState.GetKey(KeyCode.W) || InputState.GetKey(KeyCode.UpArrow)) y += 1;
        if (InputState.GetKey(KeyCode.S) || InputState.GetKey(KeyCode.DownArrow)) y -= 1;
        var v = new Vector2(x, y);
        return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
    }

    RectTransform Area => background != null && background.IsAlive ? background : UIObjects.Rect(this);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        dragging = true;
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        var area = Area;
        area.ScreenPointToLocal(eventData.position, out var local);
        var r = area.rect;
        // The small floor avoids dividing by zero when the area has no size.
        var radius = new Vector2(MathF.Max(1e-3f, r.width / 2), MathF.Max(1e-3f, r.height / 2));
        var centre = new Vector2(r.center.X, r.center.Y);
        // Each axis is divided by its own half size: in an area 200 wide, a point 50 right of the
        // centre gives 0.5.
        var v = (local - centre) / radius;
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        // Values past the dead zone are not rescaled: with 0.2, a length of 0.1 becomes zero and
        // 0.25 stays 0.25.
        input = v.Length() < deadZone ? Vector2.Zero : v;
        PlaceHandle();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        dragging = false;
        input = Vector2.Zero;
        PlaceHandle();
    }

    void PlaceHandle()
    {
        if (handle == null || !handle.IsAlive) return;
        var r = Area.rect;
        handle.anchoredPosition = new Vector2(input.X * r.width / 2 * handleRange, input.Y * r.height / 2 * handleRange);
    }
}
