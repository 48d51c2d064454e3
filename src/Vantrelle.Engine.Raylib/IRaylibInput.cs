using System.Numerics;
using Raylib_cs;
using Vantrelle.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Vantrelle.Engine.Raylib;

/// <summary>The few raylib input calls the window reads, so the translation can be tried without a window.</summary>
public interface IRaylibInput
{
    bool IsKeyDown(KeyboardKey key);
    /// <summary>The next key from raylib's queue of keys pressed since the last frame; 0 when it is empty.</summary>
    int GetKeyPressed();
    /// <summary>The next character from raylib's queue of typed characters; 0 when it is empty.</summary>
    int GetCharPressed();
    bool IsMouseButtonDown(MouseButton button);
    bool IsMouseButtonPressed(MouseButton button);
    Vector2 GetMousePosition();
    bool IsCursorOnScreen();
    Vector2 GetMouseWheelMoveV();
}
