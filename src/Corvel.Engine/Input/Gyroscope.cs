namespace Corvel.Engine;

/// <summary>The device's gyroscope: the game switches it on; the host reports its attitude and rotation rate.</summary>
public sealed class Gyroscope
{
    public bool Enabled { get; set; }

    /// <summary>The device's orientation in space.</summary>
    public Quaternion Attitude { get; internal set; } = Quaternion.Identity;

    /// <summary>Radians per second about the device's axes.</summary>
    public Vector3 RotationRate { get; internal set; }
}
