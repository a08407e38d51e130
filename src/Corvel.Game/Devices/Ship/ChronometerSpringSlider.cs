using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// The spring-loaded slide button on the chronometer's side. It slides along one axis between evenly spaced
/// notches. Until the chronometer graph makes it solveable it always springs back to its first notch when let go,
/// like a button that cannot latch; after that it settles on the nearest notch, and coming to rest on the solved
/// notch solves it, after which it hides and stops. A cog can be made to travel along with it. Positions are local
/// positions in the parent's space.
/// </summary>
public class ChronometerSpringSlider : PuzzleItemLinearSliderBase
{
    public delegate void StoppedOnNotchEvent(object sender, StoppedOnNotchArgs e);

    /// <summary>Designer-set: false, the slider always heads for notch 0; the chronometer graph sets it.</summary>
    public bool IsSolveable;

    /// <summary>Designer-set: an object moved along with the slider; none for no such object.</summary>
    public Transform? DrivenCog;

    /// <summary>Designer-set: the cog's travel per unit of the slider's travel.</summary>
    public float DrivenMultiplier = 1f;

    /// <summary>Designer-set: the cog's travel direction, in the cog's parent space.</summary>
    public Vector3 DrivenAxis = new(1f, 0f, 0f);

    /// <summary>Designer-set: the notch the slider is put on at start.</summary>
    public int InitialNotch;

    /// <summary>Designer-set: the click played when the nearest notch changes.</summary>
    public AudioClip? ChangeNotchClip;

    /// <summary>Designer-set: the authored position is the solved notch; otherwise it is notch 0, the lower end.</summary>
    public bool PlacedAtSolvedPosition;

    /// <summary>Designer-set: solving sets the item Hidden and disables the component.</summary>
    public bool DisableWhenSolved = true;

    /// <summary>Designer-set: the pull of the nearest notch on a released slider, added to its speed per unit of distance each frame.</summary>
    public float NotchSpringStrength;

    /// <summary>Designer-set: the fraction of the velocity lost per second.</summary>
    public float Damping;

    /// <summary>Designer-set: the rate, per second, at which a released slider is drawn onto its notch.</summary>
    public float NotchLerpSpeed = 10f;

    /// <summary>Designer-set: the number of notches, evenly spaced over the slide, both ends among them (at least 2).</summary>
    public int NumNotches = 2;

    /// <summary>Designer-set: the notch that solves it.</summary>
    public int SolvedNotch = 1;

    /// <summary>Designer-set: how close to a notch, in parent units, counts as resting on it.</summary>
    public float SolvedTolerance = 0.01f;

    /// <summary>The distance between two neighbouring notches.</summary>
    public float NotchDistance;

    /// <summary>The local position on start, before the slider is put on its first notch.</summary>
    public Vector3 InitialLocalPos;

    /// <summary>The cog's local position on start.</summary>
    public Vector3 InitialDrivenCogLocalPos;

    /// <summary>Raised at every touch end with the nearest notch.</summary>
    public event StoppedOnNotchEvent? OnStoppedOnNotch;

    // False when the scene gave too few notches: the slider then stays where the scene put it and takes no touch.
    private bool hasNotches = true;

    public void SetIsSolveable(bool isSolveable) => IsSolveable = isSolveable;

    /// <summary>Passes another slider's report on as this one's.</summary>
    public void StoppedOnNotch(object sender, StoppedOnNotchArgs args) => OnStoppedOnNotch?.Invoke(sender, args);

    public void ChangeSolvedNotch(int newNotch)
    {
        SolvedNotch = newNotch;
        ItemUnsolved();
        Enabled = true;
    }

    /// <summary>The notch half a notch up from the slider, truncated towards zero; always 0 while it is not solveable.</summary>
    public int GetNearestNotch() => IsSolveable && hasNotches ? (int)(DistanceAlongAxis() / NotchDistance + 0.5f) : 0;

    public float GetDistanceToNearestNotch() => (Transform.LocalPosition - NotchPosition(GetNearestNotch())).Magnitude;

    /// <summary>The signed distance along the axis from the start position; any rigid parent's rotation leaves it alone, so it is taken in parent space.</summary>
    public float GetOffsetFromStartPosition() => Vector3.Dot(Transform.LocalPosition - InitialLocalPos, ParentSpaceSlideAxis);

    protected override void Start()
    {
        base.Start();
        SetUpAxis();
        InitialLocalPos = Transform.LocalPosition;
        if (DrivenCog.Live() is { } cog) InitialDrivenCogLocalPos = cog.LocalPosition;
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

    public void TouchStart(TouchInfo touch) => BeginDrag(touch, refuses: !hasNotches);

    public void TouchMove(TouchInfo touch)
    {
        if (hasNotches) RelativeDrag(touch);
    }

    public virtual void TouchEnd(TouchInfo touch)
    {
        if (OnStoppedOnNotch is { } report) report(this, new StoppedOnNotchArgs(GetNearestNotch()));
    }

    /// <summary>The per-frame step: the cog, the move, the click, the pull onto the notch, damping, end stops, sound, the solve rule.</summary>
    protected override void Update()
    {
        if (!hasNotches) return;
        if (DrivenCog.Live() is { } cog)
        {
            var travelled = (Transform.LocalPosition - InitialLocalPos).Magnitude;
            cog.LocalPosition = InitialDrivenCogLocalPos + DrivenAxis * (travelled * DrivenMultiplier);
        }

        var dt = World.Time.DeltaTime;
        var before = GetNearestNotch();
        Transform.LocalPosition += Velocity * dt;
        var d = DistanceAlongAxis();
        var notch = GetNearestNotch();
        if (notch != before && ChangeNotchClip is not null) Utils.PlayAudioClip2D(ChangeNotchClip, 1f);

        if (!IsHeld)
        {
            var target = NotchPosition(notch);
            var towards = Vector3.Dot(target - Transform.LocalPosition, ParentSpaceSlideAxis);
            Velocity += ParentSpaceSlideAxis * (towards * NotchSpringStrength);
            Transform.LocalPosition += (target - Transform.LocalPosition) * FloatMath.Clamp01(NotchLerpSpeed * dt);
        }

        Velocity *= MathF.Pow(1f - Damping, dt);
        ApplyEndStops(d);
        UpdateSlidingSound();
        UpdateSolvedState();
    }

    /// <summary>Resting on the solved notch solves it; held on another notch unsolves it; between notches nothing changes.</summary>
    protected virtual void UpdateSolvedState()
    {
        if (GetDistanceToNearestNotch() >= SolvedTolerance) return;
        if (GetNearestNotch() == SolvedNotch)
        {
            ItemSolved();
            if (DisableWhenSolved)
            {
                SetState(PuzzleStates.Hidden);
                Enabled = false;
            }
            StopSlidingSound();
        }
        else if (IsHeld)
        {
            ItemUnsolved();
        }
    }

    private Vector3 NotchPosition(int notch) => LowerLimit + ParentSpaceSlideAxis * (notch * NotchDistance);

    public override ComponentSaveBase CreateSaveData() => new ChronometerSpringSliderSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not ChronometerSpringSliderSaveData data) return;
        data.IsSolveable = IsSolveable;
        data.InitialLocalPos = InitialLocalPos;
        data.LocalPos = Transform.LocalPosition;
        var cog = DrivenCog.Live();
        data.InitialDrivenCogLocalPos = cog is null ? Vector3.Zero : InitialDrivenCogLocalPos;
        data.DrivenCogLocalPos = cog?.LocalPosition ?? Vector3.Zero;
    }

    /// <summary>
    /// The limits are not saved: they come from the scene pose on start, which runs before a save is loaded. A
    /// damaged record whose positions are no numbers is reported and its positions are left unapplied.
    /// </summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not ChronometerSpringSliderSaveData data) return;
        IsSolveable = data.IsSolveable;
        if (!(IsFinite(data.InitialLocalPos) && IsFinite(data.LocalPos) && IsFinite(data.InitialDrivenCogLocalPos) && IsFinite(data.DrivenCogLocalPos)))
        {
            World.Log.Warning("Spring slider " + Name + " loaded a position that is not a finite number; it stays where the scene put it");
            return;
        }
        InitialLocalPos = data.InitialLocalPos;
        Transform.LocalPosition = data.LocalPos;
        if (DrivenCog.Live() is not { } cog) return;
        InitialDrivenCogLocalPos = data.InitialDrivenCogLocalPos;
        cog.LocalPosition = data.DrivenCogLocalPos;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    public class ChronometerSpringSliderSaveData : PuzzleItemSaveData
    {
        public bool IsSolveable;

        public Vector3 InitialLocalPos;

        public Vector3 LocalPos;

        public Vector3 InitialDrivenCogLocalPos;

        public Vector3 DrivenCogLocalPos;
    }

    public sealed class StoppedOnNotchArgs(int notch) : EventArgs
    {
        public int Notch { get; } = notch;
    }
}
