using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A winder that scrubs one animation clip from its start (unwound) to its end (fully wound).</summary>
public class PuzzleItemWindAnimation : PuzzleItemWindBase
{
    /// <summary>Designer-set: the animation that holds the clip.</summary>
    public Animation? ObjectToAnimate;

    /// <summary>Designer-set: the clip's state name.</summary>
    public string? AnimName;

    /// <summary>Loads leave the clip where the scene has it; saved with the item.</summary>
    public bool DontSetAnimOnLoad { get; private set; }

    public void PreventSetAnimPosOnLoad() => DontSetAnimOnLoad = true;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        WindClip.Follow(ObjectToAnimate, AnimName, WoundFraction);
    }

    protected override void OnAwake() => WindClip.Hold(ObjectToAnimate, AnimName, WoundFraction);

    protected override void OnSleep() => WindClip.Stop(ObjectToAnimate, AnimName);

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemWindAnimSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is PuzzleItemWindAnimSaveData data) data.DontSetAnimOnLoad = DontSetAnimOnLoad;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is PuzzleItemWindAnimSaveData data) DontSetAnimOnLoad = data.DontSetAnimOnLoad;
        if (!DontSetAnimOnLoad) WindClip.Show(ObjectToAnimate, AnimName, WoundFraction);
    }

    public class PuzzleItemWindAnimSaveData : PuzzleItemRotateSaveData
    {
        public bool DontSetAnimOnLoad;
    }
}
