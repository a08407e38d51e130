using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// A level of 500 saveable components: what the main thread spends collecting their records at a save, and
/// what the save thread spends turning them into a slot file (both documents, LZF, TempFile and the replace).
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks : WorldBenchmark
{
    private const int Components = 500;

    private SaveManager saves = null!;
    private SaveManager.SerialiseData collected = null!;
    private SlotManager.PlayerSlot profile = null!;
    private string slotPath = null!;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        SaveRecordRegistry.Register(typeof(BenchSaver.BenchSaveData));
        var keeper = new SceneObject(world, "StateManager");
        keeper.AddComponent<SlotManager>();
        saves = keeper.AddComponent<SaveManager>();
        world.Scenes.Load("Bench", b =>
        {
            var previous = b.Object("Start");
            for (var i = 0; i < Components; i++)
            {
                var obj = b.Object("Item " + i, new Vector3(i, 0, 0));
                var previousObject = previous;
                b.Add<BenchSaver>(obj, s =>
                {
                    s.Index = i;
                    s.Angle = i * 0.37f;
                    s.Label = "item-" + i;
                    s.Position = new Vector3(i, i * 0.5f, -i);
                    s.Turn = Quaternion.Euler(i, 0, 0);
                    s.Previous = previousObject;
                    s.Codes.AddRange([i, i + 1, i + 2]);
                });
                previous = obj;
            }
        });
        world.Step();
        saves.RegisterSavers();
        profile = new SlotManager.PlayerSlot("Bench") { CurrentLevel = 2, CheckpointsReached = [1, 2, 3] };
        slotPath = Path.Combine(world.App.PersistentDataPath, SaveManager.GetSlotFileName(0));
        collected = CollectRecords();
    }

    /// <summary>The main thread's part of a save: every registered component's record, refilled.</summary>
    [Benchmark]
    public SaveManager.SerialiseData CollectRecords()
    {
        var data = new SaveManager.SerialiseData { SceneName = "Bench" };
        foreach (var (_, saver) in saves.Savers)
        {
            if (saver.GetSaveData() is { } record) data.Components.Add(record);
        }
        return data;
    }

    /// <summary>The save thread's part: serialise, compress and write the slot file.</summary>
    [Benchmark]
    public void SerialiseCompressWrite() => SaveManager.SerialiseToFile(slotPath, profile, collected);

    public class BenchSaver : SaveableComponent
    {
        public enum Mode
        {
            Idle,
            Turning,
        }

        [Saveable] public int Index;
        [Saveable] public float Angle;
        [Saveable] public bool Solved;
        [Saveable] public string Label = "";
        [Saveable] public Vector3 Position;
        [Saveable] public Quaternion Turn;
        [Saveable] public Mode State;
        [Saveable] public SceneObject? Previous;
        [Saveable] public List<int> Codes = new();

        public override ComponentSaveBase CreateSaveData() => new BenchSaveData();

        public override void SaveData(ComponentSaveBase record)
        {
            if (record is not BenchSaveData data) return;
            data.Touches = Index * 2;
            data.Rest = Position;
        }

        public class BenchSaveData : ComponentSaveBase
        {
            public int Touches;
            public Vector3 Rest;
        }
    }
}
