using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>
/// A transform laid out inside its parent's rectangle. Anchors (0..1 of the parent) give the reference points; the
/// pivot (0..1 of itself) sits at <see cref="anchoredPosition"/> from the point between the anchors; the size is the
/// anchors' spread plus <see cref="sizeDelta"/>. The local position follows from these whenever the layout runs,
/// and a local position set by code is taken back into the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    Vector3 written;
    bool hasWritten;

    public Vector2 anchorMin { get => _anchorMin; set { Absorb(); _anchorMin = value; Apply(); } }
    public Vector2 anchorMax { get => _anchorMax; set { Absorb(); _anchorMax = value; Apply(); } }
    public Vector2 pivot { get => _pivot; set { Absorb(); _pivot = value; Apply(); } }

    public Vector2 anchoredPosition
    {
        get { Absorb(); return _anchoredPosition; }
        set { _anchoredPosition = value; Apply(); }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, localPosition.Z); }
        set { _anchoredPosition = new Vector2(value.X, value.Y); localPosition = localPosition with { Z = value.Z }; Apply(); }
    }

    public Vector2 sizeDelta { get => _sizeDelta; set { Absorb(); _sizeDelta = value; Apply(); } }

    /// <summary>The parent's rectangle size (the canvas sets a root's own size through sizeDelta).</summary>
    internal Vector2 ParentSize => parent is RectTransform p ? p.rect.size() : Vector2.Zero;

    Rect ParentRect => parent is RectTransform p ? p.rect : new Rect(0, 0, 0, 0);

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            Vector2 size;
            // A canvas's own rect is the view's size from the start, even before its first layout (scene builders
            // place children while the canvas has not woken yet).
            if (parent is not RectTransform && gameObject.GetComponent<Canvas>() is { renderMode: not RenderMode.WorldSpace } canvas)
                size = canvas.RootSize();
            else
                size = (_anchorMax - _anchorMin) * ParentSize + _sizeDelta;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = this.offsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = this.offsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
        Apply();
    }

    /// <summary>Sets the size along one axis, keeping the anchors (sizeDelta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Absorb();
        var ps = ParentSize;
        int i = (int)axis;
        var sd = _sizeDelta;
        float spread = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? ps.X : ps.Y);
        if (i == 0) sd.X = size - spread; else sd.Y = size - spread;
        _sizeDelta = sd;
        Apply();
    }

    /// <summary>The rectangle's four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        if (fourCorners == null || fourCorners.Length < 4)
        {
            Debug.LogError("GetWorldCorners needs an array of four corners.");
            return;
        }
        var r = rect;
        fourCorners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        fourCorners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        fourCorners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        fourCorners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    public void GetLocalCorners(Vector3[] fourCorners)
    {
        var r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Where the pivot belongs in the parent's space for the current anchors and anchored position.</summary>
    Vector2 PivotInParent() => PivotIn(ParentRect);

    Vector2 PivotIn(Rect pr)
    {
        var ps = new Vector2(pr.width, pr.height);
        var min = new Vector2(pr.x, pr.y);
        var refMin = min + _anchorMin * ps;
        var refMax = min + _anchorMax * ps;
        return Vector2.Lerp(refMin, refMax, _pivot) + _anchoredPosition;
    }

    /// <summary>Sets anchors, size and position at once (one placement instead of four).</summary>
    internal void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        Absorb();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        Apply();
    }

    /// <summary>Takes a local position set by code (not by the layout) back into the anchored position.</summary>
    internal void Absorb()
    {
        var lp = localPosition;
        if (!hasWritten)
        {
            // Never placed yet: a local position given by code (or kept by SetParent) becomes the anchored position.
            if (parent is not RectTransform || (lp.X == 0 && lp.Y == 0)) return;
            _anchoredPosition = Vector2.Zero;
            _anchoredPosition = new Vector2(lp.X, lp.Y) - PivotInParent();
            written = lp;
            hasWritten = true;
            return;
        }
        if (lp.X == written.X && lp.Y == written.Y) return;
        _anchoredPosition += new Vector2(lp.X - written.X, lp.Y - written.Y);
        written = lp;
    }

    /// <summary>
    /// A rect moved to another parent keeps the local position it has now (and so its world position when the move
    /// kept that): the next layout takes it as the anchored position under the new parent.
    /// </summary>
    protected override void OnParentChanged()
    {
        if (!hasWritten) return;
        hasWritten = false;
        var lp = localPosition;
        if (parent is RectTransform && (lp.X != 0 || lp.Y != 0)) Absorb();
    }

    /// <summary>Writes the local position from the layout values (x and y; z is left alone).</summary>
    internal void Apply()
    {
        if (parent is not RectTransform)
        {
            // A root (a canvas) is placed by its canvas.
            hasWritten = false;
            return;
        }
        WriteAt(PivotInParent());
    }

    void WriteAt(Vector2 p)
    {
        var lp = localPosition;
        var np = new Vector3(p.X, p.Y, lp.Z);
        if (lp != np) localPosition = np;
        written = np;
        hasWritten = true;
    }

    /// <summary>Re-places this rect and everything under it (after the parent's size changed).</summary>
    internal void ApplyTree()
    {
        Absorb();
        Apply();
        ApplyChildren(rect);
    }

    // The parent's rect is worked out once for all its children.
    void ApplyChildren(Rect own)
    {
        for (int i = 0; i < childCount; i++)
        {
            // An inactive subtree is placed when it is switched on again (GameObject.SetActive).
            if (GetChild(i) is not RectTransform c || !c.gameObject.activeSelf) continue;
            c.Absorb();
            c.WriteAt(c.PivotIn(own));
            var size = (c._anchorMax - c._anchorMin) * new Vector2(own.width, own.height) + c._sizeDelta;
            c.ApplyChildren(new Rect(-c._pivot.X * size.X, -c._pivot.Y * size.Y, size.X, size.Y));
        }
    }

    /// <summary>The point of a screen position in this rect's local space, through the canvas it belongs to.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        var world = CanvasSpace.ScreenToWorld(this, screenPoint);
        var l = InverseTransformPoint(new Vector3(world.X, world.Y, position.Z));
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }
}

internal static class RectExtensions
{
    public static Vector2 size(this Rect r) => new(r.width, r.height);
    public static Vector2 min(this Rect r) => new(r.xMin, r.yMin);
}
