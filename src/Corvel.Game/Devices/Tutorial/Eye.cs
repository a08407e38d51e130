using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The eye carved in the tutorial's compass: it turns to look at a point, following the finger on the compass's
/// dial, and when told to look up it rolls to face straight up and then says so once.
/// </summary>
public class Eye : SaveableComponent
{
    public delegate void LookUpEvent();

    // The eye has arrived once it is this close (degrees) to its heading: an ever-smaller slerp would only
    // approach it, and agreement to the last bit of a float may never come.
    private const float ArrivedDegrees = 0.05f;
    private static readonly float ArrivedDot = MathF.Cos(ArrivedDegrees * FloatMath.Deg2Rad);

    /// <summary>Designer-set: added to every point the eye is told to look at, in world units.</summary>
    public Vector3 LookAtOffset = new(0f, 0.75f, 0f);

    /// <summary>Designer-set: the share of the remaining turn made per second.</summary>
    public float SlerpSpeed = 10f;

    /// <summary>Told once when the eye has rolled to face straight up after <see cref="LookUp"/>.</summary>
    public LookUpEvent? OnEyeLookUp;

    /// <summary>The world point the eye turns to look at.</summary>
    public Vector3 LookAt { get; private set; } = new(0f, 1f, 0f);

    public bool DesiredHeadingReached { get; private set; }

    public bool ForcedLookUp { get; private set; }

    protected override void Start() => LookAt = Above();

    private Vector3 Above() => Transform.Position + Vector3.Up;

    public void SetLookAt(Vector3 point)
    {
        LookAt = point + LookAtOffset;
        DesiredHeadingReached = false;
    }

    public void ResetLookAt()
    {
        LookAt = Above();
        DesiredHeadingReached = false;
    }

    public void LookUp()
    {
        ResetLookAt();
        ForcedLookUp = true;
    }

    protected override void Update()
    {
        if (DesiredHeadingReached) return;
        var heading = (LookAt - Transform.Position).Normalized;
        // No heading: a point on the eye itself, or one that is not a number.
        if (!(heading.SqrMagnitude > 0f)) return;
        var target = Quaternion.LookRotation(heading);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, SlerpSpeed * World.Time.DeltaTime);
        if (Vector3.Dot(Transform.Forward, heading) < ArrivedDot) return;
        Transform.Rotation = target;
        DesiredHeadingReached = true;
        if (!ForcedLookUp) return;
        ForcedLookUp = false;
        OnEyeLookUp?.Invoke();
    }

    public override ComponentSaveBase CreateSaveData() => new EyeSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (record is not EyeSaveData data) return;
        data.CurrentRotation = Transform.LocalRotation;
        data.LookAt = LookAt;
        data.DesiredHeadingReached = DesiredHeadingReached;
    }

    /// <summary>The eye faces as it was saved; a saved value that is not a number is reported and the eye keeps the scene's.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is not EyeSaveData data) return;
        var q = data.CurrentRotation;
        var p = data.LookAt;
        if (!float.IsFinite(q.x + q.y + q.z + q.w) || Quaternion.Dot(q, q) <= 0f || !float.IsFinite(p.x + p.y + p.z))
        {
            KLDebug.Assert(false, "Eye - saved rotation or look-at point is not a number on " + Name + "; the eye keeps the scene's");
            return;
        }
        Transform.LocalRotation = q;
        LookAt = p;
        DesiredHeadingReached = data.DesiredHeadingReached;
    }

    public class EyeSaveData : ComponentSaveBase
    {
        public Quaternion CurrentRotation = Quaternion.Identity;

        public Vector3 LookAt;

        public bool DesiredHeadingReached;
    }
}
