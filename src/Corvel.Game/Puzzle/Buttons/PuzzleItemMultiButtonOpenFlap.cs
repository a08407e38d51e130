using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A flap held by several buttons: it lifts half open while any of them is held, falls back when none is, and
/// once all were held together it opens fully and is solved. It never closes again after that.
/// </summary>
public class PuzzleItemMultiButtonOpenFlap : PuzzleItemBase
{
    // The open rotation counts as reached within this much per component.
    private const float ArrivedTolerance = 0.1f;

    /// <summary>Designer-set: the buttons that hold the flap.</summary>
    public List<PuzzleItemButton?> Buttons = new();

    /// <summary>Designer-set: how fast the flap follows the buttons while not all were held (blend at 30 Hz).</summary>
    public float HalfSolvedLerpSpeed = 0.1f;

    /// <summary>Designer-set: how fast it opens fully (blend at 30 Hz).</summary>
    public float FullSolutionLerpSpeed = 0.3f;

    /// <summary>Designer-set: the half-open angle about its local x axis, in degrees.</summary>
    public float HalfSolvedAngle = 90f;

    /// <summary>Designer-set: the open angle about its local x axis, in degrees.</summary>
    public float FullSolvedAngle = 170f;

    /// <summary>Designer-set: played once per press while some but not all buttons are held.</summary>
    public AudioClip? PressOneButtonClip;

    /// <summary>Designer-set: played when all buttons are held together.</summary>
    public AudioClip? PressAllButtonsClip;

    public Quaternion InitialRotation = Quaternion.Identity;
    public Quaternion HalfSolvedRotation = Quaternion.Identity;
    public Quaternion FullSolvedRotation = Quaternion.Identity;
    public bool AllButtonsPreviouslyPressed;
    public AudioSource? PressOneButtonSource;
    public bool HasPlayedPressOneButtonSourceThisPress;

    protected override void Start()
    {
        base.Start();
        InitialRotation = Transform.LocalRotation;
        HalfSolvedRotation = Quaternion.AngleAxis(HalfSolvedAngle, Vector3.Right);
        FullSolvedRotation = Quaternion.AngleAxis(FullSolvedAngle, Vector3.Right);
        PressOneButtonSource = SceneObject.AddComponent<AudioSource>();
        PressOneButtonSource.Clip = PressOneButtonClip;
    }

    protected override void Update()
    {
        if (AllButtonsPreviouslyPressed)
        {
            Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, FullSolvedRotation, KLMath.LerpParam30hz(FullSolutionLerpSpeed));
            if (KLMath.IsEqual(Transform.LocalRotation, FullSolvedRotation, ArrivedTolerance)) ItemSolved();
            return;
        }
        bool any = false, all = true;
        foreach (var button in Buttons)
        {
            var pressed = button.Live()?.IsPressed() == true;
            any |= pressed;
            all &= pressed;
        }
        var source = PressOneButtonSource.Live();
        if (any)
        {
            if (all)
            {
                if (PressAllButtonsClip is not null) Utils.PlayAudioClip2D(PressAllButtonsClip, 1f);
                source?.Stop();
                AllButtonsPreviouslyPressed = true;
                return;
            }
            if (source is { IsPlaying: false } && !HasPlayedPressOneButtonSourceThisPress)
            {
                source.Play();
                HasPlayedPressOneButtonSourceThisPress = true;
            }
        }
        else
        {
            source?.Stop();
            HasPlayedPressOneButtonSourceThisPress = false;
            if (all)
            {
                AllButtonsPreviouslyPressed = true;
                return;
            }
        }
        var goal = any ? HalfSolvedRotation : InitialRotation;
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, goal, KLMath.LerpParam30hz(HalfSolvedLerpSpeed));
    }
}
