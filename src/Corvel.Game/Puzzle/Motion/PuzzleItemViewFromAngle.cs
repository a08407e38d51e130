using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A viewpoint puzzle: solved by looking at its face from the right direction, through the eyepiece when so set,
/// for long enough in one stretch, optionally followed by a short camera move and a flash while every touch is
/// swallowed.
/// </summary>
public class PuzzleItemViewFromAngle : PuzzleItemBase
{
    private const float FadeTime = 0.3f;

    /// <summary>Designer-set: the face that must be looked at.</summary>
    public Face? TargetFace;

    /// <summary>Designer-set: where the face must be looked at from.</summary>
    public Transform? ViewDirection;

    /// <summary>Designer-set: the view must run along <see cref="ViewDirection"/>'s forward rather than from its position.</summary>
    public bool UseForwardDirectionAsTarget;

    /// <summary>Designer-set: the least dot product between the view and the wanted direction.</summary>
    public float Tolerance = 0.95f;

    /// <summary>Designer-set: the view counts only while the eyepiece is on.</summary>
    public bool RequireGoggles = true;

    /// <summary>Designer-set: seconds the view must be held.</summary>
    public float SolvedTime = 1f;

    /// <summary>Designer-set: items that must be solved first.</summary>
    public List<PuzzleItemBase?> RequiredPuzzles = new();

    /// <summary>Designer-set: played when the view has been held long enough.</summary>
    public AudioClip? ViewedFromAngleAudio;

    /// <summary>Designer-set: a short camera move and fade follow before the item is solved.</summary>
    public bool DoCinematic = true;

    /// <summary>Designer-set: the fade is a white flash rather than black.</summary>
    public bool DoFlash = true;

    /// <summary>Designer-set: the eyepiece comes off when the item is solved after the fade.</summary>
    public bool DeactivateGoggles = true;

    public bool HijackedCamera;

    public bool FadeTriggered;

    /// <summary>Seconds the view has been held in this stretch.</summary>
    public float ViewTimer;

    protected override void Start()
    {
        base.Start();
        if (TargetFace.Live() is { } face)
        {
            face.OnFocussed += OnFaceFocus;
            face.OnUnfocussed += OnFaceUnfocus;
        }
        else
        {
            KLDebug.Assert(false, "PuzzleItemViewFromAngle - no TargetFace on " + Name + ", so it never watches");
        }
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (TargetFace.Live() is not { } face) return;
        face.OnFocussed -= OnFaceFocus;
        face.OnUnfocussed -= OnFaceUnfocus;
    }

    public void OnFaceFocus(object sender, EventArgs e)
    {
        Enabled = true;
        ViewTimer = 0f;
    }

    /// <summary>Stops watching; a view that has already taken the touches plays on to its fade, which gives them back.</summary>
    public void OnFaceUnfocus(object sender, EventArgs e)
    {
        if (!HijackedCamera) Enabled = false;
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (HijackedCamera)
        {
            if (World.Cameras.Main is { } camera && ViewDirection.Live() is { } towards)
            {
                camera.Transform.Position = Vector3.Lerp(camera.Transform.Position, towards.Position, FloatMath.Clamp01(dt));
            }
            if (FadeTriggered) return;
            Enabled = false;
            FadeTriggered = true;
            if (FadeManager.Instance.Live() is { } fader) fader.FadeOut(DoFlash ? Color.White : Color.Black, FadeTime, FadeOutFinishedHandler, false, FadeOutSuperseded);
            else
            {
                // Without a fader the fade can never report its end; finishing at once keeps the touches from being swallowed for good.
                World.Log.Warning("No screen fader for the view of " + Name + "; it is solved without its fade");
                FadeOutFinishedHandler();
            }
            return;
        }
        if (!IsActive() || (RequireGoggles && Goggles.Instance.Live()?.IsActive != true)) return;
        if (World.Cameras.Main is not { } main || TargetFace.Live() is not { } face || ViewDirection.Live() is not { } view) return;
        var facePosition = face.Transform.Position;
        var looking = (facePosition - main.Transform.Position).Normalized;
        var wanted = UseForwardDirectionAsTarget ? view.Forward : (facePosition - view.Position).Normalized;
        if (Vector3.Dot(wanted, looking) > Tolerance && RequiredPuzzles.TrueForAll(p => p.Live()?.IsSolved() != false)) ViewTimer += dt;
        else ViewTimer = 0f;
        if (ViewTimer < SolvedTime) return;

        if (ViewedFromAngleAudio is not null) Utils.PlayAudioClip2D(ViewedFromAngleAudio, 1f);
        if (DoCinematic)
        {
            ControlManagerBase.Instance.Live()?.SetHijack(ControlHijackHandler);
            HijackedCamera = true;
            return;
        }
        ItemSolved();
        Enabled = false;
    }

    /// <summary>Swallows every touch while the view plays out.</summary>
    public void ControlHijackHandler(Vector2 position)
    {
    }

    public void FadeOutFinishedHandler()
    {
        FinishView();
        if (FadeManager.Instance.Live() is { } fader) fader.FadeIn(FadeTime, FadeInFinishedHandler, false, FadeInFinishedHandler);
        else FadeInFinishedHandler();
    }

    public void FadeInFinishedHandler() => ControlManagerBase.Instance.Live()?.ClearHijack();

    /// <summary>
    /// A newer fade took the screen before ours ended (a graph's fade, say): the view is still solved and the
    /// touches given back, but no fade-in of ours fights the newer one.
    /// </summary>
    private void FadeOutSuperseded()
    {
        FinishView();
        FadeInFinishedHandler();
    }

    private void FinishView()
    {
        HijackedCamera = false;
        FadeTriggered = false;
        ViewTimer = 0f;
        if (DeactivateGoggles) Goggles.Instance.Live()?.Deactivate();
        ItemSolved();
    }
}
