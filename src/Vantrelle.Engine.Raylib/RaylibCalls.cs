/*
 * Forwards each IRaylibInput call to raylib's static function of the same name, keeping no state
 * of its own.
 */
using System.Numerics;
using Raylib_cs;
using Vantrelle.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Vantrelle.Engine.Raylib;

/// <summary>The real calls.</summary>
public sealed class RaylibCalls : IRaylibInput
{
    public bool IsKeyDown(KeyboardKey key) => RL.IsKeyDown(key);
    /// <summary>
    /// Takes the key off raylib's queue, so a second reader in the same frame would miss it.
    /// </summary>
    public int GetKeyPressed() => RL.GetKeyPressed();
    public int GetCharPressed() => RL.GetCharPressed();
    public bool IsMouseButtonDown(MouseButton button) => RL.IsMouseButtonDown(button);
    public bool IsMouseButtonPressed(MouseButton button) => RL.IsMouseButtonPressed(button);
    public Vector2 GetMousePosition() => RL.GetMousePosition();
    public bool IsCursorOnScreen() => RL.IsCursorOnScreen();
    public Vector2 GetMouseWheelMoveV() => RL.GetMouseWheelMoveV();
}
