using System.Globalization;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The numbered beat lines along the timeline: a fixed set of lines that jumps by whole beats as the timeline
/// scrolls, starting one beat left of the first beat in view, each numbered with the beat it stands on.
/// </summary>
public class BeatGrid : Behaviour
{
    /// <summary>How many lines (set on the scene object).</summary>
    public float count = 14f;
    public float lastPosX;
    public List<Transform> Lines = new();

    protected override void Start()
    {
        if (transform.childCount == 0) return;
        var template = transform.GetChild(0);
        template.gameObject.SetActive(false);
        float y = template.localPosition.Y;
        for (int x = 0; x < count; x++)
        {
            var line = Instantiate(template.gameObject, transform);
            line.name = "Line" + x.ToString(CultureInfo.InvariantCulture);
            line.transform.localPosition = new System.Numerics.Vector3(x, y, 0f);
            line.SetActive(true);
            Lines.Add(line.transform);
        }
        lastPosX = transform.localPosition.X;
        UpdateGridNum();
    }

    protected override void Update()
    {
        if (transform.parent == null) return;
        float p = Math.Abs(transform.parent.localPosition.X) / Timeline.UnitsPerBeat;
        float x = FirstLine(p);
        var local = transform.localPosition;
        if (local.X != x) transform.localPosition = local with { X = x };
        if (x != lastPosX) UpdateGridNum();
        lastPosX = x;
    }

    /// <summary>The beat of the first line for <paramref name="beatsScrolled"/>: the nearest whole beat (halves to the even one) less one.</summary>
    public static float FirstLine(float beatsScrolled) => MathF.Round(beatsScrolled, MidpointRounding.ToEven) - 1f;

    /// <summary>Line i shows the beat it stands on.</summary>
    public void UpdateGridNum()
    {
        float x = transform.localPosition.X;
        for (int i = 0; i < Lines.Count; i++)
        {
            if (Lines[i] == null || Lines[i].childCount == 0) continue;
            if (Lines[i].GetChild(0).GetComponent<Text>() is { } label)
                label.text = (x + i).ToString(CultureInfo.CurrentCulture);
        }
    }
}
