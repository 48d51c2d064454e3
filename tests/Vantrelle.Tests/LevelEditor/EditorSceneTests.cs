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
        Assert.False(placed!.moving);
        Assert.True(kit.Commands.canUndo());

        // a press on the selected event and a drag one beat right and one track down
        kit.Drag(kit.ScreenOf(2.5f, 1.5f), kit.ScreenOf(3.5f, 2.5f), steps: 6);
        Assert.Equal(3f, e.beat);
        Assert.Equal(2, e.track);
        Assert.Equal(2, kit.Commands.historyStack.Count);
    }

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
        string dir = Path.Combine(Path.GetTempPath(), "vantrelle-notedata-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string song = Path.Combine(dir, "song.ogg");
            Assert.Null(NoteData.LoadBeside(song));
            var store = new NoteData();
            store.lines[3] = new CustomLine { pos = new[] { 1f, 2f, 3f }, color = new[] { 1f, 0f, 0f, 1f } };
            store.Save(Path.Combine(dir, "song.rthmn"));
            var back = NoteData.LoadBeside(song)!;
            Assert.Equal(new[] { 1f, 2f, 3f }, back.lines[3].pos);
            File.WriteAllText(Path.Combine(dir, "song.rthmn"), "\u0000 not json");
            using (LogWatch.Expect("cannot be read")) Assert.Null(NoteData.LoadBeside(song));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
