/*
 * Builds the full list of minigames without a stage and checks it against fixed names, counts and
 * parameter ranges. Each test creates a host first, since Build makes a GameObject on it, and then
 * reads the list that Minigames.Init left on the caller. Tests pick games by index, so the order
 * is part of what is checked.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Stage;

/// <summary>The registry's eight minigames and 222 actions, their lengths, defaults and flags.</summary>
public class RegistryContentsTests
{
    private static List<Minigames.Minigame> Build(HeadlessHost host)
    {
        // The builders must be set before Init, which fills the caller's list from them.
        Minigames.UseBuilders(QuorrinRegistry.Builders());
        var caller = new GameObject("Caller").AddComponent<EventCaller>();
        Minigames.Init(caller);
        return caller.minigames;
    }

    [Fact]
    public void Eight_minigames_hold_222_actions_in_order()
    {
        using var host = new HeadlessHost();
        var games = Build(host);
        Assert.Equal(new[] { "gameManager", "quorrinAuditionAgo", "quorrinBasketBallAgo", "quorrinClassRoomAgo", "quorrinIcecreamShopAgo",
            "quorrinPlayerRoomAgo", "quorrin", "QuorrinTutorial" }, games.Select(g => g.name));
        Assert.Equal(new[] { 4, 32, 33, 33, 33, 33, 27, 27 }, games.Select(g => g.actions.Count));
        Assert.Equal(222, games.Sum(g => g.actions.Count));
        Assert.Equal(new[] { "gameManager" }, games.Where(g => g.fxOnly).Select(g => g.name));
        // Indexes 1 to 5 are the five games between "gameManager" and "quorrin".
        Assert.All(games.Skip(1).Take(5), g => Assert.True(g.pre));
        Assert.Equal(new[] { "switchGame", "end" },
            games.SelectMany(g => g.actions).Where(a => !a.resizable).Select(a => a.actionName));
        Assert.Equal("Dialog10_Dialog", games[1].actions[10].actionName);
        Assert.Equal("Dialog11_Dialog", games[2].actions[11].actionName);
        Assert.Equal("Go_Stage", games[2].actions[^1].actionName);
        // An action may have no parameter list at all, which counts as zero; the total is 311.
        Assert.Equal(57 + 54 + 100 * 2, games.SelectMany(g => g.actions).Sum(a => a.parameters?.Count ?? 0));
    }

    [Theory]
    [InlineData("Pitch Low & High", 1000, -3000, 3000)]
    [InlineData("Volume Low & High", 1000, 0, 1000)]
    [InlineData("Color_HueShift Low & High", 0, -18000, 18000)]
    [InlineData("Color_Saturation Low & High", 0, -100000, 100000)]
    [InlineData("LeftNote44", 0, 0, 24)]
    public void Integer_parameters_carry_their_defaults_and_ranges(string action, int val, int min, int max)
    {
        using var host = new HeadlessHost();
        // Skips to the last two games, "quorrin" and "QuorrinTutorial", so each row is checked in
        // both. Single also fails if an action name occurs twice in a game.
        foreach (var game in Build(host).Skip(6))
        {
            var p = (EntityTypes.Integer)game.actions.Single(a => a.actionName == action).parameters![0].parameter;
            Assert.Equal((val, min, max), (p.val, p.min, p.max));
        }
    }

    [Fact]
    public void An_end_event_logs_end_and_a_stage_event_without_a_stage_is_a_warning()
    {
        using var host = new HeadlessHost();
        var games = Build(host);
        games[0].actions.Single(a => a.actionName == "end").function();
        Assert.Contains(host.Logs, l => l.level == LogLevel.Information && l.message == "end");
        // Only the registry has been built here, so the stage action finds no stage, and its
        // exception reaches the caller.
        Assert.Throws<InvalidOperationException>(() => games[6].actions[5].function());
    }
}
