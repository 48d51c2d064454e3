/*
 * Pins down how the camera, overlay and top popup canvases open, swap and close their popups. Each
 * test builds its own PopupHost, opens a popup through a canvas or the HUD, and runs short spans
 * of time to look at the state before, during and after an animation. A popup with a Close button
 * grows in and waits to be closed, while one without slides in as a notice. Tests that press Close
 * first wait 0.3 seconds or more, so that the opening is over.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.Popups;

public class PopupCanvasTests
{
    /// <summary>
    /// The animations change the popup's contents, not its own object, so scale and position are
    /// read there.
    /// </summary>
    private static float Scale(GameObject popup) => PopupHost.Contents(popup).localScale.X;

    private static Vector2 Anchored(GameObject popup) => ((RectTransform)PopupHost.Contents(popup)).anchoredPosition;

    [Fact]
    public void Every_popup_key_is_under_its_canvas()
    {
        using var p = new PopupHost();
        // The comparison includes the order, and the index 3 used below for StagePopup relies on
        // it.
        Assert.Equal(new[] { "SettingPopup", "StageSuccesPopup", "StageFailPopup" }, p.Camera.popups.Select(x => x.name));
        Assert.Equal(new[] { "DeadPopup", "PausePopup", "TutorialEndPopup", "StagePopup" }, p.Overlay.popups.Select(x => x.name));
        Assert.Equal(new[] { "ReviewCheckPopup" }, p.Top.popups.Select(x => x.name));
        Assert.All(p.Overlay.popups.Where(x => x.name != "TutorialEndPopup"), x => Assert.NotNull(PopupHost.Close(x)));
        // The HUD must hold the very component under the canvas, not a second copy.
        Assert.Same(p.Hud.stagePopup, p.Overlay.popups[3].GetComponent<StagePopup>());
        Assert.Empty(p.Errors);
        Assert.All(new PopupCanvas[] { p.Camera, p.Overlay, p.Top }, c => Assert.False(c.isOpen()));
    }

    [Fact]
    public void Opening_a_second_popup_replaces_the_first_and_grows_in_with_a_drum_before_taking_touches()
    {
        using var p = new PopupHost();
        p.Overlay.SetActivePausePopup(false, null);
        var pause = p.Overlay.activePopup!;
        p.Host.RunSeconds(0.3f);
        Assert.True(p.Overlay.canvasGroup!.blocksRaycasts);
        // The result is dropped on purpose: reading the count starts it again, so the 1 expected
        // below is the second opening's drum alone.
        p.Sounds("drum");

        p.Overlay.SetDeadPopup(1, null);
        var dead = p.Overlay.activePopup!;
        // No frame has run since the call, so the swap, the zero scale and the touch lock are all
        // set by the opening itself.
        Assert.False(pause.activeSelf);
        Assert.True(dead.activeSelf);
        Assert.Equal("DeadPopup", p.Overlay.prePopupName);
        Assert.Equal(1f, p.Overlay.canvasGroup.alpha);
        Assert.False(p.Overlay.canvasGroup.blocksRaycasts);
        Assert.Equal(0f, Scale(dead));
        Assert.Equal(1, p.Sounds("drum"));
        p.Host.RunSeconds(0.1f);
        // A wide range, because only being partway through the growth matters here and not the
        // exact curve.
        Assert.InRange(Scale(dead), 0.3f, 0.95f);
        p.Host.RunSeconds(0.15f);
        // The 3 is the number of decimal places compared, which absorbs rounding in the animation.
        Assert.Equal(1f, Scale(dead), 3);
        Assert.True(p.Overlay.canvasGroup.blocksRaycasts);
        Assert.True(p.Overlay.canvasGroup.interactable);
    }

    [Fact]
    public void The_overlay_closes_before_the_action_and_the_camera_canvas_after_it_both_resting_at_three_quarters()
    {
        using var p = new PopupHost();
        // Starts as null so that an action that never runs fails the test too, as null is neither
        // true nor false.
        bool? overlayOpenInAction = null;
        p.Overlay.SetActivePausePopup(false, () => overlayOpenInAction = p.Overlay.isOpen());
        var pause = p.Overlay.activePopup!;
        p.Host.RunSeconds(0.3f);
        p.Sounds("drum");
        PopupHost.Close(pause).onClick.Invoke();
        p.Host.Step();
        // One frame after the press the drum has already sounded, well before the shrink ends.
        Assert.Equal(1, p.Sounds("drum"));
        p.Host.RunSeconds(0.25f);
        Assert.False(overlayOpenInAction);
        Assert.False(pause.activeSelf);
        Assert.Equal(0.75f, Scale(pause));

        bool? cameraOpenInAction = null;
        p.Camera.SetActivePopup("SettingPopup", () => cameraOpenInAction = p.Camera.isOpen());
        var settings = p.Camera.activePopup!;
        p.Host.RunSeconds(0.3f);
        PopupHost.Close(settings).onClick.Invoke();
        p.Host.RunSeconds(0.25f);
        // Here the action still finds its canvas open, the reverse of the overlay. An action that
        // opens or inspects popups depends on this order.
        Assert.True(cameraOpenInAction);
        Assert.False(p.Camera.isOpen());
        Assert.Equal(0.75f, Scale(settings));

        // The next opening grows to the rest scale.
        p.Overlay.SetActivePausePopup(false, null);
        p.Host.RunSeconds(0.3f);
        // The growth ends at 0.75 and not at 1 as on a first opening, because the last close left
        // the contents at that scale.
        Assert.Equal(0.75f, Scale(pause), 3);
    }

    [Fact]
    public void An_overlay_close_action_may_open_the_next_overlay_popup()
    {
        using var p = new PopupHost();
        // This works because the overlay is already closed when the action runs, so the close
        // cannot take the new popup down with it.
        p.Overlay.SetActivePausePopup(false, () => p.Overlay.SetDeadPopup(1, null));
        p.Host.RunSeconds(0.3f);
        PopupHost.Close(p.Overlay.activePopup!).onClick.Invoke();
        // Time for the first popup to shrink and the second to grow in.
        p.Host.RunSeconds(0.5f);
        Assert.Equal("DeadPopup", p.Overlay.activePopup!.name);
        Assert.True(p.Overlay.activePopup.activeSelf);
        Assert.True(p.Overlay.isOpen());
    }

    [Fact]
    public void Close_is_rewired_at_every_opening_so_only_the_last_action_runs()
    {
        using var p = new PopupHost();
        var calls = new List<string>();
        p.Camera.SetActivePopup("SettingPopup", () => calls.Add("first"));
        p.Camera.SetActivePopup("SettingPopup", () => calls.Add("second"));
        var close = PopupHost.Close(p.Camera.activePopup!);
        // Two openings leave one listener, so the second replaced the first instead of adding to
        // it.
        Assert.Equal(1, close.onClick.listenerCount);
        p.Host.RunSeconds(0.3f);
        close.onClick.Invoke();
        p.Host.RunSeconds(0.3f);
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void Reopening_while_closing_stops_the_shrink_and_grows_back_to_the_rest_scale()
    {
        using var p = new PopupHost();
        int closes = 0;
        p.Camera.SetActivePopup("SettingPopup", () => closes++);
        var popup = p.Camera.activePopup!;
        p.Host.RunSeconds(0.3f);
        PopupHost.Close(popup).onClick.Invoke();
        // Stops partway through the closing, before its action has run.
        p.Host.RunSeconds(0.1f);
        Assert.InRange(Scale(popup), 0.05f, 0.95f);
        p.Camera.SetActivePopup("SettingPopup", null);
        p.Host.RunSeconds(0.3f);
        // Back to the full 1: neither the half-shrunk scale nor the 0.75 of a finished close has
        // become the new rest scale.
        Assert.Equal(1f, Scale(popup), 3);
        // The interrupted close must not run its action later, although the button was pressed.
        Assert.Equal(0, closes);
        Assert.True(p.Camera.isOpen());
        Assert.True(popup.activeSelf);
    }

    [Fact]
    public void A_camera_popup_without_Close_slides_in_as_a_notice_and_stays()
    {
        using var p = new PopupHost();
        p.Run.FailStorySceneAfter();
        var fail = p.Camera.activePopup!;
        // prePos holds the place the contents slide to. It is cut down to X and Y to compare with
        // the anchored position.
        var home = new Vector2(p.Camera.prePos.X, p.Camera.prePos.Y);
        // The slide starts at Y -500, and touches stay off until it ends about half a second
        // later.
        Assert.Equal(-500f, Anchored(fail).Y);
        Assert.False(p.Camera.canvasGroup!.blocksRaycasts);
        p.Host.RunSeconds(0.55f);
        Assert.Equal(home, Anchored(fail));
        Assert.True(p.Camera.canvasGroup.blocksRaycasts);
        // Far longer than the two seconds after which an overlay notice leaves, so a camera notice
        // has no such timer.
        p.Host.RunSeconds(5f);
        Assert.True(p.Camera.isOpen());
    }

    [Fact]
    public void Reopening_a_notice_mid_slide_slides_it_in_again_to_its_own_place()
    {
        using var p = new PopupHost();
        p.Run.FailStorySceneAfter();
        var fail = p.Camera.activePopup!;
        var home = new Vector2(p.Camera.prePos.X, p.Camera.prePos.Y);
        p.Host.RunSeconds(0.25f);
        // Makes sure that the second opening really falls in the middle of the slide.
        Assert.NotEqual(home, Anchored(fail));
        p.Run.FailStorySceneAfter();
        // The stored place must survive the reopening. If the position in mid-slide were stored
        // instead, the notice would come to rest there.
        Assert.Equal(home, new Vector2(p.Camera.prePos.X, p.Camera.prePos.Y));
        Assert.Equal(-500f, Anchored(fail).Y);
        p.Host.RunSeconds(0.55f);
        Assert.Equal(home, Anchored(fail));
    }

    /// <summary>
    /// The canvas is built by hand with a single popup that has no Close button, and the attribute
    /// announces the error this logs.
    /// </summary>
    [Fact]
    [ExpectsError("has no \"Contents/Close\"")]
    public void An_overlay_notice_leaves_after_two_seconds_its_panel_back_home_and_its_object_still_active()
    {
        using var p = new PopupHost();
        var canvasObject = ShellUi.Canvas("NoticeCanvas", 140, null, out var group);
        var notice = ShellUi.Child("Notice", canvasObject.transform, Vector2.Zero, Vector2.Zero, stretch: true);
        ShellUi.Child("Contents", notice.transform, new Vector2(10, 40), new Vector2(400, 200));
        var canvas = canvasObject.AddComponent<OverlayCanvasPopup>();
        canvas.canvasGroup = group;
        // The canvas looks through its popups in this frame and reports the missing button, so its
        // group is assigned beforehand.
        p.Host.Step();
        Assert.Contains(p.Errors, m => m.Contains("\"Notice\" has no \"Contents/Close\""));

        canvas.SetActiveObjects("Notice");
        canvas.OpenPopupAnimation("notty", notice.transform, null);
        // Only Y is moved to -500; X keeps the panel's own 10.
        Assert.Equal(new Vector2(10, -500), Anchored(notice));
        Assert.False(group.blocksRaycasts);
        p.Host.RunSeconds(0.55f);
        Assert.Equal(new Vector2(10, 40), Anchored(notice));
        // 2.85 seconds after opening: about half a second of slide and two seconds of rest are
        // over, and the fade is under way.
        p.Host.RunSeconds(2.3f);
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        p.Host.RunSeconds(0.4f);
        Assert.Equal(0f, group.alpha);
        // Only the group's alpha hides the notice. The panel is back at its own place, ready for
        // the next slide.
        Assert.Equal(new Vector2(10, 40), Anchored(notice));
        Assert.True(notice.activeSelf);
    }

    [Fact]
    public void An_unknown_key_shows_the_popup_before_again()
    {
        using var p = new PopupHost();
        p.Overlay.SetActivePausePopup(false, null);
        p.Overlay.SetActivePopup("NoSuchPopup", null);
        Assert.Equal("PausePopup", p.Overlay.activePopup!.name);
        Assert.True(p.Overlay.activePopup.activeSelf);
        // The unknown key is still recorded as the last name, so prePopupName and activePopup can
        // differ.
        Assert.Equal("NoSuchPopup", p.Overlay.prePopupName);
    }

    [Fact]
    public void The_top_canvas_takes_touches_at_once_and_its_review_button_runs_the_ok_action()
    {
        using var p = new PopupHost();
        int ok = 0;
        p.Top.SetActiveReviewPopup("Enjoying it?", null, () => ok++);
        // Checked without running a frame: unlike the other two canvases, this one does not wait
        // for an opening animation.
        Assert.True(p.Top.canvasGroup!.blocksRaycasts);
        var review = p.Top.activePopup!.GetComponent<ReviewPopup>()!;
        Assert.Equal("Enjoying it?", review.contents_Text!.text);
        review.reviewButton!.onClick.Invoke();
        Assert.Equal(1, ok);
    }

    [Fact]
    public void The_HUD_wires_each_button_once_shows_the_tutorial_button_and_opens_the_settings()
    {
        using var p = new PopupHost();
        // Switching the component and then its object off and on runs the enabling code again,
        // which must not add a second listener to a button.
        p.Hud.enabled = false;
        p.Hud.enabled = true;
        p.Hud.gameObject.SetActive(false);
        p.Hud.gameObject.SetActive(true);
        foreach (var button in new[] { p.Hud.settingButton!, p.Hud.rankButton!, p.Hud.tutorialButton! })
            Assert.Equal(1, button.onClick.listenerCount);
        Assert.True(p.Hud.tutorialButton!.gameObject.activeSelf);

        int opened = 0, closed = 0;
        // The first action runs as the settings button is pressed, the second only once the
        // settings popup has been closed.
        p.Hud.Open(null, () => opened++, () => closed++);
        p.Hud.settingButton!.onClick.Invoke();
        Assert.Equal(1, opened);
        Assert.Equal("SettingPopup", p.Camera.activePopup!.name);
        p.Host.RunSeconds(0.3f);
        PopupHost.Close(p.Camera.activePopup).onClick.Invoke();
        p.Host.RunSeconds(0.3f);
        Assert.Equal(1, closed);

        p.Hud.Close();
        Assert.False(p.Hud.isOpen);
    }

    [Fact]
    public void The_leaderboard_button_signed_out_starts_the_sign_in_and_shows_no_board()
    {
        using var p = new PopupHost();
        // The fake refuses the sign-in and records the name of each call, so the test can tell an
        // attempt to sign in from a board being shown.
        var service = new Vantrelle.Tests.Shell.FakeGameService { SignInSucceeds = false };
        Vantrelle.Engine.Services.GameServices.GameService = service;
        p.Hud.rankButton!.onClick.Invoke();
        Assert.Contains("Authenticate", service.Calls);
        Assert.DoesNotContain("ShowLeaderboardUI", service.Calls);
    }
}
