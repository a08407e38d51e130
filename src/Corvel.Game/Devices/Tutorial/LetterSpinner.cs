using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// One letter wheel of the tutorial's eye compass: it spins, easing in, to show a letter, or back to its blank
/// start. Letter i stands at (i + 1) steps of the wheel; 0 degrees is the blank.
/// </summary>
public class LetterSpinner : SaveableComponent
{
    private const float ArrivedDegrees = 0.001f;

    /// <summary>Designer-set: the wheel's axis in its own space.</summary>
    public Vector3 RotateAxis = new(0f, 0f, 1f);

    /// <summary>Designer-set: degrees between two letters on the wheel.</summary>
    public float OffsetPerLetterDegrees = 72f;

    /// <summary>Designer-set: the share of the remaining turn made per second.</summary>
    public float RotateSpeed = 5f;

    /// <summary>Designer-set: played when the wheel is told to spin to a letter.</summary>
    public AudioClip? SpinToLetter;

    /// <summary>The wheel's local rotation at its blank start.</summary>
    public Quaternion IntitialRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Degrees the wheel stands turned from its start.</summary>
    public float CurrentRotation { get; private set; }

    /// <summary>Degrees the wheel is spinning to.</summary>
    public float DesiredRotation { get; private set; }

    public bool DesiredRotationReached { get; private set; }

    protected override void Start() => IntitialRotation = Transform.LocalRotation;

    public void SpinToLetterIndex(int index)
    {
        DesiredRotation = FloatMath.Clamp((index + 1) * OffsetPerLetterDegrees, 0f, 360f);
        DesiredRotationReached = false;
        if (SpinToLetter is not null) Utils.PlayAudioClip2D(SpinToLetter, 1f);
    }

    public void ResetToStartIndex()
    {
        DesiredRotation = 0f;
        DesiredRotationReached = false;
    }

    protected override void Update()
    {
        if (DesiredRotationReached) return;
        var next = FloatMath.Lerp(CurrentRotation, DesiredRotation, RotateSpeed * World.Time.DeltaTime);
        // Easing in by a share of what is left never quite ends (or, near a letter, stops a float short of it):
        // this close it has arrived.
        if (MathF.Abs(DesiredRotation - next) < ArrivedDegrees) next = DesiredRotation;
        CurrentRotation = next;
        ApplyRotation();
        DesiredRotationReached = MathF.Abs(DesiredRotation - CurrentRotation) <= float.Epsilon;
    }

    private void ApplyRotation() => Transform.LocalRotation = IntitialRotation * Quaternion.AngleAxis(CurrentRotation, RotateAxis);

    public override ComponentSaveBase CreateSaveData() => new LetterSpinnerSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (record is not LetterSpinnerSaveData data) return;
        data.IntitialRotation = IntitialRotation;
        data.CurrentRotation = CurrentRotation;
        data.DesiredRotation = DesiredRotation;
        data.DesiredRotationReached = DesiredRotationReached;
    }

    /// <summary>
    /// The wheel shows the letter it was saved at: its pose is set from the saved angle, since a wheel saved at
    /// rest would not move again to show it. A saved value that is not a number is reported and left out.
    /// </summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is not LetterSpinnerSaveData data) return;
        var q = data.IntitialRotation;
        if (!float.IsFinite(q.x + q.y + q.z + q.w) || Quaternion.Dot(q, q) <= 0f || !float.IsFinite(data.CurrentRotation)
            || !float.IsFinite(data.DesiredRotation))
        {
            KLDebug.Assert(false, "LetterSpinner - saved rotation is not a number on " + Name + "; the wheel keeps the scene's");
            return;
        }
        IntitialRotation = q;
        CurrentRotation = data.CurrentRotation;
        DesiredRotation = data.DesiredRotation;
        DesiredRotationReached = data.DesiredRotationReached;
        ApplyRotation();
    }

    public class LetterSpinnerSaveData : ComponentSaveBase
    {
        public Quaternion IntitialRotation = Quaternion.Identity;

        public float CurrentRotation;

        public float DesiredRotation;

        public bool DesiredRotationReached;
    }
}
