using System.Numerics;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The stage game's template ("Games/stage"): the rooms, the two lanes, the dancers, the note templates,
/// spotlights, particles, the post-processing volume and the stage's interface, bound to <see cref="quorrin"/>;
/// and the tutorial's ("Games/stageTutorial"), the same lanes without the rooms and the per-stage note frames,
/// bound to <see cref="QuorrinTutorial"/>. World units are 108 pixels; the camera shows 10 units of height.
/// </summary>
internal static class StageTemplate
{
    public const string Name = "stage";
    public const string Key = "Games/" + Name;
    /// <summary>The game manager sends every event of a template whose name holds "stageTutorial" to the tutorial.</summary>
    public const string TutorialName = "stageTutorial";
    public const string TutorialKey = "Games/" + TutorialName;

    /// <summary>Lane ends: the player's notes run from -LaneHalf to +LaneHalf, the rival's back.</summary>
    public const float LaneHalf = 4f;
    public const int BarCount = 17;

    public static readonly string[] RoomKeys =
        { "Sprites/Stage/Rooms/Room0", "Sprites/Stage/Rooms/Room1", "Sprites/Stage/Rooms/Room2", "Sprites/Stage/Rooms/Room3", "Sprites/Stage/Rooms/Room4" };

    public static readonly int[] AnimatedNoteStages = { 5, 6, 7, 11, 12, 17, 18, 19, 22, 23 };

    public static void Register()
    {
        Resources.RegisterTemplate(Key, Build);
        Resources.RegisterTemplate(TutorialKey, BuildTutorial);
    }

    public static GameObject Build()
    {
        var root = new GameObject(Name);
        var q = root.AddComponent<quorrin>();

        // rooms
        var rooms = Child("Rooms", root.transform);
        q.roomObjects = RoomKeys.Select((key, i) =>
        {
            var r = SpriteObject("Room" + i, rooms.transform, StageArt.Sprite(key), Vector3.Zero, "Background", 0);
            return r.gameObject;
        }).ToArray();

        BuildLanes(root, q);
        var frames = AnimatedNoteStages.Select(s => StageArt.Frames($"Sprites/Stage/NoteFrames/Stage{s:00}", 4)).ToArray();
        q.stage5_noteSpriteAni = frames[0]; q.stage6_noteSpriteAni = frames[1]; q.stage7_noteSpriteAni = frames[2];
        q.stage11_noteSpriteAni = frames[3]; q.stage12_noteSpriteAni = frames[4]; q.stage17_noteSpriteAni = frames[5];
        q.stage18_noteSpriteAni = frames[6]; q.stage19_noteSpriteAni = frames[7]; q.stage22_noteSpriteAni = frames[8];
        q.stage23_noteSpriteAni = frames[9];
        StageHud.Build(root.transform, q);
        return root;
    }

    public static GameObject BuildTutorial()
    {
        var root = new GameObject(TutorialName);
        var t = root.AddComponent<QuorrinTutorial>();
        BuildLanes(root, t);
        StageHud.Build(root.transform, t);
        return root;
    }

    /// <summary>What both games play on: lanes, spotlights, dancers, the count-in player, notes, particles, post-processing.</summary>
    private static void BuildLanes(GameObject root, QuorrinLaneGame q)
    {
        // static lane tracks so the lanes read even between notes
        LaneTrack("PlayerTrack", root.transform, "Sprites/Stage/Lane/TrackPlayer", -1.0f);
        LaneTrack("RivalTrack", root.transform, "Sprites/Stage/Lane/TrackRival", -3.2f);

        // spotlights and the light group. Each lamp orbits a point on the stage and so always aims through it:
        // at rest a lamp stands beside its point, beaming across the lanes; swinging, it rises over the stage.
        q.spolightObject = Child("Spotlights", root.transform);
        Spotlight(q.spolightObject.transform, q.spolightObject.transform, "SpotLeft", new Vector3(-1.2f, -0.6f, 0f), 4.4f, true);
        Spotlight(q.spolightObject.transform, q.spolightObject.transform, "SpotRight", new Vector3(1.2f, -0.6f, 0f), 4.4f, false);
        // the cones' bodies sit in the group's first child, shown only while the event runs; their controllers sit
        // beside it, active, so the event finds them
        q.lightObject = Child("Lights", root.transform);
        var cones = Child("Cones", q.lightObject.transform);
        var coneRigs = Child("ConeRigs", q.lightObject.transform);
        Spotlight(coneRigs.transform, cones.transform, "ConeLeft", new Vector3(-1.8f, -2.1f, 0f), 5.2f, true, cone: true);
        Spotlight(coneRigs.transform, cones.transform, "ConeRight", new Vector3(1.8f, -2.1f, 0f), 5.2f, false, cone: true);
        cones.SetActive(false);

        // dancers
        var tavi = StageArt.CharacterAt(0);
        q.playerCharactor = Dancer("PlayerDancer", root.transform, new Vector3(6.1f, -0.75f, 0f), tavi, flip: true);
        q.villainCharactor = Dancer("RivalDancer", root.transform, new Vector3(-6.1f, -0.75f, 0f), StageArt.RivalOf(0), flip: false);
        q.stageLook = StageLookFor;

        q.playCounter = Child("PlayCounter", root.transform).AddComponent<PlayCounter>();

        // note templates
        q.noteTemplate = NoteTemplate(root.transform);
        q.noteSpriteTemplate = SpriteObject("NoteSprite", root.transform, StageArt.Sprite("Sprites/Stage/TitleIcons/Stage00"), new Vector3(0, 0, -1f), "Effects", 10);
        q.noteSpriteTemplate.transform.localScale = new Vector3(0.95f, 0.95f, 1f);
        q.noteSpriteTemplate.gameObject.SetActive(false);
        q.ghostSpriteTemplate = SpriteObject("GhostSprite", root.transform, StageArt.Sprite("Sprites/Stage/Notes/Ghost"), new Vector3(0, 0, -0.5f), "Effects", 5);
        q.ghostSpriteTemplate.transform.localScale = new Vector3(0.95f, 0.95f, 1f);
        q.ghostSpriteTemplate.gameObject.SetActive(false);
        q.mainNoteSprite = StageArt.Sprite("Sprites/Stage/TitleIcons/Main");
        q.characterNoteSprite = StageArt.Sprite("Sprites/Stage/TitleIcons/Stage00");

        // particles
        q.noteShockParticle = Burst(root.transform);
        q.touchParticle = TapParticle(root.transform);

        // post-processing
        var volumeObject = Child("GlobalVolume", root.transform);
        q.globalVolume = volumeObject.AddComponent<PostProcessVolume>();
        var profile = q.globalVolume.profile;
        profile.Add<DigitalGlitchVolume>(true);
        profile.Add<AnalogGlitchVolume>(true);
        profile.Add<ColorAdjustments>(true);
        profile.Add<ChromaticAberration>(true);
        profile.Add<LensDistortion>(true);
    }

    /// <summary>The player's and the stage rival's dancers and notes for a stage.</summary>
    private static QuorrinLaneGame.StageLook StageLookFor(int stage)
    {
        var rival = StageArt.RivalOf(stage);
        string icon = $"Sprites/Stage/TitleIcons/Stage{Math.Clamp(stage, 0, 25):00}";
        return new QuorrinLaneGame.StageLook(StageArt.DancerController(StageArt.CharacterAt(0)), StageArt.DancerController(rival),
            StageArt.Sprite("Sprites/Stage/TitleIcons/Main"), StageArt.Sprite(icon));
    }

    internal static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    internal static SpriteRenderer SpriteObject(string name, Transform parent, Sprite sprite, Vector3 position, string layer, int order)
    {
        var go = Child(name, parent);
        go.transform.localPosition = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    private static void LaneTrack(string name, Transform parent, string key, float y)
    {
        var r = SpriteObject(name, parent, StageArt.Sprite(key), new Vector3(0f, y, 0f), "Default", 0);
        var size = r.sprite!.size;
        if (size.X > 0f) r.transform.localScale = new Vector3((LaneHalf * 2f + 1.2f) / size.X, 0.9f, 1f);
        r.color = new Color(1f, 1f, 1f, 0.85f);
    }

    /// <summary>
    /// A spotlight: its controller and swing centre under <paramref name="rigParent"/>, the body it moves under
    /// <paramref name="bodyParent"/>. The body's drawing points at the centre whatever the swing angle.
    /// </summary>
    private static void Spotlight(Transform rigParent, Transform bodyParent, string name, Vector3 centre, float radius, bool isLeft, bool cone = false)
    {
        var holder = Child(name, rigParent);
        var centreObject = Child("Centre", holder.transform);
        centreObject.transform.localPosition = centre;
        Transform body;
        GameObject bright;
        if (cone)
        {
            // the cone texture points along its +x; a quarter turn makes it point along the body's -y like a lamp
            body = Child(name + "Body", bodyParent).transform;
            var wide = SpriteObject("Cone", body, StageArt.Sprite("Sprites/Stage/LightCone"), Vector3.Zero, "Effects", 1);
            wide.transform.localEulerAngles = new Vector3(0f, 0f, -90f);
            wide.transform.localScale = new Vector3(0.72f, 0.36f, 1f);
            wide.color = new Color(1f, 0.93f, 0.62f, 0.6f);
            var core = SpriteObject("Core", body, StageArt.Sprite("Sprites/Stage/LightCone"), Vector3.Zero, "Effects", 2);
            core.transform.localEulerAngles = new Vector3(0f, 0f, -90f);
            core.transform.localScale = new Vector3(0.6f, 0.14f, 1f);
            core.color = new Color(1f, 0.98f, 0.86f, 0.7f);
            bright = core.gameObject;
        }
        else
        {
            var lamp = SpriteObject("Body", bodyParent, StageArt.Sprite("Sprites/Stage/Spotlight/Body"), centre, "Effects", 1);
            lamp.gameObject.name = name + "Body";
            body = lamp.transform;
            // a faint beam always shows where the lamp aims; the bright one flickers over it with the music
            var glow = SpriteObject("Glow", body, StageArt.Sprite("Sprites/Stage/Spotlight/Beam"), Vector3.Zero, "Effects", 0);
            glow.transform.localScale = new Vector3(0.9f, 0.62f, 1f);
            glow.color = new Color(1f, 0.96f, 0.78f, 0.22f);
            var beam = SpriteObject("Beam", body, StageArt.Sprite("Sprites/Stage/Spotlight/Beam"), Vector3.Zero, "Effects", 0);
            beam.transform.localScale = new Vector3(0.9f, 0.62f, 1f);
            beam.color = new Color(1f, 0.96f, 0.78f, 0.55f);
            bright = beam.gameObject;
        }
        var spot = holder.AddComponent<SpolightControllerObject>();
        spot.center = centreObject.transform;
        spot.target = body;
        spot.radius = radius;
        spot.isLeft = isLeft;
        spot.brightTarget = bright;
        spot.angle = isLeft ? 180f : 0f;
    }

    private static CharacterStageManager Dancer(string name, Transform parent, Vector3 position, StageArt.Character? character, bool flip)
    {
        var r = SpriteObject(name, parent, StageArt.Sprite($"Sprites/Characters/{character?.name ?? "Tavi"}/Booster3_0"), position, "Characters", 0);
        r.flipX = flip;
        r.transform.localScale = new Vector3(1.45f, 1.45f, 1f);
        var animator = r.gameObject.AddComponent<Engine.Animation.Animator>();
        animator.runtimeAnimatorController = StageArt.DancerController(character);
        var shadow = SpriteObject("Shadow", r.transform, StageArt.Sprite("Sprites/GeneralPurpose/SoftCircle"), new Vector3(0f, 0.05f, 0.1f), "Characters", -1);
        shadow.color = new Color(0.08f, 0.05f, 0.15f, 0.45f);
        shadow.transform.localScale = new Vector3(1.6f, 0.35f, 1f);
        return r.gameObject.AddComponent<CharacterStageManager>();
    }

    private static NoteJudgmentEffect NoteTemplate(Transform parent)
    {
        var go = Child("NoteTemplate", parent);
        var note = go.AddComponent<NoteJudgmentEffect>();
        var lineObject = Child("NoteLine", go.transform);
        var line = lineObject.AddComponent<ExplosionSpectrumNoteLine>();
        var barRow = Child("Bars", lineObject.transform);
        barRow.transform.localPosition = new Vector3(0f, 0.5f, 0.2f);
        var bars = barRow.AddComponent<SpectrumBarDisplay>();
        bars.barCount = BarCount;
        bars.width = LaneHalf * 2f;
        bars.barWidth = 0.16f;
        bars.minHeight = 0.06f;
        bars.maxHeight = 0.9f;
        bars.sortingOrder = 1;
        line.spectrumVis = new[] { bars };
        note.explosionNoteLine = line;
        go.SetActive(false);
        return note;
    }

    private static ParticleSystem Burst(Transform parent) =>
        Particles("NoteShockParticle", parent, "Sprites/Stage/Particles/BurstShard", "Effects", 20, 0.45f,
            new MinMaxCurve(3f, 7f), new MinMaxCurve(0.25f, 0.6f), new Color(1f, 0.9f, 0.45f, 1f), 18, 0.2f, shrink: true);

    private static ParticleSystem TapParticle(Transform parent)
    {
        var p = Particles("TouchParticle", parent, "Sprites/Stage/Particles/TapSpark", "Foreground", 0, 0.3f,
            new MinMaxCurve(1.5f, 3.5f), new MinMaxCurve(0.15f, 0.35f), new Color(0.75f, 0.97f, 1f, 1f), 8, 0.1f, shrink: false);
        p.transform.localPosition = new Vector3(0, 0, -2f);
        return p;
    }

    /// <summary>A one-shot burst of fading particles, played by code.</summary>
    private static ParticleSystem Particles(string name, Transform parent, string sprite, string layer, int order, float life,
        MinMaxCurve speed, MinMaxCurve size, Color color, int count, float radius, bool shrink)
    {
        var p = Child(name, parent).AddComponent<ParticleSystem>();
        p.sprite = StageArt.Sprite(sprite);
        p.sortingLayerName = layer;
        p.sortingOrder = order;
        p.main.loop = false;
        p.main.playOnAwake = false;
        p.main.duration = life + 0.05f;
        p.main.startLifetime = life;
        p.main.startSpeed = speed;
        p.main.startSize = size;
        p.main.startColor = color;
        p.emission.rateOverTime = 0f;
        p.emission.AddBurst(new Burst(0f, count));
        p.shape.shapeType = ParticleSystemShapeType.Circle;
        p.shape.radius = radius;
        p.colorOverLifetime.enabled = true;
        p.colorOverLifetime.color = FadeOut();
        if (shrink)
        {
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.2f));
        }
        return p;
    }

    private static Gradient FadeOut()
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        return g;
    }
}
