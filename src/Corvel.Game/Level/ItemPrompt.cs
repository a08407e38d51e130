using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The animated gesture hint on a tutorial puzzle item: a model beside the item that fades in and keeps showing
/// the gesture to make (turn, drag, press, swing open) through its material's "_Opacity" and its local pose.
/// Level graphs switch it on and off; it fades in only while <see cref="ActionButtonHeld"/> is set, and once
/// faded out and hidden it switches itself and its renderer off. The gesture keeps its phase between showings.
/// </summary>
public class ItemPrompt : SceneComponent
{
    public enum PromptType
    {
        Rotate = 0,
        Drag = 1,
        Press = 2,
        Hinge = 3,
    }

    private const string OpacityProperty = "_Opacity";
    // Share of a drag or swing stroke over which the model fades in at its start and out at its end.
    private const float StrokeRamp = 0.1f;
    // A fade this close to its end has arrived: steps of the frame time do not sum to the fade time exactly.
    private const float FadeArrived = 1e-5f;

    /// <summary>Prompts may fade in only while set; the level controller sets it every frame.</summary>
    public static bool ActionButtonHeld;

    /// <summary>Designer-set: which material of the renderer receives the opacity.</summary>
    public int MaterialIndex;

    /// <summary>Designer-set: seconds to fade fully in or out.</summary>
    public float FadeTime = 0.4f;

    /// <summary>Designer-set: the gesture shown.</summary>
    public PromptType Type = PromptType.Rotate;

    /// <summary>Designer-set: the local axis of the turn, drag or swing.</summary>
    public Vector3 Axis = new(-1f, 0f, 0f);

    /// <summary>Designer-set: the length of one drag stroke, in local units.</summary>
    public float MaxDragOffset = 0.5f;

    /// <summary>Designer-set: seconds per gesture cycle.</summary>
    public float Frequency = 1f;

    /// <summary>Designer-set: degrees of one swing.</summary>
    public float MaxHingeAngle = 20f;

    public Renderer? ObjRenderer;

    /// <summary>0..1, how far the prompt has faded in.</summary>
    public float CurrentOpacity;

    /// <summary>Whether the level wants the prompt shown.</summary>
    public bool Show;

    public Vector3 InitialLocalPos;

    public Quaternion InitialLocalRot = Quaternion.Identity;

    /// <summary>The gesture's phase: degrees turned or swung, or the distance dragged.</summary>
    public float CurrentOffset;

    /// <summary>0..1, the gesture's own fade within its cycle.</summary>
    public float AnimOpacity = 1f;

    public bool PressFadingIn = true;

    private Material? material;

    static ItemPrompt() => EngineStatics.RegisterReset(() => ActionButtonHeld = false);

    protected override void Start()
    {
        ObjRenderer = GetComponent<Renderer>();
        KLDebug.Assert(ObjRenderer is not null, "Failed to find renderer for item prompt " + Name);
        CurrentOpacity = 0f;
        ApplyOpacity();
        SetRunning(false);
        InitialLocalPos = Transform.LocalPosition;
        InitialLocalRot = Transform.LocalRotation;
    }

    /// <summary>Fades the prompt in (true) or out (false).</summary>
    public void ShowPrompt(bool show)
    {
        if (show == Show) return;
        Show = show;
        SetRunning(true);
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var fade = FadeTime > 0f ? dt / FadeTime : 1f;
        if (Show && ActionButtonHeld)
        {
            CurrentOpacity += fade;
            if (CurrentOpacity >= 1f - FadeArrived) CurrentOpacity = 1f;
        }
        else
        {
            CurrentOpacity -= fade;
            if (CurrentOpacity <= FadeArrived)
            {
                CurrentOpacity = 0f;
                if (!Show) SetRunning(false);
            }
        }
        Animate(dt);
        ApplyOpacity();
    }

    private void Animate(float dt)
    {
        if (Frequency <= 0f) return;
        switch (Type)
        {
            case PromptType.Rotate:
                CurrentOffset = (CurrentOffset + 360f / Frequency * dt) % 360f;
                Transform.LocalRotation = InitialLocalRot * Quaternion.AngleAxis(CurrentOffset, Axis);
                break;
            case PromptType.Drag:
                Stroke(MaxDragOffset, dt);
                Transform.LocalPosition = InitialLocalPos + Transform.LocalRotation * Axis * CurrentOffset;
                break;
            case PromptType.Press:
                var step = dt / (0.5f * Frequency);
                AnimOpacity += PressFadingIn ? step : -step;
                if (AnimOpacity >= 1f || AnimOpacity <= 0f)
                {
                    AnimOpacity = FloatMath.Clamp01(AnimOpacity);
                    PressFadingIn = !PressFadingIn;
                }
                break;
            case PromptType.Hinge:
                Stroke(MaxHingeAngle, dt);
                Transform.LocalRotation = InitialLocalRot * Quaternion.AngleAxis(CurrentOffset, Axis);
                break;
        }
    }

    /// <summary>Advances a stroke of <paramref name="length"/> that restarts from 0, fading in over its first tenth and out over its last.</summary>
    private void Stroke(float length, float dt)
    {
        if (length <= 0f)
        {
            AnimOpacity = 0f;
            return;
        }
        CurrentOffset += length / Frequency * dt;
        if (CurrentOffset > length) CurrentOffset = 0f;
        var t = CurrentOffset / length;
        AnimOpacity = t < StrokeRamp ? t / StrokeRamp : t > 1f - StrokeRamp ? (1f - t) / StrokeRamp : 1f;
    }

    private void ApplyOpacity()
    {
        if (ObjRenderer.Live() is not { } renderer) return;
        // Asked for only while there is one to find: the renderer's list is a fresh array on every read.
        if (!material.IsAlive() && MaterialIndex >= 0 && MaterialIndex < renderer.MaterialCount) material = renderer.Materials[MaterialIndex];
        material?.SetFloat(OpacityProperty, AnimOpacity * CurrentOpacity);
    }

    private void SetRunning(bool on)
    {
        Enabled = on;
        if (ObjRenderer.Live() is { } renderer) renderer.Enabled = on;
    }
}
