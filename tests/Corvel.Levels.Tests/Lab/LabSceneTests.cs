using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Tests.Content;

namespace Corvel.Levels.Tests.Lab;

/// <summary>What the lab's scene must hold for its scripts, beyond the names the graph lint checks.</summary>
public sealed class LabSceneTests
{
    [Fact]
    public void The_lab_holds_its_movie_player_the_mask_saver_an_end_face_with_a_camera_and_a_list_naming_itself()
    {
        using var tw = ShippedScenes.World();
        tw.World.Scenes.Load(LabRun.SceneName);
        tw.Step();

        Assert.NotNull(tw.World.Find("VideoManager")?.GetComponent<iOSVideoManager>());
        Assert.NotNull(tw.World.Cameras.Main?.GetComponent<CameraCullingFlagsSaver>());
        Assert.NotNull(tw.World.Find("RoomFace")?.GetComponent<Face>()?.GetCameraLimitsCamera());
        Assert.NotNull(tw.World.Find("Cutscene_EnterLab")?.GetComponent<Game.Services.Cutscenes.Cutscene>());
        var template = tw.World.FindObjectsOfTypeAll<CorvelStateManager>().Single(m => m.SceneObject.Name == "StateManager" && !m.SceneObject.ActiveSelf);
        Assert.Contains(template.LevelList, e => e.Filename == LabRun.SceneName);
        Assert.Equal(LabRun.SceneName, Game.Corvel.Instance!.SceneName);
        Assert.NotNull(Game.Corvel.Instance.GameComplete);
    }
}
