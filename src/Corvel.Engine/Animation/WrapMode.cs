namespace Corvel.Engine;

/// <summary>What a clip, state or curve does past its end. The numbers are the ones scene data and level graphs use.</summary>
public enum WrapMode
{
    /// <summary>A state takes its clip's mode; a clip or curve with no mode of its own plays once.</summary>
    Default = 0,

    /// <summary>Plays once and holds the last pose; a state then stops by itself.</summary>
    Once = 1,

    Loop = 2,

    PingPong = 4,
}
