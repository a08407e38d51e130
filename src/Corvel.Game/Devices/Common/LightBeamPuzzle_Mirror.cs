using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A mirror of a light-beam puzzle that the player slides along a straight track. It reflects only while it rests
/// close enough to one of its notches, follows the finger along the track without coasting, and stops at the
/// track's ends.
/// </summary>
public class LightBeamPuzzle_Mirror : PuzzleItemBase
{
    private const float SilentSpeed = 0.01f;

    /// <summary>Designer-set: the track direction in the mirror's own space; normalised on start.</summary>
    public Vector3 SlideAxis;

    /// <summary>Designer-set: the track's length, in the parent's units.</summary>
    public float SlideLimit;

    /// <summary>Designer-set: the notch the scene starts at; the behaviour does not read it.</summary>
    public int InitialNotch;

    /// <summary>Designer-set: looping slide sound, or none.</summary>
    public AudioClip? SlidingClip;

    /// <summary>Designer-set: slide speed, in the parent's units per second, at full slide volume.</summary>
    public float SpeedForMaxAudio = 0.05f;

    /// <summary>Designer-set: notch positions as fractions 0..1 of the track.</summary>
    public float[] NotchPositions = [];

    /// <summary>Designer-set: the largest distance from a notch, in track units, at which the mirror reflects.</summary>
    public float MaxDistFromNotchToReflect = 0.05f;

    /// <summary>In the parent's space.</summary>
    public Vector3 Velocity;

    public Vector3 LowerLimit;

    public Vector3 UpperLimit;

    public Vector3 ParentSpaceSlideAxis;

    public TouchInterface? TouchInter;

    public AudioSource? SlideSource;

    public Vector3 InitialLocalPos;

    /// <summary>The notch the mirror rests at; -1 between notches.</summary>
    public int CurrentNotch = -1;

    private int reportedBadDrag;

    public bool IsTouched() => TouchInter.Live() is { } receiver && receiver.GetNumTouches() > 0;

    public int GetPosition() => CurrentNotch;

    protected override void Start()
    {
        base.Start();
        SlideAxis = SlideAxis.Normalized;
        ParentSpaceSlideAxis = Transform.LocalRotation * SlideAxis;
        InitialLocalPos = Transform.LocalPosition;
        LowerLimit = InitialLocalPos;
        UpperLimit = LowerLimit + ParentSpaceSlideAxis * SlideLimit;
        TouchInter = GetComponent<TouchInterface>();
        if (SlidingClip is not null)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            (source.Clip, source.Loop, source.PlayOnAwake, source.Volume) = (SlidingClip, true, false, 0f);
            SlideSource = source;
        }
    }

    /// <summary>The nearest notch to the track fraction and its distance; the earlier notch wins a tie; (-1, 1) without notches.</summary>
    public (int Notch, float Distance) GetClosestNotch(float t)
    {
        var best = 1f;
        var result = -1;
        for (var i = 0; i < NotchPositions.Length; i++)
        {
            var distance = MathF.Abs(t - NotchPositions[i]);
            if (distance < best || result < 0)
            {
                best = distance;
                result = i;
            }
        }
        return (result, best);
    }

    public float GetOffsetFromStartPosition() => Vector3.Dot(Transform.LocalPosition - InitialLocalPos, ParentSpaceSlideAxis);

    public void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        if (!Enabled)
        {
            TouchInter.Live()?.InvalidateTouch(touch);
            return;
        }
        Velocity = Vector3.Zero;
        SlideSource.Live()?.Play();
    }

    /// <summary>Follows the finger along the track, measured on a plane through the track that faces the camera.</summary>
    public void TouchMove(ControlManagerBase.TouchInfo touch)
    {
        if (World.Cameras.Main is not { } camera) return;
        var axis = Transform.Parent.Live() is { } parent ? parent.TransformDirection(ParentSpaceSlideAxis) : ParentSpaceSlideAxis;
        var side = Vector3.Cross(camera.Transform.Forward, axis).Normalized;
        var plane = new Plane(Vector3.Cross(axis, side), Transform.Position);
        var current = camera.ScreenPointToRay(touch.pixelPosition);
        var previous = camera.ScreenPointToRay(touch.prevPixelPosition);
        if (!plane.Raycast(current, out var enterCurrent) || !plane.Raycast(previous, out var enterPrevious)) return;
        var slide = Vector3.Dot(current.GetPoint(enterCurrent) - previous.GetPoint(enterPrevious), axis);
        var velocity = ParentSpaceSlideAxis * (slide / World.Time.DeltaTime);
        if (!float.IsFinite(velocity.x) || !float.IsFinite(velocity.y) || !float.IsFinite(velocity.z))
        {
            if (reportedBadDrag != touch.serial) World.Log.Warning("Drag on mirror " + Name + " gave no finite slide speed; the mirror holds still");
            reportedBadDrag = touch.serial;
            return;
        }
        Velocity = velocity;
    }

    /// <summary>A released mirror stops dead where it is.</summary>
    public void TouchEnd(ControlManagerBase.TouchInfo touch) => Velocity = Vector3.Zero;

    protected override void Update()
    {
        Transform.LocalPosition += Velocity * World.Time.DeltaTime;
        var t = UpdateNotch();
        var outwards = Vector3.Dot(Velocity, ParentSpaceSlideAxis);
        if (t > 1f && outwards > 0f)
        {
            Transform.LocalPosition = UpperLimit;
            Velocity = Vector3.Zero;
        }
        else if (t < 0f && outwards < 0f)
        {
            Transform.LocalPosition = LowerLimit;
            Velocity = Vector3.Zero;
        }
        if (SlideSource.Live() is { IsPlaying: true } sound)
        {
            var speed = Velocity.Magnitude;
            if (speed < SilentSpeed && !IsTouched()) sound.Stop();
            else sound.Volume = FloatMath.Clamp01(speed / SpeedForMaxAudio);
        }
    }

    /// <summary>Finds the notch the mirror rests at, if any; returns its track fraction.</summary>
    private float UpdateNotch()
    {
        var t = Vector3.Dot(Transform.LocalPosition - LowerLimit, ParentSpaceSlideAxis) / SlideLimit;
        var (notch, distance) = GetClosestNotch(t);
        CurrentNotch = distance * SlideLimit < MaxDistFromNotchToReflect ? notch : -1;
        return t;
    }

    public override ComponentSaveBase CreateSaveData() => new LightBeamMirrorSliderSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is LightBeamMirrorSliderSaveData data) data.LocalPos = Transform.LocalPosition;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not LightBeamMirrorSliderSaveData data) return;
        Transform.LocalPosition = data.LocalPos;
        // The beams may be recomputed before this mirror's next frame: they must see the loaded notch, not the old one.
        UpdateNotch();
    }

    public class LightBeamMirrorSliderSaveData : PuzzleItemSaveData
    {
        public Vector3 LocalPos;
    }
}
