using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The temple fire run's flint wheel: spun fast enough under the finger it throws one spark per touch, and it
/// stops dead the moment it is let go. It saves the plain rotor record.
/// </summary>
public class PuzzleItemFlint : PuzzleItemRotateBase
{
    public delegate void SparkDelegate(object sender, EventArgs e);

    /// <summary>Designer-set: the sparks thrown; optional.</summary>
    public ParticleSystem? SparkEffect;

    /// <summary>Designer-set: one of these plays with each spark.</summary>
    public List<AudioClip?> SparkNoises = new();

    /// <summary>Designer-set: degrees per second the wheel must beat to spark; it must lie below the wheel's speed cap.</summary>
    public float MinVelocityForSpark = 360f;

    /// <summary>The current touch has made its spark.</summary>
    public bool SparkedThisTouch;

    public event SparkDelegate? SparkEvent;

    public void CreateSpark()
    {
        SparkEffect.Live()?.Play();
        SparkEvent?.Invoke(this, EventArgs.Empty);
        if (SparkNoises.Count > 0) Utils.PlayAudioClip2D(Utils.PickRandomFromList(SparkNoises), 1f);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var touched = IsTouched();
        if (!SparkedThisTouch && touched && MathF.Abs(AngularVelocity) > MinVelocityForSpark)
        {
            CreateSpark();
            SparkedThisTouch = true;
        }
        if (!touched) SparkedThisTouch = false;
    }

    /// <summary>Released, the wheel does not coast.</summary>
    protected override void UpdateVelocity() => AngularVelocity = 0f;
}
