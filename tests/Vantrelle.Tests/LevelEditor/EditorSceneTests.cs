/*
 * Checks the editor scene as a whole: the objects it builds, placing and moving an event, where
 * the preview is drawn, the menu music on entry, and the note data file kept beside a song. The
 * first three tests go through EditorKit, while the music and file tests create a bare
 * HeadlessHost because they need a different start. The Draws helper reads the render queue after
 * a frame, which lets the preview test tell drawing into the texture from drawing on the screen.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;

namespace Vantrelle.Tests.LevelEditor;

public class EditorSceneTests
{
    [Fact]
    public void The_editor_scene_builds_the_engine_objects_in_datamodel_mode_on_an_empty_remix()
    {
        using var kit = new EditorKit();
        foreach (var name in new[] { "Games", "GameManager", "EditorCameras", "Conductor" }) Assert.NotNull(GameObject.Find(name));
        Assert.True(kit.Game.IsEditorMode);
        Assert.Empty(kit.Entities);
        Assert.Equal(120f, kit.Game.Beatmap.bpm);
        Assert.False(kit.Clock.isPlaying);
        // The game camera and the preview image must hold the same texture object; with two equal
        // but separate textures the preview would not show what the camera draws.
        Assert.Same(kit.Editor.ScreenRenderTexture, kit.Game.GameCamera!.targetTexture);
        Assert.Same(kit.Editor.ScreenRenderTexture, kit.Editor.Screen!.texture);
        Assert.Equal("Select game event for Game Manager", kit.Editor.GameEventSelectorTitle!.text);
        Assert.DoesNotContain(kit.host.Logs, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void A_row_dragged_onto_the_timeline_becomes_an_event_that_can_be_selected_and_dragged()
    {
        using var kit = new EditorKit();
        var placed = kit.PlaceFromPicker(0, 2f, 1);
        Assert.NotNull(placed);
        var e = Assert.Single(kit.Entities);
        Assert.Equal("gameManager/end", e.datamodel);
        Assert.Equal(2f, e.beat);
        Assert.Equal(1, e.track);
        // The drop must end the move state, or the object would go on following the pointer into
        // the next drag.
        Assert.False(placed!.moving);
        Assert.True(kit.Commands.canUndo());

        // a press on the selected event and a drag one beat right and one track down
        kit.Drag(kit.ScreenOf(2.5f, 1.5f), kit.ScreenOf(3.5f, 2.5f), steps: 6);
        // The drag covers 3.5 - 2.5 = 1 beat and one track, so 2 becomes 3 and 1 becomes 2. The
        // entity fetched before the drag is read again, so the move has to change it in place.
        Assert.Equal(3f, e.beat);
        Assert.Equal(2, e.track);
        // The placement and the whole drag count as one command each, however many pointer steps
        // the drag took.
        Assert.Equal(2, kit.Commands.historyStack.Count);
    }

    /// <summary>The label's drawing commands with the target each lands in.</summary>
    static List<(Vantrelle.Engine.Rendering.RenderTexture? target, Vector2 min, Vector2 max)> Draws(object source)
    {
        var q = Vantrelle.Engine.Rendering.RenderSystem.current!.queue;
        var list = new List<(Vantrelle.Engine.Rendering.RenderTexture?, Vector2, Vector2)>();
        // The queue is read in order and a target holds until the next SetTarget, so it is carried
        // from command to command. Null stands for the screen, which is also the state before the
        // first SetTarget.
        Vantrelle.Engine.Rendering.RenderTexture? target = null;
        foreach (var c in q.commands)
        {
            if (c.kind == Vantrelle.Engine.Rendering.RenderCommandKind.SetTarget) target = c.target;
            // Compares object identity, so just the triangles issued by this very component are
            // kept.
            if (c.kind != Vantrelle.Engine.Rendering.RenderCommandKind.Triangles || c.source != source) continue;
            var v = q.VerticesOf(c).ToArray();
            // The corners of the box around the command's vertices, in pixels of the target it
            // lands in.
            list.Add((target, new Vector2(v.Min(p => p.position.X), v.Min(p => p.position.Y)), new Vector2(v.Max(p => p.position.X), v.Max(p => p.position.Y))));
        }
        return list;
    }

    [Fact]
    public void The_minigames_score_label_is_drawn_into_the_preview_texture_and_on_the_screen_in_the_full_screen_preview()
    {
        using var kit = new EditorKit();
        kit.Click(kit.Editor.GridGameSelector!.Find("quorrin")!.GetComponent<Vantrelle.Engine.UI.Button>()!);
        kit.Step();
        // Row 0 of this game is its switchGame event, so playback has to pass beat 1 before the
        // minigame and its label exist.
        Assert.NotNull(kit.PlaceFromPicker(0, 1f, 0));
        kit.Key(KeyCode.Space);
        kit.Step(90);     // past the switch at beat 1 (0.5 s at 120 beats a minute)
        var game = Vantrelle.Engine.Core.EngineObject.FindObjectOfType<quorrin>();
        Assert.NotNull(game);
        var score = game!.scoreText!;
        Assert.Equal("0", score.text);
        var texture = kit.Editor.ScreenRenderTexture!;

        var draws = Draws(score);
        Assert.NotEmpty(draws);
        Assert.All(draws, d => Assert.Same(texture, d.target));
        // Right-aligned at the top right of the 1920x1080 layout, two thirds of it in the 1280x720 texture.
        var (min, max) = (draws.Min(d => d.min), draws.Max(d => d.max));
        // The layout shrinks by 1280 / 1920 = 2/3, so 600 units right of the centre becomes 640 +
        // 400 = 1040, and 400 units up becomes 360 + 266.7 = 626.7. The label must lie beyond both
        // and inside the texture.
        Assert.InRange(max.X, 1280 / 2f + 600 * 2 / 3f, 1280f);
        Assert.InRange(min.Y, 720 / 2f + 400 * 2 / 3f, max.Y);
        Assert.InRange(max.Y, min.Y, 720f);

        // In full screen the game camera has no target texture, so the same label must now land on
        // the screen at layout size: past 960 + 600 = 1560 across and 540 + 400 = 940 up.
        kit.Key(KeyCode.Tab);
        draws = Draws(score);
        Assert.NotEmpty(draws);
        Assert.All(draws, d => Assert.Null(d.target));
        Assert.InRange(draws.Max(d => d.max.X), 1920 / 2f + 600, 1920f);
        Assert.InRange(draws.Min(d => d.min.Y), 1080 / 2f + 400, 1080f);

        kit.Key(KeyCode.Tab);
        Assert.All(Draws(score), d => Assert.Same(texture, d.target));
        Assert.DoesNotContain(kit.host.Logs, l => l.level == LogLevel.Error);
    }

    /// <summary>
    /// Builds the shell's overlay instead of using EditorKit, because the music source lives on
    /// that overlay. DontDestroyOnLoad has to come before LoadScene so that the overlay survives
    /// into the editor scene.
    /// </summary>
    [Fact]
    public void Started_from_the_shell_the_editor_silences_the_menu_music()
    {
        using var host = new HeadlessHost(seed: 3);
        ShellScenes.Register();
        Input.Simulate();
        var overlay = ShellScenes.BuildOverlayRoot(autoLoadMain: false);
        Vantrelle.Engine.Core.EngineObject.DontDestroyOnLoad(overlay);
        host.RunFrames(2);
        var music = overlay.GetComponent<BGMController>()!.audioSource!;
        SceneManager.LoadScene(EditorSceneSetup.SceneName);
        host.RunFrames(5);
        Assert.False(music.isPlaying);
        Assert.NotNull(Vantrelle.Editor.instance);
    }

    [Fact]
    public void The_line_store_beside_a_song_is_read_as_json_and_a_missing_or_damaged_file_gives_nothing()
    {
        using var host = new HeadlessHost();
        // A fresh GUID in the folder name keeps parallel or repeated runs from sharing files.
        string dir = Path.Combine(Path.GetTempPath(), "vantrelle-notedata-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string song = Path.Combine(dir, "song.ogg");
            // Nothing has been saved yet, so the lookup must return null rather than throw.
            Assert.Null(NoteData.LoadBeside(song));
            var store = new NoteData();
            store.lines[3] = new CustomLine { pos = new[] { 1f, 2f, 3f }, color = new[] { 1f, 0f, 0f, 1f } };
            // The store shares the song's base name with the extension .rthmn; LoadBeside is given
            // the song path and has to find it from that.
            store.Save(Path.Combine(dir, "song.rthmn"));
            var back = NoteData.LoadBeside(song)!;
            Assert.Equal(new[] { 1f, 2f, 3f }, back.lines[3].pos);
            File.WriteAllText(Path.Combine(dir, "song.rthmn"), "\u0000 not json");
            // The damaged file must give null and also log the expected message, which LogWatch
            // takes as intended within this scope.
            using (LogWatch.Expect("cannot be read")) Assert.Null(NoteData.LoadBeside(song));
        }
        finally
        {
            // Runs even when an assertion above fails, so the folder does not stay behind.
            Directory.Delete(dir, true);
        }
    }
}
