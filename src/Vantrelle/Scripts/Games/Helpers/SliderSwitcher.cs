/*
 * Reads the handle's horizontal anchor each frame and stretches the fill from there to the centre,
 * replacing whatever anchors the fill had.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>Fills a slider from its centre to the handle, on either side.</summary>
public class SliderSwitcher : Behaviour
{
    public Slider? _slider;
    public float center = 0.5f;

    protected override void Awake() => _slider ??= GetComponent<Slider>();

    protected override void Update()
    {
        if (_slider?.handleRect is not { } handle || _slider.fillRect is not { } fill) return;
        float h = handle.anchorMin.X;
        // With center at 0.5, a handle at 0.3 fills 0.3 to 0.5, and one at 0.8 fills 0.5 to 0.8.
        fill.anchorMin = new Vector2(Math.Clamp(h, 0f, center), 0f);
        fill.anchorMax = new Vector2(Math.Clamp(h, center, 1f), 1f);
    }
}
