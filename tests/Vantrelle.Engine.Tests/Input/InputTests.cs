/*
 * Checks how simulated input becomes per-frame state. Simulate returns a source whose presses,
 * moves, scrolls and typed text reach the static Input queries only at the next host.Step, so each
 * test acts, steps and then asserts. Down, up, wheel and text values last a single frame, while
 * held keys and the pointer position persist.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle.Engine.Tests.Input;

public class InputTests
{
    [Fact]
    public void Keys_report_down_held_and_up_in_the_right_frames()
    {
        using var host = new HeadlessHost();
        var sim = InputState.Simulate();
        sim.Press(KeyCode.Z);
        host.Step();
        Assert.True(InputState.GetKeyDown(KeyCode.Z));
        Assert.True(InputState.GetKey(KeyCode.Z));
        // A second frame without new input ends the "down" state but leaves the key held.
        host.Step();
        Assert.False(InputState.GetKeyDown(KeyCode.Z));
        Assert.True(InputState.GetKey(KeyCode.Z));
        sim.Release(KeyCode.Z);
        host.Step();
        Assert.True(InputState.GetKeyUp(KeyCode.Z));
        Assert.False(InputState.GetKey(KeyCode.Z));
        host.Step();
        Assert.False(InputState.GetKeyUp(KeyCode.Z));
    }

    [Fact]
    public void A_press_and_release_between_frames_is_a_press_then_a_release()
    {
        using var host = new HeadlessHost();
        var sim = InputState.Simulate();
        sim.Press(KeyCode.Z);
        // Both events wait for the same frame. The press is reported there and the release one
        // frame later, so a quick tap is not lost.
        sim.Release(KeyCode.Z);
        sim.PressButton(0);
        sim.ReleaseButton(0);
        host.Step();
        Assert.True(InputState.GetKeyDown(KeyCode.Z));
        Assert.False(InputState.GetKeyUp(KeyCode.Z));
        Assert.True(InputState.GetMouseButtonDown(0));
        // Mouse button 0 can also be read as a key.
        Assert.True(InputState.GetKeyDown(KeyCode.Mouse0));
        host.Step();
        Assert.True(InputState.GetKeyUp(KeyCode.Z));
        Assert.True(InputState.GetMouseButtonUp(0));
    }

    [Fact]
    public void Pointer_wheel_text_and_touch_follow_the_source()
    {
        using var host = new HeadlessHost();
        var sim = InputState.Simulate();
        sim.MovePointer(new Vector2(100, 200));
        sim.Scroll(1);
        sim.Type("hé");
        host.Step();
        // The pointer is a 2D position; its Z is 0.
        Assert.Equal(new Vector3(100, 200, 0), InputState.mousePosition);
        Assert.Equal(new Vector2(0, 1), InputState.mouseScrollDelta);
        Assert.Equal("hé", InputState.inputString);
        Assert.Equal(0, InputState.touchCount);

        // A held mouse button also appears as one touch, which goes through Began, Moved and
        // Ended.
        sim.PressButton(0);
        host.Step();
        Assert.Equal(Vector2.Zero, InputState.mouseScrollDelta);
        Assert.Equal("", InputState.inputString);
        Assert.Equal(1, InputState.touchCount);
        Assert.Equal(TouchPhase.Began, InputState.GetTouch(0).phase);

        sim.MovePointer(new Vector2(110, 200));
        host.Step();
        Assert.Equal(TouchPhase.Moved, InputState.GetTouch(0).phase);
        // The delta is the movement since the previous frame: from x = 100 to x = 110 is 10.
        Assert.Equal(new Vector2(10, 0), InputState.GetTouch(0).deltaPosition);

        sim.ReleaseButton(0);
        host.Step();
        Assert.Equal(TouchPhase.Ended, InputState.GetTouch(0).phase);
        // Ended lasts one frame, after which the touch is gone.
        host.Step();
        Assert.Equal(0, InputState.touchCount);
    }

    [Fact]
    public void A_new_host_starts_with_no_input()
    {
        using (var first = new HeadlessHost())
        {
            // The key is never released, so it is still held when the first host is disposed.
            InputState.Simulate().Press(KeyCode.A);
            first.Step();
            Assert.True(InputState.GetKey(KeyCode.A));
        }
        using var second = new HeadlessHost();
        // A frame is run before the checks, so a press left over from the first host would have
        // had its chance to show.
        second.Step();
        Assert.False(InputState.GetKey(KeyCode.A));
        Assert.False(InputState.anyKey);
    }
}
