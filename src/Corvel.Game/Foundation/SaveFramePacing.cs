using System.Runtime.CompilerServices;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// For play that runs faster than real time (a script, a test): each frame ends only once the level save it handed
/// to the save thread is written, as it is well within a frame when the game runs at its own pace. Without it, whether
/// a checkpoint's save overlaps the previous one's write, and so is skipped, would depend on the machine's speed.
/// Profile writes and the games service's file are never skipped, only queued, so the frames go on past them.
/// </summary>
public sealed class SaveFramePacing : WorldSystem
{
    private static readonly ConditionalWeakTable<World, SaveFramePacing> Installed = new();

    private SaveFramePacing(World world)
        : base(world)
    {
    }

    /// <summary>Paces the world's saves from now on; once per world.</summary>
    public static void Install(World world)
    {
        if (Installed.TryGetValue(world, out _)) return;
        Installed.Add(world, world.AddSystem(new SaveFramePacing(world)));
    }

    protected override void EndFrame() => SaveManager.Instance.Live()?.Saver.WaitForLevelData();
}
