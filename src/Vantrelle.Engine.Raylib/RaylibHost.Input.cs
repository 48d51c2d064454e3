using System.Numerics;
using Raylib_cs;
using Vantrelle.Engine.Input;
using RL = Raylib_cs.Raylib;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle.Engine.Raylib;

public sealed partial class RaylibHost
{
    RaylibInputSource? inputSource;
    bool cursorHidden, cursorLocked;

    partial void PollInputBackend()
    {
        inputSource ??= new RaylibInputSource(this);
        if (InputState.Source == null) InputState.Source = inputSource;
        ApplyCursor();
    }

    void ApplyCursor()
    {
        bool locked = Cursor.lockState == CursorLockMode.Locked;
        if (locked != cursorLocked)
        {
            if (locked) RL.DisableCursor(); else RL.EnableCursor();
            cursorLocked = locked;
            cursorHidden = locked;
        }
        bool hide = Cursor.hidesSystemCursor;
        if (!locked && hide != cursorHidden)
        {
            if (hide) RL.HideCursor(); else RL.ShowCursor();
            cursorHidden = hide;
        }
    }

    /// <summary>Reads raylib's keyboard, mouse, wheel and typed characters; the pointer in view pixels, y up.</summary>
    sealed class RaylibInputSource : IInputSource
    {
        readonly RaylibHost host;

        public RaylibInputSource(RaylibHost host) => this.host = host;

        static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();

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
                // A tap shorter than a frame still counts as held for this one frame.
                if (RL.IsKeyDown(key) || RL.IsKeyPressed(key)) frame.keysHeld.Add(code);
            for (int b = 0; b < 3; b++)
            {
                var mb = (MouseButton)b;
                frame.buttonsHeld[b] = RL.IsMouseButtonDown(mb) || RL.IsMouseButtonPressed(mb);
            }
            var view = host.View;
            var m = RL.GetMousePosition();
            frame.pointer = new Vector2(m.X - view.X, view.Height - (m.Y - view.Y));
            frame.pointerPresent = RL.IsCursorOnScreen();
            var wheel = RL.GetMouseWheelMoveV();
            frame.scroll = new Vector2(wheel.X, wheel.Y);
            frame.typed.Clear();
            for (int ch = RL.GetCharPressed(); ch != 0; ch = RL.GetCharPressed())
                if (ch is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) frame.typed.Append(char.ConvertFromUtf32(ch));
        }
    }
}
