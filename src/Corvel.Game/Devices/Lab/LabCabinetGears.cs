using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The bug cabinet's gear train: asked to, it runs for a few seconds, easing in and out, the driving gear turning
/// the next by the ratio of their teeth and so on down the train, each meshing pair turning opposite ways.
/// </summary>
public class LabCabinetGears : SceneComponent
{
    /// <summary>Designer-set: seconds one run lasts.</summary>
    public float AnimDuration = 4f;

    /// <summary>Designer-set: the driving gear's top speed, degrees per second.</summary>
    public float MaxAngVel = 360f;

    /// <summary>Designer-set: seconds of the ease out at the end of a run (the ease in takes one second).</summary>
    public float AccelTime = 1f;

    /// <summary>Designer-set: the axis each gear turns about, in its own frame.</summary>
    public Vector3 LocalCogRotateAxis = new(0f, 0f, 1f);

    /// <summary>The driving gear's speed now, degrees per second.</summary>
    public float CurrentSpeed;

    /// <summary>+1 forwards, -1 backwards.</summary>
    public float Direction = 1f;

    /// <summary>Seconds left of the run.</summary>
    public float TimeLeft;

    /// <summary>Designer-set: the gears in meshing order, from the driving gear.</summary>
    public List<CogInfo> OrderedCogs = new();

    /// <summary>Runs the train for <see cref="AnimDuration"/> seconds, forwards or backwards; a run under way starts again from its ease in.</summary>
    public void Animate(bool direction)
    {
        Direction = direction ? 1f : -1f;
        TimeLeft = AnimDuration;
        Enabled = true;
    }

    protected override void Start() => Enabled = false;

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        TimeLeft -= dt;
        if (TimeLeft < 0f)
        {
            CurrentSpeed = 0f;
            Enabled = false;
            return;
        }
        var elapsed = AnimDuration - TimeLeft;
        CurrentSpeed = TimeLeft < AccelTime ? FloatMath.Lerp(0f, MaxAngVel, TimeLeft / AccelTime)
            : elapsed < AccelTime ? FloatMath.Lerp(0f, MaxAngVel, elapsed)
            : MaxAngVel;
        var speed = CurrentSpeed * Direction;
        for (var k = 0; k < OrderedCogs.Count; k++)
        {
            if (k > 0) speed = -speed * OrderedCogs[k - 1].NumTeeth / OrderedCogs[k].NumTeeth;
            OrderedCogs[k].Cog.Live()?.Rotate(LocalCogRotateAxis, speed * dt, Space.Self);
        }
    }

    /// <summary>One gear of the train and its number of teeth.</summary>
    public class CogInfo
    {
        /// <summary>Designer-set: the gear.</summary>
        public Transform? Cog;

        /// <summary>Designer-set: its teeth.</summary>
        public int NumTeeth;
    }
}
