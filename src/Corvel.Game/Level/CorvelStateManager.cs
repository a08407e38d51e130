using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The persistent level-flow manager: how the current level is played and which scene change runs.</summary>
public class CorvelStateManager : SceneComponent
{
    public enum eGameMode
    {
        GameModeStory = 0,
        GameModeFreeplay = 1,
    }

    public enum eFrontEndMode
    {
        ExitedFreePlay = 0,
        GameComplete = 1,
        QuitLevelStory = 2,
        QuitLevelToSlotSelect = 3,
        None = 4,
    }

    public enum eTransition
    {
        LoadFrontEnd = 0,
        LoadGame = 1,
        RestartLevel = 2,
        None = 3,
    }

    public static CorvelStateManager? Instance;

    public eGameMode GameMode = eGameMode.GameModeStory;

    public eFrontEndMode FeMode = eFrontEndMode.None;

    public eTransition CurrentTransition = eTransition.None;

    /// <summary>Index into the level list of the level being played or loaded.</summary>
    public int LevelPlayed;

    protected override void OnCreate()
    {
        World.DontDestroyOnLoad(SceneObject);
        Singleton.Claim(ref Instance, this, "StateManager");
    }

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    public bool IsInTransition() => CurrentTransition != eTransition.None;

    public void QuitLevelToSlotSelect()
    {
        FeMode = eFrontEndMode.QuitLevelToSlotSelect;
        CurrentTransition = eTransition.LoadFrontEnd;
    }
}
