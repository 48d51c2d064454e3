/*
 * Draws the game's sprites to PNG files, checks them, then writes a JSON manifest and a contact
 * sheet. The Register calls fill the shared lists in Reg, and a parallel loop then runs each job's
 * Draw delegate on a canvas of its own. Registration must be complete before the duplicate check
 * and the loop, and the loop before ContactSheet, which pairs thumbnails with jobs by index. The
 * optional previews come last because they read the finished PNGs back from disk. The exit code is
 * 2 for a wrong root, 1 for duplicate keys or failed checks and 0 for success.
 */
using System.Diagnostics;
using System.Text.Json;
using ArtGen;
using SkiaSharp;

// ArtGen: draws every sprite of the game into <root>/assets/Sprites/, writes assets/Sprites/manifest.json and a
// contact sheet into tools/ArtGen/out/. Usage: dotnet run -c Release --project tools/ArtGen -- <repo root> [--previews]
// (--previews also writes larger views and 1280x720 stand-ins of the screens into tools/ArtGen/out/)
var clock = Stopwatch.StartNew();
// The first argument without a leading "--" is taken as the root, so the path and the flag may
// come in either order; with no path the current directory is used.
string root = Path.GetFullPath(args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? ".");
// This guard stands before the recursive delete below, so a mistyped path ends the run before
// anything is removed. Either marker is enough: a checkout that has the solution file but no
// assets folder yet still passes.
if (!Directory.Exists(Path.Combine(root, "assets")) && !File.Exists(Path.Combine(root, "Vantrelle.sln")))
{
    Console.Error.WriteLine($"ArtGen: '{root}' does not look like the repository root (no assets/ or Vantrelle.sln).");
    return 2;
}

string spritesDir = Path.Combine(root, "assets", "Sprites");
string outDir = Path.Combine(root, "tools", "ArtGen", "out");
// The whole folder goes, so sprites whose key was renamed or dropped do not linger. Anything
// placed there by hand goes too, and an early exit further down leaves the folder without a
// manifest.
if (Directory.Exists(spritesDir)) Directory.Delete(spritesDir, true);
Directory.CreateDirectory(spritesDir);
Directory.CreateDirectory(outDir);
// Clears old previews, so a run without --previews does not leave pictures from an earlier art
// state beside the new contact sheet. Subfolders are not searched.
foreach (var old in Directory.GetFiles(outDir, "*.png")) File.Delete(old);

// The order of these calls is the order of Reg.Jobs, and so of the cells in the contact sheet and
// the key previews. The manifest sorts its sprites itself and does not depend on it.
GeneralArt.Register();
CharacterArt.Register();
StageArt.Register();
StoryArt.Register();
UiArt.Register();
WorldArt.Register();
RatingArt.Register();

var jobs = Reg.Jobs;
// Duplicates must be caught before drawing: two jobs with one key would write the same file from
// different threads, and Mock's dictionary by key would throw.
var dupes = jobs.GroupBy(j => j.Key).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
if (dupes.Count > 0)
{
    Console.Error.WriteLine("ArtGen: duplicate sprite keys: " + string.Join(", ", dupes));
    return 1;
}

const int Cell = 112;
// One slot per job, under the same index. The parallel loop writes each slot once, so no lock is
// needed.
var thumbs = new SKImage[jobs.Count];
// Draw delegates run on several threads at once, so they must not change shared state.
// Parallel.For returns when the iterations are done, and an exception in a Draw comes out here as
// an AggregateException and ends the run.
Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
{
    var j = jobs[i];
    using var bmp = new SKBitmap(new SKImageInfo(j.W, j.H, SKColorType.Rgba8888, SKAlphaType.Premul));
    // The inner scope flushes and disposes the canvas before the bitmap is encoded and scaled
    // below.
    using (var cv = new SKCanvas(bmp))
    {
        cv.Clear(SKColors.Transparent);
        j.Draw(cv);
        cv.Flush();
    }
    // Keys use '/' on every platform and already begin with "Sprites/", so
    // "Sprites/Stage/Rooms/Room0" becomes assets/Sprites/Stage/Rooms/Room0.png.
    string file = Path.Combine(root, "assets", j.Key.Replace('/', Path.DirectorySeparatorChar) + ".png");
    // CreateDirectory does nothing when the folder exists, so threads that write into the same
    // folder can all call it.
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    using (var data = bmp.Encode(SKEncodedImageFormat.Png, 100))
    using (var fs = File.Create(file))
        data.SaveTo(fs);

    // Fits the sprite into 104 x 92 of the 112 pixel cell and leaves room for the label. A 512 x
    // 512 sprite gets s = 92 / 512 and becomes 92 x 92; a 64 x 64 one is enlarged to the same
    // size.
    float s = Math.Min((Cell - 8f) / j.W, (Cell - 20f) / j.H);
    // The cast rounds down, so a very flat sprite could reach zero: 1040 x 5 gives a height of
    // 0.5, which becomes 0 and is raised to 1.
    int tw = Math.Max(1, (int)(j.W * s)), th = Math.Max(1, (int)(j.H * s));
    using var small = new SKBitmap(tw, th);
    bmp.ScalePixels(small, new SKSamplingOptions(SKCubicResampler.Mitchell));
    thumbs[i] = SKImage.FromBitmap(small);
});

// Failed checks return before the manifest is written, so the PNGs stay on disk for a look but no
// manifest goes with them.
var problems = Checks.Run(jobs);
if (problems.Count > 0)
{
    foreach (var p in problems) Console.Error.WriteLine("ArtGen: " + p);
    return 1;
}
Manifest.Write(Path.Combine(spritesDir, "manifest.json"), jobs);
ContactSheet.Write(Path.Combine(outDir, "contact-sheet.png"), jobs, thumbs, Cell);
foreach (var t in thumbs) t.Dispose();
// Read before the previews, so the time printed at the end covers everything up to the contact
// sheet but not the preview pictures.
double drawSeconds = clock.Elapsed.TotalSeconds;
if (args.Contains("--previews"))
{
    Preview.Characters(root, Path.Combine(outDir, "preview-characters.png"));
    // One picture per room 0-4, each with a rival's character folder and the stage number whose
    // title icon appears on the rival's lane.
    foreach (var (room, rival, stage) in new[] { (0, "Juno", 25), (1, "Dunk", 7), (2, "Juno", 0), (3, "MadameTempo", 20), (4, "Orion", 22) })
        Preview.MockStage(root, Path.Combine(outDir, $"mock-stage-room{room}.png"), jobs, room, rival, stage);
    Preview.MockStory(root, Path.Combine(outDir, "mock-story.png"), jobs);
    Preview.MockPopup(root, Path.Combine(outDir, "mock-popup.png"), jobs);
    // A width of 960 divides backdrops from the rest: 1920 and 960 pixel scenes go four to a row
    // here, and narrower sprites outside the character folders go sixteen to a row below.
    Preview.Keys(root, Path.Combine(outDir, "preview-rooms.png"),
        jobs.Where(j => j.W >= 960).Select(j => j.Key), 4, 480);
    Preview.Keys(root, Path.Combine(outDir, "preview-kit.png"),
        jobs.Where(j => j.W < 960 && !j.Key.Contains("/Characters/")).Select(j => j.Key), 16, 150);
}

Console.WriteLine($"ArtGen: {jobs.Count} sprites, {Reg.Animations.Count} animations, " +
                  $"{CharacterArt.Characters.Length} characters in {drawSeconds:0.0} s -> {spritesDir}");
return 0;

namespace ArtGen
{
    /// <summary>One picture to draw: its resource key, size, pivot (0..1 from the bottom left) and pixels per unit.</summary>
    sealed record SpriteJob(string Key, int W, int H, float PivotX, float PivotY, float Ppu, Action<SKCanvas> Draw,
        int[]? Border);

    /// <summary>A frame animation outside the characters (note frames, effects, the loading spinner).</summary>
    sealed record Anim(string Name, string[] Frames, float FrameRate, bool Loop);

    /// <summary>
    /// The registry that the art classes fill and later steps read. Its lists have no locking,
    /// which works because the Register calls run one after another before the parallel loop, and
    /// the loop only reads.
    /// </summary>
    static class Reg
    {
        public static readonly List<SpriteJob> Jobs = new();
        public static readonly List<Anim> Animations = new();

        /// <summary>
        /// Takes the key without "Sprites/" and returns it with the prefix, ready to be passed on
        /// as an animation frame. The drawing is stored, not run. The pivot counts y from the
        /// bottom, while the canvas that draw receives counts it from the top.
        /// </summary>
        public static string Add(string key, int w, int h, Action<SKCanvas> draw, float px = 0.5f, float py = 0.5f,
            float ppu = 100f, int[]? border = null)
        {
            Jobs.Add(new SpriteJob("Sprites/" + key, w, h, px, py, ppu, draw, border));
            return "Sprites/" + key;
        }

        /// <summary>
        /// ToArray runs a lazy sequence at once, so any Reg.Add calls inside it happen now and in
        /// frame order. Frames must be full keys as returned by Add; the animation's own name gets
        /// no prefix.
        /// </summary>
        public static void Anim(string name, IEnumerable<string> frames, float fps, bool loop) =>
            Animations.Add(new Anim(name, frames.ToArray(), fps, loop));
    }

    static class Manifest
    {
        public static void Write(string path, List<SpriteJob> jobs)
        {
            // The writer is declared after the stream, so it is disposed first and flushes its
            // last JSON into a file that is still open.
            using var fs = File.Create(path);
            using var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true });
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteString("note", "Generated by tools/ArtGen. Keys load as Resources paths; pivot is 0..1 from the bottom left.");
            w.WriteStartArray("sprites");
            // Ordinal order by key makes the list independent of registration order and of the
            // machine's culture, so regenerating it gives small diffs.
            foreach (var j in jobs.OrderBy(j => j.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("key", j.Key);
                w.WriteNumber("width", j.W);
                w.WriteNumber("height", j.H);
                w.WriteStartArray("pivot"); w.WriteNumberValue(j.PivotX); w.WriteNumberValue(j.PivotY); w.WriteEndArray();
                w.WriteNumber("pixelsPerUnit", j.Ppu);
                // The property is left out when no border was given, so a reader of the manifest
                // must treat it as optional.
                if (j.Border != null)
                {
                    w.WriteStartArray("border");
                    foreach (var b in j.Border) w.WriteNumberValue(b);
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // Called while the root object is open, so it must add named properties and close what
            // it opens; otherwise the "animations" array below would land in the wrong place or
            // make the writer throw.
            CharacterArt.WriteManifest(w);
            w.WriteStartArray("animations");
            foreach (var a in Reg.Animations)
            {
                w.WriteStartObject();
                w.WriteString("name", a.Name);
                w.WriteNumber("frameRate", a.FrameRate);
                w.WriteBoolean("loop", a.Loop);
                w.WriteStartArray("frames");
                foreach (var f in a.Frames) w.WriteStringValue(f);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
    }

    static class ContactSheet
    {
        /// <summary>
        /// Expects thumbs[i] to belong to jobs[i] and cell to be the size the thumbnails were
        /// fitted to.
        /// </summary>
        public static void Write(string path, List<SpriteJob> jobs, SKImage[] thumbs, int cell)
        {
            int cols = 32;
            // Division rounded up: 32 jobs give 63 / 32 = 1 row, 33 give 64 / 32 = 2.
            int rows = (jobs.Count + cols - 1) / cols;
            using var bmp = new SKBitmap(cols * cell, rows * cell);
            using var cv = new SKCanvas(bmp);
            cv.Clear(Pal.Hex("3A3450"));
            using var chk = G.Fill(Pal.Hex("4A4462"));
            using var font = new SKFont(SKTypeface.Default, 9);
            using var txt = G.Fill(Pal.Hex("E8E4F5"));
            for (int i = 0; i < jobs.Count; i++)
            {
                int cx = i % cols * cell, cy = i / cols * cell;
                // An 8 pixel checkerboard behind the thumbnail makes transparent areas visible.
                // Squares are drawn where the column and row numbers add up to an even value: (8,
                // 8) gives 2 and is drawn, (8, 0) gives 1 and is not.
                for (int y = 0; y < cell - 14; y += 8)
                for (int x = 0; x < cell; x += 8)
                    if (((x + y) / 8 & 1) == 0) cv.DrawRect(cx + x, cy + y, 8, 8, chk);
                var t = thumbs[i];
                // Centred in the part of the cell above the 14 pixel label band. Thumbnails are at
                // most 104 x 92, so they fit the 112 x 98 left there.
                cv.DrawImage(t, cx + (cell - t.Width) / 2f, cy + (cell - 14 - t.Height) / 2f);
                string label = jobs[i].Key["Sprites/".Length..];
                int slash = label.LastIndexOf('/');
                // Labels over 22 characters lose their folders: "Stage/TitleIcons/Stage07" has 24
                // and becomes "Stage07". If the name alone is still too long, its last 22
                // characters are kept, since frame numbers stand at the end.
                string shortLabel = label.Length > 22 && slash > 0 ? label[(slash + 1)..] : label;
                if (shortLabel.Length > 22) shortLabel = shortLabel[^22..];
                cv.DrawText(shortLabel, cx + 3, cy + cell - 4, font, txt);
            }
            cv.Flush();
            using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
            using var fs = File.Create(path);
            data.SaveTo(fs);
        }
    }

    /// <summary>Larger views of picked sprites, for checking the art by eye.</summary>
    static class Preview
    {
        public static void Characters(string root, string path)
        {
            // The columns of the sheet, with one row per character. A state without a file leaves
            // an empty cell, because Grid skips it.
            string[] pick = { "Idle_0", "Booster0_0", "Booster3_1", "Step1Left_1", "Step1Right_1", "Perfect_1", "Miss_1",
                "Win_1", "Fail_0", "WalkDown_0", "WalkUp_1", "WalkRight_0", "WalkLeft_1", "Talk_2", "Portrait" };
            var rows = CharacterArt.Characters.Select(c => pick.Select(p => "Sprites/" + CharacterArt.Folder(c) + "/" + p).ToArray());
            Grid(root, path, rows.ToArray(), 170);
            string[] pick2 = { "WalkDown_0", "WalkDown_1", "WalkDown_2", "WalkUp_0", "WalkUp_2", "WalkRight_0", "WalkRight_1",
                "WalkRight_2", "WalkRight_3", "WalkLeft_0", "StandRight_0", "TalkIdle_0", "Talk_1", "Talk_2", "TalkLeft_2" };
            var rows2 = CharacterArt.Characters.Select(c => pick2.Select(p => "Sprites/" + CharacterArt.Folder(c) + "/" + p).ToArray());
            // The other file names are made from the given path: "preview-characters.png" leads to
            // "preview-characters-2.png" and "preview-characters-zoom.png".
            Grid(root, path.Replace(".png", "-2.png"), rows2.ToArray(), 170);
            string[] zoom = { "Characters/Tavi/WalkRight_0", "Characters/Juno/WalkRight_1", "Characters/Orion/WalkLeft_0",
                "Characters/MadameTempo/WalkRight_2", "Characters/Mochi/WalkUp_0", "Characters/Rook/WalkRight_0",
                "Characters/SignorCono/WalkLeft_1", "Characters/Pepper/WalkUp_1" };
            Grid(root, path.Replace(".png", "-zoom.png"), zoom.Chunk(4).Select(r => r.Select(k => "Sprites/" + k).ToArray()).ToArray(), 320);
            string[] dancer = { "Idle_0", "Idle_3", "Booster0_0", "Booster1_0", "Booster2_1", "Booster3_1", "Step1Left_0",
                "Step1Left_1", "Step1Left_2", "Step1Right_1", "Perfect_0", "Perfect_1", "Perfect_2", "Miss_0", "Miss_1",
                "Miss_2", "Win_0", "Win_1", "Win_2", "Win_3", "Fail_0", "Fail_2", "TalkIdle_3", "Talk_1" };
            // The path must end in "characters.png". Without that text Replace changes nothing,
            // and each character would overwrite the same file. The 24 poses make three rows of
            // eight.
            foreach (var c in CharacterArt.Characters)
                Grid(root, path.Replace("characters.png", "dancer-" + c.Name.Replace(" ", "") + ".png"),
                    dancer.Chunk(8).Select(r => r.Select(k => "Sprites/" + CharacterArt.Folder(c) + "/" + k).ToArray()).ToArray(), 240);
        }

        /// <summary>A 1280x720 stand-in of the stage screen, to judge sizes at the smallest window.</summary>
        sealed class Mock(string root, List<SpriteJob> jobs) : IDisposable
        {
            /// <summary>
            /// Needs unique keys, which the duplicate check at the start ensures. World looks up
            /// size, pivot and pixels per unit here and throws for an unknown key.
            /// </summary>
            readonly Dictionary<string, SpriteJob> byKey = jobs.ToDictionary(j => j.Key);
            const float Unit = 72f; // pixels per world unit at 720 lines with an orthographic size of 5
            public readonly SKBitmap Bmp = new(1280, 720);
            /// <summary>
            /// Created on first use, so Dispose has a canvas to release only if something was
            /// drawn.
            /// </summary>
            public SKCanvas Cv => cv ??= new SKCanvas(Bmp);
            SKCanvas? cv;

            /// <summary>
            /// Places a sprite by its pivot in world units, with the origin in the middle of the
            /// screen and y pointing up.
            /// </summary>
            public void World(string key, float x, float y, float scale = 1, float alpha = 1)
            {
                var j = byKey["Sprites/" + key];
                using var img = SKImage.FromEncodedData(Path.Combine(root, "assets", j.Key + ".png"));
                float s = Unit / j.Ppu * scale, w = j.W * s, h = j.H * s;
                // Turns y round and measures the pivot from the top. A 1920 x 1080 sprite at 108
                // pixels per unit is scaled by 72 / 108 to 1280 x 720; with a centred pivot at (0,
                // 0) its corner falls on 640 - 640 = 0 and 360 - 360 = 0.
                float px = 640 + x * Unit - j.PivotX * w, py = 360 - y * Unit - (1 - j.PivotY) * h;
                // Alpha must lie in 0..1 for the byte cast; 0.5 gives 127.
                using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)(alpha * 255)) };
                Cv.DrawImage(img, SKRect.Create(px, py, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
            }
            /// <summary>
            /// Works in screen pixels from the top left and stretches the picture to w x h. Pivot,
            /// pixels per unit and border play no part, so sliced sprites appear stretched here.
            /// </summary>
            public void Ui(string key, float x, float y, float w, float h)
            {
                using var img = SKImage.FromEncodedData(Path.Combine(root, "assets", "Sprites/" + key + ".png"));
                Cv.DrawImage(img, SKRect.Create(x, y, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell));
            }

            public void Save(string path)
            {
                Cv.Flush();
                using var data = Bmp.Encode(SKEncodedImageFormat.Png, 100);
                using var fs = File.Create(path);
                data.SaveTo(fs);
            }

            /// <summary>
            /// The canvas draws into the bitmap's pixels, so it is released first.
            /// </summary>
            public void Dispose() { cv?.Dispose(); Bmp.Dispose(); }
        }

        public static void MockStage(string root, string path, List<SpriteJob> jobs, int room, string rival, int stage)
        {
            using var m = new Mock(root, jobs);
            // The inferred delegate type keeps the optional parameters of World, so the calls
            // below can leave out scale and alpha. Calls paint in order, later ones on top.
            var World = m.World;
            var Ui = m.Ui;
            World($"Stage/Rooms/Room{room}", 0, 0);
            World("Stage/Lane/TrackPlayer", 0, -1f, 1.2f);
            World("Stage/Lane/TrackRival", 0, -3.2f, 1.2f);
            // Bars stand half a unit apart from -5.75 to 5.75, symmetrical about the middle. The
            // sine and cosine vary their scale between 0.5 and 0.8.
            for (int i = 0; i < 24; i++)
            {
                float x = -5.75f + i * 0.5f;
                World("Stage/Lane/Bar", x, -1f, 0.5f + 0.3f * MathF.Abs(MathF.Sin(i * 0.9f)));
                World("Stage/Lane/Bar", x, -3.2f, 0.5f + 0.3f * MathF.Abs(MathF.Cos(i * 0.7f)));
            }
            World("Characters/Tavi/Idle_0", -3.2f, -0.55f);
            World($"Characters/{rival}/Perfect_1", 3.2f, -0.55f);
            World("Stage/TitleIcons/Main", -2f, -1f, 0.8f, 0.5f);
            World("Stage/TitleIcons/Main", -1.5f, -1f, 0.8f);
            World("Stage/NoteFrames/Stage05_1", 1.5f, -3.2f, 0.8f);
            World($"Stage/TitleIcons/Stage{stage:00}", 4.0f, -3.2f, 0.8f);
            Ui("Stage/Life/Lives_4", 24, 20, 210, 45);
            Ui("UI/PauseButton", 1200, 16, 64, 64);
            Ui("Story/SpeechBubbleRight", 760, 110, 300, 150);
            m.Save(path);
        }

        public static void MockStory(string root, string path, List<SpriteJob> jobs)
        {
            using var m = new Mock(root, jobs);
            m.World("Story/Backdrops/BasketBall", 0, 0);
            m.World("Characters/Tavi/WalkRight_1", -3f, -2.2f);
            m.World("Characters/Dunk/StandLeft_0", 2.5f, -2.0f);
            m.World("Characters/Juno/WalkDown_0", -0.2f, -3.8f);
            m.World("Characters/Mochi/WalkUp_1", 5.5f, -3.4f);
            m.Ui("Story/SpeechBubbleLeft", 40, 470, 520, 230);
            m.Ui("Characters/Tavi/Talk_2", 60, 360, 150, 150);
            m.Ui("Story/NameTag", 200, 455, 160, 45);
            m.Save(path);
        }

        public static void MockPopup(string root, string path, List<SpriteJob> jobs)
        {
            using var m = new Mock(root, jobs);
            m.World("Stage/Rooms/Room1", 0, 0);
            // The veil goes over the room and under the popup, so it darkens the room alone.
            using (var dim = G.Fill(Pal.A(Pal.Ink, 0.5f))) m.Cv.DrawRect(0, 0, 1280, 720, dim);
            m.Ui("UI/PopupFrame", 352, 110, 576, 480);
            m.Ui("UI/ButtonClose", 880, 96, 64, 64);
            m.Ui("UI/Trophy0", 580, 200, 120, 120);
            for (int i = 0; i < 5; i++) m.Ui(i < 3 ? "UI/StarFull" : "UI/StarEmpty", 500 + i * 56, 330, 52, 52);
            m.Ui("UI/SliderBackground", 440, 400, 280, 26);
            // The fill ends at 440 + 180 = 620, and the 46 pixel handle starting at 596 has its
            // centre at 619; move both together.
            m.Ui("UI/SliderFill", 440, 400, 180, 26);
            m.Ui("UI/SliderHandle", 596, 390, 46, 46);
            m.Ui("UI/ToggleOn", 740, 392, 88, 48);
            m.Ui("UI/ButtonNormal", 420, 470, 200, 70);
            m.Ui("UI/ButtonDisabled", 660, 470, 200, 70);
            m.Ui("UI/Icons/Settings", 24, 16, 64, 64);
            m.Ui("UI/Icons/Leaderboard", 96, 16, 64, 64);
            m.Ui("UI/Icons/StageList", 168, 16, 64, 64);
            m.Ui("UI/Icons/Tutorial", 240, 16, 64, 64);
            m.Ui("UI/Lock", 1180, 620, 72, 72);
            m.Save(path);
        }

        public static void Keys(string root, string path, IEnumerable<string> keys, int cols, int cell)
        {
            var all = keys.ToArray();
            var rows = all.Chunk(cols).ToArray();
            Grid(root, path, rows, cell);
        }

        public static void Grid(string root, string path, string[][] rows, int cell)
        {
            // The widest row sets the width, so a short last row simply ends early. Max throws on
            // an empty set of rows, so callers must pass at least one.
            int cols = rows.Max(r => r.Length);
            using var bmp = new SKBitmap(cols * cell, rows.Length * cell);
            using var cv = new SKCanvas(bmp);
            cv.Clear(Pal.Hex("5A5478"));
            using var alt = G.Fill(Pal.Hex("686088"));
            for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
            {
                if (((x + y) & 1) == 0) cv.DrawRect(x * cell, y * cell, cell, cell, alt);
                string file = Path.Combine(root, "assets", rows[y][x] + ".png");
                // A missing file leaves its cell blank instead of stopping the preview.
                if (!File.Exists(file)) continue;
                using var img = SKImage.FromEncodedData(file);
                // Keeps the proportions and fills the cell in one direction: 1920 x 1080 in a 480
                // cell gives s = 0.25, so 480 x 270, placed 105 pixels down.
                float s = Math.Min((float)cell / img.Width, (float)cell / img.Height);
                var dst = SKRect.Create(x * cell + (cell - img.Width * s) / 2, y * cell + (cell - img.Height * s) / 2,
                    img.Width * s, img.Height * s);
                cv.DrawImage(img, dst, new SKSamplingOptions(SKCubicResampler.Mitchell));
            }
            using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
            using var fs = File.Create(path);
            data.SaveTo(fs);
        }
    }

    /// <summary>What the game loads must exist: every key the scenes name and every frame of every animation.</summary>
    static class Checks
    {
        public static readonly string[] CharacterStates =
        {
            "Idle", "Booster0", "Booster1", "Booster2", "Booster3", "Step1Left", "Step1Right", "Perfect", "Miss", "Win",
            "Fail", "Talk", "TalkLeft", "TalkIdle", "WalkDown", "WalkUp", "WalkLeft", "WalkRight", "StandDown", "StandUp",
            "StandLeft", "StandRight", "Stand",
        };

        /// <summary>
        /// Gathers the problems in one list instead of stopping at the first, so a single run
        /// reports them together. An empty list means success.
        /// </summary>
        public static List<string> Run(List<SpriteJob> jobs)
        {
            var keys = jobs.Select(j => j.Key).ToHashSet();
            var problems = new List<string>();
            void Need(string key) { if (!keys.Contains(key)) problems.Add("missing sprite " + key); }
            Need("Sprites/GeneralPurpose/Square");
            // Covers Stage00 to Stage25; a new stage needs this bound raised to be checked.
            for (int s = 0; s < 26; s++) Need($"Sprites/Stage/TitleIcons/Stage{s:00}");
            Need("Sprites/Stage/TitleIcons/Main");
            foreach (int s in StageArt.AnimatedNoteStages)
                if (!Reg.Animations.Any(a => a.Name == $"Stage/NoteFrames/Stage{s:00}")) problems.Add($"no note frames for stage {s}");
            for (int r = 0; r < 5; r++) Need($"Sprites/Stage/Rooms/Room{r}");
            foreach (var b in new[] { "Audition", "BasketBall", "ClassRoom", "IcecreamShop", "PlayerRoom" }) Need("Sprites/Story/Backdrops/" + b);
            for (int e = 0; e < 5; e++)
                if (!Reg.Animations.Any(a => a.Name == $"Stage/FlatEffects/Effect{e}")) problems.Add($"no flat effect {e}");
            for (int t = 0; t < 4; t++) Need($"Sprites/UI/Trophy{t}");
            // Frames are compared as full keys, so a frame registered without the "Sprites/"
            // prefix is reported as missing too.
            foreach (var a in Reg.Animations)
            foreach (var f in a.Frames)
                Need(f);
            problems.AddRange(CharacterArt.Check(keys, CharacterStates));
            foreach (var j in jobs)
                if (j.W <= 0 || j.H <= 0 || j.Ppu <= 0 || j.PivotX < 0 || j.PivotX > 1 || j.PivotY < 0 || j.PivotY > 1)
                    problems.Add("bad size, pivot or pixels per unit: " + j.Key);
            return problems;
        }
    }

    /// <summary>Keys every scene uses regardless of its art.</summary>
    static class GeneralArt
    {
        public static void Register()
        {
            // 64 pixels at 64 per unit make the square exactly one world unit wide, so a scale set
            // in a scene equals its size in units. The circles get the same from 128 at 128.
            Reg.Add("GeneralPurpose/Square", 64, 64, cv => cv.Clear(SKColors.White), ppu: 64);
            Reg.Add("GeneralPurpose/Circle", 128, 128, cv =>
            {
                using var p = G.Fill(SKColors.White);
                // A radius of 63 instead of 64 leaves one pixel for the smoothed edge, which would
                // otherwise be cut flat at the border.
                cv.DrawCircle(64, 64, 63, p);
            }, ppu: 128);
            Reg.Add("GeneralPurpose/SoftCircle", 128, 128, cv => G.Glow(cv, 64, 64, 64, SKColors.White, 1f), ppu: 128);
        }
    }
}
