using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;

namespace Corvel.Game;

// One cutscene at a time: input is blocked while it plays, the main rig follows its camera and blends back onto
// the end face, and the caller hears once that the cutscene has ended with that face current.
public partial class Corvel
{
    public Face? CutsceneEndFace;

    public Cutscene? CurrentCutscene;

    private readonly List<Curve> cutsceneCurves = new(16);
    private Face? cutsceneArrivalFace;
    private CameraController.CutsceneEndCallback? cutsceneHandedBack;

    public void DoCutscene(Cutscene? cutscene, Camera? cutsceneCamera, Face? endFace, CutsceneEndedAndEndFaceActiveCallback? cutsceneEndedCallback,
        bool shouldCut, float smoothInTime, float smoothInSpeed, float smoothOutSpeed)
    {
        if (OnCutsceneEndedAndEndFaceActive is not null)
        {
            KLDebug.Assert(false, "Trying to play cutscene when a cutscene ended callback is already registered", cutscene);
            return;
        }
        KLDebug.Assert(cutscene is not null, "DoCutscene - null Cutscene");
        KLDebug.Assert(cutsceneCamera is not null, "DoCutscene - null Cutscene Camera");
        KLDebug.Assert(endFace is not null, "DoCutscene - null End face");
        KLDebug.Assert(CurrentCutscene is null, "DoCutscene - trying to trigger a cutscene when there is already a cutscene playing");
        if (cutscene is null || cutsceneCamera is null || endFace is null) return;
        // Without the rig or the end face's camera nothing would hand the camera back or give the block back.
        if (GetMainCamControl() is not { } rig) return;
        var endCamera = endFace.GetCameraLimitsCamera();
        if (endCamera is null)
        {
            KLDebug.Assert(false, "Failed to find camera in object " + endFace.Name);
            return;
        }

        CurrentCutscene = cutscene;
        BlockPhysicalInput();
        SetCutsceneCurvesEnabled(cutscene, true);
        cutscene.Play();
        cutsceneArrivalFace = endFace;
        rig.PlayCutsceneCamera(cutscene, cutsceneCamera, endCamera, cutsceneHandedBack ??= CutsceneHandedBack,
            shouldCut ? CameraController.CutsceneMode.Clamp : CameraController.CutsceneMode.Lerp, false, smoothInTime, smoothInSpeed, smoothOutSpeed);
        CutsceneEndFace = endFace;
        OnCutsceneEndedAndEndFaceActive = cutsceneEndedCallback;
    }

    // The rig is back on the end face of the cutscene it was last given.
    private void CutsceneHandedBack()
    {
        var face = cutsceneArrivalFace;
        CutsceneFinishedCallback();
        face?.OnFocusFinished();
    }

    /// <summary>The rig has blended back onto the end face's camera.</summary>
    public void CutsceneFinishedCallback()
    {
        RemovePhysicalInputBlock();
        CurrentFace.Live()?.OnUnFocus();
        CutsceneEndFace.Live()?.OnFocus();
        SetCurrentFace(CutsceneEndFace);
        CutsceneEndFace = null;
        if (OnCutsceneEndedAndEndFaceActive is not { } ended)
        {
            World.Log.Warning("CutsceneFinishedCallback - CutsceneEnded callbacks null");
            return;
        }
        var cutscene = CurrentCutscene;
        SetCutsceneCurvesEnabled(cutscene, false);
        // The callback is still registered while it runs, so a cutscene asked for from inside it is refused: a
        // level graph starts the next one from a one-frame delay. Whatever the callback does, the controller is
        // free for the next cutscene afterwards.
        try
        {
            ended(cutscene);
        }
        finally
        {
            OnCutsceneEndedAndEndFaceActive = null;
            CurrentCutscene = null;
        }
    }

    /// <summary>Switches the curves on the cutscene's object and its active children.</summary>
    public void SetCutsceneCurvesEnabled(Cutscene? cutscene, bool enabled)
    {
        if (cutscene.Live() is not { } live) return;
        live.SceneObject.GetComponentsInChildren(cutsceneCurves);
        foreach (var curve in cutsceneCurves) curve.Enabled = enabled;
        cutsceneCurves.Clear();
    }
}
