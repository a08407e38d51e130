using System.Text;
using BenchmarkDotNet.Attributes;
using Corvel.Engine;

namespace Corvel.Benchmarks;

/// <summary>
/// Loading a scene document of one object that carries many components of one class, against the check of the
/// same document alone: matching a document's components to the object's should grow with their number, not
/// with its cube.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ManyComponentsDocumentBenchmarks : WorldBenchmark
{
    [Params(500, 1000, 2000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        var folder = Path.Combine(world.App.DataRoot, "scenes");
        Directory.CreateDirectory(folder);
        var json = new StringBuilder("""{ "objects": [ { "name": "Rig", "components": [""");
        for (var i = 0; i < Components; i++) json.Append(i == 0 ? "" : ", ").Append("""{ "class": "Light", "Intensity": """).Append(i % 7).Append(" }");
        json.Append("] } ] }");
        File.WriteAllText(Path.Combine(folder, "Rig.json"), json.ToString());
        world.Scenes.AddDocumentFolder(folder);
    }

    [IterationCleanup]
    public void Unload() => world.Scenes.Load("Empty", _ => { });

    [Benchmark(Baseline = true, Description = "document checked")]
    public IReadOnlyList<string>? Check() => world.Scenes.ReadDocumentPaths("Rig", out _);

    [Benchmark(Description = "document loaded")]
    public Scene? Load() => world.Scenes.Load("Rig");
}
