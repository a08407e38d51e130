namespace Corvel.Game.Services.Cutscenes;

/// <summary>How a curve clip drives its target.</summary>
public enum CutsceneClipUpdateMode
{
    /// <summary>The value goes as a message named by the clip's event, and the clip tells its cutscene action.</summary>
    Action = 0,

    /// <summary>The value is written into a member reached by the clip's dotted path.</summary>
    DirectVarAccess = 1,

    /// <summary>The clip drives nothing.</summary>
    Disable = 2,
}
