using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The profile's options: change profile, delete it, and the games service's achievements while signed in.</summary>
public class SlotOptionsScreen : SceneComponent
{
    /// <summary>Designer-set: the achievements button; optional.</summary>
    public SceneObject? IOSGameCenterButton;

    public void SetupScreen()
    {
        SceneObject.SetActive(true);
        IOSGameCenterButton.Live()?.SetActive(SocialPlatformManager.Instance.Live()?.IsUserAuthenticated() == true);
    }

    public void GameCenterButtonPressed()
    {
        World.Log.Info("Game Center Button Pressed");
        SocialPlatformManager.Instance.Live()?.ShowAchievementUI();
    }
}
