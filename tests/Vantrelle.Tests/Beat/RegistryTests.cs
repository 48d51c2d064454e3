/*
 * Checks the registry of minigames: the records it holds, how EventCaller builds and searches its
 * list, and how long a test's builders stay in force. UseBuilders swaps the shared set of
 * builders, and a later Init on an EventCaller turns that set into a fresh list. The order
 * matters, because a list that is already built does not change when the builders do.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Beat;

public class RegistryTests
{
    [Fact]
    public void RecordsKeepWhatTheirConstructorsGive()
    {
        var actions = new List<Minigames.GameAction> { new("flash", () => { }, 1f, true, null) };
        var six = new Minigames.Minigame("gameManager", "Game Manager", "", false, true, actions);
        // The extra flag just before the list sets pre; the shorter constructor leaves both pre
        // and end false.
        var seven = new Minigames.Minigame("quorrin", "Quorrin", "70A8D8", false, false, true, new());
        Assert.Same(actions, six.actions);
        Assert.False(six.pre || six.end);
        Assert.True(seven.pre);
        Assert.False(seven.end);
        Assert.Null(actions[0].parameters);

        // The constructor takes the minimum, the maximum and then the value, so 1000 comes last
        // although it lies between the two.
        var integer = new EntityTypes.Integer(-3000, 3000, 1000);
        Assert.Equal((-3000, 1000, 3000), (integer.min, integer.val, integer.max));
        var fl = new EntityTypes.Float(0f, 1f, 0.5f);
        Assert.Equal((0f, 0.5f, 1f), (fl.min, fl.val, fl.max));
        var p = new Minigames.Param("valA", integer, "Speed");
        Assert.IsType<EntityTypes.Integer>(p.parameter);
        Assert.Equal("hi", new EntityTypes.String("hi").str);
    }

    [Fact]
    public void EachInitBuildsANewListFromTheBuildersAndKeepsTheOldRecordAside()
    {
        using var host = new HeadlessHost();
        var rec = new BeatKit.Recorder();
        Minigames.UseBuilders(BeatKit.Game("gameManager", rec, true, "flash", "end"), BeatKit.Game("quorrin", rec, false, "note"));
        var caller = new GameObject("GameManager").AddComponent<EventCaller>();
        caller.Init("quorrin");
        // The current game is looked up in the list from before this Init. The first call has
        // none, so it finds nothing.
        Assert.Null(caller.currentGameCaller);
        var first = caller.minigames;
        var firstQuorrin = caller.GetMinigame("quorrin");

        caller.currentEntity.beat = 5f;
        caller.Init("quorrin");
        Assert.NotSame(first, caller.minigames);
        Assert.Equal(first.Select(m => m.name), caller.minigames.Select(m => m.name));
        // The second Init finds the game in the old list and then replaces that list. The current
        // record is thus not the object of the same name in minigames, and code that compares the
        // two must go by name and not by reference.
        Assert.Same(firstQuorrin, caller.currentGameCaller);
        Assert.DoesNotContain(caller.currentGameCaller, caller.minigames);
        // Init also resets the current entity, so the beat of 5 set above is gone.
        Assert.Equal(0f, caller.currentEntity.beat);
        Assert.Same(caller, EventCaller.instance);
        Assert.Equal("quorrin", caller.currentGameName);
    }

    [Fact]
    public void LookUpsAreExactAndCaseSensitive()
    {
        using var host = new HeadlessHost();
        var rec = new BeatKit.Recorder();
        // "flash" is registered twice on purpose: the lookup must return the first match.
        Minigames.UseBuilders(BeatKit.Game("gameManager", rec, true, "flash", "flash"), BeatKit.Game("quorrin", rec, false, "note"));
        var caller = new GameObject("x").AddComponent<EventCaller>();
        caller.Init("");
        Assert.Null(caller.GetMinigame("GameManager"));
        var gm = caller.GetMinigame("gameManager")!;
        Assert.Same(gm.actions[0], caller.GetGameAction(gm, "flash"));
        Assert.Null(caller.GetGameAction(gm, "Flash"));
        // Only the game built with the flag set to true is listed as an effects-only game.
        Assert.Equal(new[] { "gameManager" }, EventCaller.FXOnlyGames().Select(m => m.name));
    }

    [Fact]
    public void ATestsBuildersLastOnlyUntilTheNextHostStarts()
    {
        var rec = new BeatKit.Recorder();
        int registered;
        using (var host = new HeadlessHost())
        {
            var caller = new GameObject("x").AddComponent<EventCaller>();
            caller.Init("");
            // The count from the standard builders is kept before they are swapped, to compare
            // with after the next host has started.
            registered = caller.minigames.Count;
            Minigames.UseBuilders(BeatKit.Game("a", rec), BeatKit.Game("b", rec));
            caller.Init("");
            Assert.Equal(new[] { "a", "b" }, caller.minigames.Select(m => m.name));
        }
        using (var next = new HeadlessHost())
        {
            var caller = new GameObject("y").AddComponent<EventCaller>();
            caller.Init("");
            Assert.Equal(registered, caller.minigames.Count);
        }
    }
}
