using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// Has the level controller play a cutscene with the main camera handed to the cutscene camera, and raises
/// <see cref="Finished"/> once that cutscene is over, its end face current and input given back. Cutscenes play one
/// at a time: while another one's end is still awaited the controller refuses, and this node says so and leaves
/// its chain there, still waiting for the cutscene it started before, if any.
/// </summary>
[FriendlyName("Trigger Cutscene"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class TriggerCutsceneAction : ScriptNode
{
    private readonly Corvel.CutsceneEndedAndEndFaceActiveCallback ended;
    private string graphObject = "";

    public TriggerCutsceneAction() => ended = OnCutsceneFinishedAndEndFaceActive;

    public bool Out => true;

    /// <summary>The cutscene this node started last; only its end raises <see cref="Finished"/>.</summary>
    public Cutscene? DesiredCutscene { get; private set; }

    public event GraphEventHandler? Finished;

    // The graph's host, named in the refusal so that the designer finds the chain that waits.
    public override void SetParent(SceneObject? parent) => graphObject = parent.Live()?.Name ?? "";

    [FriendlyName("In")]
    public void In(SceneObject? CorvelInstance, SceneObject? TargetCutscene, SceneObject? CutsceneCamera, SceneObject? EndFace,
        bool ShouldCut, float SmoothInTime, float SmoothOutLerpParam, float SmoothInLerpParam)
    {
        if (!CorvelInstance.IsAlive() || !TargetCutscene.IsAlive() || !CutsceneCamera.IsAlive() || !EndFace.IsAlive())
        {
            Warn("TriggerCutsceneAction - Failed - null element.");
            return;
        }
        var controller = CorvelInstance.GetComponent<Corvel>();
        var cutscene = TargetCutscene.GetComponent<Cutscene>();
        var camera = CutsceneCamera.GetComponent<Camera>();
        var face = EndFace.GetComponent<Face>();
        if (controller is null || cutscene is null || camera is null || face is null)
        {
            Warn("TriggerCutsceneAction - Failed - missing component or element of wrong type");
            return;
        }
        // The controller takes no cutscene while another one's end is awaited, this node's own included.
        var busy = controller.OnCutsceneEndedAndEndFaceActive is not null;
        controller.DoCutscene(cutscene, camera, face, ended, ShouldCut, SmoothInTime, SmoothInLerpParam, SmoothOutLerpParam);
        // Only a cutscene the controller took is awaited: one refused must not stand in for one still playing.
        if (!busy && controller.OnCutsceneEndedAndEndFaceActive == ended)
        {
            DesiredCutscene = cutscene;
            return;
        }
        var pending = controller.CurrentCutscene.Live()?.Name;
        Warn("TriggerCutsceneAction" + (graphObject.Length > 0 ? " of the graph on '" + graphObject + "'" : "") + " - Refused: "
            + TargetCutscene.Name + " was not played" + (pending is null ? "" : " while " + pending + " is still playing")
            + ", so this node will not raise Finished for it.", TargetCutscene);
    }

    private void OnCutsceneFinishedAndEndFaceActive(Cutscene? cutscene)
    {
        if (!ReferenceEquals(cutscene, DesiredCutscene) || cutscene is null) return;
        Finished?.Invoke(this, EventArgs.Empty);
    }
}
