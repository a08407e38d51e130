using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The handle of the seance safe door: a limited free rotor that will not move until the door's letter spinner is
/// solved, and is pulled steadily one way while it is let go. Turned to its upper limit and released with the code
/// right, it opens the door: it is solved, it and the spinner leave play, and it stops running.
/// </summary>
public class PuzzleItemSafeDoorHandle : PuzzleItemFreeRotateBetweenPoints
{
    /// <summary>Designer-set: degrees per second squared added to the released handle's turn; negative pulls it back towards the lower limit.</summary>
    public float ReturnSpeed = 1f;

    /// <summary>Designer-set: the letter spinner whose code frees the handle.</summary>
    public PuzzleItemSafeDoorSpinner? Spinner;

    private bool reportedNoSpinner;

    private bool SpinnerSolved() => Spinner.Live()?.IsSolved() ?? false;

    protected override void FixedUpdate()
    {
        if (!SpinnerSolved())
        {
            AngularVelocity = 0f;
            if (!reportedNoSpinner && !Spinner.IsAlive())
            {
                reportedNoSpinner = true;
                World.Log.Warning("Safe door handle " + Name + " has no Spinner to free it; set its Spinner, or it cannot be turned");
            }
        }
        base.FixedUpdate();
        if (!IsTouched()) AngularVelocity += ReturnSpeed * World.Time.DeltaTime;
    }

    /// <summary>Resting on the upper limit, released, with the code right: the door opens and both parts leave play.</summary>
    protected override void UpdateSolvedState()
    {
        if (!KLMath.IsEqual(GetAbsoluteRotation(), MaxAngle) || !SpinnerSolved() || IsTouched()) return;
        ItemSolved();
        SetState(PuzzleStates.Hidden);
        Spinner.Live()?.SetState(PuzzleStates.Hidden);
        Enabled = false;
        StopAudio();
    }
}
