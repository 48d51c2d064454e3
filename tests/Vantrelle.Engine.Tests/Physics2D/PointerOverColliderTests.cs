/*
 * Checks that a pointer position in screen pixels reaches a collider's mouse callbacks by way of
 * the main camera. The simulated input changes the pointer or button, one host step delivers the
 * result, and ClickDetector logs each callback in the order it comes. Every change needs its own
 * step, since the expected log depends on the press and release being seen in separate frames.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Physics2D;
using Vantrelle.Engine.Rendering;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle.Engine.Tests.Physics2D;

public class PointerOverColliderTests
{
    sealed class ClickDetector : Behaviour
    {
        public bool isOver;
        public readonly List<string> log = new();
        /// <summary>
        /// The callbacks are private and are found by name, so renaming one silently stops its log
        /// entries.
        /// </summary>
        void OnMouseEnter() { isOver = true; log.Add("enter"); }
        void OnMouseExit() { isOver = false; log.Add("exit"); }
        void OnMouseDown() => log.Add("down");
        void OnMouseUpAsButton() => log.Add("click");
    }

    [Fact]
    public void The_pointer_through_the_main_camera_enters_presses_and_leaves_a_collider()
    {
        using var host = new HeadlessHost();
        // The tag is what makes this the main camera for the pointer lookup.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>();                           // size 5: the view is 17.8 x 10 units
        var target = new GameObject("Sprite");
        target.transform.position = new Vector3(2, 1, 0);
        target.AddComponent<BoxCollider2D>();
        var detector = target.AddComponent<ClickDetector>();
        var sim = InputState.Simulate();

        // This is about world (-8, -4), well away from the box, so the first step must not report
        // an enter.
        sim.MovePointer(new Vector2(100, 100));
        host.Step();
        Assert.False(detector.isOver);
        // World (2, 1) is 2 * 108 pixels right of and 108 pixels above the middle of 1920x1080.
        sim.MovePointer(new Vector2(960 + 216, 540 + 108));
        host.Step();
        Assert.True(detector.isOver);
        sim.PressButton(0);
        host.Step();
        // The pointer has not moved since the press, so the release over the same collider counts
        // as a click.
        sim.ReleaseButton(0);
        host.Step();
        sim.MovePointer(new Vector2(100, 100));
        host.Step();
        Assert.Equal(new[] { "enter", "down", "click", "exit" }, detector.log);
    }
}
