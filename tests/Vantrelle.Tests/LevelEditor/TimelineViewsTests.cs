using System.Globalization;
using System.Numerics;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.LevelEditor;

/// <summary>The beat grid, the song's waveform and the music-analysis markers on the editor's timeline.</summary>
public class TimelineViewsTests
{
    static BeatGrid Grid => EngineObject.FindObjectOfType<BeatGrid>()!;
    static WaveformVisual Waveform => EngineObject.FindObjectOfType<WaveformVisual>()!;

    static string Label(Transform line) => line.GetChild(0).GetComponent<Text>()!.text;

    static string Num(float v) => v.ToString(CultureInfo.CurrentCulture);

    /// <summary>A silent stereo song with a short click on the right channel at <paramref name="clickAt"/> seconds.</summary>
    static AudioClip Song(float seconds, int rate, float level = 0f, float? clickAt = null)
    {
        var clip = AudioClip.Create("song", (int)(seconds * rate), 2, rate);
        var d = new float[clip.samples * 2];
        Array.Fill(d, level);
        if (clickAt is { } at)
            for (int i = 0; i < 64; i++) d[2 * ((int)(at * rate) + i) + 1] = 1f;
        clip.SetData(d, 0);
        return clip;
    }

    /// <summary>A mono click track: a decaying burst every beat at <paramref name="bpm"/>.</summary>
    static AudioClip Clicks(float seconds, int rate, float bpm)
    {
        var clip = AudioClip.Create("clicks", (int)(seconds * rate), 1, rate);
        var d = new float[clip.samples];
        var rng = new System.Random(5);
        double period = 60.0 / bpm * rate;
        for (double t = 0; t < d.Length; t += period)
            for (int i = 0; i < 1500 && (int)t + i < d.Length; i++)
                d[(int)t + i] += (float)((rng.NextDouble() * 2 - 1) * Math.Exp(-i / 200.0) * 0.8);
        clip.SetData(d, 0);
        return clip;
    }

    static void LoadSong(EditorKit kit, AudioClip clip)
    {
        kit.Clock.musicSource!.clip = clip;
        kit.Step();
    }

    // ---- beat grid ----

    [Theory]
    [InlineData(-1250f, 11f)]   // 12.5 beats scrolled: halves go to the even beat, 12, and one before it
    [InlineData(-1350f, 13f)]   // 13.5: 14, less one
    [InlineData(-1249f, 11f)]
    [InlineData(-1251f, 12f)]
    [InlineData(0f, -1f)]
    public void The_grid_starts_one_beat_before_the_nearest_whole_beat_and_numbers_its_lines_with_their_beats(float contentX, float first)
    {
        using var kit = new EditorKit();
        var content = kit.Timeline.TimelineContent!;
        // where the arrow keys or the playing song leave the content
        content.localPosition = content.localPosition with { X = contentX };
        kit.Step();
        var grid = Grid;
        Assert.Equal(first, grid.transform.localPosition.X);
        Assert.Equal(EditorLayout.GridLines, grid.Lines.Count);
        for (int i = 0; i < grid.Lines.Count; i++)
        {
            Assert.Equal(Num(first + i), Label(grid.Lines[i]));
            // each line stands on the beat it shows
            Assert.Equal(first + i, content.InverseTransformPoint(grid.Lines[i].position).X, 2);
        }
        Assert.Equal(first, BeatGrid.FirstLine(-contentX / 100f));
    }

    [Fact]
    public void Scrolling_with_the_arrow_keys_moves_the_grid_by_whole_beats_and_the_numbers_follow()
    {
        using var kit = new EditorKit();
        var grid = Grid;
        Assert.Equal("-1", Label(grid.Lines[0]));
        Assert.Equal("0", Label(grid.Lines[1]));
        kit.input.Press(KeyCode.RightArrow);
        kit.Step(30);
        kit.input.Release(KeyCode.RightArrow);
        kit.Step();
        float scrolled = kit.Timeline.FirstBeatInView();
        Assert.InRange(scrolled, 3f, 10f);
        float first = MathF.Round(scrolled, MidpointRounding.ToEven) - 1f;
        Assert.Equal(first, grid.transform.localPosition.X);
        Assert.Equal(Num(first), Label(grid.Lines[0]));
        Assert.Equal(Num(first + 13), Label(grid.Lines[13]));
        // the window 10.563 beats wide is covered from before its first beat to past its last
        Assert.True(first <= scrolled && first + grid.Lines.Count - 1 >= scrolled + Timeline.WindowBeats);
    }

    // ---- waveform ----

    [Fact]
    public void A_constant_song_draws_equal_bars_over_its_length_in_beats_and_the_song_is_left_as_it_was()
    {
        using var kit = new EditorKit();
        var clip = Song(20f, 44100, level: -0.25f);
        var before = new float[clip.samples * 2];
        clip.GetData(before, 0);
        int version = clip.dataVersion;
        LoadSong(kit, clip);

        var w = Waveform;
        Assert.Equal(EditorLayout.WaveformColumns, w.waveForm.Length);
        Assert.All(w.waveForm, v => Assert.Equal(0.25f, v, 5));
        Assert.Equal(clip.samples / EditorLayout.WaveformColumns, w.resolution);
        // 40 beats of 20 s at 120 bpm, drawn from beat 0
        var rt = (RectTransform)w.transform;
        Assert.Equal(kit.Clock.SongLengthInBeats(), rt.sizeDelta.X);
        Assert.Equal(40f, rt.sizeDelta.X, 3);
        Assert.Equal(0f, rt.localPosition.X);
        Assert.Same(w.texture, w.image!.texture);

        // 0.75 × 100 × 0.25 = 18.75: rows 50 - 18 to 50 + 18 in the bar colour, the rest black
        var tex = w.texture!;
        Assert.Equal((EditorLayout.WaveformColumns, 100), (tex.width, tex.height));
        var bar = (Color32)w.col;
        var black = new Color32(0, 0, 0, 255);
        foreach (int x in new[] { 0, tex.width / 3, tex.width - 1 })
        {
            Assert.Equal(bar, tex.GetPixel32(x, 50));
            Assert.Equal(bar, tex.GetPixel32(x, 68));
            Assert.Equal(bar, tex.GetPixel32(x, 32));
            Assert.Equal(black, tex.GetPixel32(x, 69));
            Assert.Equal(black, tex.GetPixel32(x, 31));
        }

        // the song plays at its own level: nothing was written into it
        var after = new float[clip.samples * 2];
        clip.GetData(after, 0);
        Assert.Equal(before, after);
        Assert.Equal(version, clip.dataVersion);
    }

    [Fact]
    public void A_click_halfway_through_a_new_song_lands_in_the_middle_column_under_its_beat()
    {
        using var kit = new EditorKit();
        LoadSong(kit, Song(20f, 44100, level: 0.5f));
        var w = Waveform;
        var first = w.texture;

        // another song: the waveform is drawn again
        LoadSong(kit, Song(20f, 44100, clickAt: 10f));
        Assert.NotSame(first, w.texture);
        int columns = EditorLayout.WaveformColumns;
        int loudest = Array.IndexOf(w.waveForm, w.waveForm.Max());
        Assert.Equal(columns / 2, loudest);
        Assert.Equal(1, w.waveForm.Count(v => v > 0f));
        var tex = w.texture!;
        Assert.NotEqual(new Color32(0, 0, 0, 255), tex.GetPixel32(loudest, 51));
        Assert.Equal(new Color32(0, 0, 0, 255), tex.GetPixel32(loudest - 1, 51));

        // on the timeline the column stands where the song is 10 s in: beat 20 at 120 bpm
        var rt = (RectTransform)w.transform;
        float columnBeat = rt.sizeDelta.X * (loudest + 0.5f) / columns;
        float beatAt10s = kit.Clock.SecondsToBeat(10.0);
        Assert.Equal(20f, beatAt10s, 3);
        Assert.InRange(columnBeat - beatAt10s, -rt.sizeDelta.X / columns, rt.sizeDelta.X / columns);

        // a change of tempo keeps the waveform on the beat axis
        kit.Clock.SetBpm(60f);
        kit.Step();
        Assert.Equal(20f, rt.sizeDelta.X, 3);
    }

    [Fact]
    public void Without_a_song_the_waveform_has_no_width_and_no_picture()
    {
        using var kit = new EditorKit();
        Assert.NotNull(Waveform.texture);
        kit.Clock.musicSource!.clip = null;
        kit.Step();
        Assert.Equal(0f, ((RectTransform)Waveform.transform).sizeDelta.X);
        Assert.Null(Waveform.image!.texture);
        Assert.DoesNotContain(kit.host.Logs, l => l.level == LogLevel.Error);
    }

    // ---- analysis markers ----

    [Theory]
    [InlineData(120f, 30, 44100, 2.0f)]
    [InlineData(120f, 30, 48000, 1.8375f)]
    [InlineData(60f, 300, 44100, 10.0f)]
    [InlineData(120f, 0, 44100, 0f)]
    public void An_analysis_frame_is_1470_samples_of_the_song(float tempo, int frame, int rate, float beat) =>
        Assert.Equal(beat, Timeline.NoteBeat(tempo, frame, rate), 5);

    [Theory]
    [InlineData(44100)]
    [InlineData(48000)]
    public void After_a_stop_the_markers_stand_where_the_analysis_found_beats_onsets_and_changes(int rate)
    {
        using var kit = new EditorKit();
        var clip = Clicks(12f, rate, 120f);
        LoadSong(kit, clip);
        var t = kit.Timeline;
        Assert.Empty(t.noteObjs);

        // Space plays (the song goes to the analysis player), Space again stops and lays out the markers
        kit.Key(KeyCode.Space);
        kit.Step(5);
        kit.Key(KeyCode.Space);
        kit.Step(2);
        var player = t.ObjectBeat!.GetComponent<MusicAnalysisPlayer>()!;
        Assert.True(player.isSongLoaded);
        var a = player.analysis!;
        Assert.Equal(rate, a.sampleRate);
        float tempo = kit.Clock.songBpm;
        float h = t.LayerHeight();

        var expected = new List<(float x, int row)>();
        for (int k = 0; k < a.frameCount; k++)
        {
            float x = (float)(tempo * (double)k * 1470 / rate / 60);
            if (a.IsBeat(k)) expected.Add((x, 0));
            for (int band = 0; band < 4; band++)
                if (a.IsOnset(band, k)) expected.Add((x, band + 1));
            if (a.GetChange(k) > 0f) expected.Add((x, 5));
        }
        Assert.Contains(expected, e => e.row == 0);
        var made = t.noteObjs.Select(n => (x: n.transform.localPosition.X, row: -(int)Math.Round(n.transform.localPosition.Y / h))).ToList();
        Assert.Equal(expected.Count, made.Count);
        for (int i = 0; i < made.Count; i++)
        {
            Assert.Equal(expected[i].row, made[i].row);
            Assert.Equal(expected[i].x, made[i].x, 3);
        }
        // the clicks sound on the beats of 120 bpm: every beat marker lies near a whole beat
        Assert.All(made.Where(m => m.row == 0), m => Assert.InRange(Math.Abs(m.x - MathF.Round(m.x)), 0f, 0.15f));

        Assert.All(t.noteObjs, n =>
        {
            Assert.Equal(new Vector2(Timeline.NoteWidth, h), ((RectTransform)n.transform).sizeDelta);
            Assert.Equal(128, n.eventObjID.Length);
        });
        Assert.Equal(t.noteObjs.Count, t.noteObjs.Select(n => n.eventObjID).Distinct().Count());

        // the row colours, faint; markers past the window hide their parts
        var rows = t.noteObjs.GroupBy(n => -(int)Math.Round(n.transform.localPosition.Y / h)).ToDictionary(g => g.Key, g => g.First());
        foreach (var (row, note) in rows)
        {
            var c = note.transform.GetChild(0).GetComponent<Graphic>()!.color;
            var want = row < 4 ? EditorTheme.LayerColor(row) : Color.white;
            Assert.Equal(new Color(want.r, want.g, want.b, 0.35f), c);
        }
        var far = t.noteObjs.First(n => n.transform.localPosition.X > Timeline.WindowBeats + 6f);
        Assert.False(far.lastVisible);
        Assert.False(far.transform.GetChild(0).gameObject.activeInHierarchy);
        var near = t.noteObjs.MinBy(n => n.transform.localPosition.X)!;
        Assert.True(near.transform.GetChild(0).gameObject.activeInHierarchy);
        // scrolled to it (an eighth of a beat a frame), the far one shows and the near one hides
        kit.input.Press(KeyCode.RightArrow);
        kit.Step((int)((far.transform.localPosition.X - 5f) * 8f));
        kit.input.Release(KeyCode.RightArrow);
        kit.Step();
        float left = t.FirstBeatInView();
        Assert.InRange(far.transform.localPosition.X, left, left + Timeline.WindowBeats);
        Assert.True(far.transform.GetChild(0).gameObject.activeInHierarchy);
        Assert.False(near.transform.GetChild(0).gameObject.activeInHierarchy);

        // the next stop rebuilds them: the old ones are gone
        var old = t.noteObjs.ToArray();
        kit.Key(KeyCode.Space);
        kit.Step(3);
        kit.Key(KeyCode.Space);
        kit.Step(2);
        Assert.All(old, n => Assert.False(n.IsAlive));
        Assert.Equal(made.Count, t.noteObjs.Count);
    }
}
