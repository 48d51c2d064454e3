/*
 * Checks the drag-and-drop event sequence and what a copied UI object takes over from its source.
 * The drag test moves a simulated pointer one frame at a time and reads what two small handler
 * components recorded. The copy test clones a laid-out button with Instantiate, then compares its
 * rect and invokes both click events directly, without a pointer.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;
using static Vantrelle.Engine.Tests.UI.UiKit;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle.Engine.Tests.UI;

public class DragAndCopyTests
{
    /// <summary>
    /// Records each callback in order, with the horizontal delta, so one comparison covers both the
    /// sequence and the distance moved.
    /// </summary>
    sealed class Draggable : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> log = new();
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add($"drag {e.delta.X}");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
    }

    sealed class DropSlot : Behaviour, IDropHandler
    {
        public string? dropped;
        public void OnDrop(PointerEventData e) => dropped = e.pointerDrag?.name;
    }

    /// <summary>
    /// The unscaled canvas makes one unit one pixel, so on a 1920x1080 screen the item is centred
    /// at x 760 and the slot at 1160, both at y 540.
    /// </summary>
    [Fact]
    public void A_drag_past_the_threshold_begins_moves_ends_and_drops_on_the_slot_under_the_pointer()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("Editor", scaled: false);
        var item = Image("Item", canvas.transform, new Vector2(-200, 0), new Vector2(100, 100));
        var drag = item.gameObject.AddComponent<Draggable>();
        var slotImage = Image("Slot", canvas.transform, new Vector2(200, 0), new Vector2(100, 100));
        var slot = slotImage.gameObject.AddComponent<DropSlot>();
        var sim = InputState.Simulate();
        sim.MovePointer(new Vector2(760, 540));
        host.Step();
        sim.PressButton(0);
        host.Step();
        sim.MovePointer(new Vector2(765, 540));                 // under the 10-pixel threshold
        host.Step();
        Assert.Empty(drag.log);
        sim.MovePointer(new Vector2(1160, 540));
        host.Step();
        sim.ReleaseButton(0);
        host.Step();
        // The delta is 1160 - 765 = 395, counted from the previous frame's pointer position and
        // not from the press at 760. Begin and the first drag both come from the one step that
        // crosses the threshold.
        Assert.Equal(new[] { "begin", "drag 395", "end" }, drag.log);
        Assert.Equal("Item", slot.dropped);
    }

    [Fact]
    public void A_copied_button_keeps_its_layout_but_not_the_originals_listeners()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("HUD");
        var original = Rect("Row", canvas.transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(100, -40), new Vector2(200, 34));
        original.gameObject.AddComponent<Image>();
        var button = original.gameObject.AddComponent<Button>();
        int originalClicks = 0;
        button.onClick.AddListener(() => originalClicks++);
        // The original is laid out before it is copied, so the copy's local position, which is
        // read and shifted below, already matches its anchors.
        host.Step();

        var copy = EngineObject.Instantiate(original.gameObject, canvas.transform);
        var copyRect = (RectTransform)copy.transform;
        copyRect.localPosition = copyRect.localPosition + new Vector3(0, -34, 0);
        int copyClicks = 0;
        copy.GetComponent<Button>()!.onClick.AddListener(() => copyClicks++);
        host.Step();

        // Moving the local position down by 34 must come back as the same shift in the anchored
        // position: -40 - 34 = -74.
        Assert.Equal(new Vector2(100, -74), copyRect.anchoredPosition);
        Assert.Equal(new Vector2(200, 34), copyRect.sizeDelta);
        copy.GetComponent<Button>()!.onClick.Invoke();
        // Invoking one button at a time shows that the lists are separate in both directions: the
        // copy does not count for the original, nor the original for the copy.
        Assert.Equal((0, 1), (originalClicks, copyClicks));
        button.onClick.Invoke();
        Assert.Equal((1, 1), (originalClicks, copyClicks));
    }
}
