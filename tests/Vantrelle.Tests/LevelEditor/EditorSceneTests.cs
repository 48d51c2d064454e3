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
}
