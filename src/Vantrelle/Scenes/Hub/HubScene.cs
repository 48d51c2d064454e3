using System.Numerics;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Physics2D;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.Spline;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The hub "main": a small town seen from above. Roads cross it (the avenue at y -6, the north street at y 16,
/// the cross street at x 6, the west street at x -24); the school, the ice-cream shop and the player's house
/// stand on them with their doors, cars drive the lanes, and characters wait about the plaza and the doors.
/// </summary>
internal static class HubScene
{
    public const int CarLayer = 8;
    public const float ViewSize = 6.5f;

    // Doors: where each warp point stands, on the step just in front of the door, so the avatar who comes back
    // out stands in front of the building, not behind it.
    public static readonly Vector3 SchoolDoor = new(-12f, -3f, 0);
    public static readonly Vector3 ShopDoor = new(17f, -3f, 0);
    public static readonly Vector3 HouseDoor = new(-12f, 18.9f, 0);

    // The shortcuts end where the footpaths end: north of the blue house, and in the park (3 above its target).
    public static readonly Vector3 TopTarget = new(21.5f, 27.5f, 0);
    public static readonly Vector3 BottomTarget = new(-14f, -31f, 0);

    /// <summary>The lanes the cars drive, edge to edge beyond the view; each entry is a smooth path's points.</summary>
    internal static readonly Vector3[][] Lanes =
    {
        new Vector3[] { new(-42, -7, 0), new(42, -7, 0) },                                    // avenue east
        new Vector3[] { new(42, -5, 0), new(-42, -5, 0) },                                    // avenue west
        new Vector3[] { new(7, -40, 0), new(7, 40, 0) },                                      // cross north
        new Vector3[] { new(5, 40, 0), new(5, -40, 0) },                                      // cross south
        new Vector3[] { new(-42, 15, 0), new(42, 15, 0) },                                    // north street east
        // Turns keep short points either side of the corner, so the smooth path turns inside its own lanes.
        new Vector3[] { new(-42, -7, 0), new(0, -7, 0), new(5.5f, -7, 0), new(7, -5.5f, 0), new(7, -2, 0), new(7, 40, 0) },
        new Vector3[]
        {
            new(42, 17, 0), new(0, 17, 0), new(-22.5f, 17, 0), new(-25, 14.5f, 0), new(-25, 0, 0), new(-25, -3.5f, 0),
            new(-26.5f, -5, 0), new(-30, -5, 0), new(-42, -5, 0),
        },
        new Vector3[] { new(5, 40, 0), new(5, 22, 0), new(5, 18.5f, 0), new(3.5f, 17, 0), new(0, 17, 0), new(-42, 17, 0) },
    };

    public static void Register() => SceneManager.RegisterScene("main", _ => Build());

    /// <summary>
    /// Decodes the hub's pictures on worker threads (the town's, and the walker's and talkers' poses); the task ends
    /// when all are decoded, and <see cref="Preload"/> then only makes their textures.
    /// </summary>
    internal static Task Prefetch()
    {
        var pictures = new List<Task> { ShellAssets.PrefetchPictures(HubKit.WorldArt) };
        foreach (int character in Talkers.Prepend(0))
        {
            string folder = "Sprites/Characters/" + ShellCharacters.ArtNames[character];
            pictures.Add(ShellAssets.PrefetchPictures(folder, "Stand"));
            pictures.Add(ShellAssets.PrefetchPictures(folder, "Walk"));
        }
        return Task.WhenAll(pictures);
    }

    /// <summary>Reads the hub's pictures ahead (they are cached), so the hub itself builds at once.</summary>
    internal static void Preload()
    {
        HubKit.Art("Ground");
        HubKit.Art("School");
        ShellCharacters.WalkerController(0);
        // the rest of the town's pictures and the talkers' poses, so little is left to read when the hub builds
        foreach (var file in Directory.EnumerateFiles(Resources.AssetPath(HubKit.WorldArt), "*.png"))
            HubKit.Art(Path.GetFileNameWithoutExtension(file));
        foreach (int character in Talkers) ShellCharacters.TalkerController(character);
    }

    /// <summary>The characters who stand about the town and speak to the player.</summary>
    private static readonly int[] Talkers = { 1, 6, 5, 3, 8, 9 };

    private static void Build()
    {
        LayerMask.SetLayerName(CarLayer, "Car");
        var (camera, _) = HubKit.Camera(new Vector3(0, 0, -10), ViewSize, new Color(0.56f, 0.83f, 0.48f, 1f));

        var ground = new GameObject("Ground").AddComponent<SpriteRenderer>();
        ground.sprite = HubKit.Art("Ground");
        ground.sortingOrder = -1000;

        Sky(camera);
        var town = new GameObject("Town");
        BuildTown(town.transform);

        var people = new GameObject("Characters");
        var walkable = new Rect(-36f, -33.5f, 72f, 67f);
        var avatar = HubKit.Avatar(people.transform, GameDataManager.DefaultPlayerPos, walkable);
        var bubbles = HubKit.BubbleCanvas();
        HubKit.Talker(1, people.transform, bubbles, 13f, 9f, "310");      // Juno on the plaza
        HubKit.Talker(6, people.transform, bubbles, -8f, -3f, "311");    // Madame Tempo by the school
        HubKit.Talker(5, people.transform, bubbles, 21.5f, -3f, "312");   // Signor Cono by his shop
        HubKit.Talker(3, people.transform, bubbles, -2f, -17f, "313");    // Dunk in the park
        HubKit.Talker(8, people.transform, bubbles, -8f, 19.8f, "314");   // Mochi by the house
        HubKit.Talker(9, people.transform, bubbles, 23f, 2f, "315");      // Rook by the pond

        var cars = new GameObject("Cars");
        BuildCars(cars.transform);

        var sorting = new GameObject("Sorting").AddComponent<SortingScript>();
        sorting.targetParent = new[] { town, cars };
        sorting.characterParent = people;

        var follow = camera.gameObject.AddComponent<SmoothFollow2D>();
        follow.m_Target = avatar.transform;
        // At 1 both axes close the same share of the gap each frame (the horizontal one divides by it).
        follow.m_DampTime = 1f;
        follow.m_YOffset = 1.2f;

        Warps(avatar, follow);

        // The pond: the avatar is kept out of the water.
        var pond = new GameObject("Pond");
        pond.transform.position = new Vector3(29f, 7f, 0);
        var water = pond.AddComponent<BoxCollider2D>();
        water.isTrigger = true;
        water.size = new Vector2(10f, 6.4f);
        pond.AddComponent<ColliderTriggerCheck>();

        HubKit.Joystick();
        var script = new GameObject("MainScene").AddComponent<MainScene>();
        script.mainManager = avatar;
        script.trafficTopTarget = Target("TrafficTopTarget", TopTarget);
        script.trafficBottomTarget = Target("TrafficBottomTarget", BottomTarget);
        Shortcuts(script);
    }

    /// <summary>
    /// Cloud shadows drifting east over the town; they sit on a layer that follows a little of the camera's
    /// movement, so they seem to float above the ground. Each wraps out of sight past the town's east edge.
    /// </summary>
    private static void Sky(Camera camera)
    {
        var sky = new GameObject("Sky");
        var parallax = sky.AddComponent<Parallax>();
        parallax.cam = camera;
        parallax.parallaxEffectMultiplier = new Vector2(0.15f, 0.15f);
        foreach (var (x, y, speed) in new[] { (-50f, 20f, 1.5f), (-50f, 4f, 1.2f), (-50f, -20f, 1.8f), (-50f, 30f, 2.2f) })
        {
            var shadow = new GameObject("CloudShadow").AddComponent<SpriteRenderer>();
            shadow.transform.SetParent(sky.transform, false);
            shadow.transform.localPosition = new Vector3(x, y, 0);
            shadow.sprite = HubKit.Art("CloudShadow");
            shadow.sortingOrder = 2000;
            var drift = shadow.gameObject.AddComponent<Scroll>();
            drift.scrollSpeedX = speed;
            drift.lengthX = 90f;
            drift.lengthY = 0f;
        }
    }

    private static GameObject Target(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go;
    }

    private static void Shortcuts(MainScene script)
    {
        var canvas = ShellUi.Canvas("ShortcutCanvas", 30, null, out _);
        Button Round(string name, string icon, Vector2 at)
        {
            var back = ShellUi.Image(name, canvas.transform, at, new Vector2(150, 150), Color.white);
            back.sprite = ShellAssets.Optional<Sprite>("Sprites/UI/Joystick/Handle", ".png");
            var image = ShellUi.Image("Icon", back.transform, Vector2.Zero, new Vector2(90, 90), Color.white);
            image.sprite = ShellAssets.Optional<Sprite>("Sprites/UI/Icons/" + icon, ".png");
            image.raycastTarget = false;
            return back.gameObject.AddComponent<Button>();
        }
        script.trafficTopButton = Round("TrafficTopButton", "TrafficTop", new Vector2(850, -210));
        script.trafficBottomButton = Round("TrafficBottomButton", "TrafficBottom", new Vector2(850, -380));
    }

    private static void Warps(CharacterMainManager avatar, SmoothFollow2D follow)
    {
        HubKit.Warp("WarpClassRoom", WarpZone.WarpType.sceneTransformClassRoom, SchoolDoor, 2.6f);
        HubKit.Warp("WarpIceRoom", WarpZone.WarpType.sceneTransformIceRoom, ShopDoor, 2.6f);
        HubKit.Warp("WarpPlayerRoom", WarpZone.WarpType.sceneTransformPlayerRoom, HouseDoor, 2.6f);
        // Over the top of each door frame.
        HubKit.Marker(SchoolDoor.X, 1.1f);
        HubKit.Marker(ShopDoor.X, 0.8f);
        HubKit.Marker(HouseDoor.X, 22.7f);

        // The double walks through the door while the scene fades out.
        var go = new GameObject("AvatarDouble");
        go.SetActive(false);
        var renderer = go.AddComponent<SpriteRenderer>();
        var warp = go.AddComponent<WarpMoveEvent>();
        warp.SmoothFollow2D = follow;
        warp.playerTarget = avatar.gameObject;
        var show = new GameObject("WarpShow").AddComponent<HubWarpShow>();
        show.avatar = avatar;
        show.avatarDouble = warp;
        show.doors = new[] { SchoolDoor, ShopDoor, HouseDoor };
    }

    private static void BuildTown(Transform town)
    {
        HubKit.Prop("School", town, -12f, -2.6f);
        HubKit.Prop("IceCreamShop", town, 17f, -2.6f);
        HubKit.Prop("House", town, -12f, 19.4f);
        HubKit.Prop("HouseBlue", town, 17f, 19.4f);
        HubKit.Prop("HouseGreen", town, -33f, 19.4f);
        HubKit.Prop("HouseBlue", town, -33f, -2.6f);
        HubKit.Prop("Fountain", town, 15.5f, 5.5f);
        HubKit.Prop("Sign", town, 20.5f, -3.2f, 0.8f);

        foreach (var (x, y) in new[] { (10.5f, 3f), (20.5f, 3f), (10.5f, 11.5f), (20.5f, 11.5f) })
            HubKit.Prop("Bench", town, x, y);
        foreach (var (x, y) in new[] { (-19f, -3.3f), (-5f, -3.3f), (10f, -3.3f), (24f, -3.3f), (-19f, 18.8f), (-5f, 18.8f), (12f, 18.8f),
                     (3.2f, 24f), (3.2f, -14f), (9f, -14f), (9f, 26f) })
            HubKit.Prop("Lamp", town, x, y);

        var rng = new System.Random(22);
        // Trees round the edges and through the park south of the avenue.
        foreach (var (x, y) in new[]
                 {
                     (-34f, -14f), (-28f, -20f), (-20f, -13f), (-12f, -19f), (-6f, -24f), (-30f, -29f), (-20f, -31f),
                     (14f, -14f), (22f, -18f), (30f, -13f), (34f, -24f), (12f, -28f), (26f, -30f),
                     (-34f, 28f), (-24f, 31f), (-4f, 28f), (28f, 30f), (34f, 24f), (24f, 26f), (-30f, 6f), (-34f, 0f),
                     (34f, 1f), (35f, 11f), (-18f, 8f), (-3f, 9f), (-1f, 1f), (-19f, 1f),
                 })
            HubKit.Prop(rng.Next(3) switch { 0 => "Tree", 1 => "TreeDark", _ => "Pine" }, town, x, y);
        foreach (var (x, y) in new[] { (-16.5f, -2.9f), (-7.5f, -2.9f), (13f, -2.9f), (-15f, 19.2f), (-9f, 19.2f), (24.5f, 10.8f), (33.5f, 4f) })
            HubKit.Prop("Bush", town, x, y);
        foreach (var (x, y) in new[] { (-10f, -24f), (18f, -22f), (0f, 24f), (-12f, 8f) })
            HubKit.Prop("Flowers", town, x, y);
        foreach (var x in new[] { -30f, -26.5f, -23f }) HubKit.Prop("Fence", town, x, -12f);
    }

    private static void BuildCars(Transform cars)
    {
        var paths = new GameObject("CarPaths");
        var splines = new List<BezierSpline>();
        for (int i = 0; i < Lanes.Length; i++)
        {
            var spline = new GameObject("Path" + i).AddComponent<BezierSpline>();
            spline.transform.SetParent(paths.transform, false);
            spline.SetSmoothPath(Lanes[i]);
            splines.Add(spline);
        }
        foreach (var colour in new[] { "Red", "Blue", "Yellow" })
        {
            var go = new GameObject("Car" + colour) { layer = CarLayer };
            go.transform.SetParent(cars, false);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.sprite = HubKit.Art($"Car{colour}_Right");
            var animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = CarController(colour);
            // Narrower than the two units between a road's lanes, so cars passing the other way never meet.
            var body = go.AddComponent<CircleCollider2D>();
            body.isTrigger = true;
            body.radius = 0.9f;
            body.offset = new Vector2(0, 0.6f);
            go.AddComponent<SplineWalker>();
            go.AddComponent<BezierFun>().splines = splines.ToArray();
        }
    }

    /// <summary>A car faces its way: the nearest of its four pictures to the direction ("x", "y").</summary>
    private static AnimatorController CarController(string colour)
    {
        var controller = new AnimatorController("Car" + colour);
        controller.AddParameter("x", AnimatorControllerParameterType.Float);
        controller.AddParameter("y", AnimatorControllerParameterType.Float);
        var tree = new BlendTree { blendParameter = "x", blendParameterY = "y" };
        foreach (var (side, x, y) in new[] { ("Right", 1f, 0f), ("Left", -1f, 0f), ("Up", 0f, 1f), ("Down", 0f, -1f) })
            tree.AddChild(new AnimationClip(side, new[] { HubKit.Art($"Car{colour}_{side}") }, 1f, loop: true), new Vector2(x, y));
        controller.AddBlendTreeState("Drive", tree);
        return controller;
    }
}
