namespace Corvel.Game.Services.Cutscenes;

/// <summary>A key as the timeline tool edits it; not read when playing.</summary>
public class CurveClipKey
{
    public float time;

    public float value;

    public CurveClip? owner;
}
