using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle.Engine.Spline;

/// <summary>
/// Moves its object along a <see cref="BezierSpline"/> from start to end in <see cref="travelTime"/> seconds of scaled
/// time, at one speed. When it arrives it stays there and raises <see cref="onPathCompleted"/>; a listener may set a
/// new path (<see cref="SetPath"/>), which starts from its beginning on the next frame.
/// </summary>
public sealed class SplineWalker : Behaviour
{
    public BezierSpline? spline;
    public float travelTime = 5f;
    public bool isPaused;
    [NonSerialized] public readonly EngineEvent onPathCompleted = new();

    double progress;   // double, so a path of whole frames ends on its last frame
    bool arrived;

    /// <summary>Progress along the path, 0 at the start and 1 at the end.</summary>
    public float NormalizedT
    {
        get => (float)progress;
        set
        {
            progress = Math.Clamp(value, 0f, 1f);
            arrived = progress >= 1f;
            Place();
        }
    }

    /// <summary>Starts walking <paramref name="path"/> from its beginning.</summary>
    public void SetPath(BezierSpline? path, float travelTime)
    {
        spline = path;
        this.travelTime = travelTime;
        progress = 0;
        arrived = false;
        Place();
    }

    protected override void Update()
    {
        if (isPaused || arrived || spline == null || !spline.IsAlive) return;
        progress = travelTime > 0 ? Math.Min(1.0, progress + (double)Time.deltaTime / travelTime) : 1.0;
        Place();
        if (progress < 1f) return;
        arrived = true;
        onPathCompleted.Invoke();
    }

    void Place()
    {
        if (spline == null || !spline.IsAlive) return;
        transform.position = spline.GetPoint((float)progress);
    }
}
