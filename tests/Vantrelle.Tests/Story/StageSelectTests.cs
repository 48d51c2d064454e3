/*
 * Checks the hub's stage list against the language tables and the player's record. Each test
 * builds a Kit, which sets up the tables, the record, the manager and the overlay in that order,
 * then opens the list through the HUD button and hands over the popup. The tests invoke buttons
 * and compare labels, icons and scene loads. A stage's texts sit in a block of five keys starting
 * at 5 × stage + 3, so stage 7 uses 38 to 42.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.Story;

public class StageSelectTests
{
    private sealed class Kit : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host exists before any scene
        /// is registered or object made.
        /// </summary>
        public readonly HeadlessHost host = new(seed: 5);
        public readonly StagePopup popup;
        public readonly Button hudButton;
        public readonly List<string> loaded = new();

        public Kit(Action? progress = null)
        {
            StoryKit.RestoreScenes();
            var lang = new GameObject("LangResolver").AddComponent<LangResolver>();
            // Table i must sit at index i, and the tables must be in place before ReadProperties
            // is called.
            for (int i = 0; i < LangResolver.TableNames.Length; i++)
                lang.langText[i] = Resources.Load<TextAsset>("Lang/" + LangResolver.TableNames[i]);
            LangResolver.ReadProperties(true);
            // The record is changed before the overlay is built, so the list already shows it when
            // it opens.
            progress?.Invoke();
            new GameObject("MANAGER").AddComponent<MANAGER>().currentSceneName = "main";
            var root = ShellScenes.BuildOverlayRoot(autoLoadMain: false);
            // An empty scene is enough, as the tests only need its load to show up in the list of
            // loaded scenes. It is registered after RestoreScenes so that the game's registrations
            // cannot replace it.
            SceneManager.RegisterScene("ago", _ => { });
            SceneManager.sceneLoaded += s => loaded.Add(s.name);
            host.Step();
            hudButton = root.transform.Find("CameraCanvasUI/MainBtns/StageListButton")!.GetComponent<Button>()!;
            hudButton.onClick.Invoke();
            host.RunSeconds(0.5f);
            popup = CameraCanvasUI.Instance()!.stagePopup!;
        }

        public Text Entry(int i, string child) => popup.contentsList[i].transform.Find(child)!.GetComponent<Text>()!;

        public void Dispose()
        {
            // Scene builders outlive the host, so the game's own are registered again for
            // whichever test runs next.
            host.Dispose();
            StoryKit.RestoreScenes();
        }
    }

    [Fact]
    public void The_hud_button_opens_the_list_of_every_stage_with_its_sub_title_and_a_fresh_record_locks_all()
    {
        using var kit = new Kit();
        Assert.True(kit.popup.gameObject.activeInHierarchy);
        Assert.Equal(PlayerGameInfo.stageMax, kit.popup.contentsList.Count);
        for (int i = 0; i < kit.popup.contentsList.Count; i++)
        {
            Assert.Equal(LangResolver.GetLangStr(5 * i + 5), kit.Entry(i, "Text_Content").text);
            Assert.Equal("0", kit.Entry(i, "Text_Score").text);
            Assert.True(kit.popup.contentsList[i].transform.Find("GroupClear/Image_lock")!.gameObject.activeSelf);
            Assert.False(kit.popup.contentsList[i].transform.Find("GroupClear/Icon_Trophy")!.gameObject.activeSelf);
        }
        Assert.Equal(LangResolver.GetLangStr(3), kit.popup.stageNameText!.text);   // stage 0 is selected
        Assert.False(kit.popup.stageClearImage!.activeSelf);
    }

    [Fact]
    public void A_cleared_stage_shows_its_score_and_trophy_without_a_lock()
    {
        using var kit = new Kit(() => GameDataManager.cloudData.SetStageClearAndHighScore(4, true, 0, 1234567));
        var entry = kit.popup.contentsList[4].transform;
        Assert.Equal(StageGameInfo.FormatScore(1234567), kit.Entry(4, "Text_Score").text);
        Assert.False(entry.Find("GroupClear/Image_lock")!.gameObject.activeSelf);
        var trophy = entry.Find("GroupClear/Icon_Trophy")!;
        Assert.True(trophy.gameObject.activeSelf);
        Assert.Same(kit.popup.trophyIcons[0], trophy.GetComponent<Image>()!.sprite);

        // Selecting the cleared stage turns on the pane's clear image, which stays off with a
        // fresh record.
        kit.popup.contentsList[4].GetComponent<Button>()!.onClick.Invoke();
        Assert.True(kit.popup.stageClearImage!.activeSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(25)]
    public void Selecting_a_stage_fills_the_pane_from_its_five_keys_and_its_stars(int s)
    {
        using var kit = new Kit();
        kit.popup.contentsList[s].GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(LangResolver.GetLangStr(5 * s + 3), kit.popup.stageNameText!.text);
        Assert.Equal(LangResolver.GetLangStr(5 * s + 4), kit.popup.stageCharacterText!.text);
        Assert.Equal(LangResolver.GetLangStr(5 * s + 5), kit.popup.stageSubNameText!.text);
        Assert.Equal(LangResolver.GetLangStr(5 * s + 6), kit.popup.stageCharacterSubText!.text);
        Assert.Equal(LangResolver.GetLangStr(5 * s + 7), kit.popup.stageContentsText!.text);
        float level = PlayerGameInfo.GetStageIndexToLevelStar(s);
        // Place k shows what is left of the level after k full stars, held between 0 and 1.
        for (int k = 0; k < 5; k++)
            Assert.Equal(Math.Clamp(level - k, 0f, 1f), kit.popup.stageLevelImage[k]!.fillAmount);
    }

    [Fact]
    public void Stars_fill_by_level_minus_their_place()
    {
        using var kit = new Kit();
        // 2.5 - 2 leaves half a star in the third place; 2.5 - 3 is negative and is held at 0.
        kit.popup.SetLevel(2.5f);
        Assert.Equal(new[] { 1f, 1f, 0.5f, 0f, 0f }, kit.popup.stageLevelImage.Select(i => i!.fillAmount));
    }

    [Fact]
    public void Start_pressed_twice_begins_one_change_to_the_story_before_the_stage()
    {
        using var kit = new Kit();
        kit.popup.contentsList[7].GetComponent<Button>()!.onClick.Invoke();
        kit.popup.startButton!.onClick.Invoke();
        Assert.False(kit.popup.startButton.interactable);
        // Invoking onClick directly stands for a second press that arrives although the button is
        // disabled. The two seconds run after the first load give a second scene change time to
        // show.
        kit.popup.startButton.onClick.Invoke();
        Assert.True(kit.host.RunUntil(() => kit.loaded.Contains("ago"), 10f));
        kit.host.RunSeconds(2f);
        Assert.Single(kit.loaded, "ago");
        Assert.Equal(7, StageGameInfo.Instance()!.currentStageIndex);
        Assert.Equal("main", StageGameInfo.Instance()!.playerLastSceneName);
    }

    [Fact]
    public void An_open_stage_list_follows_a_language_change()
    {
        using var kit = new Kit();
        string english = kit.Entry(7, "Text_Content").text;
        PopupControls.SetDropDown(1);   // the language drop-down's choice of Korean
        Assert.Equal(SystemLanguage.Korean, LangResolver.Language);
        string korean = LangResolver.GetLangStr(5 * 7 + 5);
        // Guards the next check: if both languages had the same text, a label that never changed
        // would pass.
        Assert.NotEqual(english, korean);
        Assert.Equal(korean, kit.Entry(7, "Text_Content").text);
        PopupControls.SetDropDown(0);
        Assert.Equal(english, kit.Entry(7, "Text_Content").text);
    }
}
