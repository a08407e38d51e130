using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A bolt that slides with a notched slider: it moves from its start along one axis by as much as the slider has moved from its own.</summary>
public class DrivenSlider : SceneComponent
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>Designer-set: the slider whose travel is followed.</summary>
    public PuzzleItemNotchedSlider? Driver;

    /// <summary>Designer-set: the axis the follower moves along.</summary>
    public Axis DrivenRotateAxis = Axis.X;

    /// <summary>Designer-set: the follower moves the other way.</summary>
    public bool NegateAxis;

    /// <summary>The local position on start.</summary>
    public Vector3 InitialDrivenPosition;

    protected override void Start() => InitialDrivenPosition = Transform.LocalPosition;

    protected override void Update()
    {
        if (Driver.Live() is not { } driver) return;
        var offset = DrivenRotation.UnitAxis((DrivenRotation.Axis)(int)DrivenRotateAxis) * driver.GetOffsetFromStartPosition();
        Transform.LocalPosition = InitialDrivenPosition + (NegateAxis ? -offset : offset);
    }
}
