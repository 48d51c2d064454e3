/*
 * Checks that a SplineWalker moves its object along a spline at constant speed and that progress
 * on a spline is measured by length. The walker tests count frames, with 60 of them making one
 * second, and compare position and normalised progress at chosen moments. A completion listener
 * hands the walker its second path, which also covers changing the path from inside the callback.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Spline;

namespace Vantrelle.Engine.Tests.Physics2D;

public class SplineWalkerTests
{
    static BezierSpline Line(string name, Vector3 from, Vector3 to)
    {
        var s = new GameObject(name).AddComponent<BezierSpline>();
        // Control points at the thirds make the cubic a straight line whose parameter runs evenly,
        // so expected positions are plain fractions of the length.
        s.SetPoints(new[] { from, Vector3.Lerp(from, to, 1 / 3f), Vector3.Lerp(from, to, 2 / 3f), to });
        return s;
    }

    [Fact]
    public void A_walker_travels_at_one_speed_pauses_and_takes_a_new_path_when_done()
    {
        using var host = new HeadlessHost();
        var first = Line("first", Vector3.Zero, new Vector3(10, 0, 0));
        var second = Line("second", new Vector3(0, 5, 0), new Vector3(0, -5, 0));
        var car = new GameObject("Car");
        var walker = car.AddComponent<SplineWalker>();
        int completions = 0;
        walker.onPathCompleted.AddListener(() =>
        {
            completions++;
            // Only the first completion supplies a path; the second leaves the walker at its end.
            // SetPath runs inside the notification, so the walker must not overwrite the new path
            // once the listener returns.
            if (completions == 1) walker.SetPath(second, 1f);
        });
        walker.SetPath(first, 2f);

        host.RunFrames(60);
        // One second of a two second path is half way, x = 5.
        Assert.Equal(0.5f, walker.NormalizedT, 3);
        Assert.Equal(5f, car.transform.position.X, 2);

        walker.isPaused = true;
        host.RunFrames(30);
        Assert.Equal(0.5f, walker.NormalizedT, 3);
        walker.isPaused = false;

        // The 30 paused frames did not count, so these 60 finish the first path's remaining
        // second.
        host.RunFrames(60);
        Assert.Equal(1, completions);
        Assert.Equal(0f, walker.NormalizedT, 3);                 // the new path starts from its beginning
        host.RunFrames(30);
        Assert.Equal(0f, car.transform.position.Y, 2);
        // The second path lasts one second and is half done: 30 of these frames finish it and 10
        // more pass at its end.
        host.RunFrames(40);
        Assert.Equal(2, completions);
        Assert.Equal(-5f, car.transform.position.Y, 2);
        host.RunFrames(30);
        Assert.Equal(2, completions);                            // stays at the end without a new path
    }

    [Fact]
    public void A_curved_path_is_walked_by_length()
    {
        using var host = new HeadlessHost();
        var s = new GameObject("curve").AddComponent<BezierSpline>();
        s.SetSmoothPath(new[] { Vector3.Zero, new Vector3(5, 5, 0), new Vector3(10, 0, 0) });
        // Equal steps of progress cover equal lengths of the curve.
        float Arc(float from, float to)
        {
            float sum = 0;
            for (int i = 0; i < 200; i++)
                sum += Vector3.Distance(s.GetPoint(from + (to - from) * i / 200f), s.GetPoint(from + (to - from) * (i + 1) / 200f));
            return sum;
        }
        float quarter = s.length / 4;
        Assert.Equal(quarter, Arc(0, 0.25f), 1);
        Assert.Equal(quarter, Arc(0.25f, 0.5f), 1);
        Assert.Equal(quarter, Arc(0.75f, 1f), 1);
        // The three points are symmetric about x = 5, so half the length falls on the middle
        // point.
        Assert.True(Vector3.Distance(new Vector3(5, 5, 0), s.GetPoint(0.5f)) < 0.01f);
        Assert.Equal(new Vector3(10, 0, 0), s.GetPoint(1));
    }
}
