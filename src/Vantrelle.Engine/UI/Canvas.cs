using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.UI;

/// <summary>
/// The root of an interface: it sizes its rect to the view (through a <see cref="CanvasScaler"/> when present) and
/// draws its graphics over the world in <see cref="sortingOrder"/> (canvases bound to a camera under those that
/// draw over everything; one bound to a camera that draws into a texture draws into that texture, laid out at its
/// size). A canvas under another canvas is part of that one.
/// </summary>
public sealed class Canvas : Behaviour, IOverlayLayer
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
                if (p.gameObject.GetComponent<Canvas>() is { enabled: true }) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var p = transform.parent; p != null; p = p.parent)
                if (p.gameObject.GetComponent<Canvas>() is { enabled: true } c) root = c;
            return root;
        }
    }

    protected override void Awake() => UIObjects.Rect(this);
    protected override void OnEnable()
    {
        UIRegistry.Add(this);
        RenderSystem.AddOverlay(this);
    }

    protected override void OnDisable()
    {
        UIRegistry.Remove(this);
        RenderSystem.RemoveOverlay(this);
    }

    protected override void OnDestroy()
    {
        UIRegistry.Remove(this);
        RenderSystem.RemoveOverlay(this);
    }

    /// <summary>Draw order among the screen layers: canvases bound to a camera below those over everything.</summary>
    public int SortingOrder => renderMode == RenderMode.ScreenSpaceOverlay ? sortingOrder : sortingOrder - CameraCanvasOffset;

    const int CameraCanvasOffset = 1 << 20;

    /// <summary>The texture of the camera this canvas is bound to, when that camera draws into one.</summary>
    public RenderTexture? Target => CanvasSpace.CameraOf(this)?.targetTexture;

    /// <summary>
    /// Draws this canvas, and the other root canvases with the same draw key and target after it in enable order (the
    /// drawing layer's sort does not keep ties in order, so the first of a tie draws them all).
    /// </summary>
    public void Draw(RenderQueue queue, Vector2 screenSize)
    {
        if (!isRootCanvas || !isActiveAndEnabled) return;
        var roots = UIRegistry.RootsBottomFirst();
        int key = SortingOrder;
        var target = Target;
        Canvas? first = null;
        foreach (var c in roots)
            if (c.SortingOrder == key && c.Target == target) { first = c; break; }
        if (first != this) return;
        var tie = drawTie ??= new List<Canvas>();
        tie.Clear();
        foreach (var c in roots)
            if (c.SortingOrder == key && c.Target == target) tie.Add(c);
        foreach (var c in tie)
        {
            // A camera that is off leaves its texture as it was: drawing over it again would pile up every frame.
            if (target != null && !CanvasSpace.CameraOf(c)!.isActiveAndEnabled) continue;
            CanvasRenderer.Draw(c, queue);
        }
        tie.Clear();
    }

    [ThreadStatic] static List<Canvas>? drawTie;

    internal static Vector2 ViewSize => new(Screen.width, Screen.height);

    /// <summary>Fits the root rect to the view (or its camera's view) and runs the layout of everything under it.</summary>
    internal bool laidOut;
    Vector2 laidOutView;

    Vector2 CurrentView(Camera? cam) => cam != null ? new Vector2(cam.pixelWidth, cam.pixelHeight) : ViewSize;

    /// <summary>True when the canvas has never been laid out or the view changed size since.</summary>
    internal bool NeedsLayout => !laidOut || CurrentView(CanvasSpace.CameraOf(this)) != laidOutView;

    float ScaleFor(Vector2 view)
    {
        var scaler = GetComponent<CanvasScaler>();
        float s = scaler != null && scaler.enabled ? scaler.ScaleFor(view) : 1f;
        return !(s > 0) || float.IsInfinity(s) ? 1f : s;
    }

    /// <summary>The root rect's size in canvas units: the view divided by the scale.</summary>
    internal Vector2 RootSize()
    {
        var view = CurrentView(CanvasSpace.CameraOf(this));
        return view / ScaleFor(view);
    }

    internal void UpdateLayout()
    {
        var rt = rectTransform;
        var cam = CanvasSpace.CameraOf(this);
        var view = CurrentView(cam);
        laidOut = true;
        laidOutView = view;
        float s = ScaleFor(view);
        scaleFactor = s;
        if (renderMode != RenderMode.WorldSpace && isRootCanvas)
        {
            rt.sizeDelta = view / s;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.localEulerAngles = Vector3.Zero;
            if (cam == null)
            {
                rt.localScale = new Vector3(s, s, 1);
                rt.position = new Vector3(view.X / 2, view.Y / 2, 0);
            }
            else
            {
                // In front of the camera, one canvas unit = 1/s pixels.
                float unit = s / CanvasSpace.PixelsPerUnit(cam);
                rt.localScale = new Vector3(unit, unit, 1);
                var centre = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0));
                rt.position = new Vector3(centre.X, centre.Y, cam.transform.position.Z + planeDistance);
            }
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
