using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Testing;

/// <summary>
/// Drives a level's story for its section tests, each step acting on the real components: a puzzle item's own
/// solve, a pickup's own pick-up, the inventory's own drop (with its hit test at the receiver's screen point), the
/// controller's focus, a cutscene played out to the controller's hand-off, a tap that dismisses a dialog, and time.
/// Every step is a named step of the test, so a failure names it ("solve /Deck/Hatch: ...").
/// </summary>
public sealed class StoryDriver(TestWorld tw)
{
    /// <summary>Solves the puzzle item at the path as the item itself does when its puzzle is done: its solved event goes once.</summary>
    public void Solve(string path) => tw.Step("solve " + path, () => Component<PuzzleItemBase>(path).ItemSolved());

    /// <summary>Picks up the pickup at the path as a tap on it does: its item joins the inventory and the pickup hides.</summary>
    public void PickUp(string path) => tw.Step("pick up " + path, () => Component<InventoryItemPickup>(path).AddToInventory());

    /// <summary>Drops the held item at <paramref name="itemPath"/> on the receiver at <paramref name="receiverPath"/> as the strip's drag does when it ends there.</summary>
    public void Drop(string itemPath, string receiverPath) => tw.Step($"drop {itemPath} on {receiverPath}", () =>
    {
        var item = Component<InventoryItem>(itemPath);
        var inventory = InventoryManager.Instance.Live() ?? throw new InvalidOperationException("No inventory");
        if (!inventory.IsHeld(item)) throw new InvalidOperationException(itemPath + " is not in the inventory");
        var receiver = tw.World.FindByPath(receiverPath) ?? throw new InvalidOperationException("No active object at " + receiverPath);
        var point = tw.ScreenPointOf(receiver);
        inventory.InventoryItemDraggedCallback(item.Name, new Vector3(point.x, point.y, 0f));
        tw.Step();
    });

    /// <summary>Moves the camera to the face at the path and runs until its focus has finished.</summary>
    public void Focus(string path) => tw.Step("focus " + path, () =>
    {
        var face = Component<Face>(path);
        var level = Game.Corvel.Instance.Live() ?? throw new InvalidOperationException("No level controller");
        level.FocusOnFace(face.SceneObject);
        if (!tw.RunUntil(() => face.FocusHasFinished, 10f)) throw new InvalidOperationException("the focus did not finish within 10 s");
    });

    /// <summary>Runs until the cutscene that plays has ended and the controller has handed back to its end face.</summary>
    public void FinishCutscene() => tw.Step("finish the cutscene", () =>
    {
        var level = Game.Corvel.Instance.Live() ?? throw new InvalidOperationException("No level controller");
        var cutscene = level.CurrentCutscene.Live() ?? throw new InvalidOperationException("no cutscene plays");
        var limit = cutscene.GetTotalTime() + 10f;
        if (!tw.RunUntil(() => level.CurrentCutscene is null && level.OnCutsceneEndedAndEndFaceActive is null, limit))
            throw new InvalidOperationException($"{cutscene.Name} did not hand back within {limit} s");
    });

    /// <summary>Taps the screen's middle, as a player does, until no found-item dialog or message box shows.</summary>
    public void Dismiss() => tw.Step("dismiss", () =>
    {
        bool Showing() => tw.World.FindObjectOfType<FoundInventoryHud>() is { IsShowing: true } || tw.World.FindObjectOfType<MessageBox>() is { } box && box.IsShowing();
        if (!Showing()) throw new InvalidOperationException("no dialog or message box shows");
        var middle = new Vector2(tw.World.Screen.Width / 2f, tw.World.Screen.Height / 2f);
        // The platform's own pointer: a finger on phones and tablets, the mouse elsewhere.
        var pointer = tw.World.App.IsMobile ? PointerKind.Touch : PointerKind.Mouse;
        var limit = tw.Time.RealtimeSinceStartupAsDouble + 10.0;
        while (Showing())
        {
            if (tw.Time.RealtimeSinceStartupAsDouble >= limit) throw new InvalidOperationException("the dialog still shows after 10 s of taps");
            tw.Tap(middle, pointer: pointer);
            tw.StepSeconds(0.25f);
        }
    });

    /// <summary>Lets the game run for the seconds.</summary>
    public void AdvanceTime(float seconds) => tw.Step($"advance {seconds} s", () => tw.StepSeconds(seconds));

    private T Component<T>(string path) where T : class
    {
        var obj = tw.World.FindByPath(path) ?? throw new InvalidOperationException("No active object at " + path);
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");
    }
}
