namespace Vantrelle.Engine.Rendering;

/// <summary>The post pass's effects, each one a piece of the shader that is left out when it is off.</summary>
[Flags]
public enum PostFeatures
{
    None = 0,
    Lens = 1,
    Shockwaves = 2,
    DigitalGlitch = 4,
    VerticalJump = 8,
    ScanLineJitter = 16,
    HorizontalShake = 32,
    /// <summary>Channels read apart (chromatic aberration or colour drift).</summary>
    ChannelSplit = 64,
    HueShift = 128,
    Saturation = 256,
    /// <summary>Green read apart from the others (colour drift), within <see cref="ChannelSplit"/>.</summary>
    ColorDrift = 512,
    All = 1023,
}

/// <summary>
/// The one full-screen pass (GLSL 330, for raylib's default vertex shader). It samples the frame by
/// its position in the view (gl_FragCoord and the view rectangle), so the letterbox and the render
/// texture's orientation do not matter. Geometric effects move the sample point first (lens,
/// shockwaves, digital blocks, analogue roll, jitter and shake), then the colour is read with the
/// channel splits (aberration, drift), then hue and saturation are applied. A software rasteriser runs
/// both sides of a branch for every pixel, so each effect is compiled in only when it is on
/// (<see cref="Source"/>); an effect left out is one that would leave the picture as it is.
/// </summary>
public static class PostShader
{
    /// <summary>The effects that change the picture with these settings.</summary>
    public static PostFeatures FeaturesOf(in PostSettings s)
    {
        var f = PostFeatures.None;
        if (s.lensDistortion != 0) f |= PostFeatures.Lens;
        if (s.HasActiveShockwave()) f |= PostFeatures.Shockwaves;
        if (s.digitalGlitch > 0) f |= PostFeatures.DigitalGlitch;
        if (s.verticalJump > 0) f |= PostFeatures.VerticalJump;
        if (s.scanLineJitter > 0) f |= PostFeatures.ScanLineJitter;
        if (s.horizontalShake != 0) f |= PostFeatures.HorizontalShake;
        if (s.chromaticAberration > 0 || s.colorDrift > 0) f |= PostFeatures.ChannelSplit;
        // without drift the green channel is read where the picture is, with no sine to work out for each pixel
        if (s.colorDrift != 0 && (f & PostFeatures.ChannelSplit) != 0) f |= PostFeatures.ColorDrift;
        if (s.hueShift != 0) f |= PostFeatures.HueShift;
        if (s.saturation != 0) f |= PostFeatures.Saturation;
        return f;
    }

    static readonly (PostFeatures feature, string name)[] defines =
    {
        (PostFeatures.Lens, "LENS"), (PostFeatures.Shockwaves, "SHOCKWAVES"), (PostFeatures.DigitalGlitch, "DIGITAL"),
        (PostFeatures.VerticalJump, "JUMP"), (PostFeatures.ScanLineJitter, "JITTER"), (PostFeatures.HorizontalShake, "SHAKE"),
        (PostFeatures.ChannelSplit, "SPLIT"), (PostFeatures.HueShift, "HUE"), (PostFeatures.Saturation, "SATURATION"),
        (PostFeatures.ColorDrift, "DRIFT"),
    };

    /// <summary>The pass with only these effects in it.</summary>
    /// <param name="perPixel">Works out in every pixel what is the same for all of them, as the pass once did
    /// (the bench's measure of what the shortcut saves).</param>
    public static string Source(PostFeatures features, bool perPixel = false)
    {
        var sb = new System.Text.StringBuilder("#version 330\n");
        foreach (var (feature, name) in defines)
            if ((features & feature) != 0) sb.Append("#define ").Append(name).Append('\n');
        if (perPixel) sb.Append("#define PER_PIXEL\n");
        return sb.Append(Body).ToString();
    }

    /// <summary>Every effect in (the pass's check that it compiles at all).</summary>
    public static string FragmentSource => Source(PostFeatures.All);

    const string Body = """
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 viewRect;        // x, y, width, height of the view in window pixels (GL origin)
uniform float time;
uniform float digitalGlitch;
uniform vec2 scanLineJitter;  // displacement, threshold
uniform vec2 verticalJump;    // amount, phase
uniform float horizontalShake;
uniform vec2 colorDrift;      // amount, phase
uniform float hueShift;       // degrees
uniform float saturation;     // -100..100
uniform float chromaticAberration;
uniform float lensDistortion;
uniform int shockCount;
uniform vec4 shocks[4];       // centre x, centre y, size, force
uniform float shockThickness[4];
// worked out once a frame: hue shift in turns, the lens factor, the view's aspect and its inverse, aberration scale
uniform float hueTurn;
uniform float lensK;
uniform vec2 aspectPair;
uniform float caScale;
out vec4 finalColor;

float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }

vec3 rgb2hsv(vec3 c) {
    vec4 K = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
    vec4 p = mix(vec4(c.bg, K.wz), vec4(c.gb, K.xy), step(c.b, c.g));
    vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
    float d = q.x - min(q.w, q.y);
    float e = 1.0e-10;
    return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + e)), d / (q.x + e), q.x);
}

vec3 hsv2rgb(vec3 c) {
    vec4 K = vec4(1.0, 2.0 / 3.0, 1.0 / 3.0, 3.0);
    vec3 p = abs(fract(c.xxx + K.xyz) * 6.0 - K.www);
    return c.z * mix(K.xxx, clamp(p - K.xxx, 0.0, 1.0), c.y);
}

void main() {
#ifdef PER_PIXEL
    vec2 v = (gl_FragCoord.xy - viewRect.xy) / viewRect.zw;
    float aspect = viewRect.z / viewRect.w;
#else
    // the frame is drawn over the view with texture coordinates 0..1 from its bottom-left corner: the same point
    // as the fragment's place in the view, interpolated instead of divided out in each pixel
    vec2 v = fragTexCoord;
    float aspect = aspectPair.x;
#endif

#ifdef LENS
    {
        vec2 d = (v - 0.5) * vec2(aspect, 1.0);
        float r2 = dot(d, d);
#ifdef PER_PIXEL
        float k = -lensDistortion * 0.6;
        d *= 1.0 + k * r2;
        v = d / vec2(aspect, 1.0) + 0.5;
#else
        d *= 1.0 + lensK * r2;
        v = d * vec2(aspectPair.y, 1.0) + 0.5;
#endif
    }
#endif

#ifdef SHOCKWAVES
    float glow = 0.0;
    for (int i = 0; i < shockCount && i < 4; i++) {
        vec4 s = shocks[i];
        float thickness = shockThickness[i];
        if (s.z <= 0.0 || thickness <= 0.0) continue;
        vec2 d = (v - s.xy) * vec2(aspect, 1.0);
        float dist = length(d);
        float w = 1.0 - clamp(abs(dist - s.z) / thickness, 0.0, 1.0);
        w = w * w * (3.0 - 2.0 * w);
        if (dist > 1e-5) v -= (d / dist) * s.w * w / vec2(aspect, 1.0);
        glow += w * min(abs(s.w) * 4.0, 0.35);
    }
#endif

#ifdef DIGITAL
    vec2 digitalShift = vec2(0.0);
    bool invert = false;
    {
        float tick = floor(time * 15.0);
        vec2 block = floor(v * vec2(16.0, 24.0));
        float r = hash(block + tick);
        if (r < digitalGlitch * 0.6) {
            digitalShift.x = (hash(block * 1.7 + tick) - 0.5) * 0.25 * digitalGlitch;
            invert = hash(block * 3.1 + tick) < digitalGlitch * 0.3;
        }
    }
#endif

#ifdef JUMP
    v.y = mix(v.y, fract(v.y + verticalJump.y), verticalJump.x);
#endif
#if defined(JITTER) || defined(SHAKE)
#ifdef JITTER
    float row = floor(v.y * viewRect.w);
    float jitter = hash(vec2(row, time * 60.0)) * 2.0 - 1.0;
    jitter *= step(scanLineJitter.y, abs(jitter)) * scanLineJitter.x;
#else
    float jitter = 0.0;
#endif
#ifdef SHAKE
    float shake = (hash(vec2(time * 60.0, 2.0)) - 0.5) * horizontalShake;
#else
    float shake = 0.0;
#endif
    v.x += jitter + shake;
#endif
#ifdef DIGITAL
    v += digitalShift;
#endif

#ifdef SPLIT
#if defined(DRIFT) || defined(PER_PIXEL)
    float drift = sin(verticalJump.y + colorDrift.y) * colorDrift.x;
    float g = texture(texture0, vec2(v.x + drift, v.y)).g;
#else
    float g = texture(texture0, v).g;
#endif
#ifdef PER_PIXEL
    vec2 ca = (v - 0.5) * chromaticAberration * 0.06;
#else
    vec2 ca = (v - 0.5) * caScale;
#endif
    vec3 c = vec3(texture(texture0, v + ca).r, g, texture(texture0, v - ca).b);
#else
    vec3 c = texture(texture0, v).rgb;
#endif
#ifdef DIGITAL
    if (invert) c = vec3(1.0) - c.gbr;
#endif

#ifdef HUE
    {
        vec3 hsv = rgb2hsv(c);
#ifdef PER_PIXEL
        hsv.x = fract(hsv.x + hueShift / 360.0);
#else
        hsv.x = fract(hsv.x + hueTurn);
#endif
        c = hsv2rgb(hsv);
    }
#endif
#ifdef SATURATION
    {
        float lum = dot(c, vec3(0.2126, 0.7152, 0.0722));
        c = mix(vec3(lum), c, 1.0 + saturation / 100.0);
    }
#endif
#ifdef SHOCKWAVES
    c += glow;
#endif
    finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}
""";

    /// <summary>Scan-line jitter as displacement and threshold, from the 0..1 setting.</summary>
    public static (float displacement, float threshold) Jitter(float s) => (0.002f + MathF.Pow(s, 3) * 0.05f, Math.Clamp(1f - s * 1.2f, 0f, 1f));
}
