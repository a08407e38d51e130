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
            """{ "objects": [ { "name": "GameController", "components": [ { "class": "Corvel", "SceneName": "Boat" } ] } ] }""");
        Tw.World.Scenes.AddDocumentFolder(folder);

        Tw.World.Scenes.Load("Level");

        Assert.Equal("Boat", Tw.World.Find("GameController")!.GetComponent<Corvel>()!.SceneName);
        Tw.AssertNoErrors();
    }
}
