/*
 * Shows best scores in a fixed set of title and score label pairs that Build creates once and
 * hands to the panel. Awake hides the panel and subscribes it to the game service's static request
 * event; raising that event runs Open, which refills the labels and shows the panel. Close only
 * hides it, so the labels keep their old text until the next Open.
 */
using System.Globalization;
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The local game service's leaderboard screen: every registered leaderboard (one per stage, titled with its
/// label) with its best score.
/// </summary>
public class LeaderboardPanel : Behaviour
{
    public const int Rows = 26;

    public CanvasGroup? canvasGroup;
    public Text[] titles = Array.Empty<Text>();
    public Text[] scores = Array.Empty<Text>();

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        Show(false);
        LocalGameService.LeaderboardScreenRequested += Open;
    }

    /// <summary>
    /// The event is static and would otherwise keep calling Open on a destroyed panel.
    /// </summary>
    protected override void OnDestroy() => LocalGameService.LeaderboardScreenRequested -= Open;

    public bool isOpen => canvasGroup != null && canvasGroup.alpha > 0f;

    public void Open(LocalGameService service)
    {
        var boards = service.Leaderboards;
        // The label count sets the limit: boards beyond it are not shown, and spare rows are
        // switched off. Both arrays must have the same length, as one index serves both.
        for (int i = 0; i < titles.Length; i++)
        {
            bool used = i < boards.Count;
            titles[i].gameObject.SetActive(used);
            scores[i].gameObject.SetActive(used);
            if (!used) continue;
            titles[i].text = boards[i].Title;
            // A null best score gets the "no score yet" text, while a real score of 0 prints as
            // "0".
            scores[i].text = boards[i].BestScore is long best
                ? string.Format(CultureInfo.CurrentCulture, "{0:#,0}", best)
                : LangResolver.GetLangStr(LangKeys.NoScoreYet);
        }
        Show(true);
    }

    public void Close() => Show(false);

    private void Show(bool shown) => ShellUi.Show(canvasGroup, shown);

    /// <summary>The panel with room for rows leaderboards in two columns (the stages' 26 by default).</summary>
    internal static LeaderboardPanel Build(Transform parent, int rows = Rows)
    {
        var go = ShellUi.Canvas("LeaderboardPanel", 200, parent, out var group);
        ShellUi.Image("Dim", go.transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.6f), stretch: true);
        var contents = ShellUi.Image("Contents", go.transform, Vector2.Zero, new Vector2(1300, 980), ShellUi.Panel);
        ShellUi.Label("Title", contents.transform, new Vector2(0, 430), new Vector2(1200, 80), 54, LangKeys.Leaderboards);
        var titles = new Text[rows];
        var scores = new Text[rows];
        // Rounds up, so an odd count puts the extra row on the left.
        int perColumn = (rows + 1) / 2;
        // Up to 13 rows a column stay 56 apart; longer columns squeeze into the same 728 units, so
        // 30 rows give 15 a column, about 48.5 apart.
        float step = 56f * 13 / Math.Max(13, perColumn);
        for (int i = 0; i < rows; i++)
        {
            float x = i < perColumn ? -320 : 320;
            float y = 340 - (i % perColumn) * step;
            titles[i] = ShellUi.Label("Board" + i, contents.transform, new Vector2(x - 150, y), new Vector2(260, 50), 32);
            scores[i] = ShellUi.Label("Best" + i, contents.transform, new Vector2(x + 120, y), new Vector2(320, 50), 32);
        }
        var panel = go.AddComponent<LeaderboardPanel>();
        panel.canvasGroup = group;
        panel.titles = titles;
        panel.scores = scores;
        ShellUi.Button("Close", contents.transform, new Vector2(0, -420), new Vector2(320, 90), LangKeys.Close, panel.Close);
        return panel;
    }
}
