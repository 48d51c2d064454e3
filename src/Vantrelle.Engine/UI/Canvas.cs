using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.UI;

/// <summary>
/// The root of an interface: it sizes its rect to the view (through a <see cref="CanvasScaler"/> when present) and
/// draws its graphics over the world in <see cref="sortingOrder"/> (canvases bound to a camera under those that
/// draw over everything). A canvas under another canvas is part of that one.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    public Camera? worldCamera;
    public float planeDistance = 100f;
    public bool overrideSorting;

    internal int enableIndex;

    /// <summary>Canvas units per screen pixel inverse: screen pixels = canvas units x scaleFactor.</summary>
    public float scaleFactor { get; private set; } = 1f;

    public RectTransform rectTransform => UIObjects.Rect(this);

    public bool isRootCanvas
    {
        get
        {
            for (var p = transform.parent; p != null; p = p.parent)
                foreach (var c in p.gameObject.GetComponents<Canvas>())
                    if (c.enabled) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var p = transform.parent; p != null; p = p.parent)
                foreach (var c in p.gameObject.GetComponents<Canvas>())
                    if (c.enabled) root = c;
            return root;
        }
    }

    protected override void Awake() => UIObjects.Rect(this);
    protected override void OnEnable() => UIRegistry.Add(this);
    protected override void OnDisable() => UIRegistry.Remove(this);
    protected override void OnDestroy() => UIRegistry.Remove(this);

    internal static Vector2 ViewSize => new(Screen.width, Screen.height);

    /// <summary>Fits the root rect to the view and runs the layout of everything under it.</summary>
    internal void UpdateLayout()
    {
        var rt = rectTransform;
        var view = ViewSize;
        var scaler = GetComponent<CanvasScaler>();
        float s = scaler != null && scaler.enabled ? scaler.ScaleFor(view) : 1f;
        if (!(s > 0) || float.IsInfinity(s)) s = 1f;
        scaleFactor = s;
        if (renderMode != RenderMode.WorldSpace)
        {
            rt.sizeDelta = view / s;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.localScale = new Vector3(s, s, 1);
            rt.localEulerAngles = Vector3.Zero;
            rt.position = new Vector3(view.X / 2, view.Y / 2, 0);
        }
        LayoutPass.Run(rt);
    }

    /// <summary>Sort key for drawing: camera canvases under overlays, then sorting order, then enable order.</summary>
    internal static int CompareDrawOrder(Canvas a, Canvas b)
    {
        int la = a.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0, lb = b.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        if (la != lb) return la.CompareTo(lb);
        if (la == 0)
        {
            float da = a.worldCamera?.depth ?? 0, db = b.worldCamera?.depth ?? 0;
            if (da != db) return da.CompareTo(db);
        }
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
        return a.enableIndex.CompareTo(b.enableIndex);
    }

    /// <summary>Forces a layout of every canvas now (after code changed sizes and needs the rects at once).</summary>
    public static void ForceUpdateCanvases() => UIRegistry.LayoutAll();
}
