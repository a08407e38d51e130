using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A free-running orbit with no driver: it circles the point it started at, turning as it goes.</summary>
public class RotateAroundPoint : SceneComponent
{
    /// <summary>Designer-set: the radius of the circle, in world units.</summary>
    public float Radius = 1f;

    /// <summary>Designer-set: degrees per second round the circle.</summary>
    public float DegsPerSecond = 180f;

    /// <summary>The world point circled: where the object stood on start.</summary>
    public Vector3 CenterPos;

    protected override void Start()
    {
        CenterPos = Transform.Position;
        Transform.Position += Vector3.Right * Radius;
    }

    protected override void Update() => Transform.RotateAround(CenterPos, Vector3.Up, DegsPerSecond * World.Time.DeltaTime);
}
