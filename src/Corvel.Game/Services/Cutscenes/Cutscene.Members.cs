using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

// The member access of direct-access clips: a dotted path from a component (or an extra target's scene object)
// to a float, or to one component of a vector or rectangle member.
public partial class Cutscene
{
    /// <summary>
    /// Writes <paramref name="value"/> along the clip's path, its first segment skipped: "obj.Volume" writes the
    /// member Volume of <paramref name="baseObject"/>, "obj.LocalScale.y" the y of its LocalScale. A path without a
    /// dot writes nothing and succeeds; a member that is missing or of another type fails, and nothing is thrown.
    /// </summary>
    public bool SetDirectVarValue(CurveClip clip, object? baseObject, float value)
    {
        var segments = clip.PathSegments();
        if (segments.Length < 2) return true;
        var current = baseObject;
        var last = segments[^1];
        for (var i = 1; i < segments.Length - 1; i++)
        {
            if (current is null || CutsceneMembers.Of(current.GetType(), segments[i]) is not { } member) return false;
            if (member.HasComponents) return member.SetComponent(current, last, value);
            current = member.Get(current);
        }
        return current is not null && CutsceneMembers.Of(current.GetType(), last) is { } final && final.SetFloat(current, value);
    }

    /// <summary>A public property of that exact name, else a public field; none for a missing object or member.</summary>
    public static object? GetPropertyOrField(object? obj, string name) =>
        obj is not null && CutsceneMembers.Of(obj.GetType(), name) is { } member ? member.Get(obj) : null;

    /// <summary>Writes a public property of that exact name, else a public field; nothing for a missing object or member.</summary>
    public static void SetPropertyOrField(object? obj, string name, object? value)
    {
        if (obj is not null && CutsceneMembers.Of(obj.GetType(), name) is { } member) member.Set(obj, value);
    }
}
