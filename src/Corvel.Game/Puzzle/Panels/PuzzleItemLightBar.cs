using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// One light bar of a symbol panel: a mesh whose vertex colours fade towards the highlight colour where the
/// finger passes. When the finger moves on, the bar either lights fully, when enough of its vertices were
/// painted, or falls back to white.
/// </summary>
public class PuzzleItemLightBar : PuzzleItemBase
{
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>Designer-set: the colour of a painted vertex and of a lit bar.</summary>
    public Color HighlightColour = new(1f, 0f, 0f, 1f);

    /// <summary>Designer-set: the bars a stroke may continue into from this one.</summary>
    public PuzzleItemLightBar?[] ConnectedLightBars = [];

    /// <summary>Designer-set: fraction (0..1) of the bar's vertices that must be painted for it to light.</summary>
    public float CompletionPercentageToCommit = 0.5f;

    /// <summary>Designer-set: world distance from the finger within which vertices are painted.</summary>
    public float PaintRadius = 0.2f;

    /// <summary>Designer-set: speed of the colour fade, as a blend factor per second.</summary>
    public float PaintLerpSpeed = 2f;

    public TouchInterface? TouchInt;

    /// <summary>The bar's own mesh instance, whose vertex colours are set.</summary>
    public Mesh? LightMesh;

    /// <summary>The colour each vertex is heading for.</summary>
    public Color[] DesiredColours = [];

    /// <summary>The colour each vertex shows.</summary>
    public Color[] LerpingColours = [];

    public bool HitThisFrame;

    public bool FullyColoured;

    // The mesh's vertices in its own space, read once: the mesh hands out copies.
    private Vector3[] localVertices = [];

    public bool WasHitThisFrame() => HitThisFrame;

    public bool IsFullyColoured() => FullyColoured;

    protected override void Start()
    {
        TouchInt = GetComponent<TouchInterface>();
        KLDebug.Assert(TouchInt is not null, "PuzzleItemLightBar - Touch interface missing.");
        var filter = GetComponent<MeshFilter>();
        KLDebug.Assert(filter is not null, "PuzzleItemLightBar - Can not find mesh filter on object.");
        LightMesh = filter?.Mesh;
        KLDebug.Assert(LightMesh is not null, "PuzzleItemLightBar - Missing mesh.");
        if (LightMesh is not null)
        {
            localVertices = LightMesh.Vertices;
            DesiredColours = new Color[localVertices.Length];
            LerpingColours = new Color[localVertices.Length];
            Array.Fill(DesiredColours, White);
            Array.Fill(LerpingColours, White);
            LightMesh.Colors = LerpingColours;
        }
        base.Start();
    }

    /// <summary>The shown colours fade towards the desired ones; alpha stays.</summary>
    protected override void Update()
    {
        if (LightMesh is null) return;
        var t = FloatMath.Clamp01(PaintLerpSpeed * World.Time.DeltaTime);
        for (var i = 0; i < LerpingColours.Length; i++)
        {
            ref var shown = ref LerpingColours[i];
            var desired = DesiredColours[i];
            shown.r += (desired.r - shown.r) * t;
            shown.g += (desired.g - shown.g) * t;
            shown.b += (desired.b - shown.b) * t;
        }
        LightMesh.Colors = LerpingColours;
    }

    /// <summary>Every vertex closer than <see cref="PaintRadius"/> to the point heads for the highlight colour.</summary>
    public void DoVertexColor(Vector3 point)
    {
        HitThisFrame = false;
        for (var i = 0; i < localVertices.Length; i++)
        {
            if ((Transform.TransformPoint(localVertices[i]) - point).Magnitude >= PaintRadius) continue;
            DesiredColours[i] = HighlightColour;
            HitThisFrame = true;
        }
    }

    public float GetDistanceToClosestVertex(Vector3 point)
    {
        var closest = float.MaxValue;
        for (var i = 0; i < localVertices.Length; i++) closest = MathF.Min(closest, (Transform.TransformPoint(localVertices[i]) - point).Magnitude);
        return closest;
    }

    /// <summary>Lights the whole bar when enough of it was painted, else lets it fall back to white.</summary>
    public void CommitOrDisguard()
    {
        var painted = 0;
        foreach (var colour in DesiredColours)
        {
            if (colour == HighlightColour) painted++;
        }
        // A bar without vertices never lights.
        if (CompletionPercentageToCommit * DesiredColours.Length > painted || DesiredColours.Length == 0)
        {
            ResetToInitialColour();
            return;
        }
        Array.Fill(DesiredColours, HighlightColour);
        FullyColoured = true;
    }

    public void ResetToInitialColour()
    {
        Array.Fill(DesiredColours, White);
        FullyColoured = false;
    }
}
