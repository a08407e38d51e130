using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The turning plate of a rotating maze: a detent dial that clicks every 15 degrees of turn.</summary>
public class RotateMazePlate : PuzzleItemRotateSegments
{
    private const float ClickAngle = 15f;

    /// <summary>Designer-set: one of these clicks plays every 15 degrees of turn.</summary>
    public List<AudioClip?> RotateClicks = new();

    protected override void FixedUpdate()
    {
        var before = TotalRotation;
        base.FixedUpdate();
        if (RotateClicks.Count > 0 && (int)(before / ClickAngle) != (int)(TotalRotation / ClickAngle))
        {
            Utils.PlayAudioClip2D(Utils.PickRandomFromList(RotateClicks), 1f);
        }
    }
}
