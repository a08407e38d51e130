using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;

namespace Corvel.Benchmarks;

/// <summary>
/// Saving a level of the size the game's scenes have (250 objects, 3 cameras, 198 mesh renderers, 154 colliders,
/// 221 saveable components, a 300-variable graph): what the main thread spends collecting the records, what the
/// save thread spends turning them into a slot file (both documents, LZF, TempFile and the replace), and, run as
/// <c>./corvel bench save-frames</c>, the slowest frame of 2,000 while saving every 10 frames against the slowest
/// quiet one, with what a write allocates on the save thread.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks : WorldBenchmark
{
    private SaveManager saves = null!;
    private SaveManager.SerialiseData collected = null!;
    private SlotManager.PlayerSlot profile = null!;
    private string slotPath = null!;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        saves = BuildLevel(world);
        profile = SlotManager.Instance!.GetSlot(0)!;
        slotPath = Path.Combine(world.App.PersistentDataPath, SaveManager.GetSlotFileName(0));
        collected = saves.CollectSaveData("Bench");
        SaveManager.SerialiseToFile(slotPath, profile, collected);
    }

    /// <summary>The main thread's part of a save: every registered component's record, refilled.</summary>
    [Benchmark]
    public SaveManager.SerialiseData Collect() => saves.CollectSaveData("Bench");

    /// <summary>The save thread's part: serialise, compress and write the slot file.</summary>
    [Benchmark]
    public void SerialiseCompressWrite() => SaveManager.SerialiseToFile(slotPath, profile, collected);

    /// <summary>
    /// Plays the level-sized world for 2,000 quiet frames and 2,000 frames with a save requested every 10 frames,
    /// in alternating blocks of 100 so that both meet the same load on the machine, and prints the slowest frame of
    /// each; then what one write allocates on the save thread and the collect on the main thread.
    /// </summary>
    public static void RunFrameHitches()
    {
        const int frames = 2000;
        const int block = 100;
        var root = Path.Combine(Path.GetTempPath(), "corvel-bench", Guid.NewGuid().ToString("N"));
        using (var world = new World(new WorldOptions { DataRoot = root, RandomSeed = 1 }))
        {
            world.Log.Capture = false;
            var saves = BuildLevel(world);
            // A run of the same frames first, and time for the runtime to finish compiling what they use.
            var warmUp = new FrameTimes();
            warmUp.Play(world, frames, saves);
            Thread.Sleep(1000);
            // As after a level load: what the set-up made has been collected once, so collections now see only new garbage.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();

            var quiet = new FrameTimes();
            var saving = new FrameTimes();
            for (var played = 0; played < frames; played += block)
            {
                quiet.Play(world, block, null);
                saving.Play(world, block, saves);
                saves.Saver.WaitForSaveComplete();
            }
            Console.WriteLine($"quiet:  {quiet}");
            Console.WriteLine($"saving: {saving}, {saving.Saves} saves written");
            Console.WriteLine($"slowest saving frame / slowest quiet frame: {saving.Slowest / quiet.Slowest:F2}");

            var worker = new List<long>();
            var main = new List<long>();
            for (var i = 0; i < 21; i++)
            {
                var total = GC.GetTotalAllocatedBytes(precise: true);
                var thisThread = GC.GetAllocatedBytesForCurrentThread();
                saves.RequestSave(0);
                saves.UpdateSaving();
                var collect = GC.GetAllocatedBytesForCurrentThread() - thisThread;
                saves.Saver.WaitForSaveComplete();
                var all = GC.GetTotalAllocatedBytes(precise: true) - total;
                if (i == 0) continue;
                main.Add(collect);
                worker.Add(all - collect);
            }
            worker.Sort();
            main.Sort();
            Console.WriteLine($"per write after the first: save thread {worker[worker.Count / 2] / 1024.0:F1} KB (max {worker[^1] / 1024.0:F1} KB), "
                + $"main-thread collect and hand-over {main[main.Count / 2] / 1024.0:F1} KB");
        }
        Directory.Delete(root, recursive: true);
    }

    /// <summary>The lengths of the frames played, and the collections and saves made meanwhile.</summary>
    private sealed class FrameTimes
    {
        private readonly List<double> times = new();
        private int gen0;
        private int gen1;
        private int gen2;
        private TimeSpan paused;

        public int Saves { get; private set; }

        public double Slowest => times.Max();

        /// <summary>Plays frames; with a save manager, requests a save every 10 frames.</summary>
        public void Play(World world, int frames, SaveManager? saves)
        {
            var (g0, g1, g2, p) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());
            for (var i = 0; i < frames; i++)
            {
                if (saves is not null && i % 10 == 0)
                {
                    if (!saves.IsSaving()) Saves++;
                    saves.RequestSave(0);
                }
                var t = Stopwatch.GetTimestamp();
                world.Step();
                times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            gen0 += GC.CollectionCount(0) - g0;
            gen1 += GC.CollectionCount(1) - g1;
            gen2 += GC.CollectionCount(2) - g2;
            paused += GC.GetTotalPauseDuration() - p;
        }

        public override string ToString()
        {
            var sorted = times.Order().ToList();
            return $"slowest {sorted[^1]:F3} ms, 99th percentile {sorted[sorted.Count * 99 / 100]:F3} ms, median {sorted[sorted.Count / 2]:F3} ms, "
                + $"collections gen0/1/2 {gen0}/{gen1}/{gen2} ({paused.TotalMilliseconds:F2} ms paused)";
        }
    }

    /// <summary>The persistent services on a kept object, an active slot, and the level scene with its savers registered.</summary>
    private static SaveManager BuildLevel(World world)
    {
        foreach (var record in new[] { typeof(BenchSaver.BenchSaveData), typeof(BenchVisibility.BenchVisibilitySaveData),
                     typeof(BenchPuzzleItem.BenchPuzzleItemSaveData), typeof(BenchTransform.BenchTransformSaveData), typeof(BenchAnimation.BenchAnimationSaveData) })
        {
            SaveRecordRegistry.Register(record);
        }
        var keeper = new SceneObject(world, "StateManager");
        keeper.AddComponent<SocialPlatformManager>();
        keeper.AddComponent<CorvelStateManager>();
        var slots = keeper.AddComponent<SlotManager>();
        var saves = keeper.AddComponent<SaveManager>();
        slots.ReloadAllSlotData();
        slots.SetActiveSlotIndex(slots.CreateSlot("Bench"));
        slots.GetActiveSlot()!.CheckpointsReached.AddRange([11, 22, 33]);
        var cube = new Mesh { Vertices = [new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f)] };
        world.Scenes.Load("Bench", b =>
        {
            b.Add<Corvel.Game.Corvel>(b.Object("GameController"), c => c.SceneName = "Bench");
            b.Add<GraphMaster>(b.Object("Master"));
            for (var i = 0; i < 3; i++)
            {
                var camera = b.Object(i == 0 ? "Main Camera" : "Camera " + i, new Vector3(0, 2, -10 + i));
                if (i == 0) camera.Tag = Camera.MainCameraTag;
                b.Add<Camera>(camera, c => c.Depth = i);
            }
            var level = b.Object("Level");
            b.Add<BenchGraph_Component>(level);
            b.Add<GraphStateSaver>(level);
            b.Add<HintManager>(b.Object("Hints"));
            SceneObject? previous = null;
            var item = 0;
            for (var g = 0; g < 9; g++)
            {
                var group = b.Object("Group " + g, new Vector3(g * 10, 0, 0));
                for (var k = 0; k < 26; k++, item++)
                {
                    // A third of the items sit one level deeper, as parts of a mechanism do.
                    var parent = k % 3 == 2 && previous is not null ? previous : group;
                    var obj = b.Object("Item " + item, new Vector3(k, 0, 0), parent);
                    if (item < 198)
                    {
                        b.Add<MeshFilter>(obj, f => f.SharedMesh = cube);
                        b.Add<MeshRenderer>(obj);
                    }
                    if (item < 154) b.Add<BoxCollider>(obj);
                    if (item < 219) AddSaver(b, obj, item, previous);
                    previous = obj;
                }
            }
        });
        world.Step();
        saves.RegisterSavers();
        return saves;
    }

    /// <summary>
    /// The savers of a level, in the mix the game's scenes have: mostly state kept by the component's own record
    /// (visibility, puzzle items, transforms, played animations), a few components saved by marked fields.
    /// </summary>
    private static void AddSaver(SceneBuilder b, SceneObject obj, int i, SceneObject? previous)
    {
        switch (i % 24)
        {
            case < 10:
                b.Add<BenchVisibility>(obj, s => s.Visible = i % 3 != 0);
                break;
            case < 16:
                b.Add<BenchPuzzleItem>(obj, s =>
                {
                    s.Solved = i % 4 == 0;
                    s.State = (BenchPuzzleItem.EState)(i % 3);
                    s.Angle = i * 7.5f;
                    s.Rest = new Vector3(i, 0.25f * i, -i);
                });
                break;
            case < 20:
                b.Add<BenchTransform>(obj, s => s.Target = previous);
                break;
            case < 22:
                b.Add<BenchAnimation>(obj, s => s.Played.AddRange([new() { Clip = "Open" + i, Time = i * 0.1f }, new() { Clip = "Idle", Time = 1.5f }]));
                break;
            default:
                b.Add<BenchSaver>(obj, s =>
                {
                    s.Index = i;
                    s.Angle = i * 0.37f;
                    s.Label = "item-" + i;
                    s.Position = new Vector3(i, i * 0.5f, -i);
                    s.Turn = Quaternion.Euler(i, 0, 0);
                    s.Previous = previous;
                    s.Codes.AddRange([i, i + 1, i + 2]);
                });
                break;
        }
    }

    /// <summary>A component saved by marked fields of every common kind, a reference and a list among them.</summary>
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
            if (record is BenchSaveData data) data.Touches = Index * 2;
        }

        public class BenchSaveData : ComponentSaveBase
        {
            public int Touches;
        }
    }

    /// <summary>Whether its object shows, as a visibility saver keeps it.</summary>
    public class BenchVisibility : SaveableComponent
    {
        public bool Visible = true;

        public override ComponentSaveBase CreateSaveData() => new BenchVisibilitySaveData();

        public override void SaveData(ComponentSaveBase record)
        {
            if (record is not BenchVisibilitySaveData data) return;
            data.Visible = Visible;
            data.RendererEnabled = Visible;
            data.ColliderEnabled = !Visible;
        }

        public class BenchVisibilitySaveData : ComponentSaveBase
        {
            public bool Visible;
            public bool RendererEnabled;
            public bool ColliderEnabled;
        }
    }

    /// <summary>A puzzle item's base record and a rotor's own, with two marked fields as the rotors have.</summary>
    public class BenchPuzzleItem : SaveableComponent
    {
        public enum EState
        {
            Inactive,
            Active,
            Hidden,
        }

        public bool Solved;
        public EState State;
        public float Angle;
        public Vector3 Rest;
        [Saveable] public bool ReturnToStartWhenReleased;
        [Saveable] public float Velocity;

        public override ComponentSaveBase CreateSaveData() => new BenchPuzzleItemSaveData();

        public override void SaveData(ComponentSaveBase record)
        {
            if (record is not BenchPuzzleItemSaveData data) return;
            data.Solved = Solved;
            data.State = State;
            data.Enabled = true;
            data.CurrentHintSet = -1;
            data.HintAvailable = !Solved;
            data.Angle = Angle;
            data.Rest = Rest;
        }

        public class BenchPuzzleItemSaveData : ComponentSaveBase
        {
            public bool Solved;
            public EState State;
            public bool Enabled;
            public int CurrentHintSet;
            public bool HintAvailable;
            public float Angle;
            public Vector3 Rest;
        }
    }

    /// <summary>A transform's pose and the path of the object it follows.</summary>
    public class BenchTransform : SaveableComponent
    {
        public SceneObject? Target;

        public override ComponentSaveBase CreateSaveData() => new BenchTransformSaveData();

        public override void SaveData(ComponentSaveBase record)
        {
            if (record is not BenchTransformSaveData data) return;
            data.Position = Transform.LocalPosition;
            data.Rotation = Transform.LocalRotation;
            data.Scale = Transform.LocalScale;
            data.Parent = GetSceneObjectPath(Target);
        }

        public class BenchTransformSaveData : ComponentSaveBase
        {
            public Vector3 Position;
            public Quaternion Rotation;
            public Vector3 Scale;
            public string? Parent;
        }
    }

    /// <summary>The clips played on an object and where they stopped.</summary>
    public class BenchAnimation : SaveableComponent
    {
        public List<BenchAnimationSaveData.Entry> Played = new();

        public override ComponentSaveBase CreateSaveData() => new BenchAnimationSaveData();

        public override void SaveData(ComponentSaveBase record)
        {
            if (record is BenchAnimationSaveData data) data.Entries.AddRange(Played);
        }

        public class BenchAnimationSaveData : ComponentSaveBase
        {
            public List<Entry> Entries = new();

            public override void OnReset() => Entries.Clear();

            public class Entry
            {
                public string? Clip;
                public float Time;
            }
        }
    }

    /// <summary>A root graph of 10 sections of 30 public variables each: 300 saved variables.</summary>
    public sealed class BenchGraph : LevelGraph<BenchGraph>
    {
        private readonly Section logic_0 = new(0), logic_1 = new(1), logic_2 = new(2), logic_3 = new(3), logic_4 = new(4);
        private readonly Section logic_5 = new(5), logic_6 = new(6), logic_7 = new(7), logic_8 = new(8), logic_9 = new(9);

        public IEnumerable<Section> Sections => [logic_0, logic_1, logic_2, logic_3, logic_4, logic_5, logic_6, logic_7, logic_8, logic_9];

        public sealed class Section : LogicNode
        {
            public bool B0, B1, B2, B3, B4, B5, B6, B7, B8, B9;
            public int I0, I1, I2, I3, I4, I5, I6, I7, I8, I9;
            public string S0 = "a", S1 = "b", S2 = "c", S3 = "d", S4 = "e", S5 = "f", S6 = "g", S7 = "h", S8 = "i", S9 = "j";

            public Section(int seed)
            {
                B0 = B3 = B7 = seed % 2 == 0;
                I0 = seed;
                I5 = seed * 100;
            }
        }
    }

    public sealed partial class BenchGraph_Component : GraphComponent<BenchGraph>
    {
    }
}
