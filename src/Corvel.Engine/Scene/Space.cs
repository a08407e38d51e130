namespace Corvel.Engine;

/// <summary>The frame an axis or a translation is given in.</summary>
public enum Space
{
    World,
    Self,
}
