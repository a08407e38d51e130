namespace Corvel.Game.Tests.Puzzle.Rotors;

/// <summary>
/// The plainest rotor: optional limits, no untouched update of its own. Its unit tests place it and spin it
/// directly; it counts its sleep and wake hooks.
/// </summary>
public sealed class StepRotor : PuzzleItemRotateBase
{
    public bool Limited;
    public float MinAngle;
    public float MaxAngle = 90f;
    public int Sleeps;
    public int Wakes;

    public void Spin(float velocity)
    {
        WakeUp();
        AngularVelocity = velocity;
    }

    public void Place(float totalRotation, int fullRotations = 0)
    {
        TotalRotation = totalRotation;
        NumFullRotations = fullRotations;
    }

    protected override float GetPositionCorrectionVelocity() => Limited ? GetLimitCorrection(MinAngle, MaxAngle) : 0f;

    protected override void OnSleep() => Sleeps++;

    protected override void OnAwake() => Wakes++;
}
