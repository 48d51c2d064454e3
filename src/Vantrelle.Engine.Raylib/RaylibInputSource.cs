using System.Numerics;
using Raylib_cs;
using Vantrelle.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Vantrelle.Engine.Raylib;

/// <summary>
/// Translates raylib's input of one frame into the engine's input frame: keys held, plus every key in raylib's
/// press queue (a tap that began and ended between two frames counts as held for this one frame); mouse buttons
/// held or pressed since the last frame; the pointer in view pixels with y up; the wheel and the typed characters.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    readonly IRaylibInput rl;
    readonly Func<Rectangle> view;

    public RaylibInputSource(IRaylibInput rl, Func<Rectangle> view)
    {
        this.rl = rl;
        this.view = view;
    }

    static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();
    // a fixed table of raylib's key numbers, the same for every host
    [Vantrelle.Engine.Core.KeptAcrossHosts]
    static readonly Dictionary<int, KeyCode> CodeOfKey = Keys.ToDictionary(k => (int)k.key, k => k.code);

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Pause, KeyboardKey.Pause), (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.KeypadEquals, KeyboardKey.KpEqual),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.CapsLock, KeyboardKey.CapsLock), (KeyCode.ScrollLock, KeyboardKey.ScrollLock),
            (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    public void Poll(InputFrame frame)
    {
        frame.keysHeld.Clear();
        foreach (var (code, key) in Keys)
            if (rl.IsKeyDown(key)) frame.keysHeld.Add(code);
        // The queue keeps presses the held state no longer shows; draining it every frame also keeps it from filling.
        for (int key = rl.GetKeyPressed(); key != 0; key = rl.GetKeyPressed())
            if (CodeOfKey.TryGetValue(key, out var code)) frame.keysHeld.Add(code);
        for (int b = 0; b < frame.buttonsHeld.Length; b++)
        {
            var mb = (MouseButton)b;
            frame.buttonsHeld[b] = rl.IsMouseButtonDown(mb) || rl.IsMouseButtonPressed(mb);
        }
        var v = view();
        var m = rl.GetMousePosition();
        frame.pointer = new Vector2(m.X - v.X, v.Height - (m.Y - v.Y));
        frame.pointerPresent = rl.IsCursorOnScreen();
        frame.scroll = rl.GetMouseWheelMoveV();
        frame.typed.Clear();
        for (int ch = rl.GetCharPressed(); ch != 0; ch = rl.GetCharPressed())
            if (ch is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) frame.typed.Append(char.ConvertFromUtf32(ch));
    }
}
