using Corvel.Engine;

namespace Corvel.Game;

/// <summary>On a level device: each press of a push button plays the next of a list of animations, with a random turning sound.</summary>
public class CycleAnimationOnButtonPress : SceneComponent
{
    /// <summary>Designer-set: the push button whose presses cycle the animations.</summary>
    public PuzzleItemButton? Button;

    /// <summary>Designer-set: the animations of this object, in the order they play.</summary>
    public string[] AnimNames = [];

    /// <summary>Designer-set: sounds of which one plays at random with each animation; may be empty.</summary>
    public List<AudioClip>? RotateClips;

    /// <summary>The entry of <see cref="AnimNames"/> the next press plays.</summary>
    public int NextAnimation;

    protected override void Start()
    {
        KLDebug.Assert(Button.IsAlive(), "No button set for CycleAnimationOnButtonPress");
        if (Button.Live() is { } button) button.ButtonPressedList += OnButtonPressed;
    }

    protected override void OnDestroy()
    {
        if (Button.Live() is { } button) button.ButtonPressedList -= OnButtonPressed;
    }

    /// <summary>Ignored while an animation of this object plays.</summary>
    public void OnButtonPressed(object sender, EventArgs args)
    {
        if (GetComponent<Animation>() is not { } animation || animation.IsAnyPlaying || AnimNames.Length == 0) return;
        animation.Play(AnimNames[NextAnimation % AnimNames.Length]);
        NextAnimation = (NextAnimation + 1) % AnimNames.Length;
        if (RotateClips is { Count: > 0 } clips && Utils.PickRandomFromList(clips) is { } clip) Utils.PlayAudioClip2D(clip, 1f);
    }
}
