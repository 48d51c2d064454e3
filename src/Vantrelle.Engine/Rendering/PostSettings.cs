using System.Numerics;

namespace Vantrelle.Engine.Rendering;

/// <summary>The full-screen pass of one frame: what the volumes and the shockwave materials asked for.</summary>
public struct PostSettings
{
    public const int MaxShockwaves = 4;

    public float digitalGlitch;
    public float scanLineJitter, verticalJump, horizontalShake, colorDrift;
    public float hueShift, saturation;
    public float chromaticAberration, lensDistortion;
    /// <summary>Seconds of unscaled time and the accumulated phases of the rolling and drifting effects.</summary>
    public float time, verticalJumpTime, colorDriftTime;
    public Shockwave[] shockwaves;
    public int shockwaveCount;

    /// <summary>True when the pass would leave the picture unchanged (it is then skipped).</summary>
    public readonly bool isIdentity =>
        digitalGlitch <= 0 && scanLineJitter <= 0 && verticalJump <= 0 && horizontalShake <= 0 && colorDrift <= 0
        && hueShift == 0 && saturation == 0 && chromaticAberration <= 0 && lensDistortion == 0 && !HasActiveShockwave();

    public readonly bool HasActiveShockwave()
    {
        for (int i = 0; i < shockwaveCount; i++)
            if (shockwaves[i].size > 0 && shockwaves[i].force != 0 && shockwaves[i].thickness > 0) return true;
        return false;
    }

    public void AddShockwave(Shockwave wave)
    {
        shockwaves ??= new Shockwave[MaxShockwaves];
        if (shockwaveCount < MaxShockwaves) shockwaves[shockwaveCount++] = wave;
    }
}
