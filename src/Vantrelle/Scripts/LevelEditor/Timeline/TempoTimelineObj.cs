using System.Globalization;
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;
using Vantrelle.Orvane;
using EngineInput = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>
/// One tempo change on the tempo track: the wheel retunes it, a primary press drags it (snapped, never left of beat
/// 0, and back where it began when dropped on another marker), a secondary press deletes it. Its beat is written only
/// when it is dropped.
/// </summary>
public class TempoTimelineObj : Behaviour
{
    public RectTransform? rectTransform;
    /// <summary>Its label "{0} BPM" (child 2).</summary>
    public Text? tempoTXT;
    /// <summary>The area that reacts to the pointer.</summary>
    public RectTransform? raycastRect;
    public Beatmap.TempoChange? tempoChange;
    /// <summary>Grab offset in world x.</summary>
    public float startPosX;
    public bool moving;
    public bool hovering;
    /// <summary>Its local x before the current drag.</summary>
    public float lastPosX;

    protected override void Awake()
    {
        rectTransform ??= transform as RectTransform;
        if (tempoTXT == null && transform.childCount > 2) tempoTXT = transform.GetChild(2).GetComponent<Text>();
    }

    private static TempoTimeline? Track => TempoTimeline.instance;

    internal bool PointerOver() => raycastRect != null && Editor.MouseInRectTransform(raycastRect);

    protected override void Update()
    {
        if (!TempoTimeline.Editable || tempoChange == null) return;
        var track = Track;

        hovering = PointerOver();
        if (hovering)
        {
            float d = EngineInput.mouseScrollDelta.Y;
            if (d != 0f)
            {
                if (EngineInput.GetKey(KeyCode.LeftShift)) d *= 5f;
                tempoChange.tempo = TempoTimeline.StepTempo(tempoChange.tempo, EngineInput.GetKey(KeyCode.LeftControl) ? d / 100f : d);
            }
            if (EngineInput.GetMouseButtonDown(0))
            {
                startPosX = Editor.PointerWorld().X - transform.position.X;
                moving = true;
                lastPosX = transform.localPosition.X;
            }
            else if (EngineInput.GetMouseButtonDown(1) && track != null)
            {
                track.Delete(this);
                return;
            }
        }

        if (moving)
        {
            var world = transform.position;
            transform.position = world with { X = Editor.PointerWorld().X - startPosX };
            var local = transform.localPosition;
            transform.localPosition = local with { X = Math.Clamp(Mathp.Round2Nearest(local.X, Timeline.SnapInterval()), 0f, Beatmap.MaxBeat) };
        }

        if (moving && EngineInput.GetMouseButtonUp(0)) Drop(track);

        UpdateTempo();
    }

    private void Drop(TempoTimeline? track)
    {
        float x = transform.localPosition.X;
        if (track != null && track.OtherMarkerAt(this, x))
        {
            // Two tempo changes never share a beat: this one goes back to where its drag began.
            transform.localPosition = transform.localPosition with { X = lastPosX };
        }
        else if (tempoChange != null && tempoChange.beat != x)
        {
            tempoChange.beat = x;
            GameManager.instance?.SortEventsList();
        }
        moving = false;
        lastPosX = transform.localPosition.X;
    }

    /// <summary>The label shows the tempo: "{0} BPM".</summary>
    public void UpdateTempo()
    {
        if (tempoTXT == null || tempoChange == null) return;
        string text = string.Format(CultureInfo.CurrentCulture, "{0} BPM", tempoChange.tempo);
        if (tempoTXT.text != text) tempoTXT.text = text;
    }
}
