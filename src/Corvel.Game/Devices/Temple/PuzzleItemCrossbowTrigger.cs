using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The temple crossbow's trigger, a slider that springs back. Pulled to its solved position it lets the string's
/// latch go, which opens the string's firing window; it marks itself unsolved again at once, so every frame it
/// stands there releases the latch anew, while its click sounds once per pull.
/// </summary>
public class PuzzleItemCrossbowTrigger : PuzzleItemSlider
{
    /// <summary>Designer-set: the string whose latch this trigger releases.</summary>
    public PuzzleItemCrossbowBoltAttachPoint? CrossbowBoltAttachPoint;

    /// <summary>Designer-set: the spring-back acceleration, in parent units per second squared.</summary>
    public float ReturnSpeed = 1f;

    /// <summary>Designer-set: played when a pull reaches the end; optional.</summary>
    public AudioClip? FiredClip;

    /// <summary>The trigger stood at its solved position in the last frame.</summary>
    public bool Engaged;

    protected override void Update()
    {
        base.Update();
        if (IsSolved())
        {
            CrossbowBoltAttachPoint.Live()?.ReleaseBolt();
            ItemUnsolved();
            if (!Engaged) Utils.PlayAudioClip2D(FiredClip, 1f);
            Engaged = true;
        }
        else
        {
            Engaged = false;
        }
        Velocity -= ParentSpaceSlideAxis * (ReturnSpeed * World.Time.DeltaTime);
    }
}
