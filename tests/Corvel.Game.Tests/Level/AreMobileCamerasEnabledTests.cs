/*
 * Calls In twice on one bare node and records the answering events in order, so a missing raise, a
 * double raise or an enabled branch changes the list.
 */
namespace Corvel.Game.Tests.Level;

public sealed class AreMobileCamerasEnabledTests
{
    [Fact]
    public void Every_call_takes_the_disabled_branch_once_and_never_the_enabled_one()
    {
        var node = new AreMobileCamerasEnabled();
        var heard = new List<string>();
        node.MobileCamerasEnabled += (sender, _) => heard.Add("enabled");
        node.MobileCamerasDisabled += (sender, _) =>
        {
            Assert.Same(node, sender);
            heard.Add("disabled");
        };

        node.In();
        node.In();

        Assert.Equal(["disabled", "disabled"], heard);
    }
}
