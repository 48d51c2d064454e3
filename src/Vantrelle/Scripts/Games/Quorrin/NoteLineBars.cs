using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>
/// A lane's row of bars in left-to-right order. The lane reads the end bars' x and sets the bars' colour;
/// the bars pulse with the beat while the song plays.
/// </summary>
public class NoteLineBars : Behaviour
{
    public List<SpriteRenderer> bars = new();
    public float baseHeight = 0.25f;
    public float pulseHeight = 0.55f;
    private Color barColor = Color.white;

    public Color BarColor
    {
        get => barColor;
        set
        {
            barColor = value;
            foreach (var b in bars) if (b.IsAlive) b.color = value;
        }
    }

    protected override void Update()
    {
        var con = Conductor.instance;
        float beat = con != null ? con.songPositionInBeats : 0f;
        float pulse = 1f - Mathf.Repeat(beat, 1f);
        for (int i = 0; i < bars.Count; i++)
        {
            var t = bars[i].transform;
            float wave = 0.5f + 0.5f * Mathf.Sin(i * 0.9f + beat * Mathf.PI);
            float h = baseHeight + pulseHeight * pulse * pulse * wave;
            t.localScale = t.localScale with { Y = h };
        }
    }
}
