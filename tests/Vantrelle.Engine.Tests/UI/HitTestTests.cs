/*
 * Checks which graphic lies under a screen point and which pointer events follow from it. The
 * first tests lay out a scene with one step and then query UIRaycaster directly. The later ones
 * drive a simulated pointer, where a step is needed after each change for the events to be
 * delivered. Most scenes place their graphics around Middle, and Stack supplies two overlapping
 * canvases.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;
using static Vantrelle.Engine.Tests.UI.UiKit;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle.Engine.Tests.UI;

public class HitTestTests
{
    // Two canvases with a full-size image each at the same spot; the popup canvas is above the HUD.
    static (Image hud, Image popup, Canvas popupCanvas) Stack()
    {
        var hudCanvas = Canvas("HUD", sortingOrder: 0);
        var hud = Image("HudButton", hudCanvas.transform, Vector2.Zero, new Vector2(400, 400));
        var popupCanvas = Canvas("Popup", sortingOrder: 10);
        var popup = Image("PopupPanel", popupCanvas.transform, Vector2.Zero, new Vector2(400, 400));
        return (hud, popup, popupCanvas);
    }

    /// <summary>
    /// Centre of a 1920x1080 screen, where centred graphics lie.
    /// </summary>
    static readonly Vector2 Middle = new(960, 540);

    [Fact]
    public void The_topmost_canvas_wins_whatever_the_creation_order()
    {
        using var host = new HeadlessHost();
        var (hud, popup, popupCanvas) = Stack();
        host.Step();
        Assert.Same(popup, UIRaycaster.Raycast(Middle).graphic);
        // The query follows with no step in between, so a changed sorting order has to count at
        // once.
        popupCanvas.sortingOrder = -5;
        Assert.Same(hud, UIRaycaster.Raycast(Middle).graphic);
        // RaycastAll lists every hit from the topmost down, so the lowered popup comes second.
        Assert.Equal(new Graphic[] { hud, popup }, UIRaycaster.RaycastAll(Middle).Select(r => r.graphic));
    }

    /// <summary>
    /// Takes away one layer at a time and asks again at the same point: first the label, then the
    /// popup through its group, then the popup by deactivating it. The label is a child of the
    /// popup, so it goes with it.
    /// </summary>
    [Fact]
    public void Groups_that_do_not_block_and_non_targets_let_the_pointer_through()
    {
        using var host = new HeadlessHost();
        var (hud, popup, popupCanvas) = Stack();
        var label = Image("Label", popup.transform, Vector2.Zero, new Vector2(100, 100));
        host.Step();
        Assert.Same(label, UIRaycaster.Raycast(Middle).graphic);           // later child is drawn on top

        label.raycastTarget = false;
        Assert.Same(popup, UIRaycaster.Raycast(Middle).graphic);

        var group = popupCanvas.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Assert.Same(hud, UIRaycaster.Raycast(Middle).graphic);

        // Blocking is switched back on first, so that only the inactive object can explain the
        // next result.
        group.blocksRaycasts = true;
        popup.gameObject.SetActive(false);
        Assert.Same(hud, UIRaycaster.Raycast(Middle).graphic);
        Assert.False(UIRaycaster.Raycast(new Vector2(10, 10)).isValid);
    }

    /// <summary>
    /// The viewport reaches 100 units either side of the middle, and the item covers 50 to 250
    /// above it. The point at +90 is inside both, while +150 is inside the item but past the mask's
    /// edge, so it must hit nothing.
    /// </summary>
    [Fact]
    public void A_mask_hides_the_parts_of_its_children_outside_it()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("List");
        var viewport = Rect("Viewport", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        viewport.gameObject.AddComponent<RectMask2D>();
        var item = Image("Item", viewport, new Vector2(0, 150), new Vector2(100, 200));
        host.Step();
        Assert.Same(item, UIRaycaster.Raycast(Middle + new Vector2(0, 90)).graphic);
        Assert.False(UIRaycaster.Raycast(Middle + new Vector2(0, 150)).isValid);
    }

    /// <summary>
    /// The HUD button sits directly under the popup's button and has its own counter. It must stay
    /// at zero throughout, because a button that is disabled or has no listeners still stops the
    /// click from reaching what lies below.
    /// </summary>
    [Fact]
    public void A_click_reaches_the_top_button_only_while_it_is_interactable()
    {
        using var host = new HeadlessHost();
        var (hud, popup, popupCanvas) = Stack();
        var below = hud.gameObject.AddComponent<Button>();
        var button = popup.gameObject.AddComponent<Button>();
        int clicks = 0, belowClicks = 0;
        button.onClick.AddListener(() => clicks++);
        below.onClick.AddListener(() => belowClicks++);
        var sim = InputState.Simulate();
        sim.MovePointer(Middle);

        void Click()
        {
            sim.PressButton(0);
            host.Step();
            sim.ReleaseButton(0);
            host.Step();
        }

        Click();
        Assert.Equal(1, clicks);

        button.interactable = false;
        Click();
        Assert.Equal(1, clicks);
        host.Step();
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, popup.tint);

        button.interactable = true;
        var group = popupCanvas.gameObject.AddComponent<CanvasGroup>();
        // The button's own flag is true again here, so the missing click must come from the group
        // above it.
        group.interactable = false;
        Click();
        Assert.Equal(1, clicks);

        group.interactable = true;
        // With everything enabled but no listener left, the click must be neither counted nor
        // passed down.
        button.onClick.RemoveAllListeners();
        Click();
        Assert.Equal(1, clicks);
        Assert.Equal(0, belowClicks);
    }

    /// <summary>
    /// The pointer starts outside, so that moving to the middle is a real entry. The press happens
    /// on the target, the pointer leaves with the button still held, and the release lands at (10,
    /// 10), outside the 100-unit target. The log therefore holds no click, and the exit is reported
    /// even during the press.
    /// </summary>
    [Fact]
    public void Pressing_then_releasing_elsewhere_is_no_click_and_enter_exit_follow_the_pointer()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("HUD");
        var img = Image("Target", canvas.transform, Vector2.Zero, new Vector2(100, 100));
        var log = new List<string>();
        var trigger = img.gameObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.PointerEnter, _ => log.Add("enter"));
        trigger.Add(EventTriggerType.PointerExit, _ => log.Add("exit"));
        trigger.Add(EventTriggerType.PointerClick, _ => log.Add("click"));
        var sim = InputState.Simulate();
        sim.MovePointer(new Vector2(10, 10));
        host.Step();
        sim.MovePointer(Middle);
        host.Step();
        sim.PressButton(0);
        host.Step();
        sim.MovePointer(new Vector2(10, 10));
        host.Step();
        sim.ReleaseButton(0);
        host.Step();
        Assert.Equal(new[] { "enter", "exit" }, log);
    }
}
