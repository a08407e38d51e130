/*
 * Builds the maze board shared by the button maze tests and returns its parts together with the
 * level. Tiles, enter button and token are created inside the level's build callback, so they are
 * wired up before the caller gets them.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Mazes;

/// <summary>
/// A row of three maze tiles on the mechanism face, each connected to the other two, pressed in away from the
/// camera; an enter button below them; and a token to their left.
/// </summary>
public sealed record ButtonMazeBoard(MechanismLevel Level, ButtonMazeButton[] Tiles, ButtonMazeEnterButton Enter, ButtonMazeToken Token)
{
    private static readonly Vector3 Into = new(0f, 0f, 1f);

    public static ButtonMazeBoard Load(TestWorld tw, AudioClip push, AudioClip flip, Action<ButtonMazeButton>? tile = null, string sceneName = "Test",
        PointerKind pointer = PointerKind.Touch)
    {
        ButtonMazeButton[] tiles = [];
        ButtonMazeEnterButton enter = null!;
        ButtonMazeToken token = null!;
        var level = MechanismLevel.Load(tw, (b, face) =>
        {
            // The axis has length 2 while tests expect a pushed tile exactly 0.05 deep, so the
            // axis must count as a direction and not scale the distance.
            tiles = [.. Enumerable.Range(0, 3).Select(i => MechanismLevel.Item<ButtonMazeButton>(b, face, "Tile" + i, new Vector3(-0.8f + 0.8f * i, 0.5f, -0.5f), t =>
            {
                (t.PushAxis, t.PushDistance, t.PushClips, t.FlipClips) = (Into * 2f, 0.05f, [push], [flip]);
                // A material per tile keeps one tile's glow from showing in another's reading.
                b.Add<MeshRenderer>(t.SceneObject, r => r.SharedMaterial = new Material(new Shader("Tile", "_EmissiveStrength")));
                // Runs after the defaults above, so a test can override them.
                tile?.Invoke(t);
            }, new Vector3(0.5f, 0.5f, 0.1f)))];
            // Needs a second pass, because a tile can be linked only once its neighbours exist.
            foreach (var t in tiles) t.ConnectedButtons = [.. tiles.Where(o => o != t)];
            enter = MechanismLevel.Item<ButtonMazeEnterButton>(b, face, "Enter", new Vector3(0f, -0.8f, -0.5f),
                e => (e.PushDirection, e.PushDistance, e.PushNoise, e.ReleaseNoise) = (Into, 0.05f, push, flip), new Vector3(0.5f, 0.3f, 0.1f));
            // The stop sound is the same clip as the tile flip and the enter button's release, so
            // a count of flip plays covers those three.
            token = b.Add<ButtonMazeToken>(b.Object("Token", new Vector3(-1.5f, 0f, -0.6f), face.SceneObject), k => (k.TokenSpeed, k.StopClip) = (1f, flip));
        }, pointer, sceneName);
        return new ButtonMazeBoard(level, tiles, enter, token);
    }
}
