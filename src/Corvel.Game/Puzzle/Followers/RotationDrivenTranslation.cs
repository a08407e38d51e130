using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A bolt that slides out as a crank is wound: it moves along its axis with the rotor's angle, either way round, up to a set distance.</summary>
public class RotationDrivenTranslation : SceneComponent
{
    /// <summary>Designer-set: the rotor whose angle is followed.</summary>
    public PuzzleItemRotateBase? Driver;

    /// <summary>Designer-set: the axis, in the follower's own local space, it moves along.</summary>
    public Vector3 TranslationAxis = new(0f, 1f, 0f);

    /// <summary>Designer-set: degrees of the rotor, either way, that move the follower its whole distance.</summary>
    public float RotationForMaxTranslation = 360f;

    /// <summary>Designer-set: the whole distance, in the parent's units.</summary>
    public float MaxTranslationDist = 1f;

    /// <summary>The follower's local position on start.</summary>
    public Vector3 InitialDrivenLocalPos;

    /// <summary><see cref="TranslationAxis"/> in the follower's parent space, taken on start.</summary>
    public Vector3 ParentSpaceSlideAxis;

    protected override void Start()
    {
        InitialDrivenLocalPos = Transform.LocalPosition;
        ParentSpaceSlideAxis = Transform.LocalRotation * TranslationAxis;
    }

    protected override void Update()
    {
        if (Driver.Live() is not { } driver) return;
        var distance = FloatMath.Clamp(MaxTranslationDist * MathF.Abs(driver.GetAbsoluteRotation()) / RotationForMaxTranslation, 0f, MaxTranslationDist);
        Transform.LocalPosition = InitialDrivenLocalPos + ParentSpaceSlideAxis * distance;
    }
}
