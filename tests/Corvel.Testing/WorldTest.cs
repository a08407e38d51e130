using Corvel.Engine;

namespace Corvel.Testing;

/// <summary>
/// The base of a test class that needs a world: each test gets a fresh <see cref="TestWorld"/> (xunit makes one
/// instance per test) and it is torn down, with its data directory, when the test ends.
/// </summary>
public abstract class WorldTest : IDisposable
{
    protected WorldTest(Action<WorldOptions>? configure = null) => Tw = new TestWorld(configure);

    /// <summary>This test's world.</summary>
    protected TestWorld Tw { get; }

    public virtual void Dispose()
    {
        Tw.Dispose();
        GC.SuppressFinalize(this);
    }
}
