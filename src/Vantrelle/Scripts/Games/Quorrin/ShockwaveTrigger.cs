using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>One running shockwave: grows a distortion ring from the hit point on its own material copy.</summary>
public class ShockwaveTrigger : Behaviour
{
    public Material? material;
    private Material? _shockwaveMaterial;
    public float _shockwaveExpansion = 1.2f;
    public float _expansionSpeed = 2.4f;
    public bool _invertExpansion;
    public bool animateWaveParams = true;
    public float startDistortionIntensity = 0.12f;
    public float endDistortionIntensity;
    public float startThickness = 0.04f;
    public float endThickness = 0.12f;
    public bool _instantiateShockwave;
    public float size, force, thickness;
    public float forceTimeParam, thickTimeParam;

    /// <summary>
    /// A wave kept for a later hit hides itself when its ring has run out instead of being destroyed. Like a
    /// destroyed one it still plays out and is drawn through that frame.
    /// </summary>
    public bool keepForReuse;
    private int _hideAfterFrame = -1;
    private int _startFrame = -1;

    /// <summary>Ends a kept wave as destroying it would: it runs and is drawn to the end of this frame, then hides.</summary>
    public void Retire() => _hideAfterFrame = Time.frameCount;

    /// <summary>True while the wave is shown and not retired.</summary>
    public bool IsRunning => gameObject.activeSelf && _hideAfterFrame < 0;

    public Material GetShockwaveMaterial
    {
        get
        {
            if (_shockwaveMaterial == null)
            {
                _shockwaveMaterial = material != null ? new Material(material) : new Material(Material.ShockwaveShader);
                var image = GetComponent<Image>();
                if (image != null) image.material = _shockwaveMaterial;
            }
            return _shockwaveMaterial;
        }
    }

    /// <summary>
    /// Makes a wave that has run (or is still running) as good as a new copy of <paramref name="template"/>: its
    /// settings, no ring in progress and its material's values back to the template's.
    /// </summary>
    public void ResetFrom(ShockwaveTrigger template)
    {
        material = template.material;
        _shockwaveExpansion = template._shockwaveExpansion;
        _expansionSpeed = template._expansionSpeed;
        _invertExpansion = template._invertExpansion;
        animateWaveParams = template.animateWaveParams;
        startDistortionIntensity = template.startDistortionIntensity;
        endDistortionIntensity = template.endDistortionIntensity;
        startThickness = template.startThickness;
        endThickness = template.endThickness;
        _instantiateShockwave = template._instantiateShockwave;
        size = template.size;
        force = template.force;
        thickness = template.thickness;
        forceTimeParam = template.forceTimeParam;
        thickTimeParam = template.thickTimeParam;
        _hideAfterFrame = -1;
        if (_shockwaveMaterial != null)
        {
            if (material != null) _shockwaveMaterial.CopyPropertiesFromMaterial(material);
            else _shockwaveMaterial.ClearProperties();
        }
    }

    public void InstantiateShockwave(Vector3 position)
    {
        // A new copy gets its first step on the next frame; a reused wave waits for it too.
        _startFrame = Time.frameCount;
        var cam = GameCamera.Instance();
        Vector3 centre = Vector3.Zero;
        if (cam != null && cam.camera != null)
            centre = cam.camera.WorldToViewportPoint(new Vector3(position.X * 1.78f, position.Y + 0.1f, 0f));
        forceTimeParam = thickTimeParam = 0f;
        var m = GetShockwaveMaterial;
        m.SetFloat("_Size", 0f);
        m.SetFloat("_Force", 0f);
        m.SetVector("_Center", new Vector4(centre.X, centre.Y, 0f, 0f));
        force = startDistortionIntensity;
        thickness = startThickness;
        _instantiateShockwave = true;
        if (_invertExpansion) size = _shockwaveExpansion;
    }

    protected override void Update()
    {
        if (_hideAfterFrame >= 0 && Time.frameCount > _hideAfterFrame)
        {
            _hideAfterFrame = -1;
            gameObject.SetActive(false);
            return;
        }
        if (_startFrame == Time.frameCount) return;
        var m = GetShockwaveMaterial;
        float dt = Time.deltaTime;
        if (_instantiateShockwave)
        {
            if (!_invertExpansion)
            {
                if (size >= _shockwaveExpansion)
                {
                    size = 0f;
                    m.SetFloat("_Size", 0f);
                    _instantiateShockwave = false;
                    if (keepForReuse) Retire();
                    else Destroy(gameObject);
                }
                else
                {
                    size += dt * _expansionSpeed;
                    m.SetFloat("_Size", size);
                }
            }
            else if (size > 0f)
            {
                size -= dt * _expansionSpeed;
                m.SetFloat("_Size", size);
            }
            else
            {
                size = 0f;
                m.SetFloat("_Size", 0f);
                _instantiateShockwave = false;
            }
        }
        if (!animateWaveParams || _shockwaveExpansion <= 0f) return;
        float step = dt * _expansionSpeed / _shockwaveExpansion;
        Animate(ref force, ref forceTimeParam, startDistortionIntensity, endDistortionIntensity, step, "_Force", m);
        Animate(ref thickness, ref thickTimeParam, startThickness, endThickness, step, "_Thickness", m);
    }

    private static void Animate(ref float value, ref float timeParam, float start, float end, float step, string property, Material m)
    {
        if (value > end)
        {
            timeParam -= step;
            value = end + Mathf.Clamp01(timeParam) * (start - end);
            m.SetFloat(property, value);
            if (value <= end) value = end;
        }
        else
        {
            timeParam += step;
            value = start + Mathf.Clamp01(timeParam) * (end - start);
            m.SetFloat(property, value);
            if (value >= end) value = end;
        }
    }
}
