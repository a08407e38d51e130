using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

/// <summary>What holds whenever a level stands quiet: no input block, no hijack, no live touch, nothing logged as an error.</summary>
public static class QuietPoint
{
    public static void Check(TestWorld tw)
    {
        if (Corvel.Instance.Live() is { } controller) Assert.Equal(0, controller.InputBlockCount);
        if (ControlManagerBase.Instance.Live() is { } manager)
        {
            Assert.False(manager.IsHijacked(), "a touch hijack is still installed");
            Assert.Empty(manager.mTouchArray);
        }
        tw.AssertNoErrors();
    }
}
