/*
 * Plays the result screen as one coroutine, begun by Start. Reveal reads the score and the perfect
 * flag from GameProfiler and turns the score into rankId. That number then indexes the
 * descriptions, sounds, epilogue lines, sprites and the children of Rank, so they must all keep
 * the same order, best rank first. A missing scene object skips its own step, while the sounds and
 * waits still run.
 */
using System.Collections;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The rating screen: title, description and rank appear one after another, then a fade to the epilogue picture
/// and line of that rank; a perfect run shows only the perfect picture.
/// </summary>
public class Rating : Behaviour
{
    public GameObject? Title, Desc, Rank, Epilogue, Perfect, RankingHolder, Fade;
    public string rank = "";
    public int rankId;
    public Sprite[] epilogueSprites = Array.Empty<Sprite>();
    public Image? epilogueImage;
    public Text? epilogueText;

    private static readonly string[] Descriptions =
    {
        "Your fork technique was quite elegant. \nYour consecutive stabs were excellent. \nYour triple-stab technique was sublime.",
        "Eh. Good enough.",
        "Your fork technique was rather uncouth. \nYour consecutive stabs needed work.",
    };

    private static readonly string[] RankSounds =
        { "Rankings/ranking_superb", "Rankings/ranking_ok", "Rankings/ranking_tryagain" };

    private static readonly string[] EpilogueLines =
        { "So full! So satisfied!", "I could eat two more dinners!", "Blood sugar...so...low..." };

    private static readonly string[] EpilogueSounds =
        { "Rankings/epilogue_superb", "Rankings/epilogue_ok", "Rankings/epilogue_tryagain" };

    /// <summary>The rank of a score in percent: 79 and up 0, 59 up to 79 1, below 59 2.</summary>
    public static int RankOf(float score) => score >= 79f ? 0 : score >= 59f ? 1 : 2;

    protected override void Start() => StartCoroutine(Reveal());

    private IEnumerator Reveal()
    {
        var profiler = GameProfiler.instance;
        // Without a profiler the score counts as 0, which leads to rank 2.
        float score = profiler?.score ?? 0f;
        // A perfect run leaves before RankOf is called, so rank and rankId keep their initial
        // values.
        if (profiler is { perfect: true })
        {
            Perfect?.SetActive(true);
            Jukebox.PlayOneShot("Rankings/ranking_perfect");
            yield return new WaitForSeconds(8f);
            yield break;
        }

        rankId = RankOf(score);
        rank = RankSounds[rankId];
        if (Desc?.GetComponentInChildren<Text>(true) is { } label) label.text = Descriptions[rankId];

        yield return new WaitForSeconds(0.5f);
        Jukebox.PlayOneShot("Rankings/ranking_title_show");
        Title?.SetActive(true);
        yield return new WaitForSeconds(2f);
        Jukebox.PlayOneShot("Rankings/ranking_desc_show");
        Desc?.SetActive(true);
        yield return new WaitForSeconds(2f);
        Jukebox.PlayOneShot(rank);
        // Child n of Rank belongs to rank n; with too few children nothing is shown.
        if (Rank != null && rankId < Rank.transform.childCount) Rank.transform.GetChild(rankId).gameObject.SetActive(true);
        yield return new WaitForSeconds(5f);

        var fade = Fade?.GetComponent<Image>();
        // Starts true when there is no fade image, since no tween would ever set it and the
        // WaitUntil below would hang.
        bool faded = fade == null;
        fade?.DOColor(Color.black, 0.75f).OnComplete(() => faded = true);
        yield return new WaitUntil(() => faded);

        if (epilogueImage != null && rankId < epilogueSprites.Length) epilogueImage.sprite = epilogueSprites[rankId];
        if (epilogueText != null) epilogueText.text = EpilogueLines[rankId];
        yield return new WaitForSeconds(1f);
        // Clears the black the tween left. There is no yield before the two holders are swapped,
        // so it all happens in one step.
        if (fade != null) fade.color = new Color(0, 0, 0, 0);
        RankingHolder?.SetActive(false);
        Epilogue?.SetActive(true);
        Jukebox.PlayOneShot(EpilogueSounds[rankId]);
        yield return new WaitForSeconds(8f);
    }
}
