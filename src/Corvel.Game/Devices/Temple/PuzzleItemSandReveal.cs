using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// The temple's patch of sand: the item the player's finger reaches, which hands every touch to the sand mesh,
/// which sinks under it, and then to the rub-to-reveal surface beneath, which decides whether the hidden thing is
/// uncovered. It keeps no state of its own beyond the puzzle item's.
/// </summary>
public class PuzzleItemSandReveal : PuzzleItemBase
{
    /// <summary>Designer-set: the sand mesh that sinks under the finger; on an object of its own, so it hears no touch itself.</summary>
    public TouchDeformer? Deformer;

    /// <summary>Designer-set: the surface the rubbing uncovers.</summary>
    public PuzzleItemTextureReveal? TextureRevealer;

    protected override void Start()
    {
        base.Start();
        KLDebug.Assert(Deformer.IsAlive(), "Deformer not set");
        KLDebug.Assert(TextureRevealer.IsAlive(), "Texture Reveal not set");
    }

    // A missing part has been reported at start; the touch then reaches only the part that is there.
    public void TouchStart(TouchInfo touch)
    {
        Deformer.Live()?.TouchStart(touch);
        TextureRevealer.Live()?.ApplyTouch(touch);
    }

    public void TouchMove(TouchInfo touch)
    {
        Deformer.Live()?.TouchMove(touch);
        TextureRevealer.Live()?.ApplyTouch(touch);
    }
}
