using System.Numerics;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Physics2D;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The pieces the hub and its rooms share: the camera, the avatar, talking characters with their bubbles, the
/// joystick, warp zones and sprites standing on the ground.
/// </summary>
internal static class HubKit
{
    public const string WorldArt = "Sprites/World/";

    public static Sprite Art(string name) => ShellAssets.Optional<Sprite>(WorldArt + name, ".png") ?? Sprite.white;

    public static (Camera camera, GameCamera rig) Camera(Vector3 at, float size, Color background)
    {
        var go = new GameObject("GameCamera");
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = size;
        camera.backgroundColor = background;
        go.transform.position = at;
        var rig = go.AddComponent<GameCamera>();
        rig.camera = camera;
        rig.baseColor = background;
        return (camera, rig);
    }

    /// <summary>A sprite standing on the ground at (x, y) under <paramref name="parent"/>.</summary>
    public static SpriteRenderer Prop(string art, Transform parent, float x, float y, float scale = 1f)
    {
        var renderer = new GameObject(art).AddComponent<SpriteRenderer>();
        renderer.transform.SetParent(parent, false);
        renderer.sprite = Art(art);
        renderer.transform.position = new Vector3(x, y, 0);
        renderer.transform.localScale = new Vector3(scale, scale, 1);
        return renderer;
    }

    /// <summary>The avatar (character 0), named "MainCharacter" so the push-out areas know it.</summary>
    public static CharacterMainManager Avatar(Transform parent, Vector3 at, Rect walkable)
    {
        var go = new GameObject("MainCharacter");
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        var animator = Figure(go, ShellCharacters.WalkerController(0), 0.45f);
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var avatar = go.AddComponent<CharacterMainManager>();
        avatar.animator = animator;
        go.AddComponent<MainCharacterTrigger>();
        go.AddComponent<StayInside>().area = walkable;
        return avatar;
    }

    /// <summary>A character's picture and animator standing in its first frame, with a trigger circle at its feet.</summary>
    private static Animator Figure(GameObject go, AnimatorController? controller, float reach)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        if (controller != null)
        {
            animator.runtimeAnimatorController = controller;
            renderer.sprite = ShellCharacters.StandFrame(controller);
        }
        else renderer.sprite = Sprite.white;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.isTrigger = true;
        circle.radius = reach;
        circle.offset = new Vector2(0, 0.3f);
        return animator;
    }

    /// <summary>An overlay canvas for the scene's speech bubbles, bound to the game camera for its world points.</summary>
    public static BindCanvasForGameCamera BubbleCanvas()
    {
        var go = ShellUi.Canvas("SpeechCanvas", 20, null, out var group);
        group.blocksRaycasts = false;
        var bind = go.AddComponent<BindCanvasForGameCamera>();
        bind.canvas = go.GetComponent<Canvas>();
        bind.rectTransform = ShellUi.Rect(go);
        return bind;
    }

    /// <summary>A character who turns to the avatar and says <paramref name="line"/> when it comes near.</summary>
    public static CharacterPlayerBehaviour Talker(int character, Transform parent, BindCanvasForGameCamera bubbles,
        float x, float y, string line)
    {
        var go = new GameObject("Character" + character);
        go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(x, y, 0);
        var animator = Figure(go, ShellCharacters.TalkerController(character), 2.4f);

        var bubble = StageHud.Bubble("Bubble" + character, bubbles.transform, "Sprites/Story/SpeechBubbleLeft", Vector2.Zero);
        var follow = bubble.gameObject.AddComponent<WorldAnchor>();
        follow.target = go.transform;
        follow.offset = new Vector3(1.6f, 3.6f, 0);
        follow.canvas = bubbles;

        var talker = go.AddComponent<CharacterPlayerBehaviour>();
        talker.animator = animator;
        talker.speechBubble = bubble;
        talker.lines = line;
        return talker;
    }

    /// <summary>A warp point with its trigger zone.</summary>
    public static WarpZone Warp(string name, WarpZone.WarpType type, Vector3 at, float radius)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var zone = go.AddComponent<CircleCollider2D>();
        zone.isTrigger = true;
        zone.radius = radius;
        var warp = go.AddComponent<WarpZone>();
        warp.warpType = type;
        return warp;
    }

    /// <summary>An arrow bobbing over a door that leads somewhere.</summary>
    public static void Marker(float x, float y)
    {
        var marker = new GameObject("WarpMarker").AddComponent<SpriteRenderer>();
        marker.sprite = Art("DoorMarker");
        marker.sortingOrder = 900;
        marker.transform.position = new Vector3(x, y, 0);
        var bob = marker.gameObject.AddComponent<ObjectUpDownPingPong>();
        bob.size = 0.5f;
    }

    /// <summary>The on-screen stick at the bottom left (drag it, or hold W A S D / the arrows).</summary>
    public static VariableJoystick Joystick()
    {
        var go = ShellUi.Canvas("JoystickCanvas", 30, null, out _);
        var back = ShellUi.Image("Joystick", go.transform, new Vector2(-740, -330), new Vector2(280, 280), Color.white);
        back.sprite = ShellAssets.Optional<Sprite>("Sprites/UI/Joystick/Background", ".png");
        if (back.sprite == null) back.color = new Color(0, 0, 0, 0.3f);
        var handle = ShellUi.Image("Handle", back.transform, Vector2.Zero, new Vector2(130, 130), Color.white);
        handle.sprite = ShellAssets.Optional<Sprite>("Sprites/UI/Joystick/Handle", ".png");
        handle.raycastTarget = false;
        var stick = back.gameObject.AddComponent<VariableJoystick>();
        stick.background = ShellUi.Rect(back.gameObject);
        stick.handle = ShellUi.Rect(handle.gameObject);
        stick.handleRange = 0.6f;
        return stick;
    }
}
