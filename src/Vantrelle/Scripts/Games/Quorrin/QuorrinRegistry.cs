/*
 * Describes the playable games to the engine as lists of named actions whose callbacks call into
 * the running minigame. Register passes the delegates from Builders to RegisterBuilder, and each
 * delegate turns an event caller into a game whose actions close over that caller. Building a game
 * touches no minigame instance, since instances are looked up only inside callbacks, where Live
 * throws if there is none. The story games share one builder and differ in name and speech count;
 * the stage and the tutorial share another and differ in name and instance getter.
 */
using Vantrelle.Engine.Core;
using static Vantrelle.Minigames;
using GameAction = Vantrelle.Minigames.GameAction;
using Param = Vantrelle.Minigames.Param;
using RegistryGame = Vantrelle.Minigames.Minigame;

namespace Vantrelle;

/// <summary>
/// The registry's contents: the engine's own events, the five story games, the stage game and the tutorial,
/// in registry order. Every callback reads the fired event from the event caller and reaches its minigame
/// through that minigame's live instance when it runs.
/// </summary>
public static class QuorrinRegistry
{
    public const string Colour = "70A8D8";
    public const string DefaultText = "내용";

    /// <summary>
    /// These strings become the registered names, in this order. StoryGame also compares against
    /// "quorrinAuditionAgo", so renaming that entry only here would change its number of speech
    /// actions from 10 to 11.
    /// </summary>
    public static readonly string[] StoryGames =
        { "quorrinAuditionAgo", "quorrinBasketBallAgo", "quorrinClassRoomAgo", "quorrinIcecreamShopAgo", "quorrinPlayerRoomAgo" };

    /// <summary>The builders in registry order.</summary>
    public static MinigameBuilder[] Builders()
    {
        // The list order is the registry order: the game manager, five story games, the stage,
        // then the tutorial, eight in all. The loop variable is new in each pass, so every lambda
        // keeps its own name.
        var list = new List<MinigameBuilder> { GameManagerGame };
        foreach (var name in StoryGames) list.Add(caller => StoryGame(caller, name));
        list.Add(caller => StageGame(caller, "quorrin", () => Live(quorrin.instance, "quorrin")));
        list.Add(caller => StageGame(caller, "QuorrinTutorial", () => Live(QuorrinTutorial.instance, "QuorrinTutorial")));
        return list.ToArray();
    }

    [KeptAcrossHosts]
    private static bool registered;

    /// <summary>Registers the builders once for the life of the process.</summary>
    public static void Register()
    {
        // The flag is set before the loop, so a second call returns at once, even one made while
        // the builders are still being registered.
        if (registered) return;
        registered = true;
        foreach (var b in Builders()) RegisterBuilder(b);
    }

    /// <summary>
    /// The name serves only the exception message. Callers pass the instance from inside a
    /// callback, so the check sees whichever minigame is live at that moment, not the one present
    /// at registration.
    /// </summary>
    private static T Live<T>(T? instance, string game) where T : class =>
        instance ?? throw new InvalidOperationException($"there is no live {game} minigame");

    /// <summary>
    /// Only "switchGame" reaches the game manager. "skill star" and "flash" have empty callbacks,
    /// so firing them does nothing here; the entries still declare their names and, for "flash",
    /// the editable parameters with their defaults.
    /// </summary>
    private static RegistryGame GameManagerGame(EventCaller caller) => new RegistryGame("gameManager", "Game Manager", "", false, true, new List<GameAction>
    {
        new("switchGame", () => Live(GameManager.instance, "game manager").SwitchGame(caller.currentSwitchGame), 0.5f, false),
        new("end", () => Debug.Log("end"), 1f, false),
        new("skill star", () => { }, 1f, true),
        new("flash", () => { }, 1f, true, new List<Param>
        {
            new("colorA", Color.white, "Start Color"),
            new("colorB", Color.white, "End Color"),
            new("valA", new EntityTypes.Float(0f, 1f, 1f), "Start Opacity"),
            new("valB", new EntityTypes.Float(0f, 1f, 0f), "End Opacity"),
            new("ease", EasingFunction.Ease.Linear, "Ease"),
        }),
    });

    private static RegistryGame StoryGame(EventCaller caller, string name)
    {
        var actions = new List<GameAction>
        {
            new("bop", () => Story().Bop(caller.currentEntity.beat, caller.currentEntity.length), 0.5f, true),
        };
        // The audition game gets 10 speech actions and the other four get 11, while all five have
        // 10 move and 10 placement actions. With "bop" and "Go_Stage" that makes 32 actions for
        // the audition and 33 for the others.
        int speeches = name == "quorrinAuditionAgo" ? 10 : 11;
        // Actors count from 1 and the number goes into the action name: n = 3 gives
        // "Dialog3_Dialog" here, then "charactor3_MovePos" and "charactor3_SetPos" below. The same
        // number and suffix are passed to CharactorStoryBoard.
        for (int n = 1; n <= speeches; n++) actions.Add(CharactorSpeechInit(caller, "Dialog", n));
        for (int n = 1; n <= 10; n++) actions.Add(CharactorInit(caller, "MovePos", n));
        for (int n = 1; n <= 10; n++) actions.Add(CharactorInit(caller, "SetPos", n));
        actions.Add(new GameAction("Go_Stage", () => Story().GoStage(), 2f, true));
        return new RegistryGame(name, name, Colour, false, false, true, actions);
    }

    /// <summary>
    /// One static instance serves all five story games, so a callback acts on the live story
    /// whichever of the five names its action was registered under.
    /// </summary>
    private static quorrinStory Story() => Live(quorrinStory.instance, "story");

    /// <summary>A speech action for one actor: "Dialog{n}_{name}".</summary>
    public static GameAction CharactorSpeechInit(EventCaller eventCaller, string name, int number) =>
        new(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Dialog{number}_{name}"),
            () => Story().CharactorStoryBoard(eventCaller.currentEntity.beat, eventCaller.currentEntity.length, name, number),
            2f, true, new List<Param> { new("valStr", new EntityTypes.String(DefaultText), "Dialog") });

    /// <summary>A walk or placement action for one actor: "charactor{n}_{name}".</summary>
    public static GameAction CharactorInit(EventCaller eventCaller, string name, int number) =>
        new(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"charactor{number}_{name}"),
            () => Story().CharactorStoryBoard(eventCaller.currentEntity.beat, eventCaller.currentEntity.length, name, number),
            2f, true, new List<Param>
            {
                new("valA", new EntityTypes.Integer(-1000, 1000, 0), "PosX"),
                new("valB", new EntityTypes.Integer(-1000, 1000, 0), "PosY"),
            });

    /// <summary>The stage game and the tutorial answer the same actions: both are the lane game.</summary>
    private static RegistryGame StageGame(EventCaller caller, string name, Func<QuorrinLaneGame> get)
    {
        // B and L are functions rather than values because currentEntity must be read when an
        // action fires; reading it while the list is built would freeze one beat and length into
        // every callback.
        float B() => caller.currentEntity.beat;
        float L() => caller.currentEntity.length;
        // A and the helpers after it build a new list per call, so no two actions share parameter
        // objects. Beat numbers run from 0 to 24 and start at 0.
        List<Param> A(string caption = "BeatNumber2") => new() { new("valA", new EntityTypes.Integer(0, 24, 0), caption) };
        List<Param> AB() => new()
        {
            new("valA", new EntityTypes.Integer(0, 24, 0), "BeatNumber2"),
            new("valB", new EntityTypes.Integer(0, 24, 0), "BeatNumber3"),
        };
        List<Param> Val(int min, int max, int val, string caption) => new() { new("valA", new EntityTypes.Integer(min, max, val), caption) };
        List<Param> Str(string caption) => new() { new("valStr", new EntityTypes.String(DefaultText), caption) };
        // The int cast selects the Shoot overload that takes an effect code instead of a side and
        // a note type. For example, the glitch action on an event at beat 8 with length 2 calls
        // Shoot(8, 103, 2). The parameter list p only declares what can be edited; its values are
        // not passed along.
        GameAction Fx(string action, quorrin.eventType code, List<Param>? p) => new(action, () => get().Shoot(B(), (int)code, L()), 2f, true, p);

        // The literals must stay matched to the names. CountIns takes 0 and 2 for the 34 counters
        // and 1 and 3 for the 44 ones, Type1 before Type2. Shoot takes true for left, then 0 for
        // 34, 1 for 44 and 2 for a normal note. The 34 actions declare one beat number, the 44
        // actions two, and normal notes none.
        var actions = new List<GameAction>
        {
            new("bop", () => get().Bop(B(), L()), 0.5f, true),
            new("NoteCounter34_Type1", () => get().CountIns(B(), 0, L()), 2f, true, A()),
            new("NoteCounter44_Type1", () => get().CountIns(B(), 1, L()), 2f, true, AB()),
            new("NoteCounter34_Type2", () => get().CountIns(B(), 2, L()), 2f, true, A()),
            new("NoteCounter44_Type2", () => get().CountIns(B(), 3, L()), 2f, true, AB()),
            new("LeftNote44", () => get().Shoot(B(), true, 1, L()), 2f, true, AB()),
            new("RightNote44", () => get().Shoot(B(), false, 1, L()), 2f, true, AB()),
            new("LeftNote34", () => get().Shoot(B(), true, 0, L()), 2f, true, A()),
            new("RightNote34", () => get().Shoot(B(), false, 0, L()), 2f, true, A()),
            new("LeftNoteNormal", () => get().Shoot(B(), true, 2, L()), 2f, true),
            new("RightNoteNormal", () => get().Shoot(B(), false, 2, L()), 2f, true),
            Fx("Volume Low & High", quorrin.eventType.volumeEvent, Val(0, 1000, 1000, "Volume")),
            Fx("Pitch Low & High", quorrin.eventType.pitchEvent, Val(-3000, 3000, 1000, "Pitch")),
            Fx("Spolight Viewer", quorrin.eventType.spolightEvent, null),
            Fx("Glitch Low & High", quorrin.eventType.glitchEvent, Val(0, 1000, 0, "Glitch")),
            Fx("ScanLineJitter Low & High", quorrin.eventType.scanLineJitterEvent, Val(0, 1000, 0, "ScanLineJitter")),
            Fx("VerticalJump Low & High", quorrin.eventType.verticalJumpEvent, Val(0, 1000, 0, "VerticalJump")),
            Fx("HorizontalShake Low & High", quorrin.eventType.horizontalShakeEvent, Val(0, 1000, 0, "HorizontalShake")),
            Fx("ColorDrift Low & High", quorrin.eventType.colorDriftEvent, Val(0, 1000, 0, "ColorDrift")),
            Fx("Color_HueShift Low & High", quorrin.eventType.color_HueShift, Val(-18000, 18000, 0, "Color_HueShift")),
            Fx("Color_Saturation Low & High", quorrin.eventType.color_Saturation, Val(-100000, 100000, 0, "Color_Saturation")),
            Fx("CA_Intensity Low & High", quorrin.eventType.CA_Intensity, Val(0, 1000, 0, "CA_Intensity")),
            Fx("Lens_Intensity Low & High", quorrin.eventType.lens_Intensity, Val(-1000, 1000, 0, "Lens_Intensity")),
            Fx("Dialog_Left", quorrin.eventType.dialog_left, Str("Dialog_Left")),
            Fx("Dialog_Right", quorrin.eventType.dialog_right, Str("Dialog_Right")),
            Fx("Light Viewer", quorrin.eventType.right, null),
            Fx("Dialog_Credit", quorrin.eventType.dialog_Credit, Str("Dialog_Credit")),
        };
        return new RegistryGame(name, name, Colour, false, false, actions);
    }
}
