using System.Numerics;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>
/// The ten characters the scene manager keeps (the player first, then the rivals 1 to 9), each with a sprite
/// renderer and an animator. Their pictures come from the character art when it is there; until then each is a
/// plain figure in its own colour.
/// </summary>
internal static class ShellCharacters
{
    public const int Count = 10;

    private static readonly Color[] placeholderColors =
    {
        new(1f, 0.55f, 0.25f), new(0.98f, 0.78f, 0.3f), new(0.45f, 0.3f, 0.75f), new(0.95f, 0.45f, 0.2f),
        new(0.9f, 0.2f, 0.25f), new(0.95f, 0.85f, 0.75f), new(0.6f, 0.2f, 0.45f), new(0.3f, 0.5f, 0.95f),
        new(0.95f, 0.95f, 0.95f), new(0.25f, 0.3f, 0.35f),
    };

    public static GameObject Build(Transform parent)
    {
        var holder = new GameObject("Characters");
        holder.transform.SetParent(parent, false);
        // The kept characters are picture sources for the interface (stage select, result popups), never part of a
        // scene's world: they stand far outside every camera's view, so a shown one is not drawn behind the hub.
        holder.transform.localPosition = new Vector3(0f, -1000f, 0f);
        for (int i = 0; i < Count; i++)
        {
            var character = MakeCharacter("Character" + i, i, active: false);
            character.transform.SetParent(holder.transform, false);
        }
        return holder;
    }

    /// <summary>Art folder names of the characters, by index (the stage select's and story speakers' numbering).</summary>
    public static readonly string[] ArtNames =
        { "Tavi", "Juno", "Nyx", "Dunk", "Pepper", "SignorCono", "MadameTempo", "Orion", "Mochi", "Rook" };

    /// <summary>The character's idle frames, or none while the art is not there (no error for that).</summary>
    public static Sprite[] IdleFrames(int index) => PoseFrames(index, "Idle");

    /// <summary>The frames of one of the character's poses ("Idle", "Win", "Fail"), or none without the art.</summary>
    private static Sprite[] PoseFrames(int index, string pose)
    {
        var frames = new List<Sprite>();
        for (int i = 0; i < 8; i++)
        {
            if (ShellAssets.Optional<Sprite>($"Sprites/Characters/{ArtNames[index]}/{pose}_{i}", ".png") is not { } sprite) break;
            frames.Add(sprite);
        }
        return frames.ToArray();
    }

    /// <summary>The result screens' poses: each is entered by the trigger of its own name from any state.</summary>
    private static readonly string[] ResultPoses = { "Win", "Fail" };

    private static void AddResultPoses(AnimatorController controller, int index)
    {
        var art = StageArt.CharacterAt(index);
        foreach (var pose in ResultPoses)
        {
            var frames = PoseFrames(index, pose);
            if (frames.Length == 0) continue;
            var listed = art?.states.FirstOrDefault(s => s.name == pose);
            controller.AddParameter(pose, AnimatorControllerParameterType.Trigger);
            var state = controller.AddState(pose, new AnimationClip(pose, frames, listed?.frameRate ?? 6f, listed?.loop ?? true));
            controller.AddAnyStateTransition(state).AddCondition(AnimatorConditionMode.If, 0, pose);
        }
    }

    /// <summary>
    /// Dresses a character when it first wakes: the kept characters stay hidden until a screen shows one, so
    /// their pictures are only read then and start-up does not wait for them.
    /// </summary>
    private sealed class CharacterArt : Behaviour
    {
        public int index;

        protected override void Awake()
        {
            var renderer = GetComponent<SpriteRenderer>()!;
            var frames = IdleFrames(index);
            if (frames.Length == 0)
            {
                renderer.sprite = Sprite.white;
                renderer.color = placeholderColors[index];
                transform.localScale = new Vector3(1.2f, 2f, 1f);
                return;
            }
            renderer.sprite = frames[0];
            var controller = new AnimatorController(ArtNames[index]);
            controller.AddState("Idle", new AnimationClip("Idle", frames, 6f, loop: true));
            AddResultPoses(controller, index);
            GetComponent<Animator>()!.runtimeAnimatorController = controller;
        }
    }

    private static GameObject MakeCharacter(string name, int index, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<Animator>();
        go.AddComponent<CharacterArt>().index = index;
        return go;
    }

    /// <summary>The player's character standing in the hub.</summary>
    public static GameObject BuildIdlePlayer(Vector3 position)
    {
        var player = MakeCharacter("Player", 0);
        player.transform.position = position;
        return player;
    }

    /// <summary>
    /// A walking character's animator: one blend of its walks and stands on "horizontal" and "vertical" (walks at
    /// ±1, stands at ±0.1, "Stand" at 0,0), with a "talk" float beside them. None without the art.
    /// </summary>
    public static AnimatorController? WalkerController(int character)
    {
        var controller = new AnimatorController("Walker" + character);
        controller.AddParameter("vertical", AnimatorControllerParameterType.Float);
        controller.AddParameter("horizontal", AnimatorControllerParameterType.Float);
        controller.AddParameter("talk", AnimatorControllerParameterType.Float);
        var tree = new BlendTree { blendParameter = "horizontal", blendParameterY = "vertical" };
        void Child(string state, float x, float y, float fps)
        {
            var frames = PoseFrames(character, state);
            if (frames.Length > 0) tree.AddChild(new AnimationClip(state, frames, fps, loop: true), new Vector2(x, y));
        }
        Child("WalkDown", 0, -1, 8); Child("WalkUp", 0, 1, 8); Child("WalkRight", 1, 0, 8); Child("WalkLeft", -1, 0, 8);
        Child("StandDown", 0, -0.1f, 1); Child("StandUp", 0, 0.1f, 1); Child("StandRight", 0.1f, 0, 1);
        Child("StandLeft", -0.1f, 0, 1); Child("Stand", 0, 0, 1);
        if (tree.children.Count == 0) return null;
        controller.AddBlendTreeState("Move", tree);
        return controller;
    }

    /// <summary>
    /// A character who stands and turns to whoever speaks to it: "talk" -1 faces left, 1 right, 0 to the front.
    /// </summary>
    public static AnimatorController? TalkerController(int character)
    {
        var controller = new AnimatorController("Talker" + character);
        controller.AddParameter("talk", AnimatorControllerParameterType.Float);
        var tree = new BlendTree { blendParameter = "talk" };
        void Child(string state, float x)
        {
            var frames = PoseFrames(character, state);
            if (frames.Length > 0) tree.AddChild(new AnimationClip(state, frames, 1, loop: true), new Vector2(x, 0));
        }
        Child("StandLeft", -1); Child("StandRight", 1); Child("StandDown", 0);
        if (tree.children.Count == 0) return null;
        controller.AddBlendTreeState("Stand", tree);
        return controller;
    }

    /// <summary>The first frame of the controller's last blend child (the front-facing stand).</summary>
    public static Sprite StandFrame(AnimatorController controller)
    {
        foreach (var state in controller.states)
            if (state.blendTree is { children.Count: > 0 } tree) return tree.children[^1].clip.frames[0];
        return Sprite.white;
    }
}
