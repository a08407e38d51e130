using Corvel.Engine;

namespace Corvel.Game;

/// <summary>One right route of a button maze, start tile first, and where its token goes back to after a wrong route.</summary>
public class ButtonMazeSolution : SceneComponent
{
    /// <summary>Designer-set: where the token goes back to after a wrong route.</summary>
    public Transform? TokenResetTransform;

    /// <summary>Designer-set: the right route, beginning with the start tile.</summary>
    public ButtonMazeButton?[] Path = [];

    protected override void Start()
    {
        KLDebug.Assert(TokenResetTransform is not null, "ButtonMazeSolution - TokenResetTrasnform missing on " + Name, this);
        KLDebug.Assert(Path.Length > 0, "ButtonMazeSolution - Path is too small on " + Name, this);
    }
}
