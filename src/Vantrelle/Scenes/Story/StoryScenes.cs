using System.Numerics;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The three story scenes around a stage: "ago" before it, "end" after a clear and "fail" after a failure. Each
/// plays the stage's story remix (assets/Story/&lt;scene&gt;/stageNN.json, made by tools/StoryGen) in the story game
/// of the stage's room, with ten walking actors, ten speaker busts, the two speech bubbles and the skip button.
/// </summary>
public static class StoryScenes
{
    public static readonly string[] SceneNames = { "ago", "end", "fail" };

    /// <summary>The five story games, by the room they are told in.</summary>
    public static readonly string[] StoryGames =
        { "quorrinAuditionAgo", "quorrinIcecreamShopAgo", "quorrinClassRoomAgo", "quorrinBasketBallAgo", "quorrinPlayerRoomAgo" };

    /// <summary>The backdrop of each story game, in the order of <see cref="StoryGames"/>.</summary>
    public static readonly string[] Backdrops = { "Audition", "IcecreamShop", "ClassRoom", "BasketBall", "PlayerRoom" };

    public const int Actors = 10;
    public const int SkipKey = 3990;

    /// <summary>The game camera's half height, the same in the story scenes and the editor's preview.</summary>
    public const float CameraSize = 5f;

    /// <summary>The story game a stage's scenes are told in: the one of its room.</summary>
    public static string StoryGameOfStage(int stage) => StoryGames[Math.Clamp(PlayerGameInfo.GetStageIndexToRoomNumber(stage), 0, StoryGames.Length - 1)];

    /// <summary>The remix key of one stage's scene, for example "Story/ago/stage05".</summary>
    public static string RemixKey(string scene, int stage) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Story/{scene}/stage{stage:00}");

    public static void Register()
    {
        RegisterGames();
        // In place of the shell's placeholders, keeping their build order.
        foreach (var scene in SceneNames)
        {
            string name = scene;
            SceneManager.RegisterScene(name, _ => Build(name));
        }
    }

    /// <summary>
    /// Each story game's template is the whole story minigame, so a remix that switches to one (the editor's
    /// preview) shows the same room, actors and bubbles as the story scenes.
    /// </summary>
    public static void RegisterGames()
    {
        foreach (var game in StoryGames)
        {
            string name = game;
            Resources.RegisterTemplate("Games/" + name, () => BuildGame(name));
        }
    }

    public static void Build(string sceneName)
    {
        int stage = StageGameInfo.Find()?.currentStageIndex ?? 0;
        string game = StoryGameOfStage(stage);

        var cameraObject = new GameObject("GameCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = CameraSize;
        camera.backgroundColor = new Color(0.1f, 0.09f, 0.16f, 1f);
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var gameCamera = cameraObject.AddComponent<GameCamera>();
        gameCamera.camera = camera;
        gameCamera.baseColor = camera.backgroundColor;

        var games = new GameObject("Games");
        var gameManager = new GameObject("GameManager").AddComponent<GameManager>();
        gameManager.GameCamera = camera;
        var conductor = new GameObject("Conductor").AddComponent<Conductor>();

        var starterObject = new GameObject("InitializerGamePlayer");
        var source = starterObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var starter = starterObject.AddComponent<InitializerGamePlayer>();
        starter.audioSourceTarget = source;
        starter.games = games;
        starter.gameManager = gameManager;
        starter.conductor = conductor;
        starter.levels = new TextAsset?[PlayerGameInfo.stageMax];
        for (int s = 0; s < starter.levels.Length; s++)
            starter.levels[s] = ShellAssets.Optional<TextAsset>(RemixKey(sceneName, s), ".json");
        if (stage >= 0 && stage < starter.levels.Length && starter.levels[stage] == null)
            Debug.LogError($"Story scene \"{sceneName}\": \"{RemixKey(sceneName, stage)}\" is missing; run tools/StoryGen (tools/generate-content.sh) to make the story remixes.");
        else if (stage >= 0 && stage < starter.levels.Length)
            StoryRemixRules.LogProblems(starter.levels[stage]?.text, RemixKey(sceneName, stage));

        // The scene carries its story game: the game manager keeps an object named after the remix's game,
        // and the skip button is there even when the remix is missing.
        var story = BuildGame(game);
        story.transform.SetParent(games.transform, false);
        gameManager.currentGameO = story;

        new GameObject(sceneName + "Scene").AddComponent<StoryScene>();
    }

    /// <summary>
    /// One story game: its room's backdrop, ten walking actors, ten speaker busts, the two speech bubbles and the
    /// skip button, with the story player on the root, which is named after the game. The bubbles are drawn
    /// through the game camera, so the editor's preview shows them in its window.
    /// </summary>
    public static GameObject BuildGame(string game)
    {
        var root = new GameObject(game);
        int room = Array.IndexOf(StoryGames, game);
        if (room >= 0 && ShellAssets.Optional<Sprite>("Sprites/Story/Backdrops/" + Backdrops[room], ".png") is { } backdrop)
        {
            var back = new GameObject("Backdrop").AddComponent<SpriteRenderer>();
            back.transform.SetParent(root.transform, false);
            back.sprite = backdrop;
            back.sortingOrder = -100;
            float scale = 2f * CameraSize / backdrop.size.Y;
            back.transform.localScale = new Vector3(scale, scale, 1f);
        }

        var actors = new GameObject("Actors");
        actors.transform.SetParent(root.transform, false);
        for (int i = 0; i < Actors; i++) BuildActor(i, actors.transform);
        var speakers = new GameObject("Speakers");
        speakers.transform.SetParent(root.transform, false);
        for (int i = 0; i < Actors; i++) BuildSpeaker(i, speakers.transform);

        var canvas = ShellUi.Canvas("StoryCanvas", 20, root.transform, out _);
        canvas.AddComponent<BindCanvasForGameCamera>().planeDistance = 5f;
        var (left, leftText) = BuildBubble("SpeechLeft", canvas.transform, new Vector2(-80, -370), left: true);
        var (right, rightText) = BuildBubble("SpeechRight", canvas.transform, new Vector2(80, -370), left: false);
        var skip = ShellUi.Button("Skip", canvas.transform, new Vector2(800, 470), new Vector2(240, 84), SkipKey);

        var story = root.AddComponent<quorrinStory>();
        story.characterStoryParent = actors.transform;
        story.characterSpeechParent = speakers.transform;
        story.skip = skip;
        story.speechLeft = left;
        story.speechRight = right;
        story.speechLeftText = leftText;
        story.speechRightText = rightText;
        return root;
    }

    private static string Art(int character) => ShellCharacters.ArtNames[character];

    private static Sprite[] Frames(int character, string state, int max = 8)
    {
        var list = new List<Sprite>();
        for (int i = 0; i < max; i++)
        {
            if (ShellAssets.Optional<Sprite>($"Sprites/Characters/{Art(character)}/{state}_{i}", ".png") is not { } s) break;
            list.Add(s);
        }
        return list.ToArray();
    }

    /// <summary>Walking actor n + 1 is character n: a blend of walks and stands on "horizontal" and "vertical".</summary>
    private static void BuildActor(int character, Transform parent)
    {
        var go = new GameObject("Actor" + (character + 1));
        go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(0, -1.2f, 0);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = 10 + character;
        var animator = go.AddComponent<Animator>();
        if (ShellCharacters.WalkerController(character) is { } controller)
        {
            animator.runtimeAnimatorController = controller;
            renderer.sprite = ShellCharacters.StandFrame(controller);
        }
        else
        {
            renderer.sprite = Sprite.white;
            go.transform.localScale = new Vector3(1f, 2f, 1f);
        }
        go.AddComponent<CharacterStoryManager>();
    }

    /// <summary>Speaker n is character n: the player faces right on the left, the others face left on the right.</summary>
    private static void BuildSpeaker(int character, Transform parent)
    {
        var go = new GameObject("Speaker" + character);
        go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(character == 0 ? -7.3f : 7.3f, -3.2f, 0);
        go.transform.localScale = new Vector3(1.3f, 1.3f, 1f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = 50;
        var animator = go.AddComponent<Animator>();
        var controller = new AnimatorController("Speaker" + character);
        controller.AddParameter("talk", AnimatorControllerParameterType.Float);
        controller.AddParameter("TalkLeft", AnimatorControllerParameterType.Bool);
        var frames = Frames(character, character == 0 ? "Talk" : "TalkLeft");
        if (frames.Length > 0)
        {
            controller.AddState("Talk", new AnimationClip("Talk", frames, 6f, loop: true));
            animator.runtimeAnimatorController = controller;
            renderer.sprite = frames[0];
        }
        else renderer.sprite = ShellAssets.Optional<Sprite>($"Sprites/Characters/{Art(character)}/Portrait", ".png") ?? Sprite.white;
    }

    private static (GameObject bubble, Text body) BuildBubble(string name, Transform parent, Vector2 position, bool left)
    {
        var image = ShellUi.Image(name, parent, position, new Vector2(1000, 250), Color.white);
        image.sprite = ShellAssets.Optional<Sprite>(left ? "Sprites/Story/SpeechBubbleLeft" : "Sprites/Story/SpeechBubbleRight", ".png");
        if (image.sprite == null) image.color = new Color(1f, 1f, 1f, 0.92f);
        else image.type = Image.Type.Sliced;

        var tag = ShellUi.Image("NameTag", image.transform, new Vector2(left ? -300 : 300, 140), new Vector2(340, 72), ShellUi.Accent);
        tag.sprite = ShellAssets.Optional<Sprite>("Sprites/Story/NameTag", ".png");
        if (tag.sprite != null) { tag.color = Color.white; tag.type = Image.Type.Sliced; }
        ShellUi.Label("Name", tag.transform, Vector2.Zero, new Vector2(320, 64), 36);

        // The story player copies the speaker's sprite into this image; the speaker's bust beside the bubble
        // already shows that picture larger, so the copy is not drawn and the text takes its room.
        var portrait = ShellUi.Image("characterImage", image.transform, new Vector2(left ? -385 : 385, 0), new Vector2(180, 180), Color.white);
        portrait.preserveAspect = true;
        portrait.enabled = false;

        var body = ShellUi.Label("Body", image.transform, new Vector2(left ? 40 : -40, 0), new Vector2(840, 190), 40);
        body.color = new Color(0.17f, 0.13f, 0.25f, 1f);
        body.alignment = TextAlignment.MiddleLeft;
        return (image.gameObject, body);
    }
}
