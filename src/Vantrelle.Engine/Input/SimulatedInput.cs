using System.Numerics;

namespace Vantrelle.Engine.Input;

/// <summary>
/// An input source driven by code. Held keys stay held until released; a press and a release before the same frame
/// still count as a press in that frame and a release in the next. Wheel and typed text are used up by one frame.
/// </summary>
public sealed class SimulatedInput : IInputSource
{
    readonly HashSet<KeyCode> held = new();
    readonly HashSet<KeyCode> fresh = new();    // pressed since the last frame
    readonly HashSet<KeyCode> tapped = new();   // pressed and released before a frame saw them
    readonly bool[] buttonFresh = new bool[3];
    readonly bool[] buttons = new bool[3];
    readonly bool[] buttonTapped = new bool[3];
    Vector2 scroll;
    readonly System.Text.StringBuilder typed = new();

    public Vector2 pointerPosition { get; set; }
    public bool pointerPresent { get; set; } = true;

    public void Press(KeyCode key)
    {
        if (ButtonIndex(key) is int b) { PressButton(b); return; }
        if (held.Add(key)) fresh.Add(key);
    }

    public void Release(KeyCode key)
    {
        if (ButtonIndex(key) is int b) { ReleaseButton(b); return; }
        if (held.Remove(key) && fresh.Remove(key)) tapped.Add(key);
    }

    public void PressButton(int button)
    {
        if (!buttons[button]) buttonFresh[button] = true;
        buttons[button] = true;
    }

    public void ReleaseButton(int button)
    {
        if (buttons[button] && buttonFresh[button]) buttonTapped[button] = true;
        buttons[button] = false;
        buttonFresh[button] = false;
    }

    public void MovePointer(Vector2 screenPosition) => pointerPosition = screenPosition;
    public void Scroll(Vector2 delta) => scroll += delta;
    public void Scroll(float dy) => scroll += new Vector2(0, dy);
    public void Type(string text) => typed.Append(text);

    public void Poll(InputFrame frame)
    {
        frame.keysHeld.Clear();
        InputFrame.AddKeys(frame.keysHeld, held);
        // A tap between two frames shows as held for one frame, then as released.
        InputFrame.AddKeys(frame.keysHeld, tapped);
        tapped.Clear();
        fresh.Clear();
        for (int i = 0; i < 3; i++)
        {
            frame.buttonsHeld[i] = buttons[i] || buttonTapped[i];
            buttonTapped[i] = false;
            buttonFresh[i] = false;
        }
        frame.pointer = pointerPosition;
        frame.pointerPresent = pointerPresent;
        frame.scroll = scroll;
        scroll = Vector2.Zero;
        frame.typed.Clear();
        frame.typed.Append(typed);
        typed.Clear();
    }

    static int? ButtonIndex(KeyCode key) => key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 ? key - KeyCode.Mouse0 : null;
}
