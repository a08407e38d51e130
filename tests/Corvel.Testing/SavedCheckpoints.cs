using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Testing;

/// <summary>
/// After every frame that wrote slot 0's file, the checkpoints its profile holds: what a playthrough's saves held as
/// the level went on, since a completed level's checkpoints are cleared from the profile.
/// </summary>
public sealed class SavedCheckpoints : WorldSystem
{
    private readonly List<List<int>> lists = new();
    private int written;
    private int read;

    public SavedCheckpoints(World world)
        : base(world)
    {
        world.AddSystem(this);
        world.Log.Written += line =>
        {
            if (line.Message.StartsWith("Saving game at ", StringComparison.Ordinal)) written++;
        };
    }

    /// <summary>How many checkpoints each save held, in the order of the saves.</summary>
    public IEnumerable<int> Counts => lists.Select(l => l.Count);

    /// <summary>The longest list a save held, each hash named by the one of <paramref name="names"/> it is.</summary>
    public IReadOnlyList<string> Longest(string[] names)
    {
        var byHash = names.ToDictionary(SlotManager.GetCheckpointHash);
        return lists.MaxBy(l => l.Count)?.Select(h => byHash.TryGetValue(h, out var name) ? name : "#" + h).ToList() ?? [];
    }

    protected internal override void EndFrame()
    {
        if (read == written) return;
        read = written;
        SaveManager.Instance.Live()?.Saver.WaitForSaveComplete();
        if (SaveManager.DeserialisePlayerSlotFromFile(0, out var profile) == SaveManager.DeserialiseResult.Success)
            lists.Add(new List<int>(profile!.CheckpointsReached));
    }
}
