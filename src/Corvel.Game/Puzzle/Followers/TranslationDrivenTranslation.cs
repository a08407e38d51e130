using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A part that slides out as a puzzle item moves: it moves along its axis by the item's distance from its start, whichever way the item went.</summary>
public class TranslationDrivenTranslation : SceneComponent
{
    /// <summary>Designer-set: the puzzle item whose movement is followed.</summary>
    public PuzzleItemBase? Driver;

    /// <summary>Designer-set: the axis, in the follower's own local space, it moves along.</summary>
    public Vector3 TranslationAxis = new(0f, 1f, 0f);

    /// <summary>Designer-set: units the follower moves per unit the driver moves.</summary>
    public float TranslationScale = 1f;

    /// <summary>The follower's local position on start.</summary>
    public Vector3 InitialDrivenLocalPos;

    /// <summary>The driver's local position on start.</summary>
    public Vector3 InitialDriverPos;

    /// <summary><see cref="TranslationAxis"/> in the follower's parent space, taken on start.</summary>
    public Vector3 ParentSpaceSlideAxis;

    protected override void Start()
    {
        InitialDrivenLocalPos = Transform.LocalPosition;
        ParentSpaceSlideAxis = Transform.LocalRotation * TranslationAxis;
        if (Driver.Live() is { } driver) InitialDriverPos = driver.Transform.LocalPosition;
    }

    protected override void LateUpdate()
    {
        if (Driver.Live() is not { } driver) return;
        var distance = Vector3.Distance(driver.Transform.LocalPosition, InitialDriverPos) * TranslationScale;
        Transform.LocalPosition = InitialDrivenLocalPos + ParentSpaceSlideAxis * distance;
    }
}
