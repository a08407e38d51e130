using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// A straight notched slider of the chest's mechanical lock. It starts on a middle notch; parked on one end notch
/// it attaches one part (shows one object, hides another), parked on the other end notch a second part, and with
/// both attached it is solved and takes no more touches. A finger drags it along its axis; let go, it keeps the
/// last drag speed and is pulled towards its nearest notch. Distances are in the parent's units.
/// </summary>
public class PuzzleItemVirelleNotchedSlider : PuzzleItemBase
{
    private const float NotchPull = 10f;
    private const float StillSpeed = 0.01f;

    /// <summary>Designer-set: notches, evenly spaced over the slide.</summary>
    public int NumNotches = 3;

    /// <summary>Designer-set: the slide direction in the slider's own space; normalised on start.</summary>
    public Vector3 SlideAxis;

    /// <summary>Designer-set: the length of the slide, in parent-space units.</summary>
    public float SlideLimit;

    /// <summary>Designer-set: the notch the slider is put on at start.</summary>
    public int InitialNotch = 1;

    /// <summary>Designer-set: the notch that attaches the first part.</summary>
    public int FirstNotchIndex;

    /// <summary>Designer-set: shown when the first part attaches.</summary>
    public SceneObject? FirstNotchObjectToEnableVis;

    /// <summary>Designer-set: hidden when the first part attaches.</summary>
    public SceneObject? FirstNotchObjectToDisableVis;

    /// <summary>Designer-set: the notch that attaches the second part.</summary>
    public int SecondNotchIndex = 2;

    /// <summary>Designer-set: shown when the second part attaches.</summary>
    public SceneObject? SecondNotchObjectToEnableVis;

    /// <summary>Designer-set: hidden when the second part attaches.</summary>
    public SceneObject? SecondNotchObjectToDisableVis;

    /// <summary>Designer-set: how near a notch, in parent-space units, the slider must be for it to count.</summary>
    public float NotchSolveDistanceTolerance = 0.1f;

    /// <summary>Designer-set: the looping slide sound.</summary>
    public AudioClip? SlidingClip;

    /// <summary>Designer-set: played when the nearest notch changes.</summary>
    public AudioClip? ChangeNotchClip;

    /// <summary>Designer-set: the speed, in parent-space units per second, at which the slide sound is at full volume.</summary>
    public float SpeedForMaxAudio = 3f;

    /// <summary>Parent-space units per second.</summary>
    public Vector3 Velocity;

    public Vector3 LowerLimit;

    public Vector3 UpperLimit;

    public float NotchDistance;

    public Vector3 ParentSpaceSlideAxis;

    public TouchInterface? TouchInter;

    public AudioSource? SlideSource;

    public Vector3 InitialLocalPos;

    public bool FirstNotchObjectAttached;

    public bool SecondNotchObjectAttached;

    private bool reportedBadDrag;

    // False when the scene gave too few notches: the slider then stays where the scene put it and takes no touch.
    private bool hasNotches = true;

    protected override void Start()
    {
        base.Start();
        SlideAxis = SlideAxis.Normalized;
        ParentSpaceSlideAxis = Transform.LocalRotation * SlideAxis;
        InitialLocalPos = LowerLimit = Transform.LocalPosition;
        UpperLimit = LowerLimit + ParentSpaceSlideAxis * SlideLimit;
        TouchInter = GetComponent<TouchInterface>();
        if (!(hasNotches = Notches.HasGap(this, NumNotches))) return;
        NotchDistance = SlideLimit / (NumNotches - 1);
        Transform.LocalPosition = NotchPosition(InitialNotch);
        if (SlidingClip is null) return;
        var source = SceneObject.AddComponent<AudioSource>();
        (source.Clip, source.Loop, source.PlayOnAwake, source.Volume) = (SlidingClip, true, false, 0f);
        SlideSource = source;
    }

    /// <summary>How far along the slide a local position lies.</summary>
    public float SlideDistance(Vector3 localPosition) => Vector3.Dot(localPosition - LowerLimit, ParentSpaceSlideAxis);

    /// <summary>The notch a slide distance belongs to: halfway between two notches counts for the upper one.</summary>
    public int NotchOf(float distance) => (int)(distance / NotchDistance + 0.5f);

    public Vector3 NotchPosition(int notch) => LowerLimit + ParentSpaceSlideAxis * (notch * NotchDistance);

    /// <summary>The signed distance from the start position along the slide.</summary>
    public float GetOffsetFromStartPosition() => Vector3.Dot(Transform.LocalPosition - InitialLocalPos, ParentSpaceSlideAxis);

    private bool Held => TouchInter.Live() is { } receiver && receiver.GetNumTouches() > 0;

    public void TouchStart(TouchInfo touch)
    {
        if (!Enabled || !hasNotches)
        {
            TouchInter.Live()?.InvalidateTouch(touch);
            return;
        }
        Velocity = Vector3.Zero;
        SlideSource.Live()?.Play();
    }

    /// <summary>The finger's movement along the axis, on the plane through the slider that holds the axis and faces the camera, becomes the velocity.</summary>
    public void TouchMove(TouchInfo touch)
    {
        if (World.Cameras.Main is not { } camera) return;
        var axis = Transform.Parent is { } parent ? parent.TransformDirection(ParentSpaceSlideAxis) : ParentSpaceSlideAxis;
        var plane = new Plane(Vector3.Cross(axis, Vector3.Cross(camera.Transform.Forward, axis).Normalized), Transform.Position);
        var now = camera.ScreenPointToRay(touch.pixelPosition);
        var before = camera.ScreenPointToRay(touch.prevPixelPosition);
        if (!plane.Raycast(now, out var enterNow) || !plane.Raycast(before, out var enterBefore)) return;
        var velocity = ParentSpaceSlideAxis * (Vector3.Dot(axis, now.GetPoint(enterNow) - before.GetPoint(enterBefore)) / World.Time.DeltaTime);
        if (!float.IsFinite(velocity.x) || !float.IsFinite(velocity.y) || !float.IsFinite(velocity.z))
        {
            if (!reportedBadDrag) World.Log.Warning("Drag on slider " + Name + " gave no finite speed; the slider holds still");
            reportedBadDrag = true;
            return;
        }
        Velocity = velocity;
    }

    public void TouchEnd(TouchInfo touch)
    {
    }

    protected override void Update()
    {
        if (!hasNotches) return;
        var dt = World.Time.DeltaTime;
        var wasNotch = NotchOf(SlideDistance(Transform.LocalPosition));
        Transform.LocalPosition += Velocity * dt;
        var d = SlideDistance(Transform.LocalPosition);
        var notch = NotchOf(d);
        if (notch != wasNotch && ChangeNotchClip is not null) Utils.PlayAudioClip2D(ChangeNotchClip, 1f);
        var held = Held;
        if (!held) Transform.LocalPosition += (NotchPosition(notch) - Transform.LocalPosition) * FloatMath.Clamp01(NotchPull * dt);
        var forwards = Vector3.Dot(Velocity, ParentSpaceSlideAxis);
        if (d > SlideLimit && forwards > 0f) (Transform.LocalPosition, Velocity) = (UpperLimit, Vector3.Zero);
        else if (d < 0f && forwards < 0f) (Transform.LocalPosition, Velocity) = (LowerLimit, Vector3.Zero);
        UpdateSlideSound(held);
        if (MathF.Abs(d - notch * NotchDistance) <= NotchSolveDistanceTolerance)
        {
            // Attaching is for good, so a part is shown and hidden once, not every frame the slider rests there.
            if (notch == FirstNotchIndex && !FirstNotchObjectAttached) FirstNotchObjectAttached = Attach(FirstNotchObjectToEnableVis, FirstNotchObjectToDisableVis);
            if (notch == SecondNotchIndex && !SecondNotchObjectAttached) SecondNotchObjectAttached = Attach(SecondNotchObjectToEnableVis, SecondNotchObjectToDisableVis);
        }
        if (!FirstNotchObjectAttached || !SecondNotchObjectAttached) return;
        Velocity = Vector3.Zero;
        ItemSolved();
        TouchInter.Live()?.InvalidateAllTouches();
    }

    private void UpdateSlideSound(bool held)
    {
        if (SlideSource.Live() is not { IsPlaying: true } source) return;
        var speed = Velocity.Magnitude;
        if (speed < StillSpeed && !held) source.Stop();
        else source.Volume = FloatMath.Clamp01(speed / SpeedForMaxAudio);
    }

    private static bool Attach(SceneObject? show, SceneObject? hide)
    {
        show.Live()?.GetComponent<VisibilitySaver>()?.SetVisibility(true);
        hide.Live()?.GetComponent<VisibilitySaver>()?.SetVisibility(false);
        return true;
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemVirelleNotchedSliderSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemVirelleNotchedSliderSaveData data) return;
        data.LocalPos = Transform.LocalPosition;
        data.FirstNotchObjectAttached = FirstNotchObjectAttached;
        data.SecondNotchObjectAttached = SecondNotchObjectAttached;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemVirelleNotchedSliderSaveData data) return;
        var p = data.LocalPos;
        if (float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z)) Transform.LocalPosition = p;
        else World.Log.Warning("PuzzleItemVirelleNotchedSlider - saved position is not a number on " + Name + "; the slider stays where it started");
        FirstNotchObjectAttached = data.FirstNotchObjectAttached;
        SecondNotchObjectAttached = data.SecondNotchObjectAttached;
    }

    public class PuzzleItemVirelleNotchedSliderSaveData : PuzzleItemSaveData
    {
        public Vector3 LocalPos;

        public bool FirstNotchObjectAttached;

        public bool SecondNotchObjectAttached;
    }
}
