using Vantrelle.Engine.Input;

namespace Vantrelle.Bench;

/// <summary>
/// Taps Z through the simulated keyboard for the oldest note on the lanes, one frame a press: of every four notes
/// one on time, one late, one early enough to miss, one not at all. Lives are topped up so the run never stops.
/// </summary>
internal sealed class PassageTaps(SimulatedInput input)
{
    NoteJudgmentEffect? planned;
    float tapAt = float.NaN;
    int plan;
    bool pressed;

    /// <summary>Forget the note being planned (after a rewind).</summary>
    public void Forget() => planned = null;

    /// <summary>Before each frame.</summary>
    public void Next(quorrin q)
    {
        if (pressed)
        {
            input.Release(KeyCode.Z);
            pressed = false;
        }
        else if (q.noteList.Count > 0)
        {
            var oldest = q.noteList[0];
            if (oldest != planned)
            {
                planned = oldest;
                float target = oldest.startBeat + oldest.beatLength;
                tapAt = (plan++ % 4) switch
                {
                    0 => target + 0.05f,
                    1 => target + 0.12f,
                    2 => target - 0.6f,
                    _ => float.NaN,
                };
            }
            if (!float.IsNaN(tapAt) && Conductor.instance!.songPositionInBeats >= tapAt)
            {
                input.Press(KeyCode.Z);
                pressed = true;
                tapAt = float.NaN;
            }
        }
        if (q.lifeRange < 3) q.lifeRange = 6;
    }

    /// <summary>Lets go of a key still held.</summary>
    public void Done()
    {
        if (pressed) input.Release(KeyCode.Z);
        pressed = false;
    }
}
