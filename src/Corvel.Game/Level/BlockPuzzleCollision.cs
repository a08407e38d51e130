namespace Corvel.Game;

/// <summary>
/// Marks a collider that stands in front of puzzle items or faces: the level's hit tests that reach it end there.
/// Both switches are saved with the level.
/// </summary>
public class BlockPuzzleCollision : SaveableComponent
{
    /// <summary>Designer-set: a puzzle-item hit test that reaches this collider finds no item.</summary>
    [Saveable] public bool ShouldBlockPuzzleItems = true;

    /// <summary>Designer-set: a face hit test (pinch, double tap) that reaches this collider finds no face.</summary>
    [Saveable] public bool ShouldBlockFaces;

    public void SetShouldBlockPuzzleItems(bool block) => ShouldBlockPuzzleItems = block;

    public void SetShouldBlockFaces(bool block) => ShouldBlockFaces = block;
}
