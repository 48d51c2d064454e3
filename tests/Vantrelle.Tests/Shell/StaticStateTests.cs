/*
 * Fails when StaticStateCheck reports an uncovered static field in the assembly that holds
 * GameManager.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Shell;

public class StaticStateTests
{
    [Fact]
    public void Every_static_field_of_the_game_is_reset_by_each_host_or_kept_on_purpose()
    {
        Assert.Empty(StaticStateCheck.Uncovered(typeof(GameManager).Assembly));
    }
}
