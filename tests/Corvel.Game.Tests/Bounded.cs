using System.Runtime.ExceptionServices;

namespace Corvel.Game.Tests;

/// <summary>
/// Runs work that a fault could make loop for ever on a background thread, so that such a regression fails its
/// test in bounded time instead of freezing the whole run. The work's own exceptions reach the test as thrown.
/// </summary>
public static class Bounded
{
    public static void Run(string what, Action work, int seconds = 10)
    {
        ExceptionDispatchInfo? thrown = null;
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                thrown = ExceptionDispatchInfo.Capture(e);
            }
        }) { IsBackground = true, Name = what };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(seconds)), what + " never finished: it loops for ever");
        thrown?.Throw();
    }
}
