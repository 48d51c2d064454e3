/*
 * Creates the stage select's objects in code and stores them in the popup's public fields, which
 * the popup then fills and switches. Build runs from the popup's wake when no contentsParent is
 * assigned, and finishes with the hidden entry template that StageOpen clones for each stage.
 * Pictures are optional: several images get a plain tint when theirs is missing.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The stage select's layout inside its popup frame: the details pane on the left, the scrolling list of
/// stages on the right, and the template of one list entry.
/// </summary>
internal static class StageSelectLayout
{
    private static readonly Color Ink = new(0.22f, 0.16f, 0.32f, 1f);

    /// <summary>
    /// May give null, so callers that need something visible check the sprite and set a colour
    /// instead.
    /// </summary>
    private static Sprite? Art(string key) => ShellAssets.Optional<Sprite>(key, ".png");

    /// <summary>
    /// Returns the label it was given, so a label can be created, coloured and assigned in one
    /// expression.
    /// </summary>
    private static Text Ink_(Text label)
    {
        label.color = Ink;
        return label;
    }

    public static void Build(StagePopup popup)
    {
        // A popup without a "Contents" child holds the layout directly.
        var frame = popup.transform.Find("Contents") ?? popup.transform;

        // Details pane.
        var left = ShellUi.Child("GroupLeft", frame, new Vector2(-420, -40), new Vector2(760, 760));
        // Each selection scales this group up from zero, so everything parented to it, the start
        // button included, grows along with it.
        popup.groupLeft = left.transform;
        var picture = ShellUi.Image("CharacterImage", left.transform, new Vector2(-220, 210), new Vector2(300, 300), Color.white);
        picture.preserveAspect = true;
        popup.characterImage = picture;
        popup.stageNameText = Ink_(ShellUi.Label("StageName", left.transform, new Vector2(150, 300), new Vector2(440, 70), 44));
        popup.stageSubNameText = Ink_(ShellUi.Label("StageSubName", left.transform, new Vector2(150, 240), new Vector2(440, 50), 30));
        popup.stageCharacterText = Ink_(ShellUi.Label("CharacterName", left.transform, new Vector2(150, 170), new Vector2(440, 56), 38));
        popup.stageCharacterSubText = Ink_(ShellUi.Label("CharacterSub", left.transform, new Vector2(150, 115), new Vector2(440, 46), 26));
        var description = Ink_(ShellUi.Label("Description", left.transform, new Vector2(0, -40), new Vector2(700, 170), 30));
        description.alignment = TextAlignment.UpperLeft;
        popup.stageContentsText = description;

        Ink_(ShellUi.Label("DifficultyLabel", left.transform, new Vector2(-250, -170), new Vector2(220, 50), 30, LangKeys.Difficulty));
        // Stars are 64 wide and 72 apart: star 0 is at x -90, star 4 at 198. The count follows the
        // popup's array, which SetLevel also walks.
        for (int k = 0; k < popup.stageLevelImage.Length; k++)
        {
            var empty = ShellUi.Image("StarEmpty" + k, left.transform, new Vector2(-90 + 72 * k, -170), new Vector2(64, 64), Color.white);
            empty.sprite = Art("Sprites/UI/StarEmpty");
            // The full star lies on top of its empty one and is cut horizontally by fillAmount, so
            // at 0.5 the empty star shows through the other half.
            var full = ShellUi.Image("Star" + k, empty.transform, Vector2.Zero, new Vector2(64, 64), Color.white);
            full.sprite = Art("Sprites/UI/StarFull");
            full.type = Image.Type.Filled;
            full.fillMethod = Image.FillMethod.Horizontal;
            if (full.sprite == null) full.color = new Color(1f, 0.8f, 0.2f, 1f);
            popup.stageLevelImage[k] = full;
        }

        var clear = ShellUi.Image("ClearMark", left.transform, new Vector2(250, -170), new Vector2(150, 110), Color.white);
        clear.sprite = Art("Sprites/UI/ClearMark");
        if (clear.sprite == null) clear.color = ShellUi.Accent;
        popup.stageClearImage = clear.gameObject;

        popup.startButton = ShellUi.Button("StartButton", left.transform, new Vector2(0, -300), new Vector2(420, 110), LangKeys.Start);
        ButtonLook.Lockable(popup.startButton);

        // List side.
        // Its top edge sits under the title band, so entries scrolled up slide out of sight below the band.
        var right = ShellUi.Child("GroupSelectRight", frame, new Vector2(420, -62), new Vector2(800, 696));
        popup.groupSelectRight = right;
        var viewport = ShellUi.Image("Viewport", right.transform, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.08f), stretch: true);
        // Clips the entries to the viewport, so those scrolled out of it are not drawn over the
        // rest of the popup.
        viewport.gameObject.AddComponent<Mask>();
        // The height starts at 0 because the number of entries is not known here; StageOpen sets
        // it once they exist.
        var content = ShellUi.Child("Content", viewport.transform, Vector2.Zero, new Vector2(780, 0));
        var contentRect = ShellUi.Rect(content);
        // With anchors and pivot on the top edge, the content grows downwards and a y of 0 means
        // scrolled to the top. StageOpen relies on both when it sizes the content and resets its
        // position.
        contentRect.anchorMin = new Vector2(0.5f, 1f);
        contentRect.anchorMax = new Vector2(0.5f, 1f);
        contentRect.pivot = new Vector2(0.5f, 1f);
        contentRect.anchoredPosition = Vector2.Zero;
        popup.contentsParent = contentRect;
        var scroll = right.AddComponent<ScrollRect>();
        scroll.viewport = ShellUi.Rect(viewport.gameObject);
        scroll.content = contentRect;
        scroll.horizontal = false;

        // The template hangs under the popup rather than the content, so it is not one of the
        // list's rows.
        popup.contentsinPrefab = BuildEntryTemplate(popup.transform);
    }

    /// <summary>One entry: a button with "Text_Content", "Text_Score" and "GroupClear" (title icon, trophy, lock).</summary>
    private static GameObject BuildEntryTemplate(Transform parent)
    {
        // ContentsReplash finds the children by these exact names and paths, such as
        // "GroupClear/Icon_Title". A renamed or moved child is skipped there without an error,
        // leaving its text or picture unset.
        var image = ShellUi.Image("ContentsIn", parent, Vector2.Zero, new Vector2(760, 106), Color.white);
        image.sprite = Art("Sprites/UI/ListEntry");
        if (image.sprite == null) image.color = new Color(1f, 1f, 1f, 0.9f);
        var rect = ShellUi.Rect(image.gameObject);
        // Anchored to the content's top edge, because StageOpen places the clones by negative
        // offsets from it.
        rect.anchorMin = new Vector2(0.5f, 1f);
        rect.anchorMax = new Vector2(0.5f, 1f);
        image.gameObject.AddComponent<Button>();

        var group = ShellUi.Child("GroupClear", image.transform, Vector2.Zero, new Vector2(760, 106));
        var icon = ShellUi.Image("Icon_Title", group.transform, new Vector2(-320, 0), new Vector2(88, 88), Color.white);
        icon.preserveAspect = true;
        var trophy = ShellUi.Image("Icon_Trophy", group.transform, new Vector2(320, 0), new Vector2(80, 80), Color.white);
        trophy.preserveAspect = true;
        // Shares the trophy's place at x 320, which works because a refresh shows only one of
        // them.
        var lockImage = ShellUi.Image("Image_lock", group.transform, new Vector2(320, 0), new Vector2(72, 72), Color.white);
        lockImage.sprite = Art("Sprites/UI/Lock");

        var content = Ink_(ShellUi.Label("Text_Content", image.transform, new Vector2(-40, 14), new Vector2(460, 50), 34));
        content.alignment = TextAlignment.MiddleLeft;
        var score = Ink_(ShellUi.Label("Text_Score", image.transform, new Vector2(-40, -28), new Vector2(460, 40), 28));
        score.alignment = TextAlignment.MiddleLeft;

        // Only the clones are meant to be seen; StageOpen activates each one after copying it.
        image.gameObject.SetActive(false);
        return image.gameObject;
    }
}
