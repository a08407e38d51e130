using System.Reflection;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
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

    /// <summary>The assertion line of a checkpoint saved a second time, which records nothing new: noted and cleared.</summary>
    public void AcknowledgeRepeatedCheckpoint()
    {
        Assert.Equal([RepeatedCheckpoint], Tw.Errors);
        Tw.World.Log.Clear();
    }

    public const string RepeatedCheckpoint = "Checkpoint already reached";

    /// <summary>Pause, quit and continue: the lab is left and entered again from the slot file.</summary>
    public void Reload() => Kit.PauseQuitAndContinue(SceneName);

    public SceneObject Object(string name) => Tw.World.Find(name) ?? throw new InvalidOperationException("No object " + name);

    public T Find<T>(string name) where T : class =>
        Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on {name}");

    /// <summary>Two clicks on a face the camera sees, and the flight there.</summary>
    public void GoTo(string faceName) => Tw.Step("go to " + faceName, () =>
    {
        var face = Pick(faceName);
        if (!Tw.RunUntil(() => face.FocusHasFinished, 5f)) throw new InvalidOperationException("the camera did not arrive");
    });

    /// <summary>Two clicks on a face the camera sees, which sets the camera off to it.</summary>
    public Face Pick(string faceName)
    {
        var face = Find<Face>(faceName);
        var at = Tw.ScreenPointOf(face.SceneObject);
        Tw.Tap(at, pointer: PointerKind.Mouse);
        Tw.Tap(at, pointer: PointerKind.Mouse);
        return face;
    }

    public void Click(string name) => Tw.TapObject(Object(name), pointer: PointerKind.Mouse);

    /// <summary>
    /// What the cabinet does when it hands an item over, short of playing it: the face the pickup is touchable on is
    /// unlocked, the drawer's compartment it lies in comes to the front, and the item becomes Active (and shows, when it is a pickup).
    /// </summary>
    public void Give(string pickup) => Tw.Step("the cabinet gives " + pickup, () =>
    {
        var item = Object(pickup);
        var faces = Tw.World.FindObjectsOfType<Face>().Where(f => f.InteractiveObjects.Contains(item.Transform)).Select(f => f.SceneObject).ToArray();
        new UnlockFaceAction().In(faces);
        if (item.Transform.Parent?.GetComponent<LayerSaver>() is { } compartment && item.Layer == LayerTable.LabHidden)
        {
            var other = compartment.Name == "LAB_Cab_Drawer_Int_A" ? "LAB_Cab_Drawer_Int_B" : "LAB_Cab_Drawer_Int_A";
            new MoveHeirarchyToLayerAction().In([compartment.SceneObject], "MainObject");
            new MoveHeirarchyToLayerAction().In([Object(other)], "LabHidden");
        }
        new SetPuzzleStateAction().In([item], PuzzleItemBase.PuzzleStates.Active);
        if (item.GetComponent<InventoryItemPickup>() is not null || item.GetComponent<InventoryCollectionPickup>() is not null) new ToggleVisibility().TurnOn([item]);
    });

    /// <summary>Takes a pickup the camera sees on its face and reads its dialog.</summary>
    public void Take(string face, string pickup)
    {
        Reach(face);
        Click(pickup);
        Kit.Story.Dismiss();
    }

    /// <summary>
    /// Goes to a face from where the camera is, as a player does: up to the room first unless the camera is already on
    /// one of the face's parents, then down through each parent with two clicks.
    /// </summary>
    public void Reach(string faceName)
    {
        var path = new List<Face>();
        for (var face = Find<Face>(faceName); face is not null; face = face.ParentFace) path.Insert(0, face);
        var at = path.FindLastIndex(f => ReferenceEquals(f, Controller.CurrentFace));
        if (at < 0)
        {
            Kit.Story.Focus("/" + path[0].Name);
            at = 0;
        }
        foreach (var face in path.Skip(at + 1)) GoTo(face.Name);
    }

    /// <summary>
    /// The mouse goes round the object's centre, <paramref name="radius"/> pixels out, through <paramref name="degrees"/>
    /// (counter-clockwise) at the given rate, keeps still and lets go.
    /// </summary>
    public void Turn(string name, float degrees, float degreesPerFrame = 6f, int stillFrames = 10, float radius = 40f) =>
        Tw.Arc(Tw.ScreenPointOf(Object(name)), radius, 0f, degrees, frames: (int)MathF.Ceiling(MathF.Abs(degrees) / degreesPerFrame),
            pointer: PointerKind.Mouse, stillFrames: stillFrames);

    /// <summary>
    /// The mouse goes round the object's centre, counter-clockwise for a positive rate, until <paramref name="done"/>
    /// holds (or a whole number of turns have gone by), keeps still a moment and lets go.
    /// </summary>
    public void TurnUntil(string name, float degreesPerFrame, Func<bool> done, float maxDegrees = 1080f)
    {
        var centre = Tw.ScreenPointOf(Object(name));
        Vector2 At(float degrees) => centre + new Vector2(MathF.Cos(degrees * FloatMath.Deg2Rad), MathF.Sin(degrees * FloatMath.Deg2Rad)) * 40f;
        var angle = 0f;
        Tw.PointerDown(At(angle), PointerKind.Mouse);
        Tw.Step(2);
        while (!done() && MathF.Abs(angle) < maxDegrees)
        {
            angle += degreesPerFrame;
            Tw.PointerMove(At(angle), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.Step(3);
        Tw.PointerUp(At(angle), PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>The mouse goes down on the object and sweeps sideways by <paramref name="pixels"/> (right for positive), keeps still and lets go.</summary>
    public void Swipe(string name, float pixels)
    {
        var at = Tw.ScreenPointOf(Object(name));
        Tw.PointerDown(at, PointerKind.Mouse);
        Tw.Step(2);
        for (var i = 1; i <= 15; i++)
        {
            Tw.PointerMove(at + new Vector2(pixels * i / 15f, 0f), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.Step(3);
        Tw.PointerUp(at + new Vector2(pixels, 0f), PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>The mouse drags the item from its slot in the strip onto the object and lets go there.</summary>
    public void DragFromStrip(string item, string target)
    {
        var panel = Tw.World.FindObjectOfType<InventoryPanel>()!;
        var slot = panel.Slots.FirstOrDefault(w => w.Live() is { } s && s.SceneObject.ActiveSelf && panel.GetSlotForWidget(s.SceneObject)?.name == item)
            ?? throw new InvalidOperationException(item + " shows in no slot of the strip");
        var from = Tw.ScreenPointOf(slot.SceneObject, HudCamera);
        var to = Tw.ScreenPointOf(Object(target));
        Tw.PointerDown(from, PointerKind.Mouse);
        Tw.Step();
        for (var i = 1; i <= 12; i++)
        {
            Tw.PointerMove(Vector2.Lerp(from, to, i / 12f), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.Step(2);
        Tw.PointerUp(to, PointerKind.Mouse);
        Tw.Step(2);
    }

    /// <summary>A click on the item's slot in the strip opens its examine view.</summary>
    public void Examine(string item)
    {
        var panel = Tw.World.FindObjectOfType<InventoryPanel>()!;
        var slot = panel.Slots.First(w => w.Live() is { } s && s.SceneObject.ActiveSelf && panel.GetSlotForWidget(s.SceneObject)?.name == item)!;
        Tw.TapObject(slot.SceneObject, HudCamera, pointer: PointerKind.Mouse);
        Tw.Until("the examine view of " + item + " is open", () => InventoryManager.Instance!.ItemBeingViewed?.Name == item && !Controller.IsInputBlocked(), 5f);
    }

    /// <summary>
    /// In a mirror's aiming view, once it is open: the mouse goes down on the mirror and moves sideways by
    /// <paramref name="pixelsPerFrame"/> (right for positive) until the beam is on target, then lets go.
    /// </summary>
    public void Aim(PuzzleItemLaserMirror mirror, float pixelsPerFrame)
    {
        Tw.Until("the aiming view is open", () => mirror.AimCamera!.Enabled && !Controller.IsInputBlocked(), 3f);
        var at = Tw.ScreenPointOf(mirror.SceneObject) + new Vector2(-40f, 0f);
        Tw.PointerDown(at, PointerKind.Mouse);
        Tw.Step(2);
        for (var frame = 0; frame < 400 && !mirror.IsOnTarget; frame++)
        {
            at.x += pixelsPerFrame;
            Tw.PointerMove(at, PointerKind.Mouse);
            Tw.Step();
        }
        Tw.PointerUp(at, PointerKind.Mouse);
        Tw.Step();
        if (!mirror.IsOnTarget) throw new InvalidOperationException(mirror.Name + " did not come on target");
    }

    /// <summary>Raises a section's output socket as the section's own chain does: with itself as sender and a fresh record of its type.</summary>
    public static void RaiseSocket(LevelGraph section, string socket)
    {
        var field = section.GetType().GetField(socket, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException($"{section.GetType().Name} has no output socket {socket}");
        var args = Activator.CreateInstance(field.FieldType.GetMethod("Invoke")!.GetParameters()[1].ParameterType)!;
        ((Delegate?)field.GetValue(section))?.DynamicInvoke(section, args);
    }

    /// <summary>The HUD's back button: out of an examine view or a mirror's aiming view.</summary>
    public void Back() => Tw.TapObject(Tw.World.FindByPath("/HUD UI Root (2D)/InventoryBackButton")!, HudCamera, pointer: PointerKind.Mouse);

    public void Dispose() => Kit.Dispose();
}
