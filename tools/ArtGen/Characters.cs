/*
 * Draws the game's cast as jointed vector puppets and describes their animations in a manifest.
 * Register goes through Characters, builds a Pose for each frame of each state and hands Reg a
 * drawing callback under a key; States and Portraits remember those keys. Check and WriteManifest
 * read both dictionaries, so Register must have run before them. A callback ends in DrawFigure for
 * a whole body or DrawBust for head and shoulders, and both use DrawPuppet, which places the
 * joints and calls the leg, arm, torso, head and hair methods from back to front. Puppet
 * coordinates have the feet at (0, 0) with y growing downwards, so higher parts have negative y.
 */
using System.Text.Json;
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// A new style needs a look at HairExtra, DrawBackLayer, DrawHead and DrawHair. HairExtra falls
/// back to 6 for a style it does not list, and the drawing methods simply add no hair.
/// </summary>
enum HairStyle { Spiky, Ponytail, LongCatEars, Buzz, Pigtails, ChefHat, Bun, Afro, BunnyHood, Mohawk }
/// <summary>
/// Hoodie and Cape share the default branch of DrawTorso, and a style without a case of its own
/// would land there too.
/// </summary>
enum BodyStyle { Hoodie, Dress, Jersey, Round, Coat, Cape, Jacket }
/// <summary>
/// Lidded lays a skin-coloured lid over the eyes, but just for the expressions drawn with a full
/// eyeball (Open, Sad, Half). Glasses are added on top of whichever expression was drawn.
/// </summary>
enum EyeStyle { Normal, Lidded, Glasses }
enum Eyes { Open, Happy, Closed, Dizzy, Sad, Wide, Half }
enum Mouth { Smile, Grin, Open, Frown, Flat, Wavy, TalkA, TalkB, Closed, Pout }
/// <summary>
/// Side is drawn facing right. DrawFigure mirrors the canvas when the pose looks left, so no
/// drawing method needs a left-facing version.
/// </summary>
enum View { Front, Back, Side }

/// <summary>
/// The values combine with the bar operator. Their number also goes into the random seed in DrawFx,
/// so renumbering a flag moves the sparkles and notes of existing frames.
/// </summary>
[Flags]
enum Fx { None = 0, Sweat = 1, Sparkles = 2, DizzyStars = 4, Tear = 8, Fire = 16, Notes = 32, Gloom = 64, Hearts = 128 }

/// <summary>One character: colours and proportions that give each a silhouette of its own.</summary>
sealed class CharDef
{
    /// <summary>
    /// Key into States and Portraits, and the number that StageArt.StageCharacter refers to.
    /// Several details hang on it as well: headphones for 0, chest star for 1, collar and moon for
    /// 2, dots and straps for 4, apron and white gloves for 5. Renumbering a character therefore
    /// changes its drawing.
    /// </summary>
    public int Index;
    /// <summary>
    /// Becomes the folder name once its spaces are removed, so two names must still differ without
    /// them or their frame keys would collide.
    /// </summary>
    public string Name = "";
    public string Role = "";
    /// <summary>
    /// What a colour covers depends on the body: a dress uses Top for the bodice and Top2 for the
    /// skirt, a jersey uses Top2 for its band and number, and a round body uses it for the belly.
    /// </summary>
    public SKColor Skin, Hair, Top, Top2, Bottom, Shoe, Accent;
    public SKColor? Sleeve;     // sleeves when they differ from the top
    public HairStyle HairStyle;
    public BodyStyle Body;
    public EyeStyle EyeStyle = EyeStyle.Normal;
    /// <summary>
    /// Sizes in puppet pixels. Figure height up to the crown is LegLen + TorsoH + 1.82 x HeadR,
    /// which must fit in the 300 pixels above the ground with room for hair, jump and stretch. The
    /// tallest, Dunk, has 84 + 82 + 81.9 = 247.9; his Perfect jump makes it (247.9 + 22) x 1.04,
    /// about 281.
    /// </summary>
    public float HeadR = 46, TorsoH = 64, LegLen = 64, BodyW = 62, ArmLen = 58, LimbW = 15;
    public bool SleevesShort;   // forearms show skin
    public bool Shorts;         // shins show skin
    public float SkirtLen = 0.5f; // dress length as a share of the legs
}

/// <summary>A pose of the puppet. Angles in degrees away from the body; 0 hangs straight down.</summary>
struct Pose
{
    /// <summary>
    /// Jump lifts the whole body and Crouch lowers the hip, both in pixels. Squash is the vertical
    /// scale, with 0 read as 1. Lean turns the upper body around the hip and Tilt turns the head
    /// around the shoulders, positive to the right.
    /// </summary>
    public float Jump, Crouch, Squash, Lean, Tilt;
    /// <summary>
    /// Reach is the distance from shoulder to hand as a share of the arm length, held between 0.3
    /// and 1 by DrawArm; the shorter it is, the more the elbow bends. L and R are the left and
    /// right of the picture in the front view, and the far and near limb in the side view.
    /// </summary>
    public float ArmL, ReachL, ArmR, ReachR;
    /// <summary>
    /// Lift raises a foot in pixels. A lift of exactly 0 also means that the foot stands, and
    /// DrawPuppet then pins it to the ground unless the body is jumping.
    /// </summary>
    public float LegL, LegR, LiftL, LiftR;
    public Eyes Eyes;
    public Mouth Mouth;
    public Fx Fx;
    public View View;
    /// <summary>
    /// In the front view it slides the face and fringe sideways, -1 to 1. In the side view its sign
    /// alone matters: below 0 the figure is mirrored.
    /// </summary>
    public float Look;
    public float Swing;   // hair and cape swing, -1..1
    /// <summary>
    /// Set by Frame from the position in the array, so a value given while building a pose is
    /// overwritten.
    /// </summary>
    public int Phase;     // frame number inside the state, for effects

    /// <summary>
    /// Poses should start from here and not from default, whose Reach of 0 would pull the hands in
    /// to the lower limit. Pose is a struct and the property makes a new one, so callers can change
    /// theirs freely.
    /// </summary>
    public static Pose Base => new()
    {
        Squash = 1, ArmL = 12, ReachL = 0.97f, ArmR = 12, ReachR = 0.97f, LegL = 5, LegR = 5,
        Eyes = Eyes.Open, Mouth = Mouth.Smile, View = View.Front,
    };
}

/// <summary>One animator state of a character: its frames in order and their rate.</summary>
sealed record CharState(string Name, string[] Frames, float FrameRate, bool Loop, string? Trigger = null,
    string? Parameter = null, float? Value = null, float? Vertical = null, float? Horizontal = null);

static class CharacterArt
{
    /// <summary>
    /// Ground is the y of the soles, leaving 20 pixels below for the shadow. Frame turns it into
    /// the sprite's pivot, (320 - 300) / 320 = 0.0625 up from the bottom edge, so a character
    /// stands with its feet on its world position.
    /// </summary>
    public const int FrameW = 320, FrameH = 320, Ground = 300;
    public const float Ppu = 108f; // one world unit is 108 pixels at 1920x1080
    public const int BustSize = 256;

    /// <summary>
    /// Code finds a character's data by Index and not by its place in this array, while the array
    /// order is the order in the manifest. A dress with Shorts shows bare legs and no trousers, so
    /// its Bottom colour is not seen.
    /// </summary>
    public static readonly CharDef[] Characters =
    {
        new() { Index = 0, Name = "Tavi", Role = "player", Skin = Pal.Skin2, Hair = Pal.Navy, Top = Pal.Cyan,
            Top2 = Pal.SkyBlue, Bottom = Pal.Hex("34407A"), Shoe = Pal.White, Accent = Pal.Yellow,
            HairStyle = HairStyle.Spiky, Body = BodyStyle.Hoodie },
        new() { Index = 1, Name = "Juno", Role = "rival", Skin = Pal.Skin1, Hair = Pal.Pink, Top = Pal.Gold,
            Top2 = Pal.Hex("FF6F61"), Bottom = Pal.Skin1, Shoe = Pal.Hex("FF6F61"), Accent = Pal.Yellow,
            HairStyle = HairStyle.Ponytail, Body = BodyStyle.Dress, HeadR = 44, TorsoH = 62, LegLen = 76,
            BodyW = 52, ArmLen = 60, LimbW = 13, SleevesShort = true, Shorts = true, SkirtLen = 0.42f },
        new() { Index = 2, Name = "Nyx", Role = "rival", Skin = Pal.Hex("EEDFF5"), Hair = Pal.Hex("2E1F4F"),
            Top = Pal.Hex("5B3A9E"), Top2 = Pal.Hex("6A3FA8"), Sleeve = Pal.Hex("8E6AD8"), Bottom = Pal.Hex("3A2A5A"), Shoe = Pal.Ink,
            Accent = Pal.Lavender, HairStyle = HairStyle.LongCatEars, Body = BodyStyle.Dress,
            EyeStyle = EyeStyle.Lidded, HeadR = 43, TorsoH = 70, LegLen = 78, BodyW = 50, ArmLen = 62, LimbW = 12,
            SkirtLen = 0.78f },
        new() { Index = 3, Name = "Dunk", Role = "rival", Skin = Pal.Skin4, Hair = Pal.Ink, Top = Pal.Orange,
            Top2 = Pal.White, Bottom = Pal.Orange, Shoe = Pal.Red, Accent = Pal.Red, HairStyle = HairStyle.Buzz,
            Body = BodyStyle.Jersey, HeadR = 45, TorsoH = 82, LegLen = 84, BodyW = 86, ArmLen = 74, LimbW = 19,
            SleevesShort = true, Shorts = true },
        new() { Index = 4, Name = "Pepper", Role = "rival", Skin = Pal.Skin1, Hair = Pal.Red, Top = Pal.Lime,
            Top2 = Pal.Red, Bottom = Pal.Skin1, Shoe = Pal.Hex("3A7D44"), Accent = Pal.Green,
            HairStyle = HairStyle.Pigtails, Body = BodyStyle.Dress, HeadR = 50, TorsoH = 48, LegLen = 46,
            BodyW = 58, ArmLen = 44, LimbW = 14, SleevesShort = true, Shorts = true, SkirtLen = 0.35f },
        new() { Index = 5, Name = "Signor Cono", Role = "rival", Skin = Pal.Skin2, Hair = Pal.Brown,
            Top = Pal.Rose, Top2 = Pal.Mint, Bottom = Pal.Hex("7A5236"), Shoe = Pal.Brown, Accent = Pal.White,
            HairStyle = HairStyle.ChefHat, Body = BodyStyle.Round, HeadR = 44, TorsoH = 74, LegLen = 54,
            BodyW = 100, ArmLen = 56, LimbW = 17 },
        new() { Index = 6, Name = "Madame Tempo", Role = "rival", Skin = Pal.Skin3, Hair = Pal.Hex("E9E4F2"),
            Top = Pal.Purple, Top2 = Pal.Gold, Bottom = Pal.Hex("3B2E63"), Shoe = Pal.Hex("3B2E63"),
            Accent = Pal.Gold, HairStyle = HairStyle.Bun, Body = BodyStyle.Coat, EyeStyle = EyeStyle.Glasses,
            HeadR = 42, TorsoH = 78, LegLen = 74, BodyW = 58, ArmLen = 64, LimbW = 13 },
        new() { Index = 7, Name = "Orion", Role = "rival", Skin = Pal.Skin4, Hair = Pal.Hex("1D2142"),
            Top = Pal.Navy, Top2 = Pal.Gold, Bottom = Pal.Hex("1B2550"), Shoe = Pal.Gold, Accent = Pal.Gold,
            HairStyle = HairStyle.Afro, Body = BodyStyle.Cape, HeadR = 43, TorsoH = 72, LegLen = 76, BodyW = 64,
            ArmLen = 64, LimbW = 15 },
        new() { Index = 8, Name = "Mochi", Role = "rival", Skin = Pal.Skin1, Hair = Pal.White, Top = Pal.White,
            Top2 = Pal.Rose, Bottom = Pal.White, Shoe = Pal.Rose, Accent = Pal.Rose,
            HairStyle = HairStyle.BunnyHood, Body = BodyStyle.Round, HeadR = 50, TorsoH = 44, LegLen = 32,
            BodyW = 66, ArmLen = 36, LimbW = 15 },
        new() { Index = 9, Name = "Rook", Role = "rival", Skin = Pal.Skin3, Hair = Pal.Red, Top = Pal.Hex("2A2A36"),
            Top2 = Pal.Red, Bottom = Pal.Hex("3B4A6B"), Shoe = Pal.Ink, Accent = Pal.Gold,
            HairStyle = HairStyle.Mohawk, Body = BodyStyle.Jacket, HeadR = 45, TorsoH = 74, LegLen = 74,
            BodyW = 76, ArmLen = 66, LimbW = 17 },
    };

    /// <summary>
    /// Filled by Register. Looking up a character before that throws a KeyNotFoundException in
    /// Check and WriteManifest.
    /// </summary>
    static readonly Dictionary<int, List<CharState>> States = new();
    static readonly Dictionary<int, string> Portraits = new();

    /// <summary>
    /// "Signor Cono" gives Characters/SignorCono. Frame keys, portrait keys and the manifest's
    /// folder entry all start from this.
    /// </summary>
    public static string Folder(CharDef c) => "Characters/" + c.Name.Replace(" ", "");

    public static void Register()
    {
        foreach (var c in Characters)
        {
            var states = new List<CharState>();
            // The list is stored while still empty; the three calls below append to the same
            // object. Their order is the order of the states in the manifest.
            States[c.Index] = states;
            DancerStates(c, states);
            SpeakerStates(c, states);
            WalkerStates(c, states);
            Portraits[c.Index] = Reg.Add(Folder(c) + "/Portrait", BustSize, BustSize, cv =>
            {
                var p = Pose.Base; p.Mouth = Mouth.Grin; p.Look = 0.1f;
                DrawBust(cv, c, p, true);
            });
        }
    }

    static string Frame(CharDef c, string state, int i, Pose p, bool bust = false)
    {
        // The pose came in by value, so this changes a private copy, and the callback below
        // captures that copy. A pose that stands several times in one array thus keeps its own
        // frame number in each place.
        p.Phase = i;
        return bust
            ? Reg.Add($"{Folder(c)}/{state}_{i}", BustSize, BustSize, cv => DrawBust(cv, c, p, false))
            : Reg.Add($"{Folder(c)}/{state}_{i}", FrameW, FrameH, cv => DrawFigure(cv, c, p),
                0.5f, (FrameH - Ground) / (float)FrameH, Ppu);
    }

    static void State(List<CharState> list, CharDef c, string name, Pose[] poses, float fps, bool loop,
        string? trigger = null, string? param = null, float? value = null, float? v = null, float? h = null,
        bool bust = false)
    {
        // Frames are numbered from 0 in the order of the poses, so the first Idle frame of Tavi
        // has the key Characters/Tavi/Idle_0.
        var frames = poses.Select((p, i) => Frame(c, name, i, p, bust)).ToArray();
        list.Add(new CharState(name, frames, fps, loop, trigger, param, value, v, h));
    }

    static void DancerStates(CharDef c, List<CharState> s)
    {
        // Idle: a gentle bob with a blink on the last frame
        var idle = new Pose[4];
        for (int i = 0; i < 4; i++)
        {
            var p = Pose.Base;
            p.Crouch = new[] { 0f, 3f, 5f, 3f }[i];
            p.Squash = new[] { 1f, 0.99f, 0.98f, 0.99f }[i];
            // The arms spread as the body sinks: 12 degrees upright and 17 at the deepest crouch
            // of 5.
            p.ArmL = 12 + p.Crouch; p.ArmR = 12 + p.Crouch;
            p.Eyes = i == 3 ? Eyes.Closed : Eyes.Open;
            p.Swing = new[] { 0f, 0.3f, 0.5f, 0.3f }[i];
            idle[i] = p;
        }
        State(s, c, "Idle", idle, 6, true);

        // Booster 0..3: the player's mood with the lives left (0 tired, 3 fired up)
        for (int b = 0; b < 4; b++)
        {
            var fr = new Pose[3];
            for (int i = 0; i < 3; i++)
            {
                var p = Pose.Base;
                // Three frames at 0, 120 and 240 degrees of one turn, so the loop closes without a
                // jump. The sine is 0, 0.87 and -0.87; the tired crouch of case 0 therefore reads
                // 8, 9.7 and 6.3.
                float t = i / 3f * MathF.PI * 2;
                switch (b)
                {
                    case 0:
                        p.Crouch = 8 + 2 * MathF.Sin(t); p.Tilt = 8; p.Lean = 3; p.ArmL = 6; p.ArmR = 6;
                        p.Eyes = Eyes.Half; p.Mouth = Mouth.Wavy; p.Fx = Fx.Sweat; p.Squash = 0.97f;
                        break;
                    case 1:
                        p.Crouch = 3 + 3 * MathF.Sin(t); p.ArmL = 14; p.ArmR = 14; p.Mouth = Mouth.Flat;
                        p.Eyes = i == 2 ? Eyes.Closed : Eyes.Open;
                        break;
                    case 2:
                        p.Crouch = 5 + 5 * MathF.Sin(t); p.ArmL = 30 + 10 * MathF.Sin(t); p.ReachL = 0.75f;
                        p.ArmR = 30 - 10 * MathF.Sin(t); p.ReachR = 0.75f; p.Mouth = Mouth.Smile;
                        p.Tilt = 4 * MathF.Sin(t); p.Swing = MathF.Sin(t);
                        break;
                    default:
                        // The middle frame is the hop, and there the arms trade heights: 120 and
                        // 160 become 160 and 120. Swing runs -1, 0, 1 over the frames.
                        p.Jump = i == 1 ? 10 : 0; p.Crouch = i == 1 ? 0 : 8; p.ArmL = i == 1 ? 160 : 120;
                        p.ReachL = 0.8f; p.ArmR = i == 1 ? 120 : 160; p.ReachR = 0.8f; p.Mouth = Mouth.Grin;
                        p.Eyes = i == 1 ? Eyes.Happy : Eyes.Open; p.Fx = Fx.Sparkles | Fx.Fire;
                        p.Swing = i - 1;
                        break;
                }
                fr[i] = p;
            }
            // The four states share the parameter Booster and differ in its value 0 to 3. The top
            // mood also plays faster, at 8 frames a second.
            State(s, c, "Booster" + b, fr, b == 3 ? 8 : 6, true, param: "Booster", value: b);
        }

        // Steps: anticipation, the step, settle
        foreach (var left in new[] { true, false })
        {
            // A negative lean turns the upper body to the left of the picture, so the sign alone
            // serves both directions. The limbs have separate fields and need the branch below.
            float sg = left ? -1 : 1;
            var fr = new Pose[3];
            for (int i = 0; i < 3; i++)
            {
                var p = Pose.Base;
                // Strength of the step over anticipation, step and settle. The stepping leg opens
                // to 5 + 22 x k degrees: 16, 27 and 18.2, and its foot is off the ground in the
                // first frame alone.
                float k = new[] { 0.5f, 1f, 0.6f }[i];
                p.Lean = sg * 9 * k; p.Crouch = new[] { 10f, 4f, 6f }[i]; p.Mouth = Mouth.Grin;
                // Hair swings against the movement, which makes it look as if it trails behind.
                p.Swing = -sg * k;
                if (left)
                {
                    p.LegL = 5 + 22 * k; p.LiftL = i == 0 ? 12 : 0; p.LegR = 2;
                    p.ArmL = 40 + 80 * k; p.ReachL = 0.85f; p.ArmR = 25; p.ReachR = 0.6f;
                }
                else
                {
                    p.LegR = 5 + 22 * k; p.LiftR = i == 0 ? 12 : 0; p.LegL = 2;
                    p.ArmR = 40 + 80 * k; p.ReachR = 0.85f; p.ArmL = 25; p.ReachL = 0.6f;
                }
                p.Look = sg * 0.5f;
                fr[i] = p;
            }
            State(s, c, left ? "Step1Left" : "Step1Right", fr, 12, false, trigger: left ? "Step1Left" : "Step1Right");
        }

        // Perfect: a jump with both arms up
        var perfect = new Pose[3];
        for (int i = 0; i < 3; i++)
        {
            var p = Pose.Base;
            // Crouch and jump take turns: a deep crouch of 12, the leap of 22, then a landing
            // phase still 8 pixels up. Squash flattens the body before the leap and stretches it
            // during it.
            p.Jump = new[] { 0f, 22f, 8f }[i]; p.Crouch = new[] { 12f, 0f, 2f }[i];
            p.Squash = new[] { 0.94f, 1.04f, 1f }[i];
            p.ArmL = new[] { 60f, 150f, 135f }[i]; p.ArmR = p.ArmL; p.ReachL = p.ReachR = 0.9f;
            p.LegL = p.LegR = i == 1 ? 14 : 6; p.LiftL = p.LiftR = i == 1 ? 8 : 0;
            p.Eyes = Eyes.Happy; p.Mouth = Mouth.Grin; p.Fx = Fx.Sparkles; p.Swing = i == 1 ? -0.8f : 0.4f;
            perfect[i] = p;
        }
        State(s, c, "Perfect", perfect, 10, false, trigger: "Perfect");

        // Miss: a flinch with dizzy eyes
        var miss = new Pose[3];
        for (int i = 0; i < 3; i++)
        {
            var p = Pose.Base;
            // Body and head are first thrown to the left, then further to the right, and come
            // halfway back in the last frame.
            p.Lean = new[] { -6f, 8f, 4f }[i]; p.Tilt = new[] { -8f, 12f, 6f }[i];
            p.Crouch = new[] { 4f, 10f, 6f }[i]; p.Squash = new[] { 1f, 0.95f, 0.98f }[i];
            p.ArmL = new[] { 50f, 35f, 20f }[i]; p.ReachL = 0.6f; p.ArmR = new[] { 70f, 45f, 25f }[i]; p.ReachR = 0.6f;
            p.Eyes = i == 0 ? Eyes.Wide : Eyes.Dizzy; p.Mouth = i == 0 ? Mouth.Open : Mouth.Wavy;
            p.Fx = Fx.Sweat | (i > 0 ? Fx.DizzyStars : Fx.None); p.Swing = 0.6f;
            miss[i] = p;
        }
        State(s, c, "Miss", miss, 10, false, trigger: "Miss");

        // Win: celebrating, looped
        var win = new Pose[4];
        for (int i = 0; i < 4; i++)
        {
            var p = Pose.Base;
            bool up = i % 2 == 1;
            p.Jump = up ? 16 : 0; p.Crouch = up ? 0 : 8;
            // The hop alternates with each frame while the arms change every second frame, so the
            // four frames are all different before the loop starts again.
            p.ArmL = i < 2 ? 165 : 120; p.ArmR = i < 2 ? 120 : 165; p.ReachL = p.ReachR = 0.9f;
            p.Eyes = Eyes.Happy; p.Mouth = Mouth.Grin; p.Fx = Fx.Sparkles | Fx.Notes; p.Tilt = i < 2 ? -5 : 5;
            p.Swing = i < 2 ? -0.7f : 0.7f;
            win[i] = p;
        }
        State(s, c, "Win", win, 8, true);

        // Fail: slumped under a cloud, looped
        var fail = new Pose[3];
        for (int i = 0; i < 3; i++)
        {
            var p = Pose.Base;
            // The body sinks by one pixel per frame. Most of the visible motion comes from the
            // tear and the rain, which DrawFx moves with the frame number.
            p.Crouch = 12 + i; p.Tilt = 14; p.Lean = 5; p.ArmL = p.ArmR = 4; p.Squash = 0.95f;
            p.Eyes = Eyes.Sad; p.Mouth = Mouth.Frown; p.Fx = Fx.Tear | Fx.Gloom;
            fail[i] = p;
        }
        State(s, c, "Fail", fail, 5, true);
    }

    static void SpeakerStates(CharDef c, List<CharState> s)
    {
        // The pair mirrors the gaze and the head tilt, not the canvas. The parameter names go into
        // the manifest as written, talk in lower case and TalkLeft with a capital, so they must
        // keep that spelling to match their reader.
        foreach (var (name, look) in new[] { ("Talk", 0.35f), ("TalkLeft", -0.35f) })
        {
            var fr = new Pose[3];
            for (int i = 0; i < 3; i++)
            {
                var p = Pose.Base;
                // Closed, small and large mouth at 10 frames a second make one speaking cycle of
                // 0.3 s.
                p.Look = look; p.Mouth = new[] { Mouth.Closed, Mouth.TalkA, Mouth.TalkB }[i];
                p.Tilt = look > 0 ? 3 : -3;
                fr[i] = p;
            }
            State(s, c, name, fr, 10, true, param: name == "Talk" ? "talk" : "TalkLeft", bust: true);
        }
        var quiet = Pose.Base; quiet.Mouth = Mouth.Closed;
        // Assigning a struct copies it, so closing the eyes here leaves quiet as it was. Three
        // open frames and one blink at 4 frames a second give a blink once a second.
        var blink = quiet; blink.Eyes = Eyes.Closed;
        State(s, c, "TalkIdle", new[] { quiet, quiet, quiet, blink }, 4, true, bust: true);
    }

    static void WalkerStates(CharDef c, List<CharState> s)
    {
        // v and h are the direction values written to the manifest. Walking uses 1 and standing
        // 0.1 for the same direction, the size the story tests expect from
        // CharacterStoryManager.Facing, so one pair of numbers tells both the facing and whether
        // the actor moves.
        foreach (var (name, view, v, h, mirror) in new[]
                 {
                     ("WalkDown", View.Front, -1f, 0f, false), ("WalkUp", View.Back, 1f, 0f, false),
                     ("WalkRight", View.Side, 0f, 1f, false), ("WalkLeft", View.Side, 0f, -1f, true),
                 })
        {
            var fr = new Pose[4];
            for (int i = 0; i < 4; i++)
            {
                var p = Pose.Base;
                p.View = view;
                // Stride phase: one foot forward, passing, the other foot forward, passing.
                float ph = new[] { 1f, 0f, -1f, 0f }[i];
                p.Crouch = i % 2 == 0 ? 4 : 0; p.Jump = i % 2 == 1 ? 3 : 0;
                if (view == View.Side)
                {
                    // The legs swing 28 degrees to opposite sides and each arm goes against the
                    // leg of its own side. The foot that is behind is lifted by 6.
                    p.LegL = 28 * ph; p.LegR = -28 * ph; p.LiftL = ph < 0 ? 6 : 0; p.LiftR = ph > 0 ? 6 : 0;
                    p.ArmL = -24 * ph; p.ArmR = 24 * ph; p.ReachL = p.ReachR = 0.92f;
                    // In the passing frames ph is 0 and both legs would hang in one line. They are
                    // set slightly apart, and the far foot is raised 10 pixels as it comes past.
                    if (i % 2 == 1) { p.LegL = 4; p.LegR = -4; p.LiftL = 10; }
                }
                else
                {
                    // Seen from the front or back a stride has no sideways swing, so walking is
                    // shown by lifting the feet in turn.
                    p.LiftL = ph > 0 ? 12 : 0; p.LiftR = ph < 0 ? 12 : 0; p.LegL = p.LegR = 6;
                    p.ArmL = 12 + 10 * ph; p.ArmR = 12 - 10 * ph;
                }
                p.Look = mirror ? -1 : 1;
                p.Swing = ph * 0.4f;
                fr[i] = p;
            }
            State(s, c, name, fr, 8, true, v: v, h: h);
        }
        // One still frame for each direction, with the mouth closed. In the side view the limbs
        // are a few degrees apart so that the far ones stay visible.
        foreach (var (name, view, v, h, mirror) in new[]
                 {
                     ("StandDown", View.Front, -0.1f, 0f, false), ("StandUp", View.Back, 0.1f, 0f, false),
                     ("StandRight", View.Side, 0f, 0.1f, false), ("StandLeft", View.Side, 0f, -0.1f, true),
                 })
        {
            var p = Pose.Base;
            p.View = view; p.Mouth = Mouth.Closed; p.Look = mirror ? -1 : 1;
            if (view == View.Side) { p.LegL = 3; p.LegR = -3; p.ArmL = 4; p.ArmR = -4; }
            State(s, c, name, new[] { p }, 1, true, v: v, h: h);
        }
        var still = Pose.Base; still.Mouth = Mouth.Closed;
        // Direction 0, 0 is the rest pose in the middle of the four facings, used when an actor
        // has no direction.
        State(s, c, "Stand", new[] { still }, 1, true, v: 0, h: 0);
    }

    /// <summary>
    /// Yields one message per problem, so an empty sequence means that the required states, their
    /// frames and the portraits are there. As an iterator it does its work while being enumerated;
    /// calling it without reading the result checks nothing.
    /// </summary>
    public static IEnumerable<string> Check(HashSet<string> keys, string[] required)
    {
        foreach (var c in Characters)
        {
            var states = States[c.Index];
            foreach (var r in required)
                if (!states.Any(s => s.Name == r)) yield return $"{c.Name} has no state {r}";
            foreach (var s in states)
            {
                if (s.Frames.Length == 0) yield return $"{c.Name} state {s.Name} has no frames";
                foreach (var f in s.Frames)
                    if (!keys.Contains(f)) yield return $"{c.Name} state {s.Name} frame {f} is not drawn";
            }
            if (!keys.Contains(Portraits[c.Index])) yield return $"{c.Name} has no portrait";
        }
    }

    public static void WriteManifest(Utf8JsonWriter w)
    {
        w.WriteStartArray("characters");
        foreach (var c in Characters)
        {
            w.WriteStartObject();
            w.WriteNumber("index", c.Index);
            w.WriteString("name", c.Name);
            w.WriteString("role", c.Role);
            // The folder gets the Sprites/ prefix, while the portrait and the frames below are
            // written as bare keys.
            w.WriteString("folder", "Sprites/" + Folder(c));
            w.WriteString("portrait", Portraits[c.Index]);
            w.WriteString("titleIcon", StageArt.CharacterIconKey(c.Index));
            w.WriteStartArray("stages");
            // StageCharacter maps a stage to its character, and this turns it round: a character
            // gets the list of its stages, which may be empty.
            for (int st = 0; st < StageArt.StageCharacter.Length; st++)
                if (StageArt.StageCharacter[st] == c.Index) w.WriteNumberValue(st);
            w.WriteEndArray();
            w.WriteStartArray("states");
            foreach (var st in States[c.Index])
            {
                w.WriteStartObject();
                w.WriteString("name", st.Name);
                // The role is worked out from the start of the state's name: Talk is a speaker,
                // Walk or Stand a walker, and the rest dancers. A new state whose name begins with
                // one of these words joins that group.
                w.WriteString("role", st.Name.StartsWith("Talk", StringComparison.Ordinal) ? "speaker"
                    : st.Name.StartsWith("Walk", StringComparison.Ordinal) || st.Name.StartsWith("Stand", StringComparison.Ordinal) ? "walker" : "dancer");
                w.WriteNumber("frameRate", st.FrameRate);
                w.WriteBoolean("loop", st.Loop);
                // Optional properties are left out when null rather than written as null. A value
                // of 0 is still written, which keeps Booster0 and Stand complete.
                if (st.Trigger != null) w.WriteString("trigger", st.Trigger);
                if (st.Parameter != null) w.WriteString("parameter", st.Parameter);
                if (st.Value != null) w.WriteNumber("value", st.Value.Value);
                if (st.Vertical != null) w.WriteNumber("vertical", st.Vertical.Value);
                if (st.Horizontal != null) w.WriteNumber("horizontal", st.Horizontal.Value);
                w.WriteStartArray("frames");
                foreach (var f in st.Frames) w.WriteStringValue(f);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    // ------------------------------------------------------------------ drawing

    /// <summary>Head and shoulders, for the story speakers and the portraits.</summary>
    static void DrawBust(SKCanvas cv, CharDef c, Pose p, bool portrait)
    {
        if (portrait)
        {
            // The disc goes down first, so the figure stands in front of it.
            using var bg = G.Fill(Pal.A(c.Top, 0.35f));
            cv.DrawCircle(BustSize / 2f, BustSize / 2f, BustSize / 2f - 6, bg);
        }
        cv.Save();
        float headTop = c.LegLen + c.TorsoH + c.HeadR * 1.78f + HairExtra(c);
        // Fits head, hair and a little over half the torso into 190 of the 256 pixels, so a tall
        // hat makes the whole bust smaller. Tavi: 101.2 + 14 + 35.2 = 150.4, a scale of 1.26. The
        // chef: 96.8 + 58 + 40.7 = 195.5, a scale of 0.97. The limit of 2.1 would matter for a
        // much smaller character.
        float scale = Math.Min(2.1f, 190f / (c.HeadR * 2.2f + HairExtra(c) + c.TorsoH * 0.55f));
        // Puts the feet below the picture so that its lower edge cuts the torso 35 percent of the
        // way up from the hip. Legs are still drawn but fall outside.
        cv.Translate(BustSize / 2f, BustSize + (c.LegLen + c.TorsoH * 0.35f) * scale);
        cv.Scale(scale);
        _ = headTop;
        DrawPuppet(cv, c, p);
        cv.Restore();
        if (portrait)
        {
            // Stroked after the puppet, so the ring runs over shoulders and hair where they cross
            // it.
            using var ring = G.Stroke(Pal.Ink, 6);
            using var clip = new SKPath();
            clip.AddCircle(BustSize / 2f, BustSize / 2f, BustSize / 2f - 6);
            cv.DrawPath(clip, ring);
        }
    }

    /// <summary>
    /// Pixels the hair rises above the bare head, before scaling. DrawBust uses it to choose the
    /// scale and DrawFx to put the cloud and the dizzy stars above the hair, so a taller style with
    /// too small a value is cut off or covered.
    /// </summary>
    static float HairExtra(CharDef c) => c.HairStyle switch
    {
        HairStyle.ChefHat => 58, HairStyle.BunnyHood => 56, HairStyle.Bun => 26, HairStyle.Afro => 26,
        HairStyle.Mohawk => 26, HairStyle.Spiky => 14, HairStyle.LongCatEars => 20, HairStyle.Pigtails => 14,
        _ => 6,
    };

    static void DrawFigure(SKCanvas cv, CharDef c, Pose p)
    {
        float cx = FrameW / 2f;
        // The shadow shrinks as the body rises: a jump of 22 gives 1 - 22 / 60 = 0.63, and from 30
        // pixels on it stays at half size.
        float sh = Math.Clamp(1 - p.Jump / 60f, 0.5f, 1f);
        // Drawn before the canvas is moved, so it stays on the ground line whatever the pose does.
        G.SoftShadow(cv, cx, Ground, (c.BodyW * 0.55f + 14) * sh, 9 * sh, 0.3f);
        cv.Save();
        cv.Translate(cx, Ground);
        bool mirror = p.View == View.Side && p.Look < 0;
        // The origin already lies on the centre line, so the flip keeps the figure in place.
        // DrawFx runs after Restore and is not mirrored.
        if (mirror) cv.Scale(-1, 1);
        DrawPuppet(cv, c, p);
        cv.Restore();
        DrawFx(cv, c, p, cx);
    }

    /// <summary>Draws the character with the feet at (0, 0).</summary>
    static void DrawPuppet(SKCanvas cv, CharDef c, Pose p)
    {
        cv.Save();
        // A pose left at default has Squash 0, which would flatten the figure to nothing, so 0 and
        // below count as 1.
        float sq = p.Squash <= 0 ? 1 : p.Squash;
        // What is lost in height is partly given back in width: 0.95 high becomes 1.03 wide. The
        // origin lies at the feet, so scaling does not lift them off the ground.
        cv.Scale(1 + (1 - sq) * 0.6f, sq);
        cv.Translate(0, -p.Jump);
        // Crouching lowers the hip while the leg length stays the same, and Knee turns the spare
        // length into a bend.
        var hip = new SKPoint(0, -c.LegLen + p.Crouch);
        var shoulder = new SKPoint(hip.X, hip.Y - c.TorsoH);
        bool side = p.View == View.Side, back = p.View == View.Back;
        float bw = side ? c.BodyW * 0.62f : c.BodyW;

        // limbs
        float hipX = side ? 0 : c.BodyW * 0.22f;
        if (c.Body == BodyStyle.Round) hipX = side ? 0 : c.BodyW * 0.2f;
        var legs = new List<(bool far, SKPoint hipJ, SKPoint foot, float sign)>();
        {
            // From the front the left leg opens to the left, so its angle is negated. In the side
            // view both legs swing along the same axis and a positive angle means forward for
            // both.
            float sgL = side ? 1 : -1;
            var hl = new SKPoint(hip.X - hipX, hip.Y);
            var hr = new SKPoint(hip.X + hipX, hip.Y);
            // The foot hangs 0.98 of a leg length from the hip, is kept from going under the
            // ground and is then raised by its lift. Without a jump an unlifted foot is set to
            // exactly 0, so a crouch bends the knees instead of sinking the shoes. In a jump both
            // feet are held at or above 0 of the raised space, so they leave the ground with the
            // body.
            var fl = G.Polar(hl, c.LegLen * 0.98f, sgL * p.LegL); fl.Y = Math.Min(fl.Y, p.Jump) - p.LiftL;
            var fr = G.Polar(hr, c.LegLen * 0.98f, p.LegR); fr.Y = Math.Min(fr.Y, p.Jump) - p.LiftR;
            // keep standing feet on the ground
            if (p.Jump == 0) { if (p.LiftL == 0) fl.Y = 0; if (p.LiftR == 0) fr.Y = 0; }
            else { fl.Y = Math.Min(fl.Y, -0f) ; fr.Y = Math.Min(fr.Y, 0); }
            legs.Add((side, hl, fl, side ? 1 : -1));
            legs.Add((false, hr, fr, 1));
        }
        // The shoulder joints sit just inside the torso's edge so that no gap shows between arm
        // and body. In the side view they nearly coincide, 2 pixels either side of the middle.
        var shL = new SKPoint(shoulder.X - (side ? 2 : bw / 2 - c.LimbW * 0.45f), shoulder.Y + c.LimbW * 0.6f);
        var shR = new SKPoint(shoulder.X + (side ? 2 : bw / 2 - c.LimbW * 0.45f), shoulder.Y + c.LimbW * 0.6f);

        // back layers (behind the body when seen from the front)
        cv.Save();
        // Lean turns everything above the hip and leaves the legs out, which keeps the feet
        // planted. Each part drawn outside the legs has to repeat this rotation.
        cv.RotateDegrees(p.Lean, hip.X, hip.Y);
        // Less than one head radius above the shoulders, so the head overlaps the collar and no
        // neck has to be drawn.
        var headC = new SKPoint(shoulder.X, shoulder.Y - c.HeadR * 0.82f);
        // From the front this layer goes under legs and torso; from behind it is drawn last, after
        // the head, because hair and cape then face the viewer. It takes the lean but not the
        // head's tilt.
        if (!back) DrawBackLayer(cv, c, p, shoulder, headC);
        cv.Restore();

        // far limbs in the side view
        if (side)
        {
            // Far leg, far arm, near leg, torso, near arm, head: this order gives the side view
            // its depth. The far limbs are darkened to set them apart.
            DrawLeg(cv, c, p, legs[0].hipJ, legs[0].foot, 1, true);
            cv.Save(); cv.RotateDegrees(p.Lean, hip.X, hip.Y);
            DrawArm(cv, c, p, shL, p.ArmL, p.ReachL, 1, true);
            cv.Restore();
            DrawLeg(cv, c, p, legs[1].hipJ, legs[1].foot, 1, false);
        }
        else
        {
            DrawLeg(cv, c, p, legs[0].hipJ, legs[0].foot, -1, false);
            DrawLeg(cv, c, p, legs[1].hipJ, legs[1].foot, 1, false);
        }

        cv.Save();
        cv.RotateDegrees(p.Lean, hip.X, hip.Y);
        DrawTorso(cv, c, p, hip, shoulder, bw);
        if (side) DrawArm(cv, c, p, shR, p.ArmR, p.ReachR, 1, false);
        else
        {
            DrawArm(cv, c, p, shL, p.ArmL, p.ReachL, -1, false);
            DrawArm(cv, c, p, shR, p.ArmR, p.ReachR, 1, false);
        }
        cv.Save();
        // The head turns around the middle of the shoulders and not around its own centre, so a
        // tilt also moves it sideways.
        cv.RotateDegrees(p.Tilt, shoulder.X, shoulder.Y);
        DrawHead(cv, c, p, headC);
        cv.Restore();
        if (back) DrawBackLayer(cv, c, p, shoulder, headC);
        cv.Restore();
        cv.Restore();
    }

    /// <summary>
    /// Finds the middle joint of a limb made of two equal halves: from the midpoint between the
    /// ends it goes sideways by the missing side of a right triangle. With len 64 and the ends 50
    /// apart, that is the root of 32 x 32 - 25 x 25, about 20. dirX picks the side the joint points
    /// to.
    /// </summary>
    static SKPoint Knee(SKPoint a, SKPoint b, float len, float dirX)
    {
        var mid = new SKPoint((a.X + b.X) / 2, (a.Y + b.Y) / 2);
        float dx = b.X - a.X, dy = b.Y - a.Y, d = MathF.Sqrt(dx * dx + dy * dy);
        float half = len / 2;
        // A stretched limb is straight, and the root below would be of a negative number. Ends
        // that coincide have no direction and would divide by zero.
        if (d >= len || d < 0.001f) return mid;
        float off = MathF.Sqrt(half * half - d * d / 4);
        var n = new SKPoint(-dy / d, dx / d);
        if (n.X * dirX < 0) n = new SKPoint(-n.X, -n.Y);
        return new SKPoint(mid.X + n.X * off, mid.Y + n.Y * off);
    }

    static void DrawLeg(SKCanvas cv, CharDef c, Pose p, SKPoint hipJ, SKPoint foot, float sign, bool far)
    {
        // Knees point forward in the side view and outwards in the others.
        float bend = p.View == View.Side ? 1 : sign;
        // The limb ends a little above the sole, so its round end is hidden in the shoe.
        var knee = Knee(hipJ, new SKPoint(foot.X, foot.Y - c.LimbW * 0.3f), c.LegLen * 1.0f, bend);
        var ankle = new SKPoint(foot.X, foot.Y - c.LimbW * 0.3f);
        SKColor upper = c.Bottom, lower = c.Shorts ? c.Skin : c.Bottom;
        if (far) { upper = Pal.Shade(upper, 0.35f); lower = Pal.Shade(lower, 0.35f); }
        float w = c.LimbW * (c.Body == BodyStyle.Jersey ? 1.0f : 0.95f);
        // The whole leg is drawn in the lower colour first; shorts are a wider tube over the upper
        // three quarters of the thigh. Under a dress that tube is left out, and Shorts then just
        // means bare legs.
        G.Tube(cv, new[] { hipJ, knee, ankle }, w, lower);
        if (c.Shorts && !(c.Body == BodyStyle.Dress))
        {
            var k2 = new SKPoint(hipJ.X + (knee.X - hipJ.X) * 0.75f, hipJ.Y + (knee.Y - hipJ.Y) * 0.75f);
            G.Tube(cv, new[] { hipJ, k2 }, w * 1.35f, upper);
        }
        // shoe
        float fx = p.View == View.Side ? 6 : sign * 3;
        // The shoe is moved towards the toes: 6 pixels forward in the side view, where it is also
        // longer, and 3 outwards otherwise.
        var shoe = G.Oval(foot.X + fx, foot.Y - c.LimbW * 0.45f, c.LimbW * (p.View == View.Side ? 1.15f : 0.85f),
            c.LimbW * 0.58f);
        G.Shape(cv, shoe, far ? Pal.Shade(c.Shoe, 0.3f) : c.Shoe, shade: 3);
        shoe.Dispose();
    }

    static void DrawArm(SKCanvas cv, CharDef c, Pose p, SKPoint sh, float deg, float reach, float sign, bool far)
    {
        float len = c.ArmLen;
        // The hand is placed by angle and reach alone, and the elbow follows from Knee, pointing
        // backwards in the side view and outwards in the others.
        var hand = G.Polar(sh, len * Math.Clamp(reach, 0.3f, 1f), sign * deg);
        var elbow = Knee(sh, hand, len, p.View == View.Side ? -1 : sign);
        // A jersey and a short-sleeved dress have no sleeve at all, so their upper arm is skin.
        // Otherwise Sleeve decides, with Top when it is null.
        SKColor sleeve = c.Body switch
        {
            BodyStyle.Jersey => c.Skin, BodyStyle.Round when c.Index == 8 => c.Top,
            BodyStyle.Dress when c.SleevesShort => c.Skin, _ => c.Sleeve ?? c.Top,
        };
        SKColor fore = c.SleevesShort ? c.Skin : sleeve;
        // Character 5 wears a white shirt under the coloured body, so both parts of the arm are
        // overridden.
        if (c.Body == BodyStyle.Round && c.Index == 5) { sleeve = Pal.White; fore = Pal.White; }
        if (far) { sleeve = Pal.Shade(sleeve, 0.35f); fore = Pal.Shade(fore, 0.35f); }
        // The full arm comes first in the forearm's colour. A short sleeve is then a slightly
        // thicker piece from the shoulder to halfway down the upper arm, needed when the two
        // colours differ.
        G.Tube(cv, new[] { sh, elbow, hand }, c.LimbW * 0.9f, fore);
        if (sleeve != fore) G.Tube(cv, new[] { sh, new SKPoint((sh.X + elbow.X) / 2, (sh.Y + elbow.Y) / 2) },
            c.LimbW * 1.05f, sleeve);
        if (c.Body == BodyStyle.Jersey)
        {
            // A wristband from 80 to 88 percent of the way from elbow to hand, wider than the arm
            // so that it stands out.
            var wrist = new SKPoint(elbow.X + (hand.X - elbow.X) * 0.8f, elbow.Y + (hand.Y - elbow.Y) * 0.8f);
            G.Tube(cv, new[] { wrist, new SKPoint(wrist.X + (hand.X - elbow.X) * 0.08f, wrist.Y + (hand.Y - elbow.Y) * 0.08f) },
                c.LimbW * 1.1f, far ? Pal.Shade(c.Accent, 0.35f) : c.Accent);
        }
        SKColor handC = c.Index == 5 ? Pal.White : c.Skin;
        if (far) handC = Pal.Shade(handC, 0.35f);
        using var hp = G.Circle(hand.X, hand.Y, c.LimbW * 0.62f);
        G.Shape(cv, hp, handC, shade: 2, hi: false);
    }

    static void DrawTorso(SKCanvas cv, CharDef c, Pose p, SKPoint hip, SKPoint sh, float bw)
    {
        bool side = p.View == View.Side, back = p.View == View.Back;
        float t = c.TorsoH;
        // Each branch has to assign this path and leave it open, because it is disposed once after
        // the switch.
        SKPath body;
        switch (c.Body)
        {
            case BodyStyle.Dress:
            {
                // The hem hangs below the hip by a share of the leg: 76 x 0.42 is about 32 pixels
                // for Juno.
                float skirtBottom = hip.Y + c.LegLen * c.SkirtLen;
                // Half the width at the hem. From the front it grows with the skirt's length: for
                // Juno 0.8 x 52 + 0.35 x 32, about 53. Swing moves the hem and leaves the waist
                // where it is.
                float flare = side ? bw * 0.75f : bw * 0.8f + c.LegLen * c.SkirtLen * 0.35f;
                body = new SKPath();
                body.MoveTo(sh.X - bw * 0.42f, sh.Y + 4);
                body.QuadTo(sh.X, sh.Y - 6, sh.X + bw * 0.42f, sh.Y + 4);
                body.LineTo(sh.X + bw * 0.34f, hip.Y - t * 0.25f);
                body.QuadTo(sh.X + flare * 0.9f + p.Swing * 4, skirtBottom - 6, sh.X + flare + p.Swing * 6, skirtBottom);
                body.QuadTo(sh.X, skirtBottom + 8, sh.X - flare + p.Swing * 6, skirtBottom);
                body.QuadTo(sh.X - flare * 0.9f + p.Swing * 4, skirtBottom - 6, sh.X - bw * 0.34f, hip.Y - t * 0.25f);
                body.Close();
                // The whole outline is filled with the skirt colour, and the bodice is laid over
                // its upper part, so no seam can open between them.
                G.Shape(cv, body, c.Top2, shade: 9);
                // bodice
                using var bod = new SKPath();
                bod.MoveTo(sh.X - bw * 0.42f, sh.Y + 4);
                bod.QuadTo(sh.X, sh.Y - 6, sh.X + bw * 0.42f, sh.Y + 4);
                bod.LineTo(sh.X + bw * 0.36f, hip.Y - t * 0.2f);
                bod.QuadTo(sh.X, hip.Y - t * 0.12f, sh.X - bw * 0.36f, hip.Y - t * 0.2f);
                bod.Close();
                G.Shape(cv, bod, c.Top, shade: 6);
                if (!back && !side)
                {
                    if (c.Index == 1) using (var st = G.Star(sh.X, sh.Y + t * 0.4f, 11, 5)) G.Flat(cv, st, Pal.White, 3);
                    if (c.Index == 2)
                    {
                        using var col = new SKPath();
                        col.MoveTo(sh.X - 14, sh.Y + 2); col.LineTo(sh.X, sh.Y + 16); col.LineTo(sh.X + 14, sh.Y + 2);
                        col.Close();
                        G.Flat(cv, col, Pal.White, 3);
                        // The moon is one circle minus another that is shifted to the upper right.
                        // The path operation can return null, in which case no moon is drawn.
                        using var moon = G.Circle(sh.X, hip.Y + c.LegLen * 0.25f, 9);
                        using var cut = G.Circle(sh.X + 5, hip.Y + c.LegLen * 0.25f - 3, 8);
                        using var m = moon.Op(cut, SKPathOp.Difference);
                        if (m != null) G.Flat(cv, m, Pal.Lavender, 2.5f);
                    }
                    if (c.Index == 4)
                    {
                        using var dot = G.Fill(Pal.White);
                        // Five dots 10 pixels apart, every other one 8 pixels lower, centred on
                        // the skirt.
                        for (int i = 0; i < 5; i++)
                            cv.DrawCircle(sh.X - 20 + i * 10, hip.Y + 8 + (i % 2) * 8, 3.2f, dot);
                        using var strap = G.Stroke(Pal.Ink, 3);
                        cv.DrawLine(sh.X - bw * 0.25f, sh.Y + 2, sh.X - bw * 0.2f, hip.Y - t * 0.2f, strap);
                        cv.DrawLine(sh.X + bw * 0.25f, sh.Y + 2, sh.X + bw * 0.2f, hip.Y - t * 0.2f, strap);
                    }
                }
                break;
            }
            case BodyStyle.Round:
            {
                // An ellipse 1.24 torso lengths high, so it reaches beyond both shoulder and hip
                // and gives the barrel shape.
                float rx = side ? bw * 0.55f : bw * 0.5f, ry = t * 0.62f;
                body = G.Oval(sh.X + (side ? 4 : 0), (sh.Y + hip.Y) / 2 + t * 0.08f, rx, ry);
                G.Shape(cv, body, c.Top, shade: 10);
                if (!back)
                {
                    if (c.Index == 5)
                    {
                        // striped apron
                        using var ap = G.RRect(sh.X - rx * 0.55f + (side ? rx * 0.35f : 0), sh.Y + t * 0.2f,
                            rx * (side ? 0.6f : 1.1f), t * 0.85f, 10);
                        // The stripes are plain rectangles larger than the apron and rely on this
                        // clip for their shape.
                        cv.Save(); cv.ClipPath(ap, antialias: true);
                        using (var wf = G.Fill(Pal.White)) cv.DrawPath(ap, wf);
                        using var stripe = G.Fill(Pal.Mint);
                        for (int i = -3; i < 8; i++) cv.DrawRect(sh.X - rx + i * 16, sh.Y, 7, t * 2, stripe);
                        cv.Restore();
                        // Outlined after Restore, since the clip would cut away the outer half of
                        // the line.
                        using (var ink = G.Stroke(Pal.Ink, 3.5f)) cv.DrawPath(ap, ink);
                    }
                    else
                    {
                        using var belly = G.Oval(sh.X + (side ? rx * 0.35f : 0), hip.Y - t * 0.22f, rx * (side ? 0.4f : 0.6f), ry * 0.5f);
                        G.Flat(cv, belly, c.Top2, 3);
                    }
                }
                break;
            }
            case BodyStyle.Coat:
            {
                // The coat ends just past the middle of the legs. Swing shifts the two lower
                // corners and not the shoulders.
                float bottom = hip.Y + c.LegLen * 0.55f;
                body = new SKPath();
                body.MoveTo(sh.X - bw * 0.46f, sh.Y + 6);
                body.QuadTo(sh.X, sh.Y - 6, sh.X + bw * 0.46f, sh.Y + 6);
                body.LineTo(sh.X + bw * 0.52f + p.Swing * 3, bottom);
                body.QuadTo(sh.X, bottom + 6, sh.X - bw * 0.52f + p.Swing * 3, bottom);
                body.Close();
                G.Shape(cv, body, c.Top, shade: 9);
                if (!back && !side)
                {
                    using var lap = new SKPath();
                    lap.MoveTo(sh.X - 12, sh.Y); lap.LineTo(sh.X, sh.Y + t * 0.45f); lap.LineTo(sh.X + 12, sh.Y);
                    lap.Close();
                    G.Flat(cv, lap, Pal.White, 3);
                    using var btn = G.Fill(c.Accent);
                    using var ink = G.Stroke(Pal.Ink, 2);
                    // Three buttons 14 pixels apart, starting just below the point of the lapel.
                    for (int i = 0; i < 3; i++)
                    {
                        cv.DrawCircle(sh.X, sh.Y + t * 0.58f + i * 14, 3.5f, btn);
                        cv.DrawCircle(sh.X, sh.Y + t * 0.58f + i * 14, 3.5f, ink);
                    }
                    using var ln = G.Stroke(Pal.Shade(c.Top, 0.5f), 3);
                    cv.DrawLine(sh.X, sh.Y + t * 0.5f, sh.X, bottom, ln);
                }
                break;
            }
            case BodyStyle.Jersey:
            {
                body = new SKPath();
                body.MoveTo(sh.X - bw * 0.5f, sh.Y + 10);
                body.QuadTo(sh.X - bw * 0.45f, sh.Y - 2, sh.X - bw * 0.25f, sh.Y - 2);
                // The control point below the shoulder line pulls the neckline down into a round
                // collar.
                body.QuadTo(sh.X, sh.Y + 14, sh.X + bw * 0.25f, sh.Y - 2);
                body.QuadTo(sh.X + bw * 0.45f, sh.Y - 2, sh.X + bw * 0.5f, sh.Y + 10);
                body.LineTo(sh.X + bw * 0.38f, hip.Y + 6);
                body.QuadTo(sh.X, hip.Y + 12, sh.X - bw * 0.38f, hip.Y + 6);
                body.Close();
                G.Shape(cv, body, c.Top, shade: 10);
                if (!side)
                {
                    using var band = G.Stroke(c.Top2, 6, SKStrokeCap.Butt);
                    // The line runs well past both sides, and the clip trims it to the outline of
                    // the shirt.
                    cv.Save(); cv.ClipPath(body, antialias: true);
                    cv.DrawLine(sh.X - bw, hip.Y - 4, sh.X + bw, hip.Y - 4, band);
                    cv.Restore();
                    if (!back)
                    {
                        // a big "3" made of two arcs
                        using var num = G.Stroke(c.Top2, 6);
                        using var numInk = G.Stroke(Pal.Ink, 10);
                        using var np = new SKPath();
                        float ny = sh.Y + t * 0.42f;
                        // The upper arc sweeps from -160 to 90 degrees and so ends at the bottom
                        // of its oval, at ny. The lower arc starts at -90, the top of its own
                        // oval, at the same point, so the two join at the waist of the digit.
                        np.AddArc(new SKRect(sh.X - 10, ny - 18, sh.X + 10, ny), -160, 250);
                        np.AddArc(new SKRect(sh.X - 11, ny, sh.X + 11, ny + 20), -90, 250);
                        // The 10 pixel ink lies under the 6 pixel colour and leaves a border of 2
                        // pixels on each side.
                        cv.DrawPath(np, numInk); cv.DrawPath(np, num);
                    }
                }
                break;
            }
            case BodyStyle.Jacket:
            {
                body = new SKPath();
                body.MoveTo(sh.X - bw * 0.52f, sh.Y + 8);
                body.QuadTo(sh.X, sh.Y - 4, sh.X + bw * 0.52f, sh.Y + 8);
                body.LineTo(sh.X + bw * 0.4f, hip.Y + 10);
                body.QuadTo(sh.X, hip.Y + 14, sh.X - bw * 0.4f, hip.Y + 10);
                body.Close();
                G.Shape(cv, body, c.Top, shade: 9);
                if (!back && !side)
                {
                    using var shirt = G.Poly(G.Pt(sh.X - 14, sh.Y + 2), G.Pt(sh.X + 14, sh.Y + 2),
                        G.Pt(sh.X + 8, hip.Y + 8), G.Pt(sh.X - 8, hip.Y + 8));
                    G.Flat(cv, shirt, c.Top2, 3);
                    using var zz = G.Stroke(Pal.Ink, 3);
                    cv.DrawLine(sh.X - 8, hip.Y - 20, sh.X + 8, hip.Y - 30, zz);
                }
                // shoulder studs
                if (!side)
                    foreach (float sx in new[] { -1f, 1f })
                        for (int i = 0; i < 3; i++)
                        {
                            // Three spikes on each shoulder, 7 pixels apart from 0.3 of the body
                            // width outwards: for Rook 22.8, 29.8 and 36.8 pixels from the middle.
                            using var stud = G.Poly(G.Pt(sh.X + sx * (bw * 0.3f + i * 7) - 4, sh.Y + 6),
                                G.Pt(sh.X + sx * (bw * 0.3f + i * 7), sh.Y - 6), G.Pt(sh.X + sx * (bw * 0.3f + i * 7) + 4, sh.Y + 6));
                            G.Flat(cv, stud, Pal.Grey, 2);
                        }
                break;
            }
            case BodyStyle.Cape:
            default:
            {
                // hoodie / cape torso
                float topW = bw * 0.5f, botW = bw * 0.45f;
                body = new SKPath();
                body.MoveTo(sh.X - topW, sh.Y + 10);
                body.QuadTo(sh.X - topW, sh.Y - 2, sh.X - topW * 0.5f, sh.Y - 2);
                body.LineTo(sh.X + topW * 0.5f, sh.Y - 2);
                body.QuadTo(sh.X + topW, sh.Y - 2, sh.X + topW, sh.Y + 10);
                body.LineTo(sh.X + botW, hip.Y + 8);
                body.QuadTo(sh.X, hip.Y + 14, sh.X - botW, hip.Y + 8);
                body.Close();
                G.Shape(cv, body, c.Top, shade: 9);
                // Hoodie and cape share the torso above and differ in trim: a cuff, pocket and
                // cords here, a star and belt below.
                if (c.Body == BodyStyle.Hoodie)
                {
                    using var cuff = G.Stroke(c.Top2, 5, SKStrokeCap.Butt);
                    cv.Save(); cv.ClipPath(body, antialias: true);
                    cv.DrawLine(sh.X - bw, hip.Y + 4, sh.X + bw, hip.Y + 4, cuff);
                    cv.Restore();
                    if (!back && !side)
                    {
                        using var pocket = G.RRect(sh.X - bw * 0.28f, hip.Y - t * 0.38f, bw * 0.56f, t * 0.3f, 8);
                        G.Flat(cv, pocket, Pal.Shade(c.Top, 0.15f), 3);
                        using var str = G.Stroke(Pal.White, 3.5f);
                        cv.DrawLine(sh.X - 8, sh.Y + 8, sh.X - 9, sh.Y + t * 0.35f, str);
                        cv.DrawLine(sh.X + 8, sh.Y + 8, sh.X + 9, sh.Y + t * 0.35f, str);
                    }
                }
                else if (!back && !side)
                {
                    using var st = G.Star(sh.X, sh.Y + t * 0.42f, 13, 6);
                    G.Flat(cv, st, c.Accent, 3);
                    using var belt = G.Stroke(c.Accent, 5, SKStrokeCap.Butt);
                    // The belt is drawn wider than the body and clipped to it, so it follows the
                    // tapered sides.
                    cv.Save(); cv.ClipPath(body, antialias: true);
                    cv.DrawLine(sh.X - bw, hip.Y - 2, sh.X + bw, hip.Y - 2, belt);
                    cv.Restore();
                }
                break;
            }
        }
        body.Dispose();
    }

    /// <summary>Hair, capes and ears that sit behind the body from the front (and in front of it from behind).</summary>
    static void DrawBackLayer(SKCanvas cv, CharDef c, Pose p, SKPoint sh, SKPoint h)
    {
        float r = c.HeadR;
        bool back = p.View == View.Back, side = p.View == View.Side;
        float sx = side ? -1 : 0; // in the side view trailing things hang backwards (-x)
        // Styles without a case have nothing hanging behind the head; their hair comes from
        // DrawHair alone.
        switch (c.HairStyle)
        {
            case HairStyle.Ponytail:
            {
                // The tail starts off to one side of the head so that it can be seen from the
                // front. d flips its horizontal offsets for the side view.
                float bx = h.X + (side ? -r * 0.9f : r * 0.55f), by = h.Y - r * 0.75f;
                using var tail = new SKPath();
                float d = side ? -1 : 1; // the tail swings out behind the head in the side view
                tail.MoveTo(bx - 10 * d, by);
                // Swing counts more the farther down the tail a point lies: 10, then 18, then 22
                // pixels at the tip, while the root stays still. That makes it bend instead of
                // sliding.
                tail.CubicTo(bx + (40 + p.Swing * 10) * d, by + 10, bx + (34 + p.Swing * 18) * d, by + r * 1.6f,
                    bx + (10 + p.Swing * 22) * d, by + r * 2.2f);
                tail.CubicTo(bx + (12 + p.Swing * 8) * d, by + r * 1.3f, bx + 6 * d, by + 30, bx - 10 * d, by + 14);
                tail.Close();
                G.Shape(cv, tail, c.Hair, shade: 6);
                using var tie = G.Circle(bx, by + 6, 7);
                G.Flat(cv, tie, c.Accent, 3);
                break;
            }
            case HairStyle.LongCatEars:
            {
                using var hair = G.RRect(h.X - r * 1.05f + sx * 8, h.Y - r * 0.6f, r * 2.1f, r * 2.4f + p.Swing * 2, r * 0.5f);
                G.Shape(cv, hair, c.Hair, shade: 6);
                break;
            }
            case HairStyle.Afro:
            {
                // Larger than the head and drawn before it in the front view, so a rim of hair is
                // left around the face.
                using var puff = Cloud(h.X + sx * 8, h.Y - r * 0.25f, r * 1.5f, 11, 0.16f);
                G.Shape(cv, puff, c.Hair, shade: 8);
                break;
            }
            case HairStyle.Pigtails:
                // The side view shows a single bunch, on the back of the head.
                foreach (float s in side ? new[] { -1f } : new[] { -1f, 1f })
                {
                    float px = h.X + s * r * 1.05f + (side ? -r * 0.1f : 0), py = h.Y - r * 0.1f;
                    using var bunch = G.Oval(px + s * 6 + p.Swing * 3, py + 14, r * 0.38f, r * 0.6f);
                    G.Shape(cv, bunch, c.Hair, shade: 5);
                }
                break;
            case HairStyle.BunnyHood:
            {
                // The hood is 1.16 radii wide and DrawHead shrinks the head to 0.92, so a clear
                // rim of hood surrounds the face.
                using var hood = G.Circle(h.X, h.Y, r * 1.16f);
                G.Shape(cv, hood, c.Hair, shade: 7);
                break;
            }
        }
        if (c.Body == BodyStyle.Cape)
        {
            using var cape = new SKPath();
            float w = c.BodyW * 0.55f;
            cape.MoveTo(sh.X - w, sh.Y + 4);
            cape.LineTo(sh.X + w, sh.Y + 4);
            cape.QuadTo(sh.X + w * 1.6f + p.Swing * 8, sh.Y + c.TorsoH * 1.2f, sh.X + w * 1.5f + p.Swing * 12 + sx * 30, sh.Y + c.TorsoH + c.LegLen * 0.7f);
            // From the front the lower edge climbs to hip height in the middle, which leaves the
            // legs free. From the side and back it is one closed curve.
            if (p.View == View.Front)
            {
                // open at the front: the lining shows beside the legs only
                cape.LineTo(sh.X + w * 0.7f + p.Swing * 6, sh.Y + c.TorsoH + c.LegLen * 0.55f);
                cape.LineTo(sh.X, sh.Y + c.TorsoH);
                cape.LineTo(sh.X - w * 0.7f + p.Swing * 6, sh.Y + c.TorsoH + c.LegLen * 0.55f);
                cape.LineTo(sh.X - w * 1.5f + p.Swing * 12, sh.Y + c.TorsoH + c.LegLen * 0.7f);
            }
            else
                cape.QuadTo(sh.X + sx * 30, sh.Y + c.TorsoH + c.LegLen * 0.8f, sh.X - w * 1.5f + p.Swing * 12 + sx * 30, sh.Y + c.TorsoH + c.LegLen * 0.7f);
            cape.QuadTo(sh.X - w * 1.6f + p.Swing * 8, sh.Y + c.TorsoH * 1.2f, sh.X - w, sh.Y + 4);
            cape.Close();
            // From behind the viewer sees the outside in the Top colour, and from the front and
            // side the lining. The star belongs to the outside and is drawn there alone.
            G.Shape(cv, cape, back ? c.Top : Pal.Hex("C0304A"), shade: 10);
            if (back)
            {
                using var st = G.Star(sh.X, sh.Y + c.TorsoH * 0.8f, 22, 10);
                G.Flat(cv, st, c.Accent, 3);
            }
        }
        if (c.Body == BodyStyle.Hoodie && !back)
        {
            using var hood = G.Oval(h.X + sx * 10, sh.Y + 4, c.BodyW * 0.42f, 14);
            G.Shape(cv, hood, Pal.Shade(c.Top, 0.25f), shade: 3);
        }
    }

    /// <summary>
    /// A disc with n bumps set on its edge, merged into one outline so that ink runs around the
    /// outside alone. With r 30 and bump 0.3 the disc has radius 21 and the bumps 15.3, so the
    /// cloud reaches 36.3, more than r. The caller owns the returned path.
    /// </summary>
    static SKPath Cloud(float cx, float cy, float r, int n, float bump)
    {
        var list = new List<SKPath> { G.Circle(cx, cy, r * (1 - bump)) };
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.PI * 2 / n;
            list.Add(G.Circle(cx + MathF.Cos(a) * r * (1 - bump), cy + MathF.Sin(a) * r * (1 - bump), r * bump * 1.7f));
        }
        var u = G.Union(list.ToArray());
        foreach (var l in list) l.Dispose();
        return u;
    }

    static void DrawHead(SKCanvas cv, CharDef c, Pose p, SKPoint h)
    {
        float r = c.HeadR;
        bool back = p.View == View.Back, side = p.View == View.Side;
        // The side view is drawn facing right and mirrored outside, so the face is turned forward
        // here whatever Look says.
        float look = side ? 1 : p.Look;

        // things on top of the head that sit behind it
        if (c.HairStyle == HairStyle.BunnyHood && !back) BunnyEars(cv, c, p, h, side, true);
        if (c.HairStyle == HairStyle.LongCatEars)
        {
            foreach (float s in new[] { -1f, 1f })
            {
                using var ear = G.Poly(G.Pt(h.X + s * r * 0.25f, h.Y - r * 0.85f), G.Pt(h.X + s * r * 0.75f, h.Y - r * 1.45f),
                    G.Pt(h.X + s * r * 0.92f, h.Y - r * 0.55f));
                G.Shape(cv, ear, c.Hair, shade: 4);
                using var inn = G.Poly(G.Pt(h.X + s * r * 0.42f, h.Y - r * 0.85f), G.Pt(h.X + s * r * 0.72f, h.Y - r * 1.25f),
                    G.Pt(h.X + s * r * 0.8f, h.Y - r * 0.72f));
                G.Flat(cv, inn, c.Accent, 0);
            }
        }
        if (c.HairStyle == HairStyle.Bun)
        {
            // The bun sits behind the top of the head, which is drawn afterwards and covers its
            // lower part.
            using var bun = G.Circle(h.X + (side ? -r * 0.3f : 0), h.Y - r * 1.05f, r * 0.42f);
            G.Shape(cv, bun, c.Hair, shade: 5);
            using var stick = G.Stroke(c.Accent, 4);
            using var stickInk = G.Stroke(Pal.Ink, 7);
            cv.DrawLine(h.X - r * 0.6f, h.Y - r * 1.35f, h.X + r * 0.55f, h.Y - r * 0.85f, stickInk);
            cv.DrawLine(h.X - r * 0.6f, h.Y - r * 1.35f, h.X + r * 0.55f, h.Y - r * 0.85f, stick);
        }

        // head
        float hr = c.HairStyle == HairStyle.BunnyHood ? r * 0.92f : r;
        using (var head = G.Oval(h.X, h.Y, hr * 1.02f, hr))
            G.Shape(cv, head, c.Skin, shade: 7);

        if (!back)
        {
            if (side)
            {
                using var ear = G.Oval(h.X - r * 0.3f, h.Y + r * 0.14f, r * 0.13f, r * 0.18f);
                using (var ef = G.Fill(Pal.Shade(c.Skin, 0.12f))) cv.DrawPath(ear, ef);
                using var inner = G.Stroke(Pal.Shade(c.Skin, 0.5f), 2.5f);
                cv.DrawPath(ear, inner);
                cv.DrawArc(new SKRect(h.X - r * 0.36f, h.Y + r * 0.04f, h.X - r * 0.24f, h.Y + r * 0.24f), 100, 160, false, inner);
            }
            else if (c.HairStyle is not (HairStyle.BunnyHood or HairStyle.LongCatEars))
                foreach (float s in new[] { -1f, 1f })
                {
                    // Ears sit on the edge of the head. Under the bunny hood and the long hair
                    // they are left out.
                    using var ear = G.Oval(h.X + s * r * 0.98f, h.Y + r * 0.12f, r * 0.15f, r * 0.2f);
                    G.Shape(cv, ear, c.Skin, shade: 2, hi: false);
                }
            DrawFace(cv, c, p, h, look);
        }
        // Hair comes after the face so that the fringe falls over the forehead.
        DrawHair(cv, c, p, h, back, side);
    }

    static void BunnyEars(SKCanvas cv, CharDef c, Pose p, SKPoint h, bool side, bool inner)
    {
        float r = c.HeadR;
        foreach (float s in new[] { -1f, 1f })
        {
            cv.Save();
            // Each ear turns around a point near its root, 14 degrees outwards, plus the swing and
            // a backward slant in the side view. Save and Restore inside the loop keep the first
            // turn from adding to the second.
            cv.RotateDegrees(s * 14 + p.Swing * 6 + (side ? -10 : 0), h.X + s * r * 0.4f, h.Y - r * 0.8f);
            using var ear = G.Oval(h.X + s * r * 0.45f, h.Y - r * 1.55f, r * 0.28f, r * 0.75f);
            G.Shape(cv, ear, c.Hair, shade: 5);
            if (inner)
            {
                using var inn = G.Oval(h.X + s * r * 0.45f, h.Y - r * 1.5f, r * 0.13f, r * 0.55f);
                G.Flat(cv, inn, c.Accent, 0);
            }
            cv.Restore();
        }
    }

    static void DrawFace(SKCanvas cv, CharDef c, Pose p, SKPoint h, float look)
    {
        float r = c.HeadR;
        bool side = p.View == View.Side;
        // Sideways shift of the features. From the front a Look of 0.35 on a head of radius 46
        // moves them by 4.8 pixels; the side view uses a fixed shift towards the front edge.
        float lx = side ? r * 0.42f : look * r * 0.3f;
        float ey = h.Y + r * 0.12f, ex = r * 0.36f;
        float erx = r * 0.11f, ery = r * 0.16f;
        // One eye in the side view and two otherwise. The glasses below rely on this count to
        // decide whether there is a bridge.
        var eyes = side ? new[] { h.X + lx + r * 0.12f } : new[] { h.X - ex + lx, h.X + ex + lx };
        using var inkF = G.Fill(Pal.Ink);
        using var inkS = G.Stroke(Pal.Ink, 3.6f);
        using var white = G.Fill(Pal.White);

        // blush
        using (var bl = G.Fill(Pal.A(Pal.Blush, 0.45f)))
            foreach (var x in side ? new[] { h.X + lx } : new[] { h.X - r * 0.56f + lx * 0.6f, h.X + r * 0.56f + lx * 0.6f })
                cv.DrawOval(x, h.Y + r * 0.42f, r * 0.16f, r * 0.09f, bl);

        foreach (var x in eyes)
        {
            switch (p.Eyes)
            {
                case Eyes.Open:
                case Eyes.Sad:
                case Eyes.Half:
                    cv.DrawOval(x, ey, erx, ery, inkF);
                    cv.DrawCircle(x + erx * 0.35f, ey - ery * 0.4f, erx * 0.45f, white);
                    if (c.EyeStyle == EyeStyle.Lidded || p.Eyes == Eyes.Half)
                    {
                        using var lid = G.Fill(c.Skin);
                        // The lid is a skin-coloured box over the upper part of the eye, and the
                        // ink line runs along its lower edge. Without the line the eye would look
                        // cut off.
                        cv.DrawRect(x - erx * 1.5f, ey - ery * 1.4f, erx * 3, ery * 1.3f, lid);
                        cv.DrawLine(x - erx * 1.3f, ey - ery * 0.1f, x + erx * 1.3f, ey - ery * 0.1f, inkS);
                    }
                    if (p.Eyes == Eyes.Sad)
                    {
                        // Picks the slope of the brow so that the inner end is high and the outer
                        // end low on both sides. The single eye of the side view counts as the
                        // right one.
                        float s = x < h.X + lx ? -1 : 1;
                        cv.DrawLine(x - erx * 1.4f, ey - ery * 1.5f - s * 3, x + erx * 1.4f, ey - ery * 1.5f + s * 3, inkS);
                    }
                    break;
                case Eyes.Wide:
                    cv.DrawOval(x, ey, erx * 1.5f, ery * 1.3f, white);
                    using (var s2 = G.Stroke(Pal.Ink, 3)) cv.DrawOval(x, ey, erx * 1.5f, ery * 1.3f, s2);
                    // A small pupil inside an enlarged white gives the startled look; the other
                    // open eyes are solid ink with a highlight.
                    cv.DrawCircle(x, ey, erx * 0.6f, inkF);
                    break;
                case Eyes.Happy:
                {
                    using var arc = new SKPath();
                    arc.MoveTo(x - erx * 1.3f, ey + ery * 0.4f);
                    arc.QuadTo(x, ey - ery * 1.3f, x + erx * 1.3f, ey + ery * 0.4f);
                    cv.DrawPath(arc, inkS);
                    break;
                }
                case Eyes.Closed:
                {
                    using var arc = new SKPath();
                    arc.MoveTo(x - erx * 1.3f, ey);
                    arc.QuadTo(x, ey + ery * 1.0f, x + erx * 1.3f, ey);
                    cv.DrawPath(arc, inkS);
                    break;
                }
                case Eyes.Dizzy:
                    cv.DrawLine(x - erx, ey - erx, x + erx, ey + erx, inkS);
                    cv.DrawLine(x - erx, ey + erx, x + erx, ey - erx, inkS);
                    break;
            }
        }
        if (c.EyeStyle == EyeStyle.Glasses)
        {
            using var fr = G.Stroke(c.Accent, 3);
            using var frInk = G.Stroke(Pal.Ink, 5.5f);
            foreach (var x in eyes)
            {
                cv.DrawCircle(x, ey, r * 0.22f, frInk);
                cv.DrawCircle(x, ey, r * 0.22f, fr);
            }
            if (eyes.Length == 2)
            {
                cv.DrawLine(eyes[0] + r * 0.22f, ey, eyes[1] - r * 0.22f, ey, frInk);
                cv.DrawLine(eyes[0] + r * 0.22f, ey, eyes[1] - r * 0.22f, ey, fr);
            }
        }

        // moustache
        float my = h.Y + r * 0.47f, mx = h.X + lx * (side ? 1.4f : 1);
        // The moustache belongs to the chef's hair style. It pushes my down by 8 so that the mouth
        // drawn next appears under it.
        if (c.HairStyle == HairStyle.ChefHat)
        {
            using var m = new SKPath();
            m.MoveTo(mx, my - 4);
            m.CubicTo(mx - 10, my - 14, mx - 26, my - 6, mx - 28, my + 2);
            m.CubicTo(mx - 18, my - 2, mx - 8, my + 2, mx, my + 2);
            m.CubicTo(mx + 8, my + 2, mx + 18, my - 2, mx + 28, my + 2);
            m.CubicTo(mx + 26, my - 6, mx + 10, my - 14, mx, my - 4);
            m.Close();
            G.Flat(cv, m, c.Hair, 3);
            my += 8;
        }

        // mouth
        float mw = r * 0.2f;
        switch (p.Mouth)
        {
            case Mouth.Smile:
            case Mouth.Closed:
            {
                // Closed is the smile at 0.7 of its width, so a silent speaker still looks
                // friendly.
                float w = p.Mouth == Mouth.Closed ? mw * 0.7f : mw;
                using var arc = new SKPath();
                arc.MoveTo(mx - w, my - 2);
                arc.QuadTo(mx, my + w * 0.9f, mx + w, my - 2);
                cv.DrawPath(arc, inkS);
                break;
            }
            case Mouth.Grin:
            case Mouth.TalkB:
            case Mouth.TalkA:
            case Mouth.Open:
            {
                using var m = new SKPath();
                if (p.Mouth == Mouth.Grin)
                {
                    m.MoveTo(mx - mw * 1.2f, my - 3);
                    m.QuadTo(mx, my - 1, mx + mw * 1.2f, my - 3);
                    m.QuadTo(mx + mw, my + mw * 1.5f, mx, my + mw * 1.4f);
                    m.QuadTo(mx - mw, my + mw * 1.5f, mx - mw * 1.2f, my - 3);
                    m.Close();
                }
                else
                {
                    // Half height of the mouth. For a head of radius 46, mw is 9.2, which gives
                    // 4.1 for TalkA, 7.8 for TalkB and 6.4 for Open; Open is also narrower.
                    float ry = p.Mouth switch { Mouth.TalkA => mw * 0.45f, Mouth.TalkB => mw * 0.85f, _ => mw * 0.7f };
                    float rx = p.Mouth == Mouth.Open ? mw * 0.55f : mw * 0.8f;
                    m.AddOval(new SKRect(mx - rx, my - ry + 2, mx + rx, my + ry + 2));
                }
                using (var f = G.Fill(Pal.Hex("7A2242"))) cv.DrawPath(m, f);
                // The tongue is a circle reaching below the mouth, cut off by this clip. The
                // outline follows after Restore so that its full width shows.
                cv.Save(); cv.ClipPath(m, antialias: true);
                using (var t = G.Fill(Pal.Hex("FF7F8F"))) cv.DrawCircle(mx, my + mw * 1.5f, mw * 0.9f, t);
                cv.Restore();
                using (var s = G.Stroke(Pal.Ink, 3)) cv.DrawPath(m, s);
                break;
            }
            case Mouth.Frown:
            {
                using var arc = new SKPath();
                arc.MoveTo(mx - mw, my + 5);
                arc.QuadTo(mx, my - mw * 0.7f, mx + mw, my + 5);
                cv.DrawPath(arc, inkS);
                break;
            }
            case Mouth.Flat:
                cv.DrawLine(mx - mw * 0.7f, my + 1, mx + mw * 0.7f, my + 1, inkS);
                break;
            case Mouth.Wavy:
            {
                using var wv = new SKPath();
                wv.MoveTo(mx - mw, my + 2);
                // Four pieces of half a mouth width each, going up 2 and down 3 pixels in turn,
                // end at mx + mw.
                for (int i = 1; i <= 4; i++) wv.LineTo(mx - mw + i * mw * 0.5f, my + (i % 2 == 1 ? -2 : 3));
                cv.DrawPath(wv, inkS);
                break;
            }
            case Mouth.Pout:
                cv.DrawCircle(mx, my + 2, mw * 0.3f, inkF);
                break;
        }
    }

    /// <summary>A cap of hair over the top of the head with a fringe along its lower edge.</summary>
    static SKPath HairCap(SKPoint h, float r, int spikes, float amp, int fringe, float depth, float side = 0.05f,
        float shift = 0)
    {
        var p = new SKPath();
        // Four points per spike let each spike rise and fall: its fractions 0, 0.25, 0.5 and 0.75
        // add 0, half, full and half of the amplitude. Seven spikes make 28 points; without spikes
        // 24 are enough for a smooth arc. The angle goes from pi to two pi, which is over the top
        // because y points down.
        int n = Math.Max(24, spikes * 4);
        // side says how far below the centre the cap ends, as a share of the radius: 0.5 covers
        // the temples and a negative value stops above the ears.
        float bottomY = h.Y + r * side;
        p.MoveTo(h.X - r * 1.06f, bottomY);
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.PI + MathF.PI * i / n;
            float rr = r * 1.07f;
            if (spikes > 0)
            {
                float t = i / (float)n * spikes;
                float fr = t - MathF.Floor(t);
                rr += r * amp * (1 - MathF.Abs(fr - 0.5f) * 2);
            }
            p.LineTo(h.X + MathF.Cos(a) * rr, h.Y + MathF.Sin(a) * rr * 1.0f);
        }
        p.LineTo(h.X + r * 1.06f, bottomY);
        // fringe, right to left
        float fy = h.Y - r * 0.38f;
        p.LineTo(h.X + r * 0.9f, fy + r * 0.05f);
        // Goes back from right to left, putting a tip halfway between neighbouring roots. With
        // fringe 4 the roots lie at 0.85, 0.425, 0, -0.425 and -0.85 radii plus the shift. fringe
        // must be at least 1, since the positions are divided by it.
        for (int i = fringe; i >= 0; i--)
        {
            float x0 = h.X + shift * r - r * 0.85f + 1.7f * r * i / fringe;
            if (i < fringe)
            {
                float xm = x0 + 0.85f * r / fringe;
                p.LineTo(xm, fy + r * depth);
            }
            p.LineTo(x0, fy);
        }
        p.LineTo(h.X - r * 0.95f, fy + r * 0.1f);
        p.Close();
        return p;
    }

    static void DrawHair(SKCanvas cv, CharDef c, Pose p, SKPoint h, bool back, bool side)
    {
        float r = c.HeadR;
        // The fringe follows the gaze, and in the side view it moves half a radius towards the
        // face.
        float shift = side ? 0.5f : p.Look * 0.2f;
        // Stays null for heads without a cap: the mohawk, the chef seen from the front or side,
        // and the two back views that are drawn as whole shapes.
        SKPath? cap = null;
        switch (c.HairStyle)
        {
            case HairStyle.Spiky: cap = back ? BackCap(h, r, 9, 0.2f) : HairCap(h, r, 7, 0.26f, 4, 0.3f, 0.0f, shift); break;
            case HairStyle.Ponytail: cap = back ? BackCap(h, r, 0, 0) : HairCap(h, r, 0, 0, 3, 0.28f, 0.1f, shift + 0.15f); break;
            case HairStyle.LongCatEars: cap = back ? BackCap(h, r, 0, 0, 1.5f) : HairCap(h, r, 0, 0, 6, 0.18f, 0.5f, shift); break;
            case HairStyle.Buzz: cap = back ? BackCap(h, r, 0, 0, 0.6f) : HairCap(h, r * 0.98f, 0, 0, 1, 0.0f, -0.2f, shift); break;
            case HairStyle.Pigtails: cap = back ? BackCap(h, r, 0, 0) : HairCap(h, r, 0, 0, 5, 0.3f, 0.1f, shift); break;
            case HairStyle.Bun: cap = back ? BackCap(h, r, 0, 0) : HairCap(h, r, 0, 0, 2, 0.32f, 0.0f, shift); break;
            case HairStyle.Afro: cap = back ? null : HairCap(h, r * 1.02f, 14, 0.12f, 5, 0.14f, -0.1f, shift); break;
            case HairStyle.ChefHat:
                cap = back ? BackCap(h, r * 0.98f, 0, 0, 0.6f) : null;
                break;
            case HairStyle.Mohawk: cap = null; break;
            case HairStyle.BunnyHood:
                // From behind the hood hides the head completely, so ears, hood and tail are drawn
                // straight away and no cap is set.
                if (back)
                {
                    BunnyEars(cv, c, p, h, side, false);
                    using var hood = G.Circle(h.X, h.Y, r * 1.16f);
                    G.Shape(cv, hood, c.Hair, shade: 7);
                    using var tail = G.Circle(h.X, h.Y + r * 1.6f, r * 0.3f);
                    G.Shape(cv, tail, c.Hair, shade: 3);
                }
                else cap = HairCap(h, r * 0.9f, 0, 0, 2, 0.12f, -0.3f, shift);
                break;
        }
        if (cap != null)
        {
            G.Shape(cv, cap, c.Hair, shade: 6);
            cap.Dispose();
        }
        if (c.HairStyle == HairStyle.Afro && back)
        {
            // Covers the back of the head, which would otherwise show as bare skin because no cap
            // is made for this view.
            using var puff = Cloud(h.X, h.Y - r * 0.25f, r * 1.5f, 11, 0.16f);
            G.Shape(cv, puff, c.Hair, shade: 8);
        }
        if (c.HairStyle == HairStyle.Afro && !back)
        {
            using var st = G.Star(h.X + r * 0.85f, h.Y - r * 0.85f, 12, 5.5f);
            G.Flat(cv, st, c.Accent, 3);
        }
        if (c.HairStyle == HairStyle.LongCatEars && !back)
        {
            foreach (float s in side ? new[] { -1f } : new[] { -1f, 1f })
            {
                // A lock of hair beside each cheek joins the fringe to the long hair behind the
                // head.
                using var lock_ = G.RRect(h.X + s * r * 0.98f - r * 0.2f, h.Y - r * 0.3f, r * 0.4f, r * 1.45f, r * 0.18f);
                G.Shape(cv, lock_, c.Hair, shade: 3);
            }
        }
        if (c.HairStyle == HairStyle.Buzz)
        {
            // headband
            using var band = new SKPath();
            band.AddRect(new SKRect(h.X - r * 1.05f, h.Y - r * 0.62f, h.X + r * 1.05f, h.Y - r * 0.36f));
            using var headClip = G.Oval(h.X, h.Y, r * 1.06f, r * 1.04f);
            // Cutting the straight band with an oval slightly larger than the head makes its ends
            // follow the skull. A null result means there is nothing to draw.
            using var b2 = band.Op(headClip, SKPathOp.Intersect);
            if (b2 != null)
            {
                G.Shape(cv, b2, c.Accent, shade: 3, hi: false);
                using var w = G.Stroke(Pal.White, 3, SKStrokeCap.Butt);
                cv.Save(); cv.ClipPath(b2, antialias: true);
                cv.DrawLine(h.X - r * 1.1f, h.Y - r * 0.49f, h.X + r * 1.1f, h.Y - r * 0.49f, w);
                cv.Restore();
            }
        }
        if (c.HairStyle == HairStyle.Pigtails && !back)
        {
            // A green leaf on top of the head, drawn with the ties because it belongs to the same
            // style.
            using var tuft = new SKPath();
            tuft.MoveTo(h.X - 4, h.Y - r * 1.02f);
            tuft.CubicTo(h.X - 10, h.Y - r * 1.5f, h.X + 18, h.Y - r * 1.6f, h.X + 14, h.Y - r * 1.25f);
            tuft.CubicTo(h.X + 8, h.Y - r * 1.4f, h.X + 2, h.Y - r * 1.3f, h.X + 5, h.Y - r * 1.0f);
            tuft.Close();
            G.Shape(cv, tuft, Pal.Green, shade: 2);
            foreach (float s in side ? new[] { -1f } : new[] { -1f, 1f })
            {
                using var tie = G.Circle(h.X + s * r * 0.95f, h.Y - r * 0.3f, 6);
                G.Flat(cv, tie, c.Accent, 3);
            }
        }
        if (c.HairStyle == HairStyle.ChefHat)
        {
            float hy = h.Y - r * 0.7f;
            using var band = G.RRect(h.X - r * 0.85f, hy - r * 0.25f, r * 1.7f, r * 0.45f, 6);
            // The hat's top reaches 2.35 radii above the head's centre. For radius 44 that is 59
            // pixels over the crown, close to the 58 in HairExtra; a change here should be
            // followed there.
            using var puff = G.Union(G.Circle(h.X - r * 0.5f, hy - r * 0.75f, r * 0.5f), G.Circle(h.X + r * 0.5f, hy - r * 0.75f, r * 0.5f),
                G.Circle(h.X, hy - r * 1.05f, r * 0.6f), G.RRect(h.X - r * 0.8f, hy - r * 0.8f, r * 1.6f, r * 0.7f, 4));
            G.Shape(cv, puff, Pal.White, shade: 6);
            // The band comes after the puff to cover the place where they meet.
            G.Shape(cv, band, Pal.White, shade: 3);
            using var sideburn = G.Fill(c.Hair);
            if (!back)
                foreach (float s in side ? new[] { -1f } : new[] { -1f, 1f })
                    cv.DrawRoundRect(h.X + s * r * 0.92f - 5, h.Y - r * 0.35f, 10, r * 0.5f, 4, 4, sideburn);
        }
        if (c.HairStyle == HairStyle.Mohawk)
        {
            using var crest = new SKPath();
            int n = 5;
            float cx = h.X + (side ? -r * 0.1f : 0);
            if (side || back)
            {
                // seen from the side or back the crest is a row of spikes front to back
                float w = side ? r * 1.6f : r * 0.5f;
                crest.MoveTo(cx - w / 2 - (side ? r * 0.2f : 0), h.Y - r * 0.75f);
                for (int i = 0; i < n; i++)
                {
                    float x0 = cx - w / 2 + w * (i + 0.5f) / n;
                    // The sine of the spike number makes the heights uneven yet the same in each
                    // frame: 1.55, 1.63, 1.64, 1.56 and 1.47 radii. A random height would make the
                    // crest flicker.
                    crest.LineTo(x0 + (side ? 6 : 0), h.Y - r * (1.55f + 0.1f * MathF.Sin(i)));
                    crest.LineTo(cx - w / 2 + w * (i + 1f) / n, h.Y - r * 0.9f);
                }
                crest.LineTo(cx + w / 2, h.Y - r * 0.6f);
                crest.Close();
            }
            else
            {
                // Seen head-on the crest is a narrow group of three points with the tallest in the
                // middle.
                crest.MoveTo(cx - r * 0.28f, h.Y - r * 0.55f);
                crest.LineTo(cx - r * 0.34f, h.Y - r * 1.25f);
                crest.LineTo(cx - r * 0.1f, h.Y - r * 1.1f);
                crest.LineTo(cx, h.Y - r * 1.7f);
                crest.LineTo(cx + r * 0.12f, h.Y - r * 1.1f);
                crest.LineTo(cx + r * 0.36f, h.Y - r * 1.28f);
                crest.LineTo(cx + r * 0.28f, h.Y - r * 0.55f);
                crest.Close();
            }
            G.Shape(cv, crest, c.Hair, shade: 5);
            if (!back)
            {
                using var ring = G.Stroke(c.Accent, 3);
                // The earring hangs from the ear, which lies at the head's edge from the front and
                // near its middle from the side.
                cv.DrawCircle(h.X + (side ? -r * 0.12f : r * 1.0f), h.Y + r * 0.38f, 5, ring);
                using var scar = G.Stroke(Pal.Shade(c.Skin, 0.4f), 2.5f);
                if (!side) cv.DrawLine(h.X - r * 0.5f, h.Y - r * 0.2f, h.X - r * 0.3f, h.Y - r * 0.05f, scar);
            }
        }
        if (c.HairStyle == HairStyle.Ponytail && !back)
        {
            using var clip = G.Star(h.X - r * 0.55f, h.Y - r * 0.58f, 10, 4.5f);
            G.Flat(cv, clip, c.Accent, 2.5f);
        }
        // Depends on the character and not on the hair style, and comes last so that the band lies
        // over the hair.
        if (c.Index == 0)
        {
            // headphones
            using var bandInk = G.Stroke(Pal.Ink, 10);
            using var bandC = G.Stroke(Pal.Slate, 5);
            using var arc = new SKPath();
            var rect = new SKRect(h.X - r * 1.12f, h.Y - r * 1.22f, h.X + r * 1.12f, h.Y + r * 0.9f);
            // Seen from the side the band is narrower and set back, ending over the single cup
            // near the ear.
            if (side) { rect = new SKRect(h.X - r * 0.6f, h.Y - r * 1.2f, h.X + r * 0.4f, h.Y + r * 0.9f); }
            // From 190 through 160 degrees: it starts just above the left end of the oval and
            // passes over the top to just above the right end.
            arc.AddArc(rect, 190, 160);
            cv.DrawPath(arc, bandInk); cv.DrawPath(arc, bandC);
            foreach (float s in side ? new[] { -0.25f } : new[] { -1f, 1f })
            {
                using var cup = G.RRect(h.X + s * r * (side ? 1 : 1.05f) - r * 0.2f, h.Y - r * 0.15f, r * 0.4f, r * 0.55f, 8);
                G.Shape(cv, cup, c.Accent, shade: 3);
            }
        }
    }

    static SKPath BackCap(SKPoint h, float r, int spikes, float amp, float down = 0.75f)
    {
        var p = new SKPath();
        int n = 40;
        for (int i = 0; i <= n; i++)
        {
            // From 153 degrees at the lower left over the top to 387 at the lower right, so the
            // cap comes down further than a half circle. The spikes work as in HairCap.
            float a = MathF.PI * 0.85f + MathF.PI * 1.3f * i / n;
            float rr = r * 1.07f;
            if (spikes > 0)
            {
                float t = i / (float)n * spikes, fr = t - MathF.Floor(t);
                rr += r * amp * (1 - MathF.Abs(fr - 0.5f) * 2);
            }
            var pt = new SKPoint(h.X + MathF.Cos(a) * rr, h.Y + MathF.Sin(a) * rr);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        // The nape is a single curve back to the first point. down sets how low it hangs: 0.6 for
        // cropped hair, 1.5 for long hair. The caller disposes the path.
        p.QuadTo(h.X, h.Y + r * down + r * 0.2f, h.X + MathF.Cos(MathF.PI * 0.85f) * r * 1.07f, h.Y + MathF.Sin(MathF.PI * 0.85f) * r * 1.07f);
        p.Close();
        return p;
    }

    static void DrawFx(SKCanvas cv, CharDef c, Pose p, float cx)
    {
        // Estimates the head's centre in frame pixels from the proportions used in DrawPuppet,
        // leaving out lean and tilt. The default build standing still gives 300 - (64 + 64 + 37.7)
        // = 134.3. A change to the head's position in DrawPuppet has to be made here too.
        float headY = Ground - p.Jump - (c.LegLen - p.Crouch + c.TorsoH + c.HeadR * 0.82f) * (p.Squash <= 0 ? 1 : p.Squash);
        float r = c.HeadR;
        // The seed is made from character, frame and effects, so a frame looks the same each time
        // it is drawn. Sparkles take their numbers before the notes do, so an extra draw there
        // would also move the notes.
        var rng = new Rng((uint)(c.Index * 977 + p.Phase * 31 + (int)p.Fx * 7 + 1));
        if (p.Fx.HasFlag(Fx.Gloom))
        {
            float cy = headY - r * 1.45f - HairExtra(c) - 12;
            float gx = cx + 4;
            // A tall figure would push the cloud out of the picture, so it is held at y 36 and
            // moved to the side, clear of the hair. Dunk's first Fail frame gives 35.4 and is
            // moved by 67.5 pixels.
            if (cy < 36) { cy = 36; gx += r * 1.5f; }
            using var cloud = Cloud(gx, cy, 30, 7, 0.3f);
            G.Shape(cv, cloud, Pal.Slate, shade: 4);
            using var rain = G.Stroke(Pal.SkyBlue, 3);
            for (int i = 0; i < 3; i++)
            {
                // The drops step through three heights, 0, 8 and 16, each starting one step
                // further on, so the rain repeats seamlessly after three frames.
                float x = gx - 20 + i * 16, y = cy + 26 + (p.Phase + i) % 3 * 8;
                cv.DrawLine(x, y, x - 3, y + 9, rain);
            }
        }
        if (p.Fx.HasFlag(Fx.Sweat))
        {
            // The drop slides down 3 pixels per frame beside the head.
            float x = cx + r * 1.05f, y = headY - r * 0.4f + p.Phase * 3;
            using var drop = new SKPath();
            drop.MoveTo(x, y - 12);
            drop.QuadTo(x + 9, y + 2, x, y + 5);
            drop.QuadTo(x - 9, y + 2, x, y - 12);
            drop.Close();
            G.Flat(cv, drop, Pal.SkyBlue, 3);
        }
        if (p.Fx.HasFlag(Fx.Tear))
        {
            // Starts under the left eye, with the same offset and shift that DrawFace uses, and
            // falls 5 pixels per frame.
            float x = cx - r * 0.36f + (p.Look * r * 0.3f), y = headY + r * 0.35f + p.Phase * 5;
            using var drop = G.Oval(x, y, 4, 6);
            G.Flat(cv, drop, Pal.SkyBlue, 2);
        }
        if (p.Fx.HasFlag(Fx.DizzyStars))
        {
            for (int i = 0; i < 3; i++)
            {
                // The stars keep 120 degrees between them and move on by 40 per frame. The small
                // vertical factor flattens the circle so that it looks like a ring around the
                // head.
                float a = (p.Phase * 40 + i * 120) * MathF.PI / 180;
                float x = cx + MathF.Cos(a) * r * 0.95f, y = headY - r * 1.05f - HairExtra(c) * 0.4f + MathF.Sin(a) * 8;
                using var st = G.Star(x, y, 9, 4);
                G.Flat(cv, st, Pal.Yellow, 2.5f);
            }
        }
        if (p.Fx.HasFlag(Fx.Sparkles))
        {
            for (int i = 0; i < 4; i++)
            {
                float x = cx + rng.R(-1, 1) * (c.BodyW * 0.5f + 60);
                float y = headY + rng.R(-0.8f, 1.6f) * r;
                // A sparkle that lands near the body is pushed 40 pixels outwards, where it is
                // less likely to be lost against the figure. With BodyW 62 this concerns offsets
                // below 51, so one at 30 goes to 70.
                if (MathF.Abs(x - cx) < c.BodyW * 0.5f + 20) x += (x < cx ? -1 : 1) * 40;
                G.Sparkle(cv, x, y, rng.R(7, 12), i % 2 == 0 ? Pal.Yellow : Pal.White, 2.5f);
            }
        }
        if (p.Fx.HasFlag(Fx.Notes))
        {
            for (int i = 0; i < 2; i++)
            {
                // One note on each side, with a few pixels of random offset, rising 4 pixels per
                // frame.
                float x = cx + (i == 0 ? -1 : 1) * (c.BodyW * 0.5f + 34) + rng.R(-8, 8);
                float y = headY - 10 + rng.R(-20, 20) - p.Phase * 4;
                using var n = G.Note(x, y, 22);
                G.Flat(cv, n, i == 0 ? Pal.Cyan : Pal.Pink, 2.5f);
            }
        }
        if (p.Fx.HasFlag(Fx.Fire))
        {
            // energy flames at the feet
            for (int i = -1; i <= 1; i += 2)
            {
                float x = cx + i * (c.BodyW * 0.5f + 24), y = Ground - 6;
                // Flame heights run through 26, 32 and 38. The right flame is one step ahead, so
                // the two do not flicker in unison.
                float hgt = 26 + (p.Phase + (i > 0 ? 1 : 0)) % 3 * 6;
                using var fl = new SKPath();
                fl.MoveTo(x, y - hgt);
                fl.CubicTo(x + 14, y - hgt * 0.5f, x + 12, y, x, y);
                fl.CubicTo(x - 12, y, x - 14, y - hgt * 0.5f, x, y - hgt);
                fl.Close();
                G.Flat(cv, fl, Pal.Orange, 2.5f);
                using var core = G.Oval(x, y - 8, 5, 9);
                G.Flat(cv, core, Pal.Yellow, 0);
            }
        }
    }
}
