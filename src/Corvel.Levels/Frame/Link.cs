namespace Corvel.Levels.Frame;

/// <summary>
/// One object linked into a node's parameters: a graph variable, or a scene object named inline (a string), which
/// the graph finds by name at start like a variable that carries no listeners.
/// </summary>
public readonly struct Link
{
    private Link(SceneVariable? variable, string? name)
    {
        Variable = variable;
        Name = name;
    }

    internal SceneVariable? Variable { get; }

    internal string? Name { get; }

    public static implicit operator Link(SceneVariable variable) => new(variable ?? throw new ArgumentNullException(nameof(variable)), null);

    public static implicit operator Link(string name) => new(null, name ?? throw new ArgumentNullException(nameof(name)));
}
