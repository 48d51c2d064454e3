/*
 * Checks ray queries against box and circle colliders: nearest hit, layer mask, range, scale and
 * depth. Box builds a collider at a position in the z = 0 plane, and the queries follow without a
 * host step in between, so they must reflect the transforms as they stand at the call. Expected
 * distances come from the collider's surface, not its centre.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Physics2D;
using Physics = Vantrelle.Engine.Physics2D.Physics2D;

namespace Vantrelle.Engine.Tests.Physics2D;

public class RaycastTests
{
    static GameObject Box(string name, Vector2 at, int layer, Vector2 size)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at.X, at.Y, 0);
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    [Fact]
    public void A_ray_hits_the_nearest_collider_on_its_mask()
    {
        using var host = new HeadlessHost();
        Box("near", new Vector2(3, 0), 9, Vector2.One);
        Box("far", new Vector2(6, 0), 0, Vector2.One);
        var circle = new GameObject("round") { layer = 0 };
        circle.transform.position = new Vector3(0, 4, 0);
        circle.AddComponent<CircleCollider2D>().radius = 1;

        // The mask admits layer 0 only, so the ray passes through "near" on layer 9. It meets
        // "far" at its left face, 6 - 0.5 = 5.5, whose normal points back at the origin.
        var hit = Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10, 1 << 0);
        Assert.True(hit);
        Assert.Equal("far", hit.collider!.name);
        Assert.Equal(5.5f, hit.distance, 4);
        Assert.Equal(new Vector2(-1, 0), hit.normal);

        hit = Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10, (1 << 0) | (1 << 9));
        Assert.Equal("near", hit.collider!.name);
        Assert.Equal(new Vector2(2.5f, 0), hit.point);

        // The nearest face is at 2.5, beyond the ray's length of 2.
        Assert.False(Physics.Raycast(Vector2.Zero, Vector2.UnitX, 2, ~0));
        // The direction has length 2, yet the distance is expected in world units: 4 - 1 = 3. An
        // unnormalised direction would give 1.5.
        hit = Physics.Raycast(Vector2.Zero, new Vector2(0, 2), 10, ~0);
        Assert.Equal("round", hit.collider!.name);
        Assert.Equal(3f, hit.distance, 4);
        // Hits come back nearest first. The circle's lowest point is y = 3, so the ray along x
        // misses it.
        Assert.Equal(new[] { "near", "far" }, Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 10, ~0).Select(h => h.collider!.name));
    }

    [Fact]
    public void Scale_moves_the_surface_and_a_ray_from_inside_hits_at_once()
    {
        using var host = new HeadlessHost();
        var box = Box("scaled", new Vector2(5, 0), 0, Vector2.One);
        box.transform.localScale = new Vector3(4, 1, 1);
        // Scaling by 4 makes the box 4 units wide, so its left face moves from 4.5 to 5 - 2 = 3.
        Assert.Equal(3f, Physics.Raycast(Vector2.Zero, Vector2.UnitX).distance, 4);
        Assert.Equal(0f, Physics.Raycast(new Vector2(5, 0), Vector2.UnitX).distance);
    }

    [Fact]
    public void A_pointer_ray_meets_colliders_on_their_plane()
    {
        using var host = new HeadlessHost();
        var back = Box("back", new Vector2(1, 1), 0, Vector2.One);
        // Box puts its object at z = 0, so the depth is set afterwards.
        back.transform.position = new Vector3(1, 1, 5);
        var front = Box("front", new Vector2(1, 1), 0, Vector2.One);
        front.transform.position = new Vector3(1, 1, 2);
        // Both boxes cover (1, 1) in x and y. The ray meets z = 2 after 12 units and z = 5 after
        // 15, so the front one wins although it was created last.
        var hit = Physics.GetRayIntersection(new Vector3(1, 1, -10), Vector3.UnitZ);
        Assert.Equal("front", hit.collider!.name);
        // The boxes end at x = 1.5, so a ray at x = 3 passes them both.
        Assert.False(Physics.GetRayIntersection(new Vector3(3, 1, -10), Vector3.UnitZ));
    }
}
