/*
 * Collects sampled transform values and writes them together, alongside the channels that feed
 * sampled values to their targets. A TransformChannel only stores its value in the shared
 * TransformPose through Set; nothing reaches the transform until Flush. The first Set after a
 * flush reports the pose to its AnimationChannelSet as dirty. ActiveChannel and MemberChannel have
 * nothing to combine and act on their target at once.
 */
namespace Corvel.Engine;

/// <summary>
/// The animated parts of one transform in a sample, written in one go at the end so that curves driving single
/// components of a vector or rotation combine. Components no curve drives keep their current values.
/// </summary>
internal sealed class TransformPose
{
    /// <summary>
    /// The position in this array is the slot number, the index into values and the bit in mask.
    /// Flush has these numbers written out, so a change of order or a new name must be matched
    /// there.
    /// </summary>
    private static readonly string[] SlotNames =
    [
        "localPosition.x", "localPosition.y", "localPosition.z",
        "localRotation.x", "localRotation.y", "localRotation.z", "localRotation.w",
        "localEulerAngles.x", "localEulerAngles.y", "localEulerAngles.z",
        "localScale.x", "localScale.y", "localScale.z",
    ];

    private readonly Transform transform;
    private readonly AnimationChannelSet owner;
    private readonly float[] values = new float[SlotNames.Length];
    /// <summary>
    /// Bit n is set when slot n got a value since the last flush; slots 0 and 2 give 0b101. Zero
    /// means the pose is not marked dirty.
    /// </summary>
    private int mask;
    private Quaternion lastWrittenRotation;
    private Vector3 lastEuler;
    private bool hasLastEuler;

    public TransformPose(Transform transform, AnimationChannelSet owner)
    {
        this.transform = transform;
        this.owner = owner;
    }

    public bool IsAlive => !transform.IsDestroyed;

    /// <summary>
    /// Gives 11 for "localScale.y" and -1 for a name that is not a slot; -1 must not reach Set.
    /// </summary>
    public static int SlotOf(string property) => Array.IndexOf(SlotNames, property);

    /// <summary>
    /// A second value for the same slot before the flush replaces the first.
    /// </summary>
    public void Set(int slot, float value)
    {
        if (mask == 0) owner.MarkDirty(this);
        values[slot] = value;
        mask |= 1 << slot;
    }

    public void Flush()
    {
        if (transform.IsDestroyed)
        {
            // Cleared here as well, so that the mask never carries values over from a flush that
            // wrote nothing.
            mask = 0;
            return;
        }
        if ((mask & 0b111) != 0)
        {
            var p = transform.LocalPosition;
            if ((mask & 1) != 0) p.x = values[0];
            if ((mask & 2) != 0) p.y = values[1];
            if ((mask & 4) != 0) p.z = values[2];
            transform.LocalPosition = p;
        }
        // Rotation goes before the Euler angles, so when curves drive both, the angles are applied
        // last, on top of the new rotation.
        if ((mask & 0b1111000) != 0)
        {
            var q = transform.LocalRotation;
            if ((mask & 8) != 0) q.x = values[3];
            if ((mask & 16) != 0) q.y = values[4];
            if ((mask & 32) != 0) q.z = values[5];
            if ((mask & 64) != 0) q.w = values[6];
            transform.LocalRotation = q;
        }
        if ((mask & 0b1110000000) != 0)
        {
            // Angles read back from a rotation may come out as another triple; reuse our own while nothing else turned it.
            var e = hasLastEuler && transform.LocalRotation == lastWrittenRotation ? lastEuler : transform.LocalEulerAngles;
            if ((mask & 128) != 0) e.x = values[7];
            if ((mask & 256) != 0) e.y = values[8];
            if ((mask & 512) != 0) e.z = values[9];
            transform.LocalEulerAngles = e;
            lastEuler = e;
            // Read back from the transform rather than worked out here, so the next flush compares
            // against what the transform itself reports.
            lastWrittenRotation = transform.LocalRotation;
            hasLastEuler = true;
        }
        if ((mask & 0b1110000000000) != 0)
        {
            var s = transform.LocalScale;
            if ((mask & 1024) != 0) s.x = values[10];
            if ((mask & 2048) != 0) s.y = values[11];
            if ((mask & 4096) != 0) s.z = values[12];
            transform.LocalScale = s;
        }
        // Lets the next Set mark the pose dirty again.
        mask = 0;
    }
}

internal sealed class TransformChannel(TransformPose pose, int slot) : AnimationChannel
{
    public override bool IsAlive => pose.IsAlive;

    public override void Apply(float value) => pose.Set(slot, value);
}

internal sealed class ActiveChannel(SceneObject target) : AnimationChannel
{
    public override bool IsAlive => !target.IsDestroyed;

    /// <summary>
    /// A value of exactly 0.5 switches the object off.
    /// </summary>
    public override void Apply(float value) => target.SetActive(value > 0.5f);
}

internal sealed class MemberChannel(SceneComponent target, Action<object, float> setter) : AnimationChannel
{
    public override bool IsAlive => !target.IsDestroyed;

    public override void Apply(float value) => setter(target, value);
}
