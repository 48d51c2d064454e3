/*
 * Init reads the first and last bar's X once and keeps them as the lane's ends, so the bars must
 * be in place before it runs. The position methods then answer from those ends, mirrored by
 * isAlly: the player's notes run from the first bar to the last, the rival's the other way.
 */
using System.Numerics;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>A note's lane: its two ends come from the end bars of its spectrum bar row; it turns a fraction into a point.</summary>
public class ExplosionSpectrumNoteLine : Behaviour
{
    public SpectrumBarDisplay[] spectrumVis = Array.Empty<SpectrumBarDisplay>();
    public Vector3 noteStartPos;
    public Vector3 noteEndPos;
    public bool isAlly;

    public static readonly Color PlayerColor = new(0f, 0xA9 / 255f, 0xE7 / 255f);
    public static readonly Color RivalColor = new(0xE1 / 255f, 0x3F / 255f, 0x8B / 255f);

    public void Init(bool isAlly, float posY)
    {
        this.isAlly = isAlly;
        float z = transform.position.Z;
        var vis = spectrumVis.Length > 0 ? spectrumVis[0] : null;
        // Without bars both ends stay at X 0, so the lane has no length and every fraction gives
        // the same point.
        float first = 0f, last = 0f;
        if (vis != null && vis.bars.Count > 0)
        {
            first = vis.bars[0].transform.position.X;
            last = vis.bars[^1].transform.position.X;
        }
        else
        {
            Debug.LogError($"ExplosionSpectrumNoteLine \"{name}\": the lane has no bars; its note stays where it is.");
        }
        noteStartPos = new Vector3(first, posY, z);
        noteEndPos = new Vector3(last, posY, z);
        transform.position = new Vector3(0f, posY, z);
        if (vis != null) vis.barColor = isAlly ? PlayerColor : RivalColor;
    }

    public Vector3 NoteStartPos() => isAlly ? noteStartPos : noteEndPos;

    public Vector3 NoteEndPos() => isAlly ? noteEndPos : noteStartPos;

    public float NoteDis() => Vector3.Distance(noteStartPos, noteEndPos);

    public Vector3 NoteBeatPos(float nor)
    {
        var p = transform.position;
        // With ends at -4 and 4, a fraction of 0.25 gives -2 for the player and 2 for the rival.
        // The distance has no sign, so this relies on the first bar lying left of the last;
        // fractions beyond 1 run past the end.
        float x = isAlly ? noteStartPos.X + NoteDis() * nor : noteEndPos.X - NoteDis() * nor;
        return new Vector3(x, p.Y, p.Z);
    }
}
