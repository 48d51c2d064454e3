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

    /// <summary>Adds <paramref name="from"/>'s keys: through its own enumerator, as UnionWith's boxes one every frame a key is held.</summary>
    internal static void AddKeys(HashSet<KeyCode> into, HashSet<KeyCode> from)
    {
        foreach (var key in from) into.Add(key);
    }

    internal void CopyHeldFrom(InputFrame other)
    {
        keysHeld.Clear();
        AddKeys(keysHeld, other.keysHeld);
        Array.Copy(other.buttonsHeld, buttonsHeld, buttonsHeld.Length);
        pointer = other.pointer;
        pointerPresent = other.pointerPresent;
    }
}
