using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Shakes objects for a while when an animation event asks: after every per-frame update each running shake
/// moves its target by a fresh random offset from where it stands. The offset of one frame is taken back before
/// the next is added, and once a shake ends its target is back where it was; where something else placed the
/// target in the meantime (an animation, on one axis or all), that placing stands. The component is off while
/// nothing shakes.
/// </summary>
public class ShakeTrigger : SceneComponent
{
    /// <summary>Designer-set: the shakes, by index.</summary>
    public ShakeDetail[] Shakes = [];

    public void TriggerShake(int index)
    {
        var shakes = Shakes ?? [];
        if (index >= 0 && index < shakes.Length)
        {
            shakes[index].IsActive = true;
            shakes[index].TimeRemaining = shakes[index].ShakeTime;
        }
        else
        {
            KLDebug.Assert(false, "Shake index out of range");
        }
        Enabled = true;
    }

    protected override void Start()
    {
        foreach (var shake in Shakes ?? []) shake.IsActive = false;
        Enabled = false;
    }

    protected override void LateUpdate()
    {
        var shakes = Shakes ?? [];
        TakeBackOffsets(shakes);
        var dt = World.Time.DeltaTime;
        var random = World.Random;
        var running = false;
        foreach (var shake in shakes)
        {
            if (!shake.IsActive) continue;
            if (shake.Target.Live() is { } target)
            {
                var max = shake.MaxDisplacement;
                var offset = new Vector3(random.Range(-max, max), random.Range(-max, max), random.Range(-max, max));
                shake.Apply(target, offset);
            }
            shake.TimeRemaining -= dt;
            if (shake.TimeRemaining < 0f) shake.IsActive = false;
            // A shake's last offset stays on show for a frame and is taken back in the next.
            running = true;
        }
        if (!running) Enabled = false;
    }

    protected override void OnDisable() => TakeBackOffsets(Shakes ?? []);

    // Newest first, so that two shakes of one target unwind to where it stood.
    private static void TakeBackOffsets(ShakeDetail[] shakes)
    {
        for (var i = shakes.Length - 1; i >= 0; i--) shakes[i].TakeBack();
    }

    /// <summary>One target's shake.</summary>
    public class ShakeDetail
    {
        /// <summary>Designer-set: the object shaken.</summary>
        public Transform? Target;

        /// <summary>Designer-set: the largest offset on each axis, in world units.</summary>
        public float MaxDisplacement;

        /// <summary>Designer-set: how long the shake lasts, in seconds.</summary>
        public float ShakeTime;

        public bool IsActive;

        /// <summary>Seconds the shake still runs.</summary>
        public float TimeRemaining;

        // Kept in the parent's space, where positions read back exactly as written.
        private Transform? shaken;
        private Vector3 restingLocal;
        private Vector3 shakenLocal;

        internal void Apply(Transform target, Vector3 worldOffset)
        {
            var local = target.LocalPosition;
            var parent = target.Parent;
            target.LocalPosition = local + (parent is null ? worldOffset : parent.InverseTransformVector(worldOffset));
            shaken = target;
            restingLocal = local;
            shakenLocal = target.LocalPosition;
        }

        /// <summary>Each axis still as the shake left it goes back; one that something else set since keeps that.</summary>
        internal void TakeBack()
        {
            if (shaken.Live() is { } target)
            {
                var p = target.LocalPosition;
                var back = new Vector3(
                    p.x == shakenLocal.x ? restingLocal.x : p.x,
                    p.y == shakenLocal.y ? restingLocal.y : p.y,
                    p.z == shakenLocal.z ? restingLocal.z : p.z);
                if (back != p) target.LocalPosition = back;
            }
            shaken = null;
        }
    }
}
