using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Input;

/// <summary>
/// Keyboard, pointer, wheel and typed text as of this frame. The host's input system polls the source once per frame
/// (its "input" step); "Down" and "Up" are true in the one frame where the state changed.
/// Positions are screen pixels of the view with the origin at the bottom left, y up.
/// </summary>
public static class Input
{
    static InputFrame current = new(), previous = new();
    static readonly List<Touch> touches = new();
    static IInputSource? source;

    /// <summary>The source the next frames read. Tests set a <see cref="SimulatedInput"/>; the window sets its own.</summary>
    public static IInputSource? Source
    {
        get => source;
        set => source = value;
    }

    /// <summary>Sets a fresh simulated source and returns it.</summary>
    public static SimulatedInput Simulate()
    {
        var s = new SimulatedInput();
        source = s;
        return s;
    }

    [ResetOnHostStart]
    static void ResetForHost()
    {
        current = new InputFrame();
        previous = new InputFrame();
        touches.Clear();
        source = null;
        frameCount = 0;
    }

    static int frameCount;

    /// <summary>Reads the source for a new frame (called by the host's input system).</summary>
    internal static void Poll()
    {
        (previous, current) = (current, previous);
        if (source != null)
        {
            current.CopyHeldFrom(previous);
            current.scroll = Vector2.Zero;
            current.typed.Clear();
            try { source.Poll(current); }
            catch (Exception e) { Debug.LogException(e); }
        }
        else
        {
            current.keysHeld.Clear();
            Array.Clear(current.buttonsHeld);
            current.scroll = Vector2.Zero;
            current.typed.Clear();
        }
        frameCount++;
        UpdateTouches();
    }

    static void UpdateTouches()
    {
        touches.Clear();
        bool now = current.buttonsHeld[0], before = previous.buttonsHeld[0];
        if (!now && !before) return;
        var delta = frameCount > 1 ? current.pointer - previous.pointer : Vector2.Zero;
        touches.Add(new Touch
        {
            fingerId = 0,
            position = current.pointer,
            deltaPosition = delta,
            phase = now && !before ? TouchPhase.Began : !now ? TouchPhase.Ended
                : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
            tapCount = 1,
        });
    }

    public static bool GetKey(KeyCode key) => IsButton(key, out int b) ? current.buttonsHeld[b] : current.keysHeld.Contains(key);

    public static bool GetKeyDown(KeyCode key) => IsButton(key, out int b)
        ? GetMouseButtonDown(b)
        : current.keysHeld.Contains(key) && !previous.keysHeld.Contains(key);

    public static bool GetKeyUp(KeyCode key) => IsButton(key, out int b)
        ? GetMouseButtonUp(b)
        : !current.keysHeld.Contains(key) && previous.keysHeld.Contains(key);

    public static bool GetMouseButton(int button) => InRange(button) && current.buttonsHeld[button];
    public static bool GetMouseButtonDown(int button) => InRange(button) && current.buttonsHeld[button] && !previous.buttonsHeld[button];
    public static bool GetMouseButtonUp(int button) => InRange(button) && !current.buttonsHeld[button] && previous.buttonsHeld[button];

    /// <summary>Any key or button held.</summary>
    public static bool anyKey => current.keysHeld.Count > 0 || current.buttonsHeld.Any(b => b);

    /// <summary>Any key or button pressed this frame.</summary>
    public static bool anyKeyDown
    {
        get
        {
            foreach (var k in current.keysHeld) if (!previous.keysHeld.Contains(k)) return true;
            for (int i = 0; i < 3; i++) if (GetMouseButtonDown(i)) return true;
            return false;
        }
    }

    /// <summary>The pointer in screen pixels (z 0).</summary>
    public static Vector3 mousePosition => new(current.pointer.X, current.pointer.Y, 0);

    public static bool mousePresent => current.pointerPresent;

    /// <summary>Wheel movement this frame (y: positive away from the user).</summary>
    public static Vector2 mouseScrollDelta => current.scroll;

    /// <summary>Characters typed this frame; '\b' for backspace, '\n' for return.</summary>
    public static string inputString => current.typed.ToString();

    public static int touchCount => touches.Count;
    public static bool touchSupported => false;

    public static Touch GetTouch(int index)
    {
        if (index < 0 || index >= touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} does not exist ({touches.Count} touches).");
        return touches[index];
    }

    static bool InRange(int button) => button is >= 0 and < 3;

    static bool IsButton(KeyCode key, out int b)
    {
        b = key - KeyCode.Mouse0;
        return key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2;
    }
}
