using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The typewriter's lens over the letter wheel: its texture scrolls as the letter arm turns.</summary>
public class TypewriterDaisyLens : SceneComponent
{
    /// <summary>Designer-set: the typewriter's letter arm.</summary>
    public PuzzleItemRotateBetweenPointsWithSegments? LetterArm;

    /// <summary>Designer-set: degrees of arm travel that scroll the texture once across.</summary>
    public float RotationRange = 140f;

    /// <summary>Designer-set: the lens material's scrolled texture.</summary>
    public string DaisyLensTextureName = "_MainTex";

    /// <summary>The arm's rotation when the lens started.</summary>
    public float InitialRotation;

    private Renderer? lens;

    protected override void Start()
    {
        KLDebug.Assert(!string.IsNullOrEmpty(DaisyLensTextureName), "TypewriterDaisyLens - Texture name not specified.", this);
        InitialRotation = LetterArm.Live()?.GetAbsoluteRotation() ?? 0f;
        lens = GetComponent<Renderer>();
    }

    protected override void Update()
    {
        if (LetterArm.Live() is not { } arm || lens.Live()?.Material is not { } material || RotationRange == 0f) return;
        var offset = MathF.Abs(arm.GetAbsoluteRotation() - InitialRotation) / RotationRange;
        material.SetTextureOffset(DaisyLensTextureName, new Vector2(offset, 0f));
    }
}
