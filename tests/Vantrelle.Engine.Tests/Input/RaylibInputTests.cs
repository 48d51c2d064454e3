using System.Numerics;
using Raylib_cs;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Raylib;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle.Engine.Tests.Input;

/// <summary>
/// raylib's side as it behaves between two frames: held keys and buttons, the queue of keys pressed, the queue
/// of typed characters, and "pressed" for a button that went down since the last frame.
/// </summary>
internal sealed class FakeRaylib : IRaylibInput
{
    public readonly HashSet<KeyboardKey> down = new();
    public readonly Queue<int> keyQueue = new();
    public readonly Queue<int> charQueue = new();
    public readonly bool[] buttons = new bool[3];
    public readonly bool[] buttonPressed = new bool[3];
    public Vector2 mouse;
    public Vector2 wheel;

    public void KeyDown(KeyboardKey key)
    {
        // Only the change from up to down is queued, so a second KeyDown without a KeyUp adds
        // nothing. KeyUp leaves the queue alone, which is how a tap within one frame can still be
        // noticed.
        if (down.Add(key)) keyQueue.Enqueue((int)key);
    }

    public void KeyUp(KeyboardKey key) => down.Remove(key);

    public void ButtonDown(int b)
    {
        // The edge is recorded before the held state is overwritten; in the other order the check
        // would see the button as already down and no press would be recorded.
        if (!buttons[b]) buttonPressed[b] = true;
        buttons[b] = true;
    }

    public void ButtonUp(int b) => buttons[b] = false;

    /// <summary>What raylib's poll does at the end of a frame: "pressed" only lasts one frame.</summary>
    public void EndFrame()
    {
        // Held buttons, held keys and the mouse position stay as they are; only the press edges
        // and the wheel expire with the frame.
        Array.Clear(buttonPressed);
        wheel = Vector2.Zero;
    }

    public bool IsKeyDown(KeyboardKey key) => down.Contains(key);
    /// <summary>
    /// Zero means the queue is empty and ends a reader's loop, so a test must not enqueue 0 as a
    /// key.
    /// </summary>
    public int GetKeyPressed() => keyQueue.Count > 0 ? keyQueue.Dequeue() : 0;
    public int GetCharPressed() => charQueue.Count > 0 ? charQueue.Dequeue() : 0;
    public bool IsMouseButtonDown(MouseButton button) => buttons[(int)button];
    public bool IsMouseButtonPressed(MouseButton button) => buttonPressed[(int)button];
    public Vector2 GetMousePosition() => mouse;
    public bool IsCursorOnScreen() => true;
    public Vector2 GetMouseWheelMoveV() => wheel;
}

public class RaylibInputTests
{
    /// <summary>A 1280x840 window: the 16:9 view sits 60 pixels down, between black bars.</summary>
    static (HeadlessHost host, FakeRaylib rl) Window()
    {
        var host = new HeadlessHost();
        var rl = new FakeRaylib();
        // The view is 1280 x 720 at 16:9, which leaves (840 - 720) / 2 = 60 pixels above and
        // below. The source is static state, so each test installs its own fake here.
        InputState.Source = new RaylibInputSource(rl, () => RaylibHost.FitView(1280, 840));
        return (host, rl);
    }

    static void Frame(HeadlessHost host, FakeRaylib rl)
    {
        host.Step();
        rl.EndFrame();
    }

    public static TheoryData<string, bool> KeyRoads => new()
    {
        { "held over frames", false },
        { "pressed and released within one frame", true },
    };

    [Theory]
    [MemberData(nameof(KeyRoads))]
    public void A_key_is_pressed_once_held_and_released(string road, bool releasedBeforeTheFrame)
    {
        var (host, rl) = Window();
        using var _ = host;
        rl.KeyDown(KeyboardKey.Z);
        // On this road IsKeyDown is already false when the frame runs, and the queued key is the
        // only trace of the press.
        if (releasedBeforeTheFrame) rl.KeyUp(KeyboardKey.Z);
        Frame(host, rl);
        Assert.True(InputState.GetKeyDown(KeyCode.Z), road);
        Assert.True(InputState.GetKey(KeyCode.Z), road);
        // A tap still reads as held for one whole frame, and its release is reported in the next
        // one. Both roads therefore meet at the same GetKeyUp check below.
        if (!releasedBeforeTheFrame)
        {
            Frame(host, rl);
            Assert.False(InputState.GetKeyDown(KeyCode.Z), road);
            Assert.True(InputState.GetKey(KeyCode.Z), road);
            rl.KeyUp(KeyboardKey.Z);
        }
        Frame(host, rl);
        Assert.True(InputState.GetKeyUp(KeyCode.Z), road);
        Assert.False(InputState.GetKey(KeyCode.Z), road);
        Frame(host, rl);
        Assert.False(InputState.GetKeyUp(KeyCode.Z) || InputState.GetKeyDown(KeyCode.Z), road);
    }

    [Fact]
    public void The_mouse_button_presses_holds_and_releases_at_the_pointer_in_view_pixels()
    {
        var (host, rl) = Window();
        using var _ = host;
        rl.mouse = new Vector2(100, 160);      // 100 below the view's top edge
        rl.ButtonDown(0);
        Frame(host, rl);
        Assert.True(InputState.GetMouseButtonDown(0));
        // The window's y runs down and the engine's runs up: 160 - 60 = 100 below the view's top,
        // and 720 - 100 = 620 above its bottom.
        Assert.Equal(new Vector3(100, 620, 0), InputState.mousePosition);
        rl.mouse = new Vector2(130, 160);
        Frame(host, rl);
        Assert.True(InputState.GetMouseButton(0));
        Assert.False(InputState.GetMouseButtonDown(0));
        // The held mouse button is also reported as touch 0, and the 30 pixel move since the last
        // frame makes its phase Moved.
        Assert.Equal(TouchPhase.Moved, InputState.GetTouch(0).phase);
        rl.ButtonUp(0);
        Frame(host, rl);
        Assert.True(InputState.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, InputState.GetTouch(0).phase);
    }

    [Fact]
    public void Typed_characters_and_the_wheel_last_one_frame_and_unknown_keys_are_dropped()
    {
        var (host, rl) = Window();
        using var _ = host;
        // The array holds ints because the char widens to the type of the code points. The last
        // one lies above 0xFFFF, so it must become a surrogate pair in the string.
        foreach (var cp in new[] { 'h', 0xE9, 0x1F600 }) rl.charQueue.Enqueue(cp);
        rl.keyQueue.Enqueue(9999);
        rl.wheel = new Vector2(0, -1);
        Frame(host, rl);
        Assert.Equal("hé\U0001F600", InputState.inputString);
        Assert.Equal(new Vector2(0, -1), InputState.mouseScrollDelta);
        // The key 9999 was queued but has no engine key, so it must not count as a press of
        // anything.
        Assert.False(InputState.anyKey);
        Frame(host, rl);
        Assert.Equal("", InputState.inputString);
        Assert.Equal(Vector2.Zero, InputState.mouseScrollDelta);
    }
}
