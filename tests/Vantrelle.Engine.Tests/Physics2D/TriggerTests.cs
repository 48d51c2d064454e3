using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Physics2D;

namespace Vantrelle.Engine.Tests.Physics2D;

public class TriggerTests
{
    sealed class ContactLog : Behaviour
    {
        public readonly List<string> events = new();
        void OnTriggerEnter2D(Collider2D other) => events.Add($"enter {other.gameObject.name} {other.gameObject.layer}");
        void OnTriggerStay2D(Collider2D other) => events.Add("stay");
        void OnTriggerExit2D(Collider2D other) => events.Add($"exit {other.gameObject.name}");
    }

    [Fact]
    public void A_moving_body_enters_stays_and_leaves_a_trigger()
    {
        using var host = new HeadlessHost();
        LayerMask.SetLayerName(8, "Car");
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(2, 2);
        var log = zone.AddComponent<ContactLog>();

        var car = new GameObject("Car") { layer = LayerMask.NameToLayer("Car") };
        car.transform.position = new Vector3(-3.05f, 0, 0);
        car.AddComponent<CircleCollider2D>().radius = 0.5f;
        var body = car.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        body.velocity = new Vector2(6, 0);                  // 0.1 units per frame
        var carLog = car.AddComponent<ContactLog>();

        host.RunFrames(15);                                 // x = -1.55: not touching (edge at -1, radius 0.5)
        Assert.Empty(log.events);
        host.RunFrames(1);                                  // x = -1.45
        Assert.Equal(new[] { "enter Car 8" }, log.events);
        Assert.Equal(new[] { "enter Zone 0" }, carLog.events);
        host.RunFrames(3);
        Assert.Equal(new[] { "enter Car 8", "stay", "stay", "stay" }, log.events);
        host.RunFrames(40);                                 // x = 2.85: gone
        Assert.Equal("exit Car", log.events[^1]);
        Assert.Single(log.events, e => e.StartsWith("enter"));
        Assert.Single(log.events, e => e.StartsWith("exit"));
        Assert.Equal(2.85f, car.transform.position.X, 3);
    }

    [Fact]
    public void Destroying_one_side_ends_the_contact_for_the_other()
    {
        using var host = new HeadlessHost();
        var zone = new GameObject("Zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var log = zone.AddComponent<ContactLog>();
        var visitor = new GameObject("MainCharacter");
        visitor.AddComponent<BoxCollider2D>();
        host.Step();
        Assert.Equal(new[] { "enter MainCharacter 0" }, log.events);
        EngineObject.Destroy(visitor);
        host.RunFrames(2);
        Assert.Equal("exit MainCharacter", log.events[^1]);
    }

    [Fact]
    public void Two_solid_colliders_make_no_contact()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        a.AddComponent<BoxCollider2D>();
        var log = a.AddComponent<ContactLog>();
        new GameObject("b").AddComponent<BoxCollider2D>();
        host.RunFrames(3);
        Assert.Empty(log.events);
    }
}
