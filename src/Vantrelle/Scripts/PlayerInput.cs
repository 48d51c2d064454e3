using Vantrelle.Engine.Input;

namespace Vantrelle;

/// <summary>The tap input of this frame: key Z or the primary pointer button (X is the alternative key).
/// Everything reads false during autoplay and while the song clock is not playing.</summary>
public static class PlayerInput
{
    private static bool Live()
    {
        var gm = GameManager.instance;
        var con = Conductor.instance;
        return con != null && con.isPlaying && !(gm != null && gm.autoplay);
    }

    public static bool Pressed() => Live() && (Input.GetKeyDown(KeyCode.Z) || Input.GetMouseButtonDown(0));

    /// <summary>Only the key counts: a pointer release is not a tap release.</summary>
    public static bool PressedUp() => Live() && Input.GetKeyUp(KeyCode.Z);

    public static bool Pressing() => Live() && Input.GetKey(KeyCode.Z);

    public static bool AltPressed() => Live() && Input.GetKeyDown(KeyCode.X);

    public static bool AltPressedUp() => Live() && Input.GetKeyUp(KeyCode.X);

    public static bool AltPressing() => Live() && Input.GetKey(KeyCode.X);
}
