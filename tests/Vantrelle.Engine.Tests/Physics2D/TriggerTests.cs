/*
 * Checks trigger contacts and body movement under the fixed 50 Hz physics step, which runs apart
 * from the frame rate. Each test builds colliders, runs host frames and reads the events that a
 * logging behaviour on one of the objects collected. Expected values are worked out in whole steps
 * of 0.02 s: a frame adds to the time owed, and physics runs only as many full steps as fit.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Physics2D;

namespace Vantrelle.Engine.Tests.Physics2D;

public class TriggerTests
{
    sealed class ContactLog : Behaviour
    {
        public readonly List<string> events = new();
        /// <summary>
        /// Records the other object's name and layer, so the test can tell that each side is handed
        /// its partner and not itself.
        /// </summary>
        void OnTriggerEnter2D(Collider2D other) => events.Add($"enter {other.gameObject.name} {other.gameObject.layer}");
        void OnTriggerStay2D(Collider2D other) => events.Add("stay");
        void OnTriggerExit2D(Collider2D other) => events.Add($"exit {other.gameObject.name}");
    }

    sealed class TimedContactLog : Behaviour
    {
        /// <summary>
        /// Keeps the fixed time and the other object's x at the moment of the call. With several
        /// steps in one frame, these show whether each event saw its own step's state.
        /// </summary>
        public readonly List<(string what, float at, float x)> events = new();
        void OnTriggerEnter2D(Collider2D other) => events.Add(("enter", Time.fixedTime, other.transform.position.X));
        void OnTriggerStay2D(Collider2D other) => events.Add(("stay", Time.fixedTime, other.transform.position.X));
        void OnTriggerExit2D(Collider2D other) => events.Add(("exit", Time.fixedTime, other.transform.position.X));
    }

    [Fact]
    public void A_moving_body_enters_stays_and_leaves_a_trigger()
    {
        using var host = new HeadlessHost();
        // The name has to be registered before NameToLayer can find it below.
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
        body.velocity = new Vector2(6, 0);                  // 0.12 units per 50 Hz step
        var carLog = car.AddComponent<ContactLog>();

        host.RunFrames(15);                                 // 12 steps, x = -1.61: not touching (edge at -1, radius 0.5)
        Assert.Empty(log.events);
        // Contact begins when the centres are closer than 1 + 0.5 = 1.5. 16 frames last 0.267 s,
        // enough for 13 steps, and -3.05 + 13 * 0.12 = -1.49.
        host.RunFrames(1);                                  // the 13th step, x = -1.49
        Assert.Equal(new[] { "enter Car 8" }, log.events);
        Assert.Equal(new[] { "enter Zone 0" }, carLog.events);
        // 20 frames hold 16 steps: the enter on step 13, then one stay for each of steps 14 to 16.
        host.RunFrames(4);                                  // 16 steps
        Assert.Equal(new[] { "enter Car 8", "stay", "stay", "stay" }, log.events);
        host.RunFrames(40);                                 // 50 steps in a second, x = 2.95: gone
        Assert.Equal("exit Car", log.events[^1]);
        Assert.Single(log.events, e => e.StartsWith("enter", StringComparison.Ordinal));
        Assert.Single(log.events, e => e.StartsWith("exit", StringComparison.Ordinal));
        Assert.Equal(2.95f, car.transform.position.X, 3);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 50f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0.1f)]
    public void Contacts_and_movement_do_not_depend_on_the_frame_rate(float frame)
    {
        using var host = new HeadlessHost();
        var zone = new GameObject("Zone");
        var box = zone.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(2, 2);
        var log = zone.AddComponent<TimedContactLog>();
        var car = new GameObject("Car");
        car.transform.position = new Vector3(-3.05f, 0, 0);
        car.AddComponent<CircleCollider2D>().radius = 0.5f;
        car.AddComponent<Rigidbody2D>().velocity = new Vector2(6, 0);

        host.RunSeconds(1f, frame);

        // Entered on the 13th step, left on the 38th, whatever the frames were.
        var enter = Assert.Single(log.events, e => e.what == "enter");
        // 13 steps of 0.02 s.
        Assert.Equal(0.26f, enter.at, 4);
        Assert.Equal(-1.49f, enter.x, 4);
        var exit = Assert.Single(log.events, e => e.what == "exit");
        // After 38 steps x is -3.05 + 4.56 = 1.51, just past the 1.5 reach; after 37 it was still
        // 1.39.
        Assert.Equal(0.76f, exit.at, 4);
        // Steps 14 to 37 report a stay, 24 in all. The entering and leaving steps report none.
        Assert.Equal(24, log.events.Count(e => e.what == "stay"));
        Assert.Equal(2.95f, car.transform.position.X, 3);
    }

    [Fact]
    public void A_short_frame_runs_no_step_and_a_stall_is_not_replayed_beyond_a_third_of_a_second()
    {
        using var host = new HeadlessHost();
        var car = new GameObject("Car");
        car.AddComponent<Rigidbody2D>().velocity = new Vector2(1, 0);
        host.Step(0.01f);
        Assert.Equal(0f, car.transform.position.X);
        // The two short frames add up to one full step, so time left over from a frame must be
        // carried to the next.
        host.Step(0.01f);
        Assert.Equal(0.02f, car.transform.position.X, 5);
        host.Step(2f);                                      // a stalled frame: a third of a second is stepped
        // A third of a second holds 16 whole steps of 0.02 s, so x ends at 0.34 instead of a
        // little over 2.
        Assert.Equal(0.02f + 16 * 0.02f, car.transform.position.X, 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    public void Steps_follow_scaled_time(float timeScale, float expectedX)
    {
        using var host = new HeadlessHost();
        var car = new GameObject("Car");
        car.AddComponent<Rigidbody2D>().velocity = new Vector2(1, 0);
        Time.timeScale = timeScale;
        host.RunSeconds(1f);
        Assert.Equal(expectedX, car.transform.position.X, 3);
        Assert.Equal(expectedX, Time.fixedTime, 3);
    }

    [Fact]
    public void Destroying_one_side_ends_the_contact_for_the_other()
    {
        using var host = new HeadlessHost();
        // Both objects stay at the origin and overlap from the start, and neither needs a
        // Rigidbody2D for the contact to be reported.
        var zone = new GameObject("Zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var log = zone.AddComponent<ContactLog>();
        var visitor = new GameObject("MainCharacter");
        visitor.AddComponent<BoxCollider2D>();
        host.RunFrames(2);                                  // the first physics step
        Assert.Equal(new[] { "enter MainCharacter 0" }, log.events);
        EngineObject.Destroy(visitor);
        host.RunFrames(2);
        // The exit must still carry the destroyed object's name, so the contact has to end while
        // that object can be read.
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
        // Three frames last 0.05 s, so two physics steps run and the empty log is not just a lack
        // of steps.
        host.RunFrames(3);
        Assert.Empty(log.events);
    }
}
