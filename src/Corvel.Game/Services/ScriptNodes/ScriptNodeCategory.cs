/*
 * Holds the menu paths as constants because attribute arguments must be compile-time values; Face
 * and CorvelAudio nest under Actions, while Audio, Toggle and Time sit beside it.
 */
namespace Corvel.Game.Services.ScriptNodes;

/// <summary>The graph editor's menu paths of the game's nodes.</summary>
public static class ScriptNodeCategory
{
    public const string Actions = "Actions/Corvel";
    public const string Face = "Actions/Corvel/Face";
    public const string CorvelAudio = "Actions/Corvel/Audio";
    public const string Audio = "Actions/Audio";
    public const string Toggle = "Actions/Toggle";
    public const string Time = "Actions/Time";
    public const string Conditions = "Conditions/Corvel";
    public const string Events = "Events/Corvel Events";
}
