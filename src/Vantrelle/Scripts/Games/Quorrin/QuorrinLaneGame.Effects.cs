using Vantrelle.Engine.Core;

namespace Vantrelle;

public abstract partial class QuorrinLaneGame
{
    /// <summary>An effect event: a ramp, spotlights, a speech bubble or the credits.</summary>
    public void Shoot(float beat, int type, float length)
    {
        var code = (eventType)type;
        switch (code)
        {
            case eventType.volumeEvent:
            case eventType.pitchEvent:
            case >= eventType.glitchEvent and <= eventType.lens_Intensity:
                events.Add(Ramp(beat, length, ReadSetting(code), code));
                break;
            case eventType.spolightEvent:
                foreach (var s in Spotlights(spolightObject, spotlightsFound)) s.SpolightStart();
                events.Add(Ramp(beat, length, 0f, code));
                break;
            case eventType.right:
            {
                var lights = Spotlights(lightObject, lightsFound);
                ShowLightGroup(lights);
                foreach (var s in lights) s.SpolightStart();
                events.Add(Ramp(beat, length, 0f, code));
                break;
            }
            case eventType.dialog_left:
            case eventType.dialog_right:
            {
                var bubble = code == eventType.dialog_left ? speechLeft : speechRight;
                string text = EventEntity.CurrentEntity(gameManager).valStr;
                if (bubble != null)
                {
                    var b = bubble;
                    b.gameObject.SetActive(true);
                    StartCoroutine(b.SetText(text, 0.12f, () => { if (b.IsAlive) b.gameObject.SetActive(false); }, 1f, true));
                }
                break;
            }
            case eventType.dialog_Credit:
                ShowCredit(EventEntity.CurrentEntity(gameManager).valStr);
                break;
        }
        EndOfRunCheck();
    }

    /// <summary>The running-effect record of this game for a ramp of the current event.</summary>
    protected virtual EventEntity Ramp(float beat, float length, float startValue, eventType code)
    {
        if (!spareRamps.TryPop(out var ramp)) return new EventEntity(gameManager, beat, length, startValue, code);
        ramp.Restart(gameManager, beat, length, startValue, code);
        return ramp;
    }

    // Ended ramps' records, for the next ramps: a remix's effects ramp again and again.
    [NonSerialized] private readonly Stack<EventEntity> spareRamps = new();

    /// <summary>The credits of a "Dialog_Credit" event ("title&lt;br&gt;contents"); a game without credits shows nothing.</summary>
    protected virtual void ShowCredit(string valStr)
    {
    }

    /// <summary>
    /// The spotlights on the active objects of a group and below it, gathered into <paramref name="into"/> (one list
    /// kept per group: the light events come again and again).
    /// </summary>
    private static List<SpolightControllerObject> Spotlights(GameObject? group, List<SpolightControllerObject> into)
    {
        if (group == null) into.Clear();
        else group.GetComponentsInChildren(false, into);
        return into;
    }

    [NonSerialized] private readonly List<SpolightControllerObject> spotlightsFound = new();
    [NonSerialized] private readonly List<SpolightControllerObject> lightsFound = new();

    /// <summary>Shows the light group's first child and hides it again when the first spotlight's effect ends.</summary>
    private void ShowLightGroup(List<SpolightControllerObject> lights)
    {
        if (lightObject == null || lightObject.transform.childCount == 0) return;
        var first = lightObject.transform.GetChild(0).gameObject;
        first.SetActive(true);
        if (lights.Count == 0) return;
        if (hideFirstLight == null || hideFirstLightOf != first)
        {
            hideFirstLightOf = first;
            hideFirstLight = HideWhenAlive(first);
        }
        lights[0].effectEnd = hideFirstLight;
    }

    // The first light's hiding, made once for the group's first child.
    private GameObject? hideFirstLightOf;
    private SpolightControllerObject.EffectEnd? hideFirstLight;

    private static SpolightControllerObject.EffectEnd HideWhenAlive(GameObject light) => () => { if (light.IsAlive) light.SetActive(false); };

    /// <summary>Advances the running ramps; at most one ramp ends per frame.</summary>
    private void RampPass()
    {
        if (conductor == null) return;
        float beat = conductor.songPositionInBeats;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (beat < e.startBeat + e.beatLength)
            {
                if (IsValueRamp(e.type)) WriteSetting(e.type, e.EntityValueUpdate(conductor));
                continue;
            }
            if (IsValueRamp(e.type)) WriteSetting(e.type, e.EndValue);
            else if (e.type == eventType.spolightEvent)
                foreach (var s in Spotlights(spolightObject, spotlightsFound)) s.EffectEndTIme();
            else if (e.type == eventType.right)
            {
                var lights = Spotlights(lightObject, lightsFound);
                ShowLightGroup(lights);
                foreach (var s in Spotlights(lightObject, lightsFound)) s.EffectEndTIme();
            }
            events.RemoveAt(i);
            // Only this game's own records come back (a game that makes its own kind keeps them to itself).
            if (e.GetType() == typeof(EventEntity)) spareRamps.Push(e);
            break;
        }
    }

    private static bool IsValueRamp(eventType t) =>
        t is eventType.volumeEvent or eventType.pitchEvent or (>= eventType.glitchEvent and <= eventType.lens_Intensity);

    /// <summary>The present value of the setting a ramp drives.</summary>
    public float ReadSetting(eventType t)
    {
        var music = conductor?.musicSource;
        return t switch
        {
            eventType.volumeEvent => music?.volume ?? 1f,
            eventType.pitchEvent => music?.pitch ?? 1f,
            eventType.glitchEvent => digitalGlitch?.intensity.value ?? 0f,
            eventType.scanLineJitterEvent => analogGlitch?.scanLineJitter.value ?? 0f,
            eventType.verticalJumpEvent => analogGlitch?.verticalJump.value ?? 0f,
            eventType.horizontalShakeEvent => analogGlitch?.horizontalShake.value ?? 0f,
            eventType.colorDriftEvent => analogGlitch?.colorDrift.value ?? 0f,
            eventType.color_HueShift => colorAdjustments?.hueShift.value ?? 0f,
            eventType.color_Saturation => colorAdjustments?.saturation.value ?? 0f,
            eventType.CA_Intensity => chromaticAberration?.intensity.value ?? 0f,
            eventType.lens_Intensity => lensDistortion?.intensity.value ?? 0f,
            _ => 0f,
        };
    }

    private void WriteSetting(eventType t, float v)
    {
        var music = conductor?.musicSource;
        switch (t)
        {
            case eventType.volumeEvent: if (music != null) music.volume = v; break;
            case eventType.pitchEvent: conductor?.SetMusicPitch(v); break;
            case eventType.glitchEvent: digitalGlitch?.intensity.Override(v); break;
            case eventType.scanLineJitterEvent: analogGlitch?.scanLineJitter.Override(v); break;
            case eventType.verticalJumpEvent: analogGlitch?.verticalJump.Override(v); break;
            case eventType.horizontalShakeEvent: analogGlitch?.horizontalShake.Override(v); break;
            case eventType.colorDriftEvent: analogGlitch?.colorDrift.Override(v); break;
            case eventType.color_HueShift: colorAdjustments?.hueShift.Override(v); break;
            case eventType.color_Saturation: colorAdjustments?.saturation.Override(v); break;
            case eventType.CA_Intensity: chromaticAberration?.intensity.Override(v); break;
            case eventType.lens_Intensity: lensDistortion?.intensity.Override(v); break;
        }
    }
}
