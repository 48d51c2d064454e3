using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Audio;

/// <summary>
/// A row of bars that dance with the shared spectrum (<see cref="AudioSpectrum"/>). The bars are child objects in
/// order from left to right, evenly spread over <see cref="width"/> world units around the display's position;
/// each shows the loudest bin of its slice of a logarithmic band (bins <see cref="firstBin"/> to
/// <see cref="lastBin"/>), scaled by the shared threshold, rising at once and falling smoothly. Their colour is
/// <see cref="barColor"/>.
/// </summary>
public sealed class SpectrumBarDisplay : Behaviour
{
    public int barCount = 48;
    public float width = 16f;
    public float barWidth = 0.12f;
    public float minHeight = 0.04f;
    public float maxHeight = 1.2f;
    public float fallPerSecond = 3f;
    public int firstBin = 1;
    public int lastBin = 256;
    public string sortingLayerName = "Default";
    public int sortingOrder;

    [NonSerialized] readonly List<GameObject> _bars = new();
    [NonSerialized] float[] _levels = Array.Empty<float>();
    Color _color = Color.white;

    /// <summary>The bar objects, first (left) to last (right).</summary>
    public IReadOnlyList<GameObject> bars
    {
        get
        {
            if (_bars.Count == 0 && barCount > 0) BuildBars();
            return _bars;
        }
    }

    /// <summary>Each bar's level, 0..1.</summary>
    public IReadOnlyList<float> levels => _levels;

    public Color barColor
    {
        get => _color;
        set
        {
            _color = value;
            foreach (var bar in _bars)
                if (bar.IsAlive && bar.TryGetComponent<SpriteRenderer>(out var r)) r.color = value;
        }
    }

    protected override void Awake()
    {
        if (_bars.Count == 0) BuildBars();
    }

    /// <summary>(Re)builds the bars from <see cref="barCount"/> and <see cref="width"/>.</summary>
    public void BuildBars()
    {
        foreach (var old in _bars)
            if (old.IsAlive) DestroyImmediate(old);
        _bars.Clear();
        int n = Math.Max(0, barCount);
        _levels = new float[n];
        for (int i = 0; i < n; i++)
        {
            var bar = new GameObject("Bar " + i);
            bar.transform.SetParent(transform, false);
            float x = n == 1 ? 0f : -width / 2 + width * i / (n - 1);
            bar.transform.localPosition = new Vector3(x, 0, 0);
            bar.transform.localScale = new Vector3(barWidth, minHeight, 1);
            var r = bar.AddComponent<SpriteRenderer>();
            r.sprite = Sprite.white;
            r.color = _color;
            r.sortingLayerName = sortingLayerName;
            r.sortingOrder = sortingOrder;
            _bars.Add(bar);
        }
    }

    /// <summary>All bars back down at their least height, as when the row was built.</summary>
    public void ResetLevels()
    {
        Array.Clear(_levels);
        foreach (var bar in _bars)
            if (bar.IsAlive) bar.transform.localScale = new Vector3(barWidth, minHeight, 1);
    }

    protected override void Update()
    {
        int n = _bars.Count;
        if (n == 0) return;
        var spectrum = AudioSpectrum.spectrum;
        int lo = Math.Clamp(firstBin, 0, spectrum.Length - 1), hi = Math.Clamp(lastBin, lo + 1, spectrum.Length);
        float fall = fallPerSecond * Time.deltaTime;
        for (int i = 0; i < n; i++)
        {
            // Logarithmic slices: as many octaves for the bass as for the treble.
            int a = lo + (int)(Math.Pow((double)(hi - lo), i / (double)n) - 1);
            int b = Math.Max(a + 1, lo + (int)(Math.Pow((double)(hi - lo), (i + 1) / (double)n) - 1));
            float peak = 0;
            for (int k = a; k < Math.Min(b, spectrum.Length); k++) peak = Math.Max(peak, spectrum[k]);
            float target = Math.Clamp(peak * AudioSpectrum.threshold, 0f, 1f);
            _levels[i] = target >= _levels[i] ? target : Math.Max(target, _levels[i] - fall);
            var bar = _bars[i];
            if (!bar.IsAlive) continue;
            bar.transform.localScale = new Vector3(barWidth, minHeight + (maxHeight - minHeight) * _levels[i], 1);
        }
    }
}
