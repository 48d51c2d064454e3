/*
 * Gives the stage's effect events int codes from 100 to 115; the registry casts a member to int
 * and passes it to Shoot, so renumbering one changes what the lane game receives.
 */
namespace Vantrelle;

public abstract partial class QuorrinLaneGame
{
    /// <summary>The effect codes of the stage's effect events.</summary>
    public enum eventType
    {
        volumeEvent = 100,
        pitchEvent = 101,
        spolightEvent = 102,
        glitchEvent = 103,
        scanLineJitterEvent = 104,
        verticalJumpEvent = 105,
        horizontalShakeEvent = 106,
        colorDriftEvent = 107,
        color_HueShift = 108,
        color_Saturation = 109,
        CA_Intensity = 110,
        lens_Intensity = 111,
        dialog_left = 112,
        dialog_right = 113,
        right = 114,
        dialog_Credit = 115,
    }
}
