using System.Globalization;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The result after a cleared stage: the life bonus is counted onto the score, the trophy comes from the score
/// before the bonus, and the stage's best is stored with the bonus included.
/// </summary>
public class StageSuccesPopup : ResultPopup
{
    public const int LifeBonus = 10000;
    public const float CountUpTime = 3f;

    public Sprite?[] trophyIcons = new Sprite?[4];
    public Image? iconTrophy;
    public Text? scoreText;
    public Text? highScoreText;
    public Text? feverText;
    public Text? lifeText;

    protected override void OnEnable()
    {
        Jukebox.PlayOneShot("win");
        WireBackToHub();
        TakeCharacter("Win");

        var run = StageGameInfo.Instance();
        if (run == null) return;
        long score = run.totalScore;
        long max = run.maxTotalScore;
        int bonus = run.life * LifeBonus;
        StartCoroutine(run.CountUpToTarget(bonus, CountUpTime, scoreText, 0, 0f, ""));

        int trophy = PlayerGameInfo.GetTrophyLevel(max, score);
        if (iconTrophy != null && trophy >= 0 && trophy < trophyIcons.Length) iconTrophy.sprite = trophyIcons[trophy];
        if (highScoreText != null) highScoreText.text = StageGameInfo.FormatScore(score);
        if (feverText != null) feverText.text = "X" + run.fever.ToString(CultureInfo.InvariantCulture);
        if (lifeText != null) lifeText.text = run.life.ToString(CultureInfo.InvariantCulture) + "X 10000";

        StageGameInfo.StoreResult(run.currentStageIndex, trophy, score + bonus);
    }
}
