using System.Globalization;

namespace Corvel.Game.Services.Cutscenes;

// What the designers' timeline tool does with a timeline; playback uses none of it.
public partial class Cutscene
{
    /// <summary>Inserts a new default clip at <paramref name="pos"/> (clamped to the list) and returns it.</summary>
    public CurveClip AddCurveClip(int pos) => InsertCurveClip(pos, new CurveClip());

    public CurveClip InsertCurveClip(int pos, CurveClip clip)
    {
        var list = (curves ?? []).ToList();
        list.Insert(Math.Clamp(pos, 0, list.Count), clip);
        curves = list.ToArray();
        return clip;
    }

    /// <summary>Removes every entry that is that clip.</summary>
    public void RemoveCurveClip(CurveClip clip) => curves = (curves ?? []).Where(c => !ReferenceEquals(c, clip)).ToArray();

    public EventClip AddEvent(EventClip clip)
    {
        events = [.. events ?? [], clip];
        return clip;
    }

    /// <summary>Removes the first entry that is that clip.</summary>
    public void DeleteEvent(EventClip clip)
    {
        var list = (events ?? []).ToList();
        var at = list.FindIndex(e => ReferenceEquals(e, clip));
        if (at < 0) return;
        list.RemoveAt(at);
        events = list.ToArray();
    }

    /// <summary>Turns every Action clip the tool found no setter for into a direct-access clip.</summary>
    public void FixUpdateMode()
    {
        foreach (var clip in curves ?? [])
        {
            if (clip is not null && clip.updateEvent == NoValidEvents) clip.updateMode = CutsceneClipUpdateMode.DirectVarAccess;
        }
    }

    /// <summary>The index of the first entry that is <paramref name="clip"/>, else -1.</summary>
    public static int BuiltinIndexOf<T>(T?[]? array, T? clip) where T : class =>
        array is null ? -1 : Array.FindIndex(array, e => ReferenceEquals(e, clip));

    /// <summary>Minutes, seconds of the minute and hundredths, each of two digits at least: 75.25 s is "01:15:25".</summary>
    public static string FormatTime(float seconds)
    {
        var minutes = (int)(seconds / 60f);
        var wholeSeconds = (int)(seconds % 60f);
        var hundredths = (int)MathF.Round((seconds - MathF.Floor(seconds)) * 100f) % 100;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{wholeSeconds:00}:{hundredths:00}");
    }
}
