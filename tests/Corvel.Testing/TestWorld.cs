using Corvel.Engine;

namespace Corvel.Testing;

/// <summary>
/// A fresh world for one test: its own temporary data directory, a seeded random source, frame stepping and the
/// captured log. Disposing it tears the world down and deletes the directory, leaving no static state behind.
/// </summary>
public sealed partial class TestWorld : IDisposable
{
    /// <summary>The game's scene documents, copied beside the tests; every test world loads scenes from here.</summary>
    public static readonly string SceneFolder = Path.Combine(AppContext.BaseDirectory, "content", "scenes");

    /// <summary>The game's named resources, copied beside the tests; worlds that play the shipped content add it.</summary>
    public static readonly string ResourceFolder = Path.Combine(AppContext.BaseDirectory, "content", "resources");

    public TestWorld(Action<WorldOptions>? configure = null)
    {
        DataRoot = Path.Combine(Path.GetTempPath(), "corvel-tests", Guid.NewGuid().ToString("N"));
        var options = new WorldOptions { DataRoot = DataRoot, RandomSeed = 12345 };
        options.SceneFolders.Add(SceneFolder);
        configure?.Invoke(options);
        // Tests play a development build, so the game's assertions and debug pages stay on.
        World = new World(options) { App = { IsDevelopmentBuild = true } };
    }

    public World World { get; }

    public string DataRoot { get; }

    public GameTime Time => World.Time;

    public IReadOnlyList<LogEntry> Log => World.Log.Entries;

    public IReadOnlyList<string> LogLines => World.Log.Entries.Select(e => e.Message).ToList();

    public IReadOnlyList<string> Errors => LinesAt(LogLevel.Error);

    public IReadOnlyList<string> Warnings => LinesAt(LogLevel.Warning);

    public IReadOnlyList<string> LinesAt(LogLevel level) =>
        World.Log.Entries.Where(e => e.Level == level).Select(e => e.Message).ToList();

    /// <summary>Steps frames of the target frame rate's length.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step();
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds) => Input.StepSeconds(seconds);

    /// <summary>Steps until the condition holds (checked before each frame) or <paramref name="maxSeconds"/> of unscaled time pass.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var limit = World.Time.RealtimeSinceStartupAsDouble + maxSeconds;
        while (!condition())
        {
            if (World.Time.RealtimeSinceStartupAsDouble >= limit) return false;
            World.Step();
        }
        return true;
    }

    /// <summary>Builds and loads a scene at once (single mode) from code.</summary>
    /// <remarks>
    /// The engine reports a build that throws and goes on; a test's own fixture that throws is a broken test, so
    /// the exception is thrown again here once the load has finished.
    /// </remarks>
    public Scene LoadScene(Action<SceneBuilder> build, string name = "Test")
    {
        Exception? failure = null;
        var scene = World.Scenes.Load(name, b =>
        {
            try
            {
                build(b);
            }
            catch (Exception e)
            {
                failure = e;
                throw;
            }
        });
        if (failure is not null) throw new InvalidOperationException($"Building the test scene '{name}' threw: {failure.Message}", failure);
        return scene;
    }

    /// <summary>An active object at the root of the active scene.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(World, name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    public T Create<T>(string name, SceneObject? parent = null) where T : SceneComponent => Create(name, parent).AddComponent<T>();

    /// <summary>Fails the test when a component step threw or anything logged an error.</summary>
    public void AssertNoErrors()
    {
        var errors = Errors;
        if (errors.Count > 0) throw new InvalidOperationException("Errors were logged:\n" + string.Join("\n", errors));
    }

    public void Dispose()
    {
        World.Dispose();
        try
        {
            if (Directory.Exists(DataRoot)) Directory.Delete(DataRoot, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open (the save thread's last write) is left for the OS to clean.
        }
    }
}
