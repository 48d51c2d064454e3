/*
 * Tests the EventCaller in a running scene and in its static look-ups over the loaded remix.
 * Minigames and templates are installed first, then BeatKit.Scene loads the events, which the
 * look-ups read at once and the firing tests reach by running the host to a beat.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Beat;

public class EventCallerTests
{
    [Fact]
    public void AGameSwitchEventNamesItsTargetAndTheCallbackSwitches()
    {
        using var host = new HeadlessHost();
        var rec = new BeatKit.Recorder();
        // The callback reads currentSwitchGame when it fires, not when it is built; by then the
        // third part of "gameManager/switchGame/quorrin" has been stored there.
        Minigames.UseBuilders(
            caller => new Minigames.Minigame("gameManager", "Game Manager", "", false, true, new List<Minigames.GameAction>
            {
                new("switchGame", () => GameManager.instance!.SwitchGame(caller.currentSwitchGame), 0.5f),
            }),
            BeatKit.Game("noGame", rec, false, "hit"),
            BeatKit.Game("quorrin", rec, false, "hit"));
        BeatKit.Templates("noGame", "quorrin");
        var (gm, con) = BeatKit.Scene(BeatKit.Remix(120f, new[] { (0f, "noGame/hit"), (1f, "gameManager/switchGame/quorrin") }));
        BeatKit.RunToBeat(host, 1f);
        host.RunSeconds(0.2f);
        Assert.Equal("quorrin", EventCaller.instance!.currentSwitchGame);
        Assert.Equal("quorrin", gm.currentGame);
        Assert.Equal("quorrin", gm.currentGameO!.name);
        Assert.True(con.isPlaying);
    }

    [Fact]
    public void LookUpsOverTheRemixMatchByGameAndActionText()
    {
        using var host = new HeadlessHost();
        var rec = new BeatKit.Recorder();
        Minigames.UseBuilders(BeatKit.Game("gameManager", rec, true, "flash", "end"), BeatKit.Game("quorrin", rec, false, "hit"));
        BeatKit.Templates("quorrin", "noGame");
        var (gm, _) = BeatKit.Scene(BeatKit.RemixOf(120f, new (float, string?)[]
        {
            (0f, "quorrin/hit"), (1f, "gameManager/flash"), (2f, "gameManager/end"), (3f, "quorrin/flash"), (4f, "gameManager"), (5f, null), (6f, "gameManager/flashBig"),
        }));
        // "flashBig" is found too, so the action text need not match in full. The exclude form
        // drops both and leaves "end" at 2; the entry without an action and the null name appear
        // in neither list.
        Assert.Equal(new[] { 1f, 6f }, EventCaller.GetAllInGameManagerList("gameManager", new[] { "flash" }).Select(e => e.beat));
        Assert.Equal(new[] { 2f }, EventCaller.GetAllInGameManagerListExclude("gameManager", new[] { "flash" }).Select(e => e.beat));
        Assert.Empty(EventCaller.GetAllPlayerEntities("quorrin"));
        Assert.Empty(gm.playerEntities);
    }

    [Fact]
    public void BetweenFiringsTheCopyCarriesTheNextEventsBeat()
    {
        using var host = new HeadlessHost();
        var rec = new BeatKit.Recorder();
        Minigames.UseBuilders(BeatKit.Game("a", rec, false, "hit"));
        BeatKit.Templates("a", "noGame");
        var (gm, _) = BeatKit.Scene(BeatKit.Remix(120f, new[] { (0f, "a/hit"), (2.5f, "a/hit") }));
        BeatKit.RunToBeat(host, 0.1f);
        // One more frame with nothing due: the cursor stands on the second event, and
        // currentEntity shows its beat, 2.5, while the entity recorded by the first callback still
        // reads 0.
        host.Step();
        Assert.Equal(1, gm.currentEvent);
        Assert.Equal(2.5f, EventCaller.instance!.currentEntity.beat);
        Assert.Equal(0f, rec.calls[0].entity.beat);
    }
}
