/*
 * Copies an object's local position and rotation into a save record and, on load, puts back
 * whichever of the two has only finite components.
 */
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Keeps its object's local position and rotation.</summary>
public class TransformSaver : SaveableComponent
{
    public override ComponentSaveBase CreateSaveData() => new TransformSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (SaverChecks.OwnRecord<TransformSaveData>(this, record) is not { } data) return;
        // Both values are relative to the parent, so loading them restores the same place in the
        // world only if the parent stands as it did at the save.
        data.LocalPosition = Transform.LocalPosition;
        data.LocalRotation = Transform.LocalRotation;
    }

    /// <summary>A saved value that is no number, from a damaged slot, is reported and the object keeps the scene's for it.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (SaverChecks.OwnRecord<TransformSaveData>(this, record) is not { } data) return;
        var q = data.LocalRotation;
        var p = data.LocalPosition;
        // Rotation and position are judged apart: a rotation of (0, NaN, 0, 1) is skipped, while a
        // position of (1, 2, 3) beside it still applies. Infinity fails as NaN does.
        if (Usable(float.IsFinite(q.x) && float.IsFinite(q.y) && float.IsFinite(q.z) && float.IsFinite(q.w), nameof(TransformSaveData.LocalRotation)))
            Transform.LocalRotation = q;
        if (Usable(float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z), nameof(TransformSaveData.LocalPosition)))
            Transform.LocalPosition = p;
    }

    /// <summary>
    /// Hands the flag back unchanged, so the caller reports and decides in one condition.
    /// </summary>
    private bool Usable(bool finite, string field)
    {
        if (!finite) KLDebug.Assert(false, $"TransformSaver on '{Name}' has a saved {field} that is no number: it keeps its scene value.");
        return finite;
    }

    public class TransformSaveData : ComponentSaveBase
    {
        public Vector3 LocalPosition;

        public Quaternion LocalRotation;
    }
}
