using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests;

public sealed class SceneDocumentTests : WorldTest
{
    [Fact]
    public void A_document_names_the_games_component_classes_by_their_plain_names()
    {
        var folder = Path.Combine(Tw.DataRoot, "scenes");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Level.json"),
            """{ "objects": [ { "name": "Screen", "components": [ { "class": "BlockPuzzleCollision", "ShouldBlockFaces": true } ] } ] }""");
        Tw.World.Scenes.AddDocumentFolder(folder);

        Tw.World.Scenes.Load("Level");

        Assert.True(Tw.World.Find("Screen")!.GetComponent<BlockPuzzleCollision>()!.ShouldBlockFaces);
        Tw.AssertNoErrors();
    }
}
