using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// Shows one line of text across the screen, in a box at the bottom (or at <see cref="drawHeight"/> from the top),
/// from the call until its duration has passed on the level clock, both included; a later line replaces it at
/// once. The text is shown as the event clip gives it, without a look-up in the text tables.
/// </summary>
[CutsceneEventOverrideName("Subtitles")]
public class Event_Subtitles : CutsceneEvent
{
    /// <summary>Designer-set: the skin whose label style draws the line (font, alignment, wrapping); none for the default.</summary>
    public GuiSkin? guiSkin;

    /// <summary>Designer-set: the line's box sits at the bottom of the screen.</summary>
    public bool alignToBottom = true;

    /// <summary>Designer-set: the box's height in pixels; also its distance from the top when not at the bottom.</summary>
    public float drawHeight = 100f;

    /// <summary>Designer-set: scale the drawing with the screen height.</summary>
    public bool dynamicScale;

    /// <summary>Designer-set: the screen height in pixels at which the scale is 1.</summary>
    public float nativeVerticalResolution = 600f;

    /// <summary>The line shown.</summary>
    public string currentSubtitle = "";

    /// <summary>The level-clock time of the last line.</summary>
    public float startTime;

    /// <summary>The level-clock time until which the line shows.</summary>
    public float endTime;

    /// <summary>The last line's duration, in seconds.</summary>
    public float currentDuration;

    /// <summary>Shows <paramref name="text"/> for <paramref name="duration"/> seconds from now.</summary>
    public virtual void ShowSubtitle(string text, float duration)
    {
        currentSubtitle = text ?? "";
        currentDuration = duration;
        startTime = World.Time.TimeSinceLevelLoad;
        endTime = startTime + duration;
    }

    /// <summary>Whether the line shows in this frame's GUI pass.</summary>
    public bool IsShowing => currentSubtitle.Length > 0 && World.Time.TimeSinceLevelLoad <= endTime;

    [CutsceneEventExclude]
    protected override void OnGui()
    {
        if (!IsShowing) return;
        var gui = World.Gui;
        gui.Skin = guiSkin;
        float height = World.Screen.Height, width = World.Screen.Width;
        var s = 1f;
        if (dynamicScale && nativeVerticalResolution > 0f)
        {
            s = height / nativeVerticalResolution;
            gui.Matrix = Matrix4x4.Scale(new Vector3(s, s, 1f));
        }
        var y = alignToBottom ? (height - drawHeight) / s : drawHeight / s;
        gui.Label(new Rect(0f, y, width / s, drawHeight / s), currentSubtitle);
        gui.Skin = null;
        if (dynamicScale) gui.Matrix = Matrix4x4.Identity;
    }
}
