/*
 * Plays the hub scene headless: walking, tapping, the camera, doors, cars, draw order, a talking
 * character, the pond and the stage list. A test usually gets a running hub from Start, changes
 * something through simulated input or by moving an object, advances the host frame by frame or
 * for some seconds, then reads the engine objects back. Nothing moves between those advances, so
 * an assertion straight after an input sees the old state. Scene loads through the manager take
 * several frames; tests wait on its isChanging flag and the active scene's name. Player position
 * is carried between scenes by GameDataManager.cloudData.
 */
using System.Numerics;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.Spline;
using Vantrelle.Engine.UI;
using Vantrelle.Tests.Popups;
using Vantrelle.Tests.Shell;

namespace Vantrelle.Tests.Hub;

/// <summary>The hub town and its rooms, started on the app's own road and walked with held keys.</summary>
[Collection("Shell")]
public class HubTests
{
    /// <summary>
    /// Creates the host, then switches to simulated input, and then runs the app's own start-up as
    /// far as the hub. The caller owns the returned host and has to dispose it, hence the using at
    /// the call sites.
    /// </summary>
    private static ShellHost Start(out SimulatedInput input)
    {
        var s = new ShellHost();
        input = Input.Simulate();
        s.StartToHub();
        return s;
    }

    /// <summary>
    /// Searches the current scene anew on each call. A reference kept from before a scene load
    /// belongs to the old scene, so call this again after a load, as the door test does.
    /// </summary>
    private static CharacterMainManager Avatar() => EngineObject.FindObjectOfType<CharacterMainManager>()!;

    private static void ReloadHub(ShellHost s)
    {
        s.Manager.SceneLoad("main");
        Assert.True(s.Host.RunUntil(() => !s.Manager.isChanging && s.ActiveScene == "main", 5f));
    }

    [Theory]
    [InlineData(9f, 10f)]
    [InlineData(-20f, 2f)]
    public void The_avatar_and_the_camera_start_at_the_stored_hub_position(float x, float y)
    {
        using var s = Start(out _);
        // The position has to be stored before the load, because the fresh scene places the avatar
        // and the camera from it. This direct load is finished after one step, whereas a load
        // through the manager must be waited for.
        GameDataManager.cloudData.SetPlayerLastPos(new Vector3(x, y, 0));
        SceneManager.LoadScene("main");
        s.Host.Step();
        var avatar = Avatar().transform.position;
        Assert.Equal(x, avatar.X, 3);
        Assert.Equal(y, avatar.Y, 3);
        var camera = GameCamera.Instance()!.transform.position;
        Assert.Equal(x, camera.X, 1);
        // The follow starts closing its small height offset from the first frame on.
        Assert.InRange(camera.Y, y - 0.01f, y + 0.1f);
        Assert.Equal(-10f, camera.Z);
    }

    [Fact]
    public void A_scripted_walk_stops_within_a_unit_and_walks_at_its_speed_until_then()
    {
        using var s = Start(out _);
        var avatar = Avatar();
        var from = avatar.transform.position;
        // A target 0.8 away is already within the one-unit stopping distance, so the avatar must
        // not move at all.
        avatar.SceneMovement(from + new Vector3(0.8f, 0, 0));
        s.Host.RunSeconds(0.5f);
        Assert.Equal(from, avatar.transform.position);

        avatar.SceneMovement(from + new Vector3(5f, 0, 0));
        s.Host.RunSeconds(0.25f);
        // At 6 units a second, a quarter of a second covers 1.5 units. The 0.11 either way leaves
        // room for about one frame of travel.
        Assert.InRange(avatar.transform.position.X - from.X, 0.25f * 6f - 0.11f, 0.25f * 6f + 0.11f);
        s.Host.RunSeconds(2f);
        float gap = from.X + 5f - avatar.transform.position.X;
        // The walk ends on the first frame that finds the avatar within one unit. That frame's
        // step may carry it slightly past the boundary, so the gap lies just under 1 rather than
        // exactly on it.
        Assert.InRange(gap, 0.9f, 1.0f);
    }

    [Fact]
    public void A_tap_during_a_scripted_walk_walks_to_the_tapped_point_at_the_avatars_depth_and_stops()
    {
        using var s = Start(out var input);
        var avatar = Avatar();
        var from = avatar.transform.position;
        // Walking to its own position puts the avatar in a scripted walk with no distance to
        // cover, so any later movement comes from the tap.
        avatar.SceneMovement(from);
        var camera = GameCamera.Instance()!.camera!;
        var tapped = new Vector3(from.X + 4f, from.Y - 2f, 0);
        // The pointer moves and a frame passes before the button goes down, so that the press is
        // read at the new place and not at the old one.
        input.MovePointer(new Vector2(camera.WorldToScreenPoint(tapped).X, camera.WorldToScreenPoint(tapped).Y));
        s.Host.Step();
        input.PressButton(0);
        s.Host.Step();
        input.ReleaseButton(0);
        Assert.Equal(from.Z, avatar.mousePos.Z);
        s.Host.RunSeconds(2f);
        var stood = avatar.transform.position;
        // The tapped point is about 4.5 units away, so at 6 units a second the walk to within one
        // unit takes roughly 0.6 seconds and two seconds are ample. Distance is measured at the
        // avatar's own depth, to leave Z out of it.
        Assert.InRange(Vector3.Distance(stood, new Vector3(avatar.mousePos.X, avatar.mousePos.Y, from.Z)), 0.9f, 1.0f);
        s.Host.RunSeconds(1f);
        Assert.Equal(stood, avatar.transform.position);
    }

    [Fact]
    public void A_car_without_paths_stays_parked_with_one_warning()
    {
        using var s = Start(out _);
        var go = new GameObject("CarNoRoads");
        // The walker component goes on before the car component, whose walker field is
        // dereferenced at the end.
        go.AddComponent<SplineWalker>();
        var car = go.AddComponent<BezierFun>();
        s.Host.RunSeconds(0.5f);
        // Half a second spans many frames, so a warning repeated per frame would fail this check.
        Assert.Single(s.Warnings, w => w.Contains("CarNoRoads"));
        Assert.Null(car.walker!.spline);
    }

    [Fact]
    public void The_bottom_shortcut_walks_for_half_a_second_then_stands_three_above_its_target_and_stores_where_it_stopped()
    {
        using var s = Start(out var input);
        var script = EngineObject.FindObjectOfType<MainScene>()!;
        var avatar = Avatar();
        var start = avatar.transform.position;
        PointerClicks.Click(s.Host, input, script.trafficBottomButton!);
        s.Host.RunSeconds(0.25f);
        Assert.True(avatar.transform.position.Y < start.Y, "the avatar walks toward the bottom target");
        // The end of the scripted walk is the moment the avatar is set above the target, so the
        // exact position can be compared from here on.
        Assert.True(s.Host.RunUntil(() => !avatar.isSceneMovement, 1f));
        var target = script.trafficBottomTarget!.transform.position;
        Assert.Equal(target.X, avatar.transform.position.X, 3);
        Assert.Equal(target.Y + 3f, avatar.transform.position.Y, 3);
        var stored = GameDataManager.cloudData.GetPlayerLastPos();
        // Half a second at 6 units a second is about 3 units down, which the range brackets. The
        // stored place is thus measured from the start of the walk, not from the target the avatar
        // was moved to.
        Assert.InRange(start.Y - stored.Y, 1.5f, 3.5f);

        // The walk target stays where the avatar stands: nothing walks on afterwards.
        var placed = avatar.transform.position;
        s.Host.RunSeconds(1f);
        Assert.Equal(placed, avatar.transform.position);
    }

    [Fact]
    public void Held_keys_walk_the_avatar_with_its_walk_frames_and_it_stands_facing_its_last_way()
    {
        using var s = Start(out var input);
        var avatar = Avatar();
        var animator = avatar.GetComponent<Animator>()!;
        var from = avatar.transform.position;
        input.Press(KeyCode.D);
        s.Host.RunSeconds(0.5f);
        Assert.Equal(1f, animator.GetFloat("horizontal"), 3);
        // Half a second at 6 units a second gives 3 units; the lower bound allows for a frame or
        // so of delay at the start.
        Assert.InRange(avatar.transform.position.X - from.X, 2.8f, 3.1f);
        input.Release(KeyCode.D);
        s.Host.RunSeconds(0.1f);
        // Standing keeps the direction but shrinks it to 0.1, so the animator can tell facing
        // right (0.1) from walking right (1).
        Assert.Equal(0.1f, animator.GetFloat("horizontal"), 3);
        Assert.Equal(0f, animator.GetFloat("vertical"), 3);

        // The standing pose uses the sign of a component, not its size: -0.7 becomes -0.1, while
        // 0.05 is too small to count and becomes 0.
        avatar.stopPos = new Vector3(0.05f, -0.7f, 0);
        s.Host.Step();
        Assert.Equal(0f, animator.GetFloat("horizontal"));
        Assert.Equal(-0.1f, animator.GetFloat("vertical"));
    }

    [Fact]
    public void Dragging_the_stick_walks_the_avatar_and_letting_go_stops_it()
    {
        using var s = Start(out var input);
        var stick = VariableJoystick.instance!;
        var avatar = Avatar();
        var from = avatar.transform.position;
        // Brings the canvas layout up to date first, as the stick's screen centre is worked out
        // from it on the next line.
        Canvas.ForceUpdateCanvases();
        var centre = PointerClicks.ScreenCentre((RectTransform)stick.transform);
        input.MovePointer(centre);
        s.Host.Step();
        input.PressButton(0);
        s.Host.Step();
        // Drags 80 pixels to the right in ten steps of 8 with a frame after each, so the stick
        // receives a continuous drag rather than one jump.
        for (int i = 1; i <= 10; i++)
        {
            input.MovePointer(centre + new Vector2(8 * i, 0));
            s.Host.Step();
        }
        s.Host.RunSeconds(0.5f);
        Assert.True(stick.Horizontal > 0.3f, $"the stick leans right ({stick.Horizontal})");
        Assert.True(stick.handle!.anchoredPosition.X > 10f, "its handle follows the drag");
        Assert.True(avatar.transform.position.X > from.X + 1f, "the avatar walks right");
        input.ReleaseButton(0);
        // One frame is allowed for the release to take effect; the avatar must not drift from
        // where it stands after that.
        s.Host.Step();
        var stopped = avatar.transform.position;
        s.Host.RunSeconds(0.3f);
        Assert.Equal(stopped, avatar.transform.position);
    }

    [Fact]
    public void The_camera_follows_both_axes_alike_and_stays_inside_the_town()
    {
        using var s = Start(out _);
        var follow = SmoothFollow2D.instance!;
        var target = new GameObject("FarTarget");
        follow.m_Target = target.transform;
        var cam = follow.transform;
        cam.position = new Vector3(0, 0, -10);
        // Taking the height offset off the target's Y makes the camera's goal (3, 3). Starting
        // from (0, 0), equal X and Y after one frame mean that both axes are smoothed alike.
        target.transform.position = new Vector3(3f, 3f - follow.m_YOffset, 0);
        s.Host.Step();
        Assert.Equal(cam.position.X, cam.position.Y, 4);

        target.transform.position = new Vector3(40f, 0, 0);
        s.Host.RunSeconds(10f);
        // The target at 40 lies beyond the right edge, so the camera is held at exactly 27.5. The
        // comparison has no tolerance because a limit is hit, not approached.
        Assert.Equal(27.5f, cam.position.X);
        Assert.True(follow.isLimitedRight);
        Assert.False(follow.isLimitedLeft);
    }

    [Fact]
    public void A_door_warp_at_1_9_saves_the_door_and_loads_its_room_once_and_coming_out_does_not_warp_again()
    {
        using var s = Start(out var input);
        var door = HubScene.SchoolDoor;
        // No key is pressed: being placed 1.9 below the door is enough to set off the warp.
        Avatar().transform.position = door - new Vector3(0, 1.9f, 0);
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "classroom" && !s.Manager.isChanging, 4f));
        Assert.Single(s.LoadedScenes(), n => n == "classroom");
        // The saved position is the door itself, not the spot 1.9 below it, and it is where the
        // avatar reappears on coming out.
        Assert.Equal(door, GameDataManager.cloudData.GetPlayerLastPos());
        Assert.True(StageGameInfo.Instance()!.isPlayerInRoom);

        // Out again over the exit mat, walking down with the key held.
        input.Press(KeyCode.S);
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "main", 6f));
        input.Release(KeyCode.S);
        Assert.True(s.Host.RunUntil(() => !s.Manager.isChanging, 2f));
        Assert.Equal(door, Avatar().transform.position);
        // The avatar now stands right on the door. Three seconds without a second classroom load
        // show that arriving there does not count as entering.
        s.Host.RunSeconds(3f);
        Assert.Equal("main", s.ActiveScene);
        Assert.Single(s.LoadedScenes(), n => n == "classroom");

        // Having left the door once, walking back into it warps again.
        input.Press(KeyCode.S);
        // Walking down for 0.6 seconds covers about 3.6 units, which leaves the door's range and
        // arms it again. Walking up for 0.45 seconds covers about 2.7, ending roughly 0.9 from the
        // door.
        s.Host.RunSeconds(0.6f);
        input.Release(KeyCode.S);
        input.Press(KeyCode.W);
        s.Host.RunSeconds(0.45f);
        input.Release(KeyCode.W);
        // Waits on currentSceneName, which changes when the warp begins, and not on ActiveScene,
        // which changes with the load itself. The hub is therefore still there and its double can
        // be inspected.
        Assert.True(s.Host.RunUntil(() => s.Manager.currentSceneName == "classroom", 3f));
        // The double steps into the door in the avatar's place while the scene fades.
        s.Host.Step();
        var avatarDouble = EngineObject.FindObjectOfType<WarpMoveEvent>()!;
        Assert.True(avatarDouble.gameObject.activeSelf);
        Assert.Same(avatarDouble.transform, SmoothFollow2D.instance!.m_Target);
    }

    [Theory]
    [InlineData("iceroom", 17f)]
    [InlineData("playerroom", -12f)]
    public void The_other_doors_lead_to_their_rooms(string room, float doorX)
    {
        using var s = Start(out _);
        // The exact float comparison is sound because doorX is one of the literals above. The next
        // assertion ties the number to the door's real position.
        var door = doorX == 17f ? HubScene.ShopDoor : HubScene.HouseDoor;
        Assert.Equal(doorX, door.X);
        Avatar().transform.position = door - new Vector3(0, 1f, 0);
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == room && !s.Manager.isChanging, 4f));
        Assert.NotNull(EngineObject.FindObjectOfType<CharacterPlayerBehaviour>());
        Assert.NotNull(VariableJoystick.instance);
    }

    [Fact]
    public void Of_two_cars_that_meet_one_waits_until_the_other_has_passed()
    {
        using var s = Start(out _);
        // Sorting by name gives the same pair of cars on each run, whatever order the search
        // returns.
        var cars = EngineObject.FindObjectsOfType<BezierFun>().OrderBy(c => c.name).ToArray();
        Assert.True(cars.Length >= 2);
        var paths = EngineObject.FindObjectsOfType<BezierSpline>().OrderBy(p => p.name).ToArray();
        var a = cars[0].walker!;
        var b = cars[1].walker!;
        // The avenue east meets the cross street north at (7, -7).
        a.SetPath(paths.Single(p => p.name == "Path0"), BezierFun.TravelTime);
        // Starts this car at about 0.56 of its path and the other at about 0.41 of its own, so
        // they come to the crossing together and one has to give way within a tenth of a second.
        a.NormalizedT = 47f / 84f;
        b.SetPath(paths.Single(p => p.name == "Path2"), BezierFun.TravelTime);
        b.NormalizedT = 32.5f / 80f;
        s.Host.RunSeconds(0.1f);
        Assert.True(a.isPaused != b.isPaused, "exactly one of the two waits");
        var waiting = a.isPaused ? a : b;
        var driving = a.isPaused ? b : a;
        var held = waiting.transform.position;
        var before = driving.transform.position;
        int heldFrames = 0;
        // The limit of 300 frames keeps a deadlock from hanging the run; reaching it fails the
        // range check below. The pause is read again after the step because the car may already
        // have moved on the frame that releases it.
        while (waiting.isPaused && heldFrames < 300)
        {
            s.Host.Step();
            if (!waiting.isPaused) break;
            Assert.Equal(held, waiting.transform.position);
            heldFrames++;
        }
        Assert.InRange(heldFrames, 3, 299);   // it waited, then drove on once the other had passed
        Assert.NotEqual(before, driving.transform.position);
        s.Host.RunSeconds(0.2f);
        Assert.NotEqual(held, waiting.transform.position);

        // Cars passing each other the other way, lane beside lane, never wait.
        a.SetPath(paths.Single(p => p.name == "Path0"), BezierFun.TravelTime);
        a.NormalizedT = 40f / 84f;
        b.SetPath(paths.Single(p => p.name == "Path1"), BezierFun.TravelTime);
        b.NormalizedT = 40f / 84f;
        for (int i = 0; i < 60; i++)
        {
            s.Host.Step();
            Assert.False(a.isPaused || b.isPaused, "oncoming cars pass each other");
        }
    }

    [Fact]
    public void Sprites_lower_on_the_screen_are_drawn_in_front()
    {
        using var s = Start(out _);
        s.Host.Step();
        var sorting = EngineObject.FindObjectOfType<SortingScript>()!;
        // Renderers already destroyed are left out, since the list may still hold their entries.
        var renderers = sorting.targetRenderers.Select(t => t.renderer).Where(r => r.IsAlive).ToList();
        Assert.True(renderers.Count > 60, "the town's buildings, props, cars and characters are sorted");
        // Compares each ordered pair, so either sprite gets its turn as the upper one. Pairs less
        // than 0.001 apart in height are skipped and may be drawn in either order.
        foreach (var upper in renderers)
        foreach (var lower in renderers)
            if (lower.transform.position.Y < upper.transform.position.Y - 1e-3f)
                Assert.True(lower.sortingOrder > upper.sortingOrder, $"{lower.name} below {upper.name} is drawn in front");
    }

    [Fact]
    public void A_character_turns_to_the_avatar_and_says_its_line_when_it_comes_near()
    {
        using var s = Start(out var input);
        var juno = EngineObject.FindObjectsOfType<CharacterPlayerBehaviour>().Single(c => c.name == "Character1");
        Assert.False(juno.speechBubble!.gameObject.activeSelf);
        // Starts the avatar four units to the left and walks it right, so the approach itself sets
        // off the line.
        Avatar().transform.position = juno.transform.position + new Vector3(-4f, 0, 0);
        s.Host.Step();
        input.Press(KeyCode.D);
        Assert.True(s.Host.RunUntil(() => juno.speechBubble.gameObject.activeSelf, 2f));
        input.Release(KeyCode.D);
        // The avatar comes from the left, which the animator expresses as -1.
        Assert.Equal(-1f, juno.GetComponent<Animator>()!.GetFloat("talk"));
        // The line appears bit by bit, so the test waits for more than ten characters instead of
        // reading the text at once.
        Assert.True(s.Host.RunUntil(() => juno.speechBubble.ShownText.Length > 10, 5f));
        Assert.True(s.Host.RunUntil(() => !juno.speechBubble.gameObject.activeSelf, 10f), "the bubble goes once the line is said");
    }

    [Fact]
    public void The_pond_pushes_the_avatar_back_out_downward()
    {
        using var s = Start(out _);
        var avatar = Avatar();
        // Puts the avatar inside the pond with no key held, so the whole way out is the pond's
        // doing. X has to stay at 29: the push goes straight down.
        avatar.transform.position = new Vector3(29f, 7f, 0);
        s.Host.RunSeconds(0.5f);
        Assert.True(avatar.transform.position.Y < 7f - 3f, "out below the water");
        Assert.Equal(29f, avatar.transform.position.X, 3);
    }

    [Fact]
    public void The_hub_still_reaches_every_stage_through_the_stage_list()
    {
        using var s = Start(out var input);
        var hud = CameraCanvasUI.Instance()!;
        // The button is found by its path below the HUD, so renaming either object in the scene
        // breaks this test.
        PointerClicks.Click(s.Host, input, hud.transform.Find("MainBtns/StageListButton")!);
        s.Host.RunSeconds(0.5f);
        Assert.Equal("StagePopup", OverlayCanvasPopup.Existing()!.activePopup!.name);
    }
}
