namespace Corvel.Engine;

/// <summary>Which other states a play or cross-fade stops.</summary>
public enum PlayMode
{
    StopSameLayer,
    StopAll,
}
