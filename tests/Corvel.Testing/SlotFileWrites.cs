using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Testing;

/// <summary>
/// Slot 0's file after every frame that wrote it, once the save thread is done: kept as it was written, with the
/// checkpoints its profile held, and told to <see cref="Written"/> while that frame's state still stands.
/// </summary>
public sealed class SlotFileWrites : WorldSystem
{
    private readonly List<(byte[] File, IReadOnlyList<int> Checkpoints)> saves = new();
    private int written;
    private int read;

    public SlotFileWrites(World world)
        : base(world)
    {
        world.AddSystem(this);
        world.Log.Written += line =>
        {
            if (line.Message.StartsWith("Saving game at ", StringComparison.Ordinal)) written++;
        };
    }

    /// <summary>Called with the file's path after each frame that wrote it.</summary>
    public event Action<string>? Written;

    /// <summary>Each write's file and checkpoint hashes, in order; a file whose profile does not read is left out.</summary>
    public IReadOnlyList<(byte[] File, IReadOnlyList<int> Checkpoints)> Saves => saves;

    /// <summary>The checkpoints of the write that held the most, each hash named by the one of <paramref name="names"/> it is.</summary>
    public IReadOnlyList<string> Longest(string[] names)
    {
        var byHash = names.ToDictionary(SlotManager.GetCheckpointHash);
        return saves.Select(s => s.Checkpoints).MaxBy(l => l.Count)?.Select(h => byHash.TryGetValue(h, out var name) ? name : "#" + h).ToList() ?? [];
    }

    protected internal override void EndFrame()
    {
        if (read == written) return;
        read = written;
        SaveManager.Instance.Live()?.Saver.WaitForSaveComplete();
        var path = Path.Combine(SaveManager.GetCloudOrLocalSaveBaseDirectory(), SaveManager.GetSlotFileName(0));
        if (SaveManager.DeserialisePlayerSlotFromFile(path, out var profile) == SaveManager.DeserialiseResult.Success)
            saves.Add((File.ReadAllBytes(path), new List<int>(profile!.CheckpointsReached)));
        Written?.Invoke(path);
    }
}
