namespace Corvel.Game.Tests.Puzzle.Cogs;

/// <summary>A driven part that never limits and adds up the teeth its driver passes it.</summary>
public sealed class TeethCounter : ICogDriven
{
    public float Teeth;

    public int Steps;

    public override float GetRotationLimit(float numTeeth) => numTeeth;

    public override void ParentRotated(float numTeeth)
    {
        Teeth += numTeeth;
        Steps++;
    }
}
