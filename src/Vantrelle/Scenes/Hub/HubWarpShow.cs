using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.Tweening;

namespace Vantrelle;

/// <summary>
/// When a door's warp starts the change into its room, the avatar's double takes its place and steps into the
/// nearest door while the screen fades.
/// </summary>
internal sealed class HubWarpShow : Behaviour
{
    public CharacterMainManager? avatar;
    public WarpMoveEvent? avatarDouble;
    public Vector3[] doors = Array.Empty<Vector3>();

    private static readonly string[] Rooms = { "classroom", "iceroom", "playerroom" };
    private bool shown;

    protected override void Update()
    {
        if (shown || avatar == null || avatarDouble == null) return;
        if (MANAGER.Existing() is not { isChanging: true } manager || Array.IndexOf(Rooms, manager.currentSceneName) < 0) return;
        shown = true;
        var from = avatar.transform.position;
        var door = doors.OrderBy(d => Vector3.Distance(d, from)).FirstOrDefault();
        var double_ = avatarDouble.gameObject;
        double_.transform.position = from;
        if (double_.GetComponent<SpriteRenderer>() is { } own && avatar.GetComponent<SpriteRenderer>() is { } look)
            own.sprite = look.sprite;
        double_.SetActive(true);
        double_.transform.DOMove(new Vector3(door.X, door.Y + 0.4f, from.Z), 0.4f);
    }
}
