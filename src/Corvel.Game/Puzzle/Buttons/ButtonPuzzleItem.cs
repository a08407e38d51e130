using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A panel of gem buttons (its extra children): it is solved on the press that turns on as many gems as the
/// correct set holds, when they are the correct ones; one wrong gem among as many turns every gem off.
/// </summary>
public class ButtonPuzzleItem : PuzzleItemCombo
{
    /// <summary>Designer-set: the gems that solve the panel.</summary>
    public List<GemButton?> CorrectButtons = new();

    /// <summary>Designer-set: played on a press that does not yet decide anything.</summary>
    public AudioClip? PushNoise;

    /// <summary>Designer-set: played when the panel is solved.</summary>
    public AudioClip? PushNoiseSuccess;

    /// <summary>Designer-set: played when a wrong set turns every gem off.</summary>
    public AudioClip? PushNoiseReset;

    /// <summary>Designer-set: played when a gem is turned off.</summary>
    public AudioClip? PushNoiseDeselect;

    public int PreviousNumButtonPressed;

    protected override void Update()
    {
        var on = GetNumButtonsPressed();
        if (on > PreviousNumButtonPressed)
        {
            if (on != CorrectButtons.Count)
            {
                Play(PushNoise);
            }
            else if (AreCorrectButtonsPressed())
            {
                ItemSolved();
                Play(PushNoiseSuccess);
            }
            else
            {
                ResetButtons();
                Play(PushNoiseReset);
            }
        }
        else if (on < PreviousNumButtonPressed)
        {
            Play(PushNoiseDeselect);
        }
        PreviousNumButtonPressed = GetNumButtonsPressed();
    }

    public int GetNumButtonsPressed()
    {
        var count = 0;
        foreach (var child in ExtraChildren)
        {
            if (child.Live() is GemButton { TurnedOn: true }) count++;
        }
        return count;
    }

    public bool AreCorrectButtonsPressed()
    {
        foreach (var gem in CorrectButtons)
        {
            if (gem.Live() is not { TurnedOn: true }) return false;
        }
        return true;
    }

    public void ResetButtons()
    {
        foreach (var child in ExtraChildren)
        {
            if (child.Live() is GemButton gem) gem.TurnedOn = false;
        }
    }

    private static void Play(AudioClip? clip)
    {
        if (clip is not null) Utils.PlayAudioClip2D(clip, 1f);
    }
}
