/*
 * Checks how a finished run's score becomes a rating screen, and how the prologue passes on to the
 * hub. The rating tests go through OpenRating, which fills a GameProfiler and loads the rating
 * scene, then advance the clock and look at what has been revealed. The perfect flag lives on that
 * same profiler, and the badge test shows a miss clearing it. The prologue test instead starts the
 * whole app and counts scene loads.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;
using Vantrelle.Tests.Shell;

namespace Vantrelle.Tests.Hub;

/// <summary>The rating screen's timed reveal and the prologue's hand-over, through their scenes.</summary>
[Collection("Shell")]
public class RatingTests
{
    /// <summary>
    /// The order matters: the profiler gets a frame to start up, then score and perfect are
    /// written, and then the scene that reads them is loaded. The last step lets the Rating object
    /// come to life before it is looked up.
    /// </summary>
    private static Rating OpenRating(ShellHost s, float score, bool perfect)
    {
        var profiler = new GameObject("GameProfiler").AddComponent<GameProfiler>();
        s.Host.Step();
        profiler.score = score;
        profiler.perfect = perfect;
        SceneManager.LoadScene("rating");
        s.Host.Step();
        return EngineObject.FindObjectOfType<Rating>()!;
    }

    /// <summary>
    /// Looks at the whole parent chain, so an active object under a hidden parent counts as not
    /// shown; so does null.
    /// </summary>
    private static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    /// <summary>
    /// The cases sit on both sides of the two limits: below 59 gives rank 2, from 59 to just under
    /// 79 rank 1, and from 79 rank 0. A lower number is the better rank.
    /// </summary>
    [Theory]
    [InlineData(58.9f, 2, "Your consecutive stabs needed work.", "Blood sugar...so...low...")]
    [InlineData(59f, 1, "Eh. Good enough.", "I could eat two more dinners!")]
    [InlineData(78.9f, 1, "Eh. Good enough.", "I could eat two more dinners!")]
    [InlineData(79f, 0, "Your triple-stab technique was sublime.", "So full! So satisfied!")]
    public void The_rating_reveals_title_description_and_rank_in_turn_then_the_epilogue(float score, int rank, string says, string line)
    {
        using var s = new ShellHost();
        var rating = OpenRating(s, score, perfect: false);
        // The checks bracket each reveal: the title comes between 0.4 and 0.6 seconds, the
        // description by 2.6 and the rank by 4.6. Moving one of these waits shifts the checks
        // after it.
        s.Host.RunSeconds(0.4f);
        Assert.False(Shown(rating.Title));
        s.Host.RunSeconds(0.2f);
        Assert.True(Shown(rating.Title));
        Assert.False(Shown(rating.Desc));
        s.Host.RunSeconds(2f);
        Assert.True(Shown(rating.Desc));
        Assert.Contains(says, rating.Desc!.GetComponentInChildren<Text>()!.text);
        Assert.False(Shown(rating.Rank!.transform.GetChild(rank).gameObject));
        s.Host.RunSeconds(2f);
        Assert.Equal(rank, rating.rankId);
        // The rank number is also the index of its picture under Rank, and the other two pictures
        // must stay hidden.
        for (int i = 0; i < 3; i++) Assert.Equal(i == rank, Shown(rating.Rank.transform.GetChild(i).gameObject));
        Assert.True(s.Host.RunUntil(() => Shown(rating.Epilogue), 8f));
        Assert.False(Shown(rating.RankingHolder));
        Assert.Equal(line, rating.epilogueText!.text);
        Assert.Same(rating.epilogueSprites[rank], rating.epilogueImage!.sprite);
        Assert.False(Shown(rating.Perfect));
    }

    [Fact]
    public void A_run_still_perfect_shows_only_the_perfect_picture_whatever_the_score()
    {
        using var s = new ShellHost();
        // A score of 12 would normally earn rank 2, so anything of that rating on screen would
        // show that the perfect flag had not taken precedence.
        var rating = OpenRating(s, 12f, perfect: true);
        s.Host.RunSeconds(12f);
        Assert.True(Shown(rating.Perfect));
        Assert.False(Shown(rating.Title));
        Assert.False(Shown(rating.Epilogue));
        // Reads activeSelf, not Shown, so the rank 2 picture must itself be off and not merely
        // hidden by a parent.
        Assert.False(rating.Rank!.transform.GetChild(2).gameObject.activeSelf);
    }

    [Fact]
    public void A_miss_breaks_the_perfect_run_for_the_rating()
    {
        using var s = new ShellHost();
        s.StartToHub();
        s.Manager.SceneLoad("prologue");
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "prologue" && !s.Manager.isChanging, 3f));
        var badge = GoForAPerfect.instance!;
        // The badge starts inactive, so this miss must leave the profiler alone. After Enable the
        // same call clears both the badge's flag and the profiler's.
        badge.Miss();
        Assert.True(GameProfiler.instance!.perfect, "an inactive badge ignores misses");
        badge.Enable();
        badge.Miss();
        Assert.False(badge.perfect);
        Assert.False(GameProfiler.instance.perfect);
    }

    [Fact]
    public void The_prologue_waits_for_a_key_then_goes_to_the_hub_once_and_a_second_key_does_nothing()
    {
        using var s = new ShellHost();
        var input = Input.Simulate();
        s.StartToHub();
        s.Manager.SceneLoad("prologue");
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "prologue" && !s.Manager.isChanging, 3f));
        // Starting up has already loaded the hub, so the later check compares against this count
        // plus one.
        int mainLoads = s.LoadedScenes().Count(n => n == "main");
        var prologue = EngineObject.FindObjectOfType<Prologue>()!;
        s.Host.RunSeconds(2f);
        Assert.False(prologue.inPrologue);

        input.Press(KeyCode.Space);
        // The key stays down for one whole frame so that the prologue sees the press.
        s.Host.Step();
        input.Release(KeyCode.Space);
        Assert.True(prologue.inPrologue);
        Assert.True(prologue.Holder!.activeSelf);
        Assert.False(prologue.pressAny!.activeSelf);
        float pressedAt = Time.time;

        s.Host.RunSeconds(0.5f);
        input.Press(KeyCode.Return);
        s.Host.Step();
        input.Release(KeyCode.Return);

        // Stops when the manager takes the hub as its destination, before the transition is over,
        // so the time measured below does not include the fade.
        Assert.True(s.Host.RunUntil(() => s.Manager.currentSceneName == "main", 10f));
        // The hand-over takes one second, the prologue's own wait and two more seconds, give or
        // take 0.05. The Return key half a second in would show up here if it restarted or
        // shortened the sequence.
        Assert.InRange(Time.time - pressedAt, 1f + prologue.waitSeconds + 2f - 0.05f, 1f + prologue.waitSeconds + 2f + 0.05f);
        Assert.True(s.Host.RunUntil(() => s.ActiveScene == "main" && !s.Manager.isChanging, 3f));
        // Leaves time for a second load to surface before the loads are counted.
        s.Host.RunSeconds(3f);
        Assert.Equal(mainLoads + 1, s.LoadedScenes().Count(n => n == "main"));
        Assert.Single(s.LoadedScenes(), n => n == "overlay");
    }
}
