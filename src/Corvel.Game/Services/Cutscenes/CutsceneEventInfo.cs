namespace Corvel.Game.Services.Cutscenes;

/// <summary>A value with a tag, for the timeline tool; not read when playing.</summary>
public class CutsceneEventInfo
{
    public float value;

    public string tag = "";
}
