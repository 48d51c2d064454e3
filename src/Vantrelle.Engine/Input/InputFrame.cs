using System.Numerics;

namespace Vantrelle.Engine.Input;

/// <summary>
/// What an input source reports for one frame: keys and buttons held, the pointer in screen pixels (origin at the
/// bottom left of the view, y up), the wheel movement and the characters typed since the last frame.
/// </summary>
public sealed class InputFrame
{
    public readonly HashSet<KeyCode> keysHeld = new();
    public readonly bool[] buttonsHeld = new bool[3];
    public Vector2 pointer;
    public bool pointerPresent = true;
    public Vector2 scroll;
    public readonly System.Text.StringBuilder typed = new();

    internal void CopyHeldFrom(InputFrame other)
    {
        keysHeld.Clear();
        keysHeld.UnionWith(other.keysHeld);
        Array.Copy(other.buttonsHeld, buttonsHeld, buttonsHeld.Length);
        pointer = other.pointer;
        pointerPresent = other.pointerPresent;
    }
}
