namespace Corvel.Game.Services.Cutscenes;

/// <summary>A reference from one timeline to another cutscene; kept with the timeline, not played.</summary>
public class CutsceneEventClip
{
    /// <summary>Designer-set: the label.</summary>
    public string name = "external cutscene";

    /// <summary>Designer-set: where it stands on the timeline, in seconds.</summary>
    public float startTime;

    /// <summary>Designer-set: the name of the cutscene referred to.</summary>
    public string cutsceneName = "Cutscene";
}
