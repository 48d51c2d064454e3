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

    public void InstantiateShockwave(Vector3 position)
    {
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
                    Destroy(gameObject);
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
