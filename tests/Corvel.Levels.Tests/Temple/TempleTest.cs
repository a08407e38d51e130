using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>The base of the temple's story tests: each test plays one temple run, torn down when it ends.</summary>
public abstract class TempleTest : IDisposable
{
    private TempleRun? run;

    /// <summary>The run's world.</summary>
    protected TestWorld Tw => (run ?? throw new InvalidOperationException("Start the temple first")).Tw;

    /// <summary>The temple from boot; <paramref name="extend"/> is the test's own variant of the scene data.</summary>
    protected TempleRun Start(Action<SceneBuilder>? extend = null) => run = TempleRun.Start(extend);

    public void Dispose()
    {
        run?.Dispose();
        GC.SuppressFinalize(this);
    }
}
