/*
 * Registers and builds the hub's rooms from one table, so a room is described by its row alone.
 * Register gives each row's scene a builder; when the scene loads, Build sets up camera, art,
 * exit, avatar, speaker and joystick, largely through HubKit, and adds the RoomScene script last.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>
/// The hub's three rooms, each one screen: its backdrop (wall above y 0.7, floor below), the avatar on the floor,
/// one character who speaks, and the exit mat at the bottom whose warp leads back to the town.
/// </summary>
internal static class RoomScenes
{
    private sealed record Room(string Scene, string Backdrop, int Character, Vector3 CharacterAt, string Line);

    /// <summary>
    /// The scene names are repeated in ShellScenes.Names and in HubWarpShow, so a new or renamed
    /// room has to be changed there too.
    /// </summary>
    private static readonly Room[] rooms =
    {
        new("classroom", "ClassRoom", 6, new Vector3(3.2f, -0.4f, 0), "316"),
        new("iceroom", "IcecreamShop", 5, new Vector3(3.2f, 0.2f, 0), "317"),
        new("playerroom", "PlayerRoom", 8, new Vector3(2.6f, -2.2f, 0), "318"),
    };

    public static readonly Vector3 AvatarStart = new(0f, -1.5f, 0);
    public static readonly Vector3 ExitAt = new(0f, -4.5f, 0);
    private const float ViewSize = 5.4f;

    public static void Register()
    {
        foreach (var room in rooms) SceneManager.RegisterScene(room.Scene, _ => Build(room));
    }

    private static void Build(Room room)
    {
        var (camera, _) = HubKit.Camera(new Vector3(0, 0, -10), ViewSize, new Color(0.2f, 0.18f, 0.3f, 1f));
        if (ShellAssets.Optional<Sprite>("Sprites/Story/Backdrops/" + room.Backdrop, ".png") is { } picture)
        {
            var backdrop = new GameObject("Backdrop").AddComponent<SpriteRenderer>();
            backdrop.sprite = picture;
            backdrop.sortingOrder = -1000;
            // Fits the picture's height to the view, which is twice the orthographic size: at size
            // 5.4 a picture 21.6 units high gets 10.8 / 21.6 = 0.5.
            float scale = 2f * camera.orthographicSize / picture.size.Y;
            backdrop.transform.localScale = new Vector3(scale, scale, 1f);
        }

        var mat = new GameObject("ExitMat").AddComponent<SpriteRenderer>();
        mat.sprite = HubKit.Art("ExitMat");
        mat.sortingOrder = -900;
        mat.transform.position = ExitAt;
        HubKit.Warp("WarpWorldMap", WarpZone.WarpType.sceneTransformWorldMap, ExitAt, 2.2f);

        var people = new GameObject("Characters");
        // The area spans x -8.6 to 8.6 and y -4.9 to 0.4: its top stays below the wall, and the
        // exit at y -4.5 lies inside it.
        HubKit.Avatar(people.transform, AvatarStart, new Rect(-8.6f, -4.9f, 17.2f, 5.3f));
        var bubbles = HubKit.BubbleCanvas();
        HubKit.Talker(room.Character, people.transform, bubbles, room.CharacterAt.X, room.CharacterAt.Y, room.Line);
        // Avatar and speaker share one parent, so SortingScript needs only that object.
        var sorting = new GameObject("Sorting").AddComponent<SortingScript>();
        sorting.characterParent = people;

        HubKit.Joystick();
        new GameObject(room.Scene + "Scene").AddComponent<RoomScene>();
    }
}
