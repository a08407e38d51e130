using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A part of a cog train: a gear wheel or a rack driven by the part before it. The handle first asks the whole
/// train how far it may turn (<see cref="GetRotationLimit"/>), then pushes the step through it
/// (<see cref="ParentRotated"/>). Steps are counted in teeth, in the part's own sense; meshing parts turn in
/// opposite senses. A disabled part is skipped by its driver both ways, and so is everything behind it.
/// </summary>
public abstract class ICogDriven : SaveableComponent, IHintInfo
{
    /// <summary>Designer-set: whether the part takes part in the train.</summary>
    public bool CogEnabled = true;

    /// <summary>Designer-set: text keys of the part's hint steps.</summary>
    [TextKey]
    public List<string> Hints = new();

    /// <summary>Designer-set: how soon the hint manager offers the hint.</summary>
    public HintManager.eHintSpeed HintSpeed = HintManager.eHintSpeed.Medium;

    /// <summary>Registers with the hint manager; wheels and racks have a start of their own that does not.</summary>
    protected override void Start() => HintManager.Instance.Live()?.RegisterHintItem(this);

    /// <summary>How many of <paramref name="numTeeth"/> the part and everything it drives can turn now.</summary>
    public abstract float GetRotationLimit(float numTeeth);

    /// <summary>The driver has turned this part by <paramref name="numTeeth"/> teeth.</summary>
    public abstract void ParentRotated(float numTeeth);

    public void SetCogEnabled(bool enable) => CogEnabled = enable;

    public void SetHintActive(bool active)
    {
        if (HintManager.Instance.Live() is not { } hints) return;
        if (active) hints.AddHintItem(this);
        else hints.RemoveHintItem(this);
    }

    public void GetHintInfo(HintManager.HintInfoQuery query)
    {
        if (Hints.Count == 0) return;
        KLDebug.Assert(!query.HasBeenFilledIn, "Hints already filled in!");
        query.HasBeenFilledIn = true;
        query.Hints = Hints;
        query.Speed = HintSpeed;
    }

    /// <summary>Asks the enabled parts of <paramref name="parts"/> for their limits, the sign flipped at the mesh, and keeps the tightest.</summary>
    public static float LimitOfParts(List<ICogDriven?> parts, float numTeeth)
    {
        var allowed = numTeeth;
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].Live() is not { CogEnabled: true } part) continue;
            var limit = -part.GetRotationLimit(-numTeeth);
            allowed = numTeeth > 0f ? MathF.Min(allowed, limit) : MathF.Max(allowed, limit);
        }
        return allowed;
    }

    /// <summary>Tells each enabled part of <paramref name="parts"/>, in order, that it has been turned by <paramref name="numTeeth"/>.</summary>
    public static void TurnParts(List<ICogDriven?> parts, float numTeeth)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].Live() is { CogEnabled: true } part) part.ParentRotated(numTeeth);
        }
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemICogDrivenSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (record is not PuzzleItemICogDrivenSaveData data) return;
        data.ComponentEnabled = Enabled;
        data.CogEnabled = CogEnabled;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is not PuzzleItemICogDrivenSaveData data) return;
        Enabled = data.ComponentEnabled;
        CogEnabled = data.CogEnabled;
    }

    public class PuzzleItemICogDrivenSaveData : ComponentSaveBase
    {
        public bool CogEnabled;

        public bool ComponentEnabled;
    }
}
