using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Where a cutscene character heads: a transform's position when set, else a fixed point, at a speed.</summary>
public class CutsceneCharacterNavPoint
{
    public Vector3 position;

    /// <summary>When set, it gives the position.</summary>
    public Transform? transform;

    /// <summary>World units a second.</summary>
    public float speed = 1f;

    public float turnSpeedScaler = 1f;

    public Transform? lookAt;

    /// <summary>Not read.</summary>
    public bool autoRemove = true;

    /// <summary>Jump to the destination instead of walking.</summary>
    public bool instantMove;

    /// <summary>A destination with it set is ignored.</summary>
    public bool dontUse = true;

    public virtual Vector3 GetPosition() => transform.Live()?.Position ?? position;
}
