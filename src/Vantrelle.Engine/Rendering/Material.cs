using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// A shader name with named float, vector and colour properties. Renderers share a material until
/// one object asks for its own copy (<c>renderer.material</c>), so a change to one object's copy
/// leaves the others alone.
/// </summary>
public sealed class Material : EngineObject
{
    public override string name { get; set; } = "";

    /// <summary>The screen-space ring distortion: reads "_Center" (viewport x, y), "_Size", "_Force", "_Thickness".</summary>
    public const string ShockwaveShader = "Vantrelle/Shockwave";
    public const string DefaultShader = "Sprites/Default";
    public const string AdditiveShader = "Particles/Additive";

    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Vector4> vectors = new();
    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<string, Texture> textures = new();

    public string shader;

    public Material(string shader = DefaultShader)
    {
        this.shader = shader;
        name = shader;
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>
    /// Makes this material as good as a new copy of <paramref name="source"/>: its name and exactly its property
    /// values, nothing left of what was set here before (the shader stays). Reuses the tables it has.
    /// </summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        name = source.name;
        if (ReferenceEquals(source, this)) return;
        ClearProperties();
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
    }

    /// <summary>Forgets every property value, as a new material of its shader has none.</summary>
    public void ClearProperties()
    {
        floats.Clear();
        vectors.Clear();
        colors.Clear();
        textures.Clear();
    }

    public BlendMode blendMode => shader == AdditiveShader ? BlendMode.Additive : BlendMode.Alpha;
    public bool isScreenDistortion => shader == ShockwaveShader;

    public void SetFloat(string property, float value) => floats[property] = value;
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetInt(string property, int value) => floats[property] = value;
    public int GetInt(string property) => (int)GetFloat(property);
    public void SetVector(string property, Vector4 value) => vectors[property] = value;
    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;
    public void SetColor(string property, Color value) => colors[property] = value;
    public Color GetColor(string property) => colors.TryGetValue(property, out var v) ? v : Color.white;
    public void SetTexture(string property, Texture? value)
    {
        if (value == null) textures.Remove(property); else textures[property] = value;
    }
    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var v) ? v : null;

    public bool HasProperty(string property) =>
        floats.ContainsKey(property) || vectors.ContainsKey(property) || colors.ContainsKey(property) || textures.ContainsKey(property);

    /// <summary>"_Color": the tint drawn with.</summary>
    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>The ring this material describes, when it is the shockwave shader.</summary>
    public Shockwave ToShockwave()
    {
        var c = GetVector("_Center");
        return new Shockwave { center = new Vector2(c.X, c.Y), size = GetFloat("_Size"), force = GetFloat("_Force"), thickness = GetFloat("_Thickness") };
    }
}
