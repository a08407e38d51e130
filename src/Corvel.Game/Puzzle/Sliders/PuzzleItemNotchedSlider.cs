using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// A straight slider with evenly spaced notches along its travel, both end stops among them. Held, it follows the
/// finger's motion; released, it springs into the nearest notch, clicking as it passes notches. It is solved when
/// it rests in one chosen notch and reports the notch it was let go in.
/// </summary>
public class PuzzleItemNotchedSlider : PuzzleItemLinearSliderBase
{
    public delegate void StoppedOnNotchEvent(object sender, StoppedOnNotchArgs e);

    /// <summary>Designer-set: the number of notches, the two end stops included.</summary>
    public int NumNotches = 10;

    /// <summary>Designer-set: the notch the slider starts in.</summary>
    public int InitialNotch;

    /// <summary>Designer-set: the notch that solves it.</summary>
    public int SolvedNotch = 1;

    /// <summary>Designer-set: the click played when the nearest notch changes.</summary>
    public AudioClip? ChangeNotchClip;

    /// <summary>Designer-set: when not empty, one of these clicks is played instead of <see cref="ChangeNotchClip"/>.</summary>
    public List<AudioClip?> ChangeNotchClipVariations = new();

    /// <summary>Designer-set: the least number of seconds between two clicks.</summary>
    public float NotchSoundDelay;

    /// <summary>Designer-set: the authored position is the solved notch; otherwise it is notch 0.</summary>
    public bool PlacedAtSolvedPosition;

    /// <summary>Designer-set: solving sets the item Hidden and disables the component.</summary>
    public bool DisableWhenSolved = true;

    /// <summary>Designer-set: no solving while a finger holds the slider, and no unsolving while it is released.</summary>
    public bool ReleaseToSolve;

    /// <summary>Designer-set: solving zeroes the velocity.</summary>
    public bool DiscardVelocityOnSolvedRelease;

    /// <summary>Designer-set: the pull towards the nearest notch while released, in 1/s added to the speed per unit of distance each frame.</summary>
    public float NotchSpringStrength;

    /// <summary>Designer-set: the fraction of the velocity lost per second.</summary>
    public float Damping;

    /// <summary>Designer-set: the rate, per second, at which a released slider is drawn into its notch.</summary>
    public float NotchLerpSpeed = 10f;

    /// <summary>Designer-set: the speed cap, in parent units per second.</summary>
    public float MaxSlideSpeed = 100f;

    /// <summary>Designer-set: the per-axis tolerance, in parent units, of the solved notch's position.</summary>
    public float SolvedTolerance = 0.0001f;

    /// <summary>The distance between two neighbouring notches.</summary>
    public float NotchDistance;

    /// <summary>The local position on start, before the slider is put in its first notch.</summary>
    public Vector3 InitialLocalPos;

    /// <summary>Seconds since the last click.</summary>
    public float NotchSoundTimer;

    /// <summary>Raised when a finger lets go, with the notch nearest at that moment.</summary>
    public event StoppedOnNotchEvent? OnStoppedOnNotch;

    // False when the scene gave too few notches: the slider then stays where the scene put it and takes no touch.
    private bool hasNotches = true;

    protected override void Start()
    {
        base.Start();
        SetUpAxis();
        InitialLocalPos = Transform.LocalPosition;
        TouchInter = GetComponent<TouchInterface>();
        if (!(hasNotches = Notches.HasGap(this, NumNotches)))
        {
            SetLimits(InitialLocalPos);
            return;
        }
        NotchDistance = SlideLimit / (NumNotches - 1);
        SetLimits(PlacedAtSolvedPosition ? InitialLocalPos - ParentSpaceSlideAxis * (NotchDistance * SolvedNotch) : InitialLocalPos);
        PlaceAt(InitialNotch * NotchDistance);
        AddSlidingSound();
    }

    public void TouchStart(TouchInfo touch)
    {
        if (!Enabled || !hasNotches)
        {
            DropTouch(touch);
            return;
        }
        Velocity = Vector3.Zero;
        StartSlidingSound();
    }

    public void TouchMove(TouchInfo touch)
    {
        if (hasNotches) RelativeDrag(touch);
    }

    public void TouchEnd(TouchInfo touch) => OnStoppedOnNotch?.Invoke(this, new StoppedOnNotchArgs(GetNearestNotch()));

    public void ChangeSolvedNotch(int newNotch)
    {
        SolvedNotch = newNotch;
        ItemUnsolved();
        Enabled = true;
    }

    /// <summary>The notch nearest the slider: half a notch is added and the result truncated towards zero.</summary>
    public int GetNearestNotch() => !hasNotches ? 0 : (int)(DistanceAlongAxis() / NotchDistance + 0.5f);

    public float GetDistanceToNearestNotch() => (Transform.LocalPosition - NotchPosition(GetNearestNotch())).Magnitude;

    /// <summary>
    /// The signed distance along the axis from the start position to the current one; turning both positions and
    /// the axis by any rigid parent's rotation leaves it unchanged, so it is taken in parent space.
    /// </summary>
    public float GetOffsetFromStartPosition() => Vector3.Dot(Transform.LocalPosition - InitialLocalPos, ParentSpaceSlideAxis);

    /// <summary>The per-frame step: move, click, settle into the notch, damp, end stops, sound, solve rule.</summary>
    protected override void Update()
    {
        if (!hasNotches) return;
        var dt = World.Time.DeltaTime;
        var before = GetNearestNotch();
        Velocity = Vector3.ClampMagnitude(Velocity, MaxSlideSpeed);
        Transform.LocalPosition += Velocity * dt;
        var p = DistanceAlongAxis();
        var notch = GetNearestNotch();

        NotchSoundTimer += dt;
        if (notch != before && NotchSoundTimer >= NotchSoundDelay)
        {
            PlayOneOf(ChangeNotchClipVariations, ChangeNotchClip);
            NotchSoundTimer = 0f;
        }

        if (!IsHeld)
        {
            var target = NotchPosition(notch);
            var towards = Vector3.Dot(target - Transform.LocalPosition, ParentSpaceSlideAxis);
            Velocity += ParentSpaceSlideAxis * (towards * NotchSpringStrength);
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, target, FloatMath.Clamp01(NotchLerpSpeed * dt));
        }

        Velocity *= MathF.Pow(1f - Damping, dt);
        ApplyEndStops(p);
        UpdateSlidingSound();
        UpdateSolvedState();
    }

    /// <summary>Solved while it lies in the solved notch (and, with release to solve, is not held); derived devices replace the rule.</summary>
    protected virtual void UpdateSolvedState()
    {
        var held = IsHeld;
        if (GetNearestNotch() == SolvedNotch && KLMath.IsEqual(Transform.LocalPosition, NotchPosition(SolvedNotch), SolvedTolerance)
            && (!ReleaseToSolve || !held))
        {
            ItemSolved();
            if (DisableWhenSolved)
            {
                SetState(PuzzleStates.Hidden);
                Enabled = false;
            }
            if (DiscardVelocityOnSolvedRelease) Velocity = Vector3.Zero;
            StopSlidingSound();
            return;
        }
        if (!ReleaseToSolve || held) ItemUnsolved();
    }

    private Vector3 NotchPosition(int notch) => LowerLimit + ParentSpaceSlideAxis * (notch * NotchDistance);

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemNotchedSliderSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is PuzzleItemNotchedSliderSaveData data) data.LocalPos = Transform.LocalPosition;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is PuzzleItemNotchedSliderSaveData data) Transform.LocalPosition = data.LocalPos;
    }

    public class PuzzleItemNotchedSliderSaveData : PuzzleItemSaveData
    {
        public Vector3 LocalPos;
    }

    public sealed class StoppedOnNotchArgs(int notch) : EventArgs
    {
        public int Notch { get; } = notch;
    }
}
