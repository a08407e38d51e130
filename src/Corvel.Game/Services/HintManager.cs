using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The level's hint singleton. Its save is applied after every other component's.</summary>
public class HintManager : SaveableComponent
{
    public static HintManager? Instance;

    protected override void OnCreate() => Singleton.Claim(ref Instance, this);

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    public override ComponentSaveBase CreateSaveData() => new HintManagerSaveData();

    public class HintManagerSaveData : ComponentSaveBase
    {
    }
}
