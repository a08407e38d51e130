namespace Corvel.Levels.Frame;

/// <summary>A variable or parameter that the start pass binds.</summary>
internal interface IVariableBinding
{
    /// <summary>Looks the binding up when it is none or the graph is not registered.</summary>
    void Bind();

    /// <summary>The move rule of a scene-object variable; nothing for a component reference.</summary>
    void Sync();
}
