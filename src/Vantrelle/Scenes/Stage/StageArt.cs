/*
 * Reads the art manifest on first need and serves sprites, frame lists and characters from it.
 * Sprite joins a manifest entry with its texture and caches the outcome, the white fallback
 * included. DancerController turns a character's states into an animator, fetching each frame
 * through Sprite. The manifest and the sprite cache are static and are dropped together by
 * ResetStatics, so sprites do not outlive the manifest they were built from.
 */
using System.Numerics;
using System.Text.Json;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>
/// The stage's pictures from the generated art, with the pivots and pixels per unit of the art manifest.
/// Art that has not been generated yet gives a plain white sprite without an error, so the scene still builds.
/// </summary>
internal static class StageArt
{
    private sealed record Entry(Vector2 pivot, float ppu);

    private sealed class Manifest
    {
        /// <summary>
        /// Ordinal comparison means a key passed to Sprite must match the manifest exactly, case
        /// included.
        /// </summary>
        public readonly Dictionary<string, Entry> sprites = new(StringComparer.Ordinal);
        public readonly List<Character> characters = new();
    }

    /// <summary>
    /// The frames are sprite keys, which DancerController passes to Sprite. When the manifest
    /// leaves them out, trigger and parameter are null and value is 0.
    /// </summary>
    public sealed record State(string name, float frameRate, bool loop, string? trigger, string? parameter, int value, string[] frames);

    /// <summary>
    /// The index is the character's own number, which CharacterAt searches for, and not its place
    /// in the list.
    /// </summary>
    public sealed record Character(int index, string name, string titleIcon, int[] stages, State[] states);

    private static Manifest? manifest;
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        manifest = null;
        cache.Clear();
    }

    private static Manifest Read()
    {
        if (manifest != null) return manifest;
        // Stored before anything is parsed, so a missing or broken manifest is not read again
        // until ResetStatics; later calls get whatever was filled in so far.
        manifest = new Manifest();
        var path = Resources.FindFile("Sprites/manifest", ".json");
        if (path == null) return manifest;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
            {
                var pv = s.GetProperty("pivot");
                // Assigning through the indexer lets a repeated key replace the earlier entry,
                // where Add would throw.
                manifest.sprites[s.GetProperty("key").GetString() ?? ""] =
                    new Entry(new Vector2(pv[0].GetSingle(), pv[1].GetSingle()), s.GetProperty("pixelsPerUnit").GetSingle());
            }
            foreach (var c in doc.RootElement.GetProperty("characters").EnumerateArray())
            {
                var states = new List<State>();
                foreach (var st in c.GetProperty("states").EnumerateArray())
                {
                    // States of other roles are skipped before their remaining fields are read, so
                    // those need not have the fields required below.
                    if (st.GetProperty("role").GetString() != "dancer") continue;
                    states.Add(new State(st.GetProperty("name").GetString() ?? "", st.GetProperty("frameRate").GetSingle(),
                        st.GetProperty("loop").GetBoolean(),
                        st.TryGetProperty("trigger", out var t) ? t.GetString() : null,
                        st.TryGetProperty("parameter", out var p) ? p.GetString() : null,
                        st.TryGetProperty("value", out var v) ? v.GetInt32() : 0,
                        st.GetProperty("frames").EnumerateArray().Select(f => f.GetString() ?? "").ToArray()));
                }
                manifest.characters.Add(new Character(c.GetProperty("index").GetInt32(), c.GetProperty("name").GetString() ?? "",
                    c.GetProperty("titleIcon").GetString() ?? "",
                    c.GetProperty("stages").EnumerateArray().Select(x => x.GetInt32()).ToArray(), states.ToArray()));
            }
        }
        catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // A missing field or a value of the wrong kind ends the whole read, not just its
            // entry. Since sprites come first, a fault among the characters leaves all the sprite
            // entries usable.
            Debug.LogWarning($"Stage art: the art manifest is unreadable ({e.Message}); pictures use default pivots.");
        }
        return manifest;
    }

    /// <summary>True once the art has been generated.</summary>
    public static bool Available => Resources.FindFile("Sprites/manifest", ".json") != null;

    public static Sprite Sprite(string key)
    {
        if (cache.TryGetValue(key, out var s)) return s;
        var m = Read();
        // Both the picture and its manifest entry are needed. The fallback is cached too, so art
        // that appears later is not picked up until the cache is cleared.
        if (Resources.FindFile(key, ".png") == null || !m.sprites.TryGetValue(key, out var entry))
            return cache[key] = Engine.Rendering.Sprite.white;
        var tex = Resources.Load<Texture2D>(key);
        if (tex == null) return cache[key] = Engine.Rendering.Sprite.white;
        // The rect spans the whole texture: each key has a picture of its own, not a region of a
        // shared sheet.
        s = Engine.Rendering.Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), entry.pivot, entry.ppu);
        s.name = Path.GetFileName(key);
        return cache[key] = s;
    }

    /// <summary>
    /// Numbering starts at 0: "Sprites/Stage/TapHint" with a count of 2 asks for TapHint_0 and
    /// TapHint_1. A missing frame becomes the white sprite, so the array keeps its length.
    /// </summary>
    public static Sprite[] Frames(string prefix, int count)
    {
        var list = new Sprite[count];
        for (int i = 0; i < count; i++) list[i] = Sprite($"{prefix}_{i}");
        return list;
    }

    /// <summary>
    /// Gives null when no character has the index, as happens without a manifest.
    /// </summary>
    public static Character? CharacterAt(int index) => Read().characters.FirstOrDefault(c => c.index == index);

    /// <summary>The rival of a stage: the character whose stages list it, else Juno.</summary>
    public static Character? RivalOf(int stage) =>
        Read().characters.FirstOrDefault(c => c.index != 0 && c.stages.Contains(stage)) ?? CharacterAt(1);

    /// <summary>A dancer's animator: Booster idles by the "Booster" value, and the four triggered moves.</summary>
    public static AnimatorController? DancerController(Character? character)
    {
        // Callers must be ready for null, which means there is no character or it has no dancer
        // states.
        if (character == null || character.states.Length == 0) return null;
        var controller = new AnimatorController(character.name + "Dancer");
        controller.AddParameter("Booster", AnimatorControllerParameterType.Int).defaultInt = 3;
        // A trigger named by a state in the manifest has to be one of these four to have a
        // declared parameter.
        foreach (var trigger in new[] { "Step1Left", "Step1Right", "Perfect", "Miss" })
            controller.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        var boosters = new List<(AnimatorState state, int value)>();
        var moves = new List<AnimatorState>();
        foreach (var st in character.states)
        {
            bool isBooster = st.parameter == "Booster";
            // A state with neither the Booster parameter nor a trigger is left out, as nothing
            // below would lead into it.
            if (!isBooster && st.trigger == null) continue;
            var state = controller.AddState(st.name, new AnimationClip(st.name, st.frames.Select(Sprite).ToArray(), st.frameRate, st.loop));
            if (isBooster) boosters.Add((state, st.value));
            else
            {
                moves.Add(state);
                // Starting from any state lets a move cut in on an idle or on another move.
                controller.AddAnyStateTransition(state).AddCondition(AnimatorConditionMode.If, 0, st.trigger!);
            }
        }
        // Highest value first, so the dancer starts in the top idle. With idles for 0 to 3 that is
        // the one for 3, which agrees with the parameter's default.
        boosters.Sort((a, b) => b.value.CompareTo(a.value));
        if (boosters.Count > 0) controller.defaultState = boosters[0].state;
        // Links each idle directly to every other, so a jump from 3 to 0 needs no step between;
        // four idles make twelve transitions.
        foreach (var (from, _) in boosters)
            foreach (var (to, value) in boosters)
                if (from != to) from.AddTransition(to).AddCondition(AnimatorConditionMode.Equals, value, "Booster");
        // A move plays to its exit time and then goes to the idle that matches Booster at that
        // moment, which may differ from the idle it left. If no idle has that value, none of these
        // transitions applies.
        foreach (var move in moves)
            foreach (var (to, value) in boosters)
                move.AddTransition(to, hasExitTime: true).AddCondition(AnimatorConditionMode.Equals, value, "Booster");
        return controller;
    }
}
