using Vantrelle.Engine.Core;
using Vantrelle.Engine.Physics2D;

namespace Vantrelle;

/// <summary>
/// The avatar's trigger: characters it comes near speak; it arms a warp point on entering its zone and hands it the
/// avatar's position while inside.
/// A zone the avatar already stands in when the scene starts (it came back out of that door) arms only after the
/// avatar has left it once, so coming out of a room never warps straight back in.
/// </summary>
public class MainCharacterTrigger : Behaviour
{
    private readonly HashSet<WarpZone> notYetLeft = new();

    protected override void Awake()
    {
        if (GetComponent<CharacterMainManager>() is { } avatar) avatar.placed += NoteZonesAtStart;
    }

    private void NoteZonesAtStart()
    {
        notYetLeft.Clear();
        var at = new System.Numerics.Vector2(transform.position.X, transform.position.Y);
        foreach (var zone in FindObjectsOfType<WarpZone>())
            if (zone.GetComponent<Collider2D>() is { } area && area.OverlapPoint(at)) notYetLeft.Add(zone);
    }

    private void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.GetComponent<CharacterPlayerBehaviour>() is { } talker)
        {
            // A character speaks once each time the avatar comes near, facing it.
            if (talker.speechBubble is { } bubble && bubble.gameObject.activeSelf) return;
            talker.Talked(transform.position.X < talker.transform.position.X, null);
            return;
        }
        if (other.gameObject.GetComponent<WarpZone>() is not { } zone || notYetLeft.Contains(zone)) return;
        zone.SetWarpReady(transform.position);
    }

    private void OnTriggerStay2D(Collider2D other)
    {
        if (other.gameObject.GetComponent<WarpZone>() is not { } zone || notYetLeft.Contains(zone)) return;
        zone.SetWarpAction(transform.position);
    }

    private void OnTriggerExit2D(Collider2D other)
    {
        if (other.gameObject.GetComponent<WarpZone>() is { } zone) notYetLeft.Remove(zone);
    }
}
