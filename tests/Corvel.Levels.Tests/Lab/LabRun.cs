using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Frame;
using Corvel.Levels.Lab;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The lab played from boot with the playthrough kit: the lab as the only level of the list, a story slot seeded
/// at it, the real menus into the level and, for a reload, pause, quit and continue. Objects are found by name, as
/// the graphs find them; the player plays with the mouse, the platform's pointer.
/// </summary>
public sealed class LabRun : IDisposable
{
    public const string SceneName = "Lab";

    public LabRun()
    {
        Kit.UseLevels((SceneName, "The Lab"));
        // The journal samples between the steps of every chain, so that it tells them in the order they ran.
        LevelGraph.StepTrace = Kit.Journal.Sample;
    }

    public Playthrough Kit { get; } = new(GameContent.Register);
    public TestWorld Tw => Kit.Tw;
    public EffectsJournal Journal => Kit.Journal;
    public SlotManager Slots => SlotManager.Instance!;
    public Game.Corvel Controller => Game.Corvel.Instance!;
    public Levels.Lab.Lab Root => Find<Lab_Component>("Lab").ExposedVariables!;
    public Camera HudCamera => HudManager.Instance!.HudCam!;

    /// <summary>
    /// Boots into the menu, opens a profile whose story stands at the lab and continues into it, until its opening is
    /// over; <paramref name="beforeEntry"/> runs on the game selection, before the lab loads.
    /// </summary>
    public void Enter(Action? beforeEntry = null)
    {
        Playthrough.SeedStorySlot(0, "Ada", 0);
        Kit.Boot();
        Kit.SelectSlot(0);
        beforeEntry?.Invoke();
        Kit.Continue(SceneName);
    }

    /// <summary>Pause, quit and continue: the lab is left and entered again from the slot file.</summary>
    public void Reload() => Kit.PauseQuitAndContinue(SceneName);

    public SceneObject Object(string name) => Tw.World.Find(name) ?? throw new InvalidOperationException("No object " + name);

    public T Find<T>(string name) where T : class =>
        Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}");

    /// <summary>Two clicks on a face the camera sees, and the flight there.</summary>
    public void GoTo(string faceName) => Tw.Step("go to " + faceName, () =>
    {
        var face = Find<Face>(faceName);
        var at = Tw.ScreenPointOf(face.SceneObject);
        Tw.Tap(at, pointer: PointerKind.Mouse);
        Tw.Tap(at, pointer: PointerKind.Mouse);
        if (!Tw.RunUntil(() => face.FocusHasFinished, 5f)) throw new InvalidOperationException("the camera did not arrive");
    });

    public void Click(string name) => Tw.TapObject(Object(name), pointer: PointerKind.Mouse);

    public void Dispose() => Kit.Dispose();
}
