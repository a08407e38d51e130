namespace Corvel.Game;

/// <summary>
/// Stand-in for the temple's gem button until the temple's devices are built: each press toggles its on flag.
/// The pressed and initial materials come with the real one.
/// </summary>
public class GemButton : PuzzleItemButton
{
    private bool turnedOn;

    public bool TurnedOn
    {
        get => turnedOn;
        set => turnedOn = value;
    }

    protected override void Start()
    {
        base.Start();
        ButtonPressedList += (_, _) => TurnedOn = !TurnedOn;
    }
}
