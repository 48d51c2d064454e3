/*
 * Creates the popup object tree in code. Build makes the camera, overlay and top canvas under the
 * given root, fills them through small helpers such as Frame, Button and ToggleRow, then extends
 * the HUD and adds the ad objects. Object names matter as much as fields here, because PopupCanvas
 * finds a popup, its "Contents" and its "Close" by name. Each popup's builder hands the controls
 * it makes to the popup's component, and opening comes later, through the canvases.
 */
using System.Numerics;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// Builds the three popup canvases with every popup, the HUD's settings and tutorial buttons and its stage
/// select, and the network clock with the ad scheduler, under the overlay's kept root.
/// </summary>
public static class PopupCanvases
{
    /// <summary>
    /// The orders rise from camera to overlay to top, so a later canvas lies over an earlier one;
    /// keep that ranking when a value changes.
    /// </summary>
    public const int CameraOrder = 110;
    public const int OverlayOrder = 120;
    public const int TopOrder = 130;

    /// <summary>
    /// Positions inside a panel are offsets from its centre and are set by hand, so a new size here
    /// means checking the children of the popups that use it.
    /// </summary>
    private static readonly Vector2 FrameSize = new(900, 760);
    private static readonly Vector2 ButtonSize = new(360, 112);

    /// <summary>
    /// Each call adds a complete new set of canvases and ad objects under the root, so it is meant
    /// to run once per root.
    /// </summary>
    public static void Build(Transform root)
    {
        // Inactive objects are searched too, so a HUD that is switched off is still found. Without
        // a HUD only ExtendHud is skipped.
        var hud = root.GetComponentInChildren<CameraCanvasUI>(includeInactive: true);
        var camera = BuildCameraCanvas(root);
        // The overlay comes before the HUD step because the HUD keeps a reference to the stage
        // popup built here.
        var overlay = BuildOverlayCanvas(root, out var stagePopup);
        BuildTopCanvas(root);
        if (hud != null) ExtendHud(hud, stagePopup);
        BuildAds(root);
        _ = camera;
        _ = overlay;
    }

    // ---- canvases ---------------------------------------------------------------------------------------------

    private static T Canvas<T>(string name, int order, Transform root, out Transform popups) where T : PopupCanvas, new()
    {
        var go = ShellUi.Canvas(name, order, root, out var group);
        // Alpha 0 is what PopupCanvas.isOpen reads as closed, and the two flags keep the unseen
        // canvas from taking touches.
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = false;
        // CollectPopups treats each direct child of this holder as a popup, so nothing but popups
        // should be placed straight under it.
        popups = ShellUi.Child("Popups", go.transform, Vector2.Zero, Vector2.Zero, stretch: true).transform;
        var canvas = go.AddComponent<T>();
        canvas.canvasGroup = group;
        canvas.popupParent = popups.gameObject;
        return canvas;
    }

    private static CameraCanvasPopup BuildCameraCanvas(Transform root)
    {
        var canvas = Canvas<CameraCanvasPopup>("CameraCanvasPopup", CameraOrder, root, out var popups);
        BuildSettingPopup(popups);
        BuildSuccessPopup(popups);
        BuildFailPopup(popups);
        return canvas;
    }

    private static OverlayCanvasPopup BuildOverlayCanvas(Transform root, out StagePopup stagePopup)
    {
        var canvas = Canvas<OverlayCanvasPopup>("OverlayCanvasPopup", OverlayOrder, root, out var popups);
        BuildDeadPopup(popups);
        BuildPausePopup(popups);
        BuildTutorialEndPopup(popups);
        stagePopup = BuildStagePopup(popups);
        return canvas;
    }

    private static OverlayOverCanvasPopup BuildTopCanvas(Transform root)
    {
        var canvas = Canvas<OverlayOverCanvasPopup>("OverlayOverCanvasPopup", TopOrder, root, out var popups);
        // The name must match the one SetActiveReviewPopup asks for. The null title leaves out the
        // title label, and the message takes its place.
        var popup = Frame("ReviewCheckPopup", popups, null, new Vector2(900, 560), out var contents);
        var review = popup.AddComponent<ReviewPopup>();
        review.contents_Text = Body("Message", contents, new Vector2(0, 60), new Vector2(780, 220), 40, LangKeys.ReviewQuestion);
        review.reviewButton = Button("ReviewButton", contents, new Vector2(0, -170), LangKeys.WriteReview);
        // Without a "Close" the top canvas would turn the opening into a notice, which leaves by
        // itself before the player has answered.
        CloseButton(contents, new Vector2(900, 560));
        return canvas;
    }

    // ---- camera canvas popups ---------------------------------------------------------------------------------

    private static void BuildSettingPopup(Transform popups)
    {
        // Rows sit 85 apart, from the player at 225 through 140, 55, -30 and -115 to the language
        // at -200; the link buttons follow at -330.
        var size = new Vector2(1000, 920);
        var popup = Frame("SettingPopup", popups, LangKeys.Settings, size, out var contents);
        var settings = popup.AddComponent<SettingPopup>();
        Body("PlayerCaption", contents, new Vector2(-180, 225), new Vector2(400, 70), 38, LangKeys.Player);
        // No language key is given, since this label shows an id and not a translated text.
        settings.userIdText = Body("UserId", contents, new Vector2(200, 225), new Vector2(460, 70), 38);
        settings.loginToggle = ToggleRow("Login", contents, 140, LangKeys.AutoSignIn);
        settings.bgmToggle = ToggleRow("Bgm", contents, 55, LangKeys.Music);
        settings.effectToggle = ToggleRow("Effect", contents, -30, LangKeys.SoundEffects);
        settings.vibrationToggle = ToggleRow("Vibration", contents, -115, LangKeys.Vibration);
        settings.dropdown = LanguageRow(contents, -200);
        settings.supportBtn = Button("SupportButton", contents, new Vector2(-200, -330), LangKeys.Support);
        settings.homepageBtn = Button("HomepageButton", contents, new Vector2(200, -330), LangKeys.Homepage);
        settings.homepageURL = PopupSettings.Homepage;
        CloseButton(contents, size);
    }

    private static void BuildSuccessPopup(Transform popups)
    {
        // The key is spelled just like this on purpose of look-up: GetPopup and SetActiveObjects
        // compare names exactly, so a changed letter here must be changed at the callers too.
        var popup = Frame("StageSuccesPopup", popups, LangKeys.StageClear, FrameSize, out var contents);
        var success = popup.AddComponent<StageSuccesPopup>();
        // Fills indexes 0 to 3 with Trophy0 to Trophy3, so the component's array needs at least
        // four places. It runs before the trophy picture below, which starts with index 3.
        for (int i = 0; i < 4; i++) success.trophyIcons[i] = Sprite("Sprites/UI/Trophy" + i);
        success.characterImage = Picture("Character", contents, new Vector2(-250, 40), new Vector2(260, 360), null);
        success.iconTrophy = Picture("Trophy", contents, new Vector2(250, 180), new Vector2(150, 150), success.trophyIcons[3]);
        success.scoreText = Body("Score", contents, new Vector2(130, 60), new Vector2(560, 100), 72);
        Caption(contents, "RunScoreCaption", new Vector2(40, -30), PopupLangKeys.RunScore);
        success.highScoreText = Body("HighScore", contents, new Vector2(300, -30), new Vector2(300, 60), 38);
        Caption(contents, "FeverCaption", new Vector2(40, -95), LangKeys.MaxCombo);
        success.feverText = Body("Fever", contents, new Vector2(300, -95), new Vector2(300, 60), 38);
        Caption(contents, "LifeCaption", new Vector2(40, -160), PopupLangKeys.LifeBonus);
        success.lifeText = Body("Life", contents, new Vector2(300, -160), new Vector2(300, 60), 38);
        // This panel has no "Close", so PopupCanvas passes its opening type through
        // TypeWithoutClose, and this button is the way out that the panel offers.
        success.reStartBtn = Button("ReStartButton", contents, new Vector2(0, -280), LangKeys.BackToHub);
    }

    private static void BuildFailPopup(Transform popups)
    {
        var popup = Frame("StageFailPopup", popups, LangKeys.StageFailed, FrameSize, out var contents);
        var fail = popup.AddComponent<StageFailPopup>();
        // The skulls hang from the popup and not from "Contents", so they neither grow nor slide
        // with the panel when it opens.
        Skulls(popup.transform);
        fail.characterImage = Picture("Character", contents, new Vector2(-200, 20), new Vector2(260, 360), null);
        fail.failAni = Picture("FailAni", contents, new Vector2(200, 40), new Vector2(240, 240), Sprite("Sprites/UI/FailAnim_0"));
        FailAnimation(fail.failAni);
        // Switched off only after the animator has been added; the picture stays hidden until it
        // is activated.
        fail.failAni.gameObject.SetActive(false);
        fail.reStartBtn = Button("ReStartButton", contents, new Vector2(0, -280), LangKeys.BackToHub);
    }

    /// <summary>Skulls fall behind the fail popup's frame, over its shade, while the popup is shown.</summary>
    private static void Skulls(Transform popup)
    {
        var holder = ShellUi.Child("Skulls", popup, Vector2.Zero, Vector2.Zero, stretch: true);
        // Frame has made the shade child 0 and "Contents" child 1. Moving the holder from the end
        // to index 1 pushes "Contents" to 2, which draws the skulls between them.
        holder.transform.SetSiblingIndex(1);
        var skull = ShellUi.Image("Skull", holder.transform, Vector2.Zero, new Vector2(96, 96), new Color(1f, 1f, 1f, 0.55f));
        skull.sprite = Sprite("Sprites/UI/Skull");
        // A skull must not catch touches meant for the buttons, and the single image stays
        // inactive and is handed to StageFailEffect to work from.
        skull.raycastTarget = false;
        skull.gameObject.SetActive(false);
        var effect = holder.AddComponent<StageFailEffect>();
        effect.skull = skull;
        effect.skullMax = 36;
    }

    /// <summary>The fail animation plays on its image's own animator while the object is on.</summary>
    private static void FailAnimation(Image image)
    {
        // With the manifest or the clip missing no animator is added, and the image keeps its
        // still first frame. The manifest is checked first, so the clip is not even requested
        // without it.
        if (Resources.FindFile("Sprites/manifest", ".json") == null || Resources.Load<AnimationClip>("UI/FailAnim") is not { } clip) return;
        var controller = new AnimatorController("FailAni");
        controller.AddState("FailAni", clip);
        image.gameObject.AddComponent<Animator>().runtimeAnimatorController = controller;
    }

    // ---- overlay canvas popups --------------------------------------------------------------------------------

    private static void BuildDeadPopup(Transform popups)
    {
        var popup = Frame("DeadPopup", popups, LangKeys.OutOfLives, FrameSize, out var contents);
        var dead = popup.AddComponent<DeadPopup>();
        dead.adsBtn = Button("AdsButton", contents, new Vector2(0, 110), PopupLangKeys.WatchAd, wide: true);
        // Naming the restart button "Close" makes PopupCanvas wire it: a press shrinks the panel,
        // then runs the callback given to SetDeadPopup. Each opening clears its listeners first,
        // so one added before that is lost.
        var restart = Button("Close", contents, new Vector2(0, -30), LangKeys.WatchAdToContinue, wide: true);
        // Button sets every caption to 40; this longer text is brought down to 34 afterwards.
        restart.transform.Find("Text")!.GetComponent<Text>()!.fontSize = 34;
        // Text2 lies at the same centre as the button's own "Text", so the two would overprint if
        // both were active; it starts switched off.
        var text2 = ShellUi.Label("Text2", restart.transform, Vector2.Zero, new Vector2(560, 112), 48, LangKeys.Continue);
        text2.gameObject.SetActive(false);
        dead.reStartBtn = restart;
        dead.stopBtn = Button("StopButton", contents, new Vector2(0, -170), LangKeys.GiveUp, wide: true);
        // The two that lock show it through their animators.
        ButtonLook.Lockable(dead.adsBtn, wide: true);
        ButtonLook.Lockable(dead.reStartBtn, wide: true);
    }

    private static void BuildPausePopup(Transform popups)
    {
        // The same 85 step as in the settings popup: 200, 115, 30 and -55, with the two button
        // lines at -170 and -310.
        var size = new Vector2(1000, 920);
        var popup = Frame("PausePopup", popups, LangKeys.Paused, size, out var contents);
        var pause = popup.AddComponent<PausePopup>();
        pause.bgmToggle = ToggleRow("Bgm", contents, 200, LangKeys.Music);
        pause.effectToggle = ToggleRow("Effect", contents, 115, LangKeys.SoundEffects);
        pause.vibrationToggle = ToggleRow("Vibration", contents, 30, LangKeys.Vibration);
        pause.dropdown = LanguageRow(contents, -55);
        pause.supportBtn = Button("SupportButton", contents, new Vector2(-200, -170), LangKeys.Support);
        pause.homepageBtn = Button("HomepageButton", contents, new Vector2(200, -170), LangKeys.Homepage);
        pause.homepageURL = PopupSettings.Homepage;
        // The component calls this field reStartBtn, but PausePopup.Open wires it to load the
        // previous scene.
        pause.reStartBtn = Button("ExitButton", contents, new Vector2(-200, -310), LangKeys.BackToHub);
        // Resume takes the place of a corner button: the name "Close" is enough for PopupCanvas to
        // find it and attach the close action, so no field refers to it.
        var resume = Button("Close", contents, new Vector2(200, -310), LangKeys.Resume);
        _ = resume;
    }

    private static void BuildTutorialEndPopup(Transform popups)
    {
        // It has no "Close", and the overlay canvas leaves the type of such popups unchanged, so a
        // "normal" opening still grows in. The overlay's check for missing Close buttons exempts
        // it by this name.
        var popup = Frame("TutorialEndPopup", popups, LangKeys.TutorialComplete, FrameSize, out var contents);
        Body("Message", contents, new Vector2(0, 40), new Vector2(780, 200), 40, LangKeys.TutorialCompleteText);
        var end = popup.AddComponent<TutorialEndPopup>();
        end.reStartBtn = Button("ReStartButton", contents, new Vector2(0, -200), LangKeys.BackToHub);
    }

    private static StagePopup BuildStagePopup(Transform popups)
    {
        var size = new Vector2(1700, 940);
        var popup = Frame("StagePopup", popups, LangKeys.Stages, size, out var contents);
        CloseButton(contents, size);
        var stage = popup.AddComponent<StagePopup>();
        // One place per stage, loaded by a two-digit number counted from zero: index 3 reads
        // "Stage03". A missing image leaves null in its place, so the indexes still match the
        // stages.
        stage.titleIcons = new Sprite?[PlayerGameInfo.stageMax];
        for (int i = 0; i < stage.titleIcons.Length; i++) stage.titleIcons[i] = Sprite($"Sprites/Stage/TitleIcons/Stage{i:00}");
        stage.maintitleIcon = Sprite("Sprites/Stage/TitleIcons/Main");
        for (int i = 0; i < 4; i++) stage.trophyIcons[i] = Sprite("Sprites/UI/Trophy" + i);
        return stage;
    }

    // ---- HUD and ads ------------------------------------------------------------------------------------------

    private static void ExtendHud(CameraCanvasUI hud, StagePopup stagePopup)
    {
        hud.stagePopup = stagePopup;
        // The buttons go under the main button group when the HUD has one, and otherwise straight
        // under the HUD.
        var buttons = hud.mainBtns != null ? hud.mainBtns.transform : hud.transform;
        hud.settingButton = ShellUi.Button("SettingButton", buttons, new Vector2(0, -100), new Vector2(300, 90), LangKeys.Settings);
        // Takes the middle place in a column with steps of 100, between settings at -100 and
        // tutorial at -300.
        StagePopup.AddStageListButton(hud, buttons, new Vector2(0, -200));
        hud.tutorialButton = ShellUi.Button("TutorialButton", buttons, new Vector2(0, -300), new Vector2(300, 90), LangKeys.Tutorial);
    }

    private static void BuildAds(Transform root)
    {
        var clockObject = new GameObject("GetNetworkTime");
        clockObject.transform.SetParent(root, false);
        var clock = clockObject.AddComponent<GetNetworkTime>();

        var schedulerObject = new GameObject("AdmobViewManager");
        schedulerObject.transform.SetParent(clockObject.transform, false);
        var scheduler = schedulerObject.AddComponent<AdmobViewManager>();
        // Clock and scheduler each hold the other, so both must exist before either link is set.
        scheduler.networkTime = clock;
        clock.admobViewManager = scheduler;
        // Makes one child object per configured id; an empty list makes none. Units of a kind
        // share one object name, so they are told apart by unitID.
        foreach (var id in AdSettings.RewardedUnits) Unit<AdmobRewardUnit>(schedulerObject.transform, "RewardUnit").unitID = id;
        foreach (var id in AdSettings.RewardedInterstitialUnits) Unit<AdmobRewardInterstitialUnit>(schedulerObject.transform, "RewardInterstitialUnit").unitID = id;
        foreach (var id in AdSettings.InterstitialUnits) Unit<AdmobInterstitialUnit>(schedulerObject.transform, "InterstitialUnit").unitID = id;
    }

    private static T Unit<T>(Transform parent, string name) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        // Parenting comes before AddComponent, so the component already has its place in the tree
        // when it is created.
        go.transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    // ---- pieces -----------------------------------------------------------------------------------------------

    private static readonly Color Ink = new(0.22f, 0.16f, 0.32f, 1f);

    /// <summary>A label on the panel's light body: dark ink.</summary>
    private static Text Body(string name, Transform parent, Vector2 position, Vector2 size, float fontSize, int? key = null)
    {
        var label = ShellUi.Label(name, parent, position, size, fontSize, key);
        label.color = Ink;
        return label;
    }

    /// <summary>
    /// Gives null when the image is absent; callers then keep a flat colour or an empty picture, so
    /// the popups still work without art.
    /// </summary>
    private static Sprite? Sprite(string key) => ShellAssets.Optional<Sprite>(key, ".png");

    /// <summary>A popup: a full-screen shade and its "Contents" panel with a title; built inactive.</summary>
    private static GameObject Frame(string key, Transform parent, int? title, Vector2 size, out Transform contents)
    {
        // The order of creation counts: the shade becomes child 0 and lies behind, "Contents"
        // becomes child 1, and Skulls relies on these places.
        var popup = ShellUi.Child(key, parent, Vector2.Zero, Vector2.Zero, stretch: true);
        ShellUi.Image("Shade", popup.transform, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.55f), stretch: true);
        var frame = ShellUi.Image("Contents", popup.transform, Vector2.Zero, size, ShellUi.Panel);
        if (Sprite("Sprites/UI/PopupFrame") is { } sprite)
        {
            frame.sprite = sprite;
            // The image colour tints its sprite, so the panel colour is replaced with white to
            // show the art unchanged.
            frame.color = Color.white;
        }
        // 0.75 + 0.25 gives a scale of 1 on x and y, which an undisturbed first opening reads as
        // the size to grow to.
        frame.transform.localScale = new Vector3(PopupCanvas.RestScale + 0.25f, PopupCanvas.RestScale + 0.25f, 1f);
        // For a 900 by 760 panel the title sits at y = 380 - 75 = 305 and is 700 wide.
        if (title is int key2) ShellUi.Label("Title", frame.transform, new Vector2(0, size.Y / 2 - 75), new Vector2(size.X - 200, 90), 54, key2);
        contents = frame.transform;
        // SetActiveObjects switches it on when it is asked for; being inactive does not keep it
        // out of the list, which is gathered from the parent's children.
        popup.SetActive(false);
        return popup;
    }

    private static Button Button(string name, Transform parent, Vector2 position, int key, bool wide = false)
    {
        var size = wide ? new Vector2(560, 112) : ButtonSize;
        var button = ShellUi.Button(name, parent, position, size, key);
        var image = button.GetComponent<Image>()!;
        // Only with the normal image present does the button change to swapping sprites; otherwise
        // it keeps the look ShellUi gave it.
        if (Sprite("Sprites/UI/ButtonNormal") is { } normal)
        {
            image.sprite = normal;
            image.color = Color.white;
            button.transition = Selectable.Transition.SpriteSwap;
            button.spriteState = new SpriteState { disabledSprite = Sprite("Sprites/UI/ButtonDisabled") };
        }
        // Relies on ShellUi.Button making a child called "Text" that holds a Text component;
        // without it this line throws.
        button.transform.Find("Text")!.GetComponent<Text>()!.fontSize = 40;
        return button;
    }

    /// <summary>The "Close" button in the panel's top right corner.</summary>
    private static void CloseButton(Transform contents, Vector2 size)
    {
        // On a 900 by 760 panel the centre lands at (380, 310). Being 96 wide, the button ends 70
        // - 48 = 22 short of the panel's edges.
        var image = ShellUi.Image("Close", contents, new Vector2(size.X / 2 - 70, size.Y / 2 - 70), new Vector2(96, 96), ShellUi.Accent);
        if (Sprite("Sprites/UI/ButtonClose") is { } sprite)
        {
            image.sprite = sprite;
            image.color = Color.white;
        }
        // PopupCanvas looks for the Button on the object named "Close" itself, so it must be added
        // here and not on a child.
        image.gameObject.AddComponent<Button>();
    }

    private static Image Picture(string name, Transform parent, Vector2 position, Vector2 size, Sprite? sprite)
    {
        var image = ShellUi.Image(name, parent, position, size, Color.white);
        image.sprite = sprite;
        // The art keeps its proportions inside the given size and is not stretched to fill it.
        image.preserveAspect = true;
        return image;
    }

    private static void Caption(Transform parent, string name, Vector2 position, int key)
    {
        var label = Body(name, parent, position, new Vector2(300, 60), 34, key);
        label.alignment = TextAlignment.MiddleRight;
        // Replaces the ink that Body has just set with a lighter tone, so captions stand back
        // behind their values.
        label.color = new Color(0.42f, 0.36f, 0.52f, 1f);
    }

    /// <summary>A caption on the left and a toggle on the right whose "ToggleBtn" shows child 0 on, child 1 off.</summary>
    private static Toggle ToggleRow(string name, Transform parent, float y, int key)
    {
        // The caption spans x from -440 to 80 and the toggle from 172 to 348, so a wider caption
        // has 92 units before they meet.
        var caption = Body(name + "Caption", parent, new Vector2(-180, y), new Vector2(520, 80), 38, key);
        caption.alignment = TextAlignment.MiddleLeft;
        var go = ShellUi.Child(name + "Toggle", parent, new Vector2(260, y), new Vector2(176, 96));
        var toggle = go.AddComponent<Toggle>();
        var view = ShellUi.Child("ToggleBtn", go.transform, Vector2.Zero, Vector2.Zero, stretch: true);
        // The child indexes come from the order of these two lines; swapping them would make the
        // toggle show the opposite state.
        var on = ShellUi.Image("On", view.transform, Vector2.Zero, Vector2.Zero, ShellUi.Accent, stretch: true);
        var off = ShellUi.Image("Off", view.transform, Vector2.Zero, Vector2.Zero, new Color(0.4f, 0.4f, 0.45f, 1f), stretch: true);
        if (Sprite("Sprites/UI/ToggleOn") is { } onSprite) { on.sprite = onSprite; on.color = Color.white; }
        if (Sprite("Sprites/UI/ToggleOff") is { } offSprite) { off.sprite = offSprite; off.color = Color.white; }
        return toggle;
    }

    private static Dropdown LanguageRow(Transform parent, float y)
    {
        var caption = Body("LanguageCaption", parent, new Vector2(-180, y), new Vector2(520, 80), 38, LangKeys.Language);
        caption.alignment = TextAlignment.MiddleLeft;
        var image = ShellUi.Image("LanguageDropdown", parent, new Vector2(200, y), new Vector2(400, 96), new Color(0.25f, 0.25f, 0.3f, 1f));
        if (Sprite("Sprites/UI/DropDown") is { } sprite) { image.sprite = sprite; image.color = Color.white; }
        var dropdown = image.gameObject.AddComponent<Dropdown>();
        dropdown.itemHeight = 72f;
        // Built without a key because the dropdown writes the chosen option into it as its
        // caption.
        var label = Body("Label", image.transform, new Vector2(-30, 0), new Vector2(320, 90), 36);
        label.color = Color.black;
        dropdown.captionText = label;
        // The caption label is attached before the options are filled in, so it is already there
        // for the dropdown to use.
        PopupControls.FillLanguages(dropdown);
        return dropdown;
    }
}
