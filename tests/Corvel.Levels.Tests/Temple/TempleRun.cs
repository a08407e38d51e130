using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>
/// The temple played as the game plays it, on the playthrough kit: a story slot seeded at the temple (the only level
/// of the list), the start-up scene booted, the slot selected and continued through the menus, and a reload as the
/// player's pause, quit and continue; the player's mouse clicks, drags and drops from the strip go through the
/// engine's input at the pixels the main camera draws. The effects journal follows the level, sampling between the
/// steps of every chain. A few story steps act on the real components where the player's gesture is proven
/// elsewhere: moving the camera to a face, and taking items without their dialog.
/// </summary>
public sealed class TempleRun : IDisposable
{
    public const string SceneName = "Temple";
    private const string Strip = "/HUD UI Root (2D)/InventoryStrip";

    private TempleRun(Playthrough kit)
    {
        Kit = kit;
    }

    public Playthrough Kit { get; }
    public TestWorld Tw => Kit.Tw;
    public EffectsJournal Journal => Kit.Journal;

    public CorvelStateManager Flow => CorvelStateManager.Instance!;
    public SlotManager Slots => SlotManager.Instance!;
    public SaveManager Saves => SaveManager.Instance!;
    public Game.Corvel Controller => Game.Corvel.Instance!;
    public temple Root => Tw.World.FindObjectOfType<temple_Component>()!.ExposedVariables!;
    public Temple_FirstCrossbowSection Crossbow => Root.FirstCrossbowSection;
    public Temple_CrossbowFired Fired => Root.CrossbowFired;
    public InventoryPanel Panel => Tw.World.FindByPath(Strip)!.GetComponent<InventoryPanel>()!;
    public string? Ambience => MusicManager.Instance is { CurrentAmbient: >= 0 } music ? music.Ambiences[music.CurrentAmbient].Name : null;

    /// <summary>
    /// The temple entered from boot on a story slot that stands at its start, until it stands at a quiet point.
    /// <paramref name="extend"/> changes the scene as it is built, before anything in it starts (a test's own
    /// variant of the scene data).
    /// </summary>
    public static TempleRun Start(Action<SceneBuilder>? extend = null)
    {
        var kit = new Playthrough(GameContent.Register);
        try
        {
            if (extend is not null) kit.Tw.ExtendDocumentScene(SceneName, extend);
            kit.UseLevels((SceneName, "Temple"));
            Playthrough.SeedStorySlot(0, "Ada", 0);
            LevelGraph.StepTrace = kit.Journal.Sample;
            kit.Boot();
            kit.SelectSlot(0);
            kit.Continue(SceneName);
            return new TempleRun(kit);
        }
        catch
        {
            kit.Dispose();
            throw;
        }
    }

    /// <summary>Lets a requested save reach the slot file: the frame that hands it over, then the save thread, which runs in real time.</summary>
    public void WaitForSave()
    {
        if (Saves.SaveRequested) Tw.Step();
        Saves.Saver.WaitForSaveComplete();
    }

    /// <summary>Pause, quit to the menu and continue: the level comes back from the slot file as it was last saved.</summary>
    public void Reload() => Kit.PauseQuitAndContinue(SceneName);

    public void Dispose() => Kit.Dispose();

    public SceneObject Object(string name) => Tw.World.Find(name) ?? throw new InvalidOperationException("The temple has no active object " + name);

    public T Get<T>(string name) where T : class =>
        Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");

    public PuzzleItemBase Item(string name) => Get<PuzzleItemBase>(name);

    public Face Face(string name) => Get<Face>(name);

    /// <summary>The camera at a face at once, its items usable from the next frame.</summary>
    public void Focus(string face)
    {
        Controller.FocusOnFaceInstant(Object(face));
        Tw.Step();
    }

    /// <summary>Where the main camera draws an object's centre.</summary>
    public Vector2 Pixel(string name) => Tw.ScreenPointOf(Object(name), Tw.World.Cameras.Main);

    public Vector2 Pixel(Vector3 world)
    {
        var p = Tw.World.Cameras.Main!.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }

    /// <summary>A click on the object where the main camera draws it.</summary>
    public void Click(string name)
    {
        Tw.TapObject(Object(name), Tw.World.Cameras.Main, pointer: PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>The mouse pressed at one point, moved over the frames to the other, held there and let go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 15, int hold = 3)
    {
        Tw.PointerDown(from, PointerKind.Mouse);
        Tw.Step(2);
        for (var i = 1; i <= frames; i++)
        {
            Tw.PointerMove(Vector2.Lerp(from, to, (float)i / frames), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.Step(hold);
        Tw.PointerUp(to, PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>The mouse circles the object's centre on the screen through the degrees (anticlockwise positive), holds and lets go.</summary>
    public void Turn(string name, float degrees)
    {
        var centre = Pixel(name);
        Vector2 At(float a) => centre + new Vector2(MathF.Cos(a * FloatMath.Deg2Rad), MathF.Sin(a * FloatMath.Deg2Rad)) * 60f;
        Tw.PointerDown(At(0f), PointerKind.Mouse);
        Tw.Step(2);
        for (var i = 1; i <= 20; i++)
        {
            Tw.PointerMove(At(degrees * i / 20f), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.Step(10);
        Tw.PointerUp(At(degrees), PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>Closes the found-item dialog with a click once it takes one.</summary>
    public void DismissDialog()
    {
        var dialog = Tw.World.FindObjectOfType<FoundInventoryHud>()!;
        Tw.Until("the found-item dialog can be closed", () => dialog.IsShowing && dialog.TapToContinueTimer <= 0f, 3f);
        Tw.Tap(new Vector2(512f, 600f), pointer: PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>A click on a pickup, then its dialog closed.</summary>
    public void Collect(string pickup)
    {
        Click(pickup);
        DismissDialog();
    }

    /// <summary>Items given to the player without their dialog, as a pickup elsewhere would have.</summary>
    public void Give(params string[] items)
    {
        new AddToInventoryAction().In(items.Select(Object).ToArray(), true);
        Tw.Step();
    }

    public bool Holds(string item) => Panel.Items.Any(s => s.name == item);

    /// <summary>Drags the item from its slot of the strip onto the object where the main camera draws it, and lets go there.</summary>
    public void Drop(string item, string onto)
    {
        var slot = Panel.Items.First(s => s.name == item);
        var widget = Panel.GetWidgetForSlot(slot)?.SceneObject ?? throw new InvalidOperationException(item + " is not in view on the strip");
        var hud = HudManager.Instance!.HudCam!;
        var from = Tw.ScreenPointOf(widget, hud);
        var to = Pixel(onto);
        Tw.PointerDown(from, PointerKind.Mouse);
        Tw.Step();
        for (var i = 1; i <= 8; i++)
        {
            Tw.PointerMove(Vector2.Lerp(from, to, i / 8f), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.PointerUp(to, PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>The text key of the message box asked for or shown, or none.</summary>
    public string? Message => HudManager.Instance!.MessageBoxRoot!.Text;

    /// <summary>Closes the message box with a click once it takes one.</summary>
    public void DismissMessage()
    {
        var box = HudManager.Instance!.MessageBoxRoot!;
        Tw.Until("the message box can be closed", () => box.IsShowing() && box.Delay <= 0f && box.DismissDelay <= 0f, 5f);
        Tw.Tap(new Vector2(512f, 600f), pointer: PointerKind.Mouse);
        Tw.Step();
    }

    /// <summary>
    /// The journal since <paramref name="mark"/>, step by step: a text is one entry, a list the entries one node
    /// gives its several targets, which the journal records in the scene's order rather than the node's.
    /// </summary>
    public void Expect(int mark, params object[] steps) => Expect(mark, _ => true, steps);

    /// <summary>As <see cref="Expect(int, object[])"/>, over the entries <paramref name="keep"/> keeps.</summary>
    public void Expect(int mark, Func<string, bool> keep, params object[] steps)
    {
        var recorded = Journal.Since(mark).Where(keep).ToList();
        var expected = new List<string>();
        var at = 0;
        foreach (var step in steps)
        {
            var group = step as string[] ?? [(string)step];
            var taken = recorded.Skip(at).Take(group.Length).ToList();
            // A node's targets as one set: recorded in whatever order, they read as the node listed them.
            expected.AddRange(taken.Count == group.Length && taken.Order().SequenceEqual(group.Order()) ? taken : group);
            at += group.Length;
        }
        if (recorded.Count == Journal.Since(mark).Count) Journal.Expect(mark, expected.ToArray());
        else Assert.Equal(expected, recorded);
    }

    /// <summary>Which of the checkpoints the active slot has reached, in the order of the names.</summary>
    public IEnumerable<string> Checkpoints(params string[] names) =>
        names.Where(n => Slots.GetActiveSlot()!.CheckpointsReached.Contains(SlotManager.GetCheckpointHash(n)));

    /// <summary>A quiet point: no input block held (by the controller and by the journal), no hijack, no touch left, no error logged.</summary>
    public void AssertQuiet() => Kit.AssertQuiet();

    // ---- the story so far, as a player plays it ---------------------------------------------------------------

    /// <summary>The escape from the sarcophagus: the bar taken, the door opened, the cutscene played to the chamber.</summary>
    public void Escape()
    {
        if (!Item("TMP_Crossbow_Bar_Extra_Hidden").IsSolved()) Collect("TMP_Crossbow_Bar_Extra_Hidden");
        Click("TMP_Sarc_Door");
        Tw.Until("the escape has ended in the chamber", () => Controller.CurrentFace?.Name == "RoomFace" && Controller.InputBlockCount == 0
            && Item("TMP_OldBox_Plaque").IsActive(), 20f);
        WaitForSave();
    }

    /// <summary>The plaque slid all the way along in one drag and its switch clicked: the token lies ready and the board game has begun.</summary>
    public void SolveThePlaque()
    {
        Focus("PlaqueFace");
        var plaque = Object("TMP_OldBox_Plaque").Transform.Position;
        Drag(Pixel(plaque), Pixel(plaque + new Vector3(0.5f, 0f, 0f)), frames: 30, hold: 0);
        Tw.Step(20);
        Click("TMP_OldBox_Plaque_Hatch_Switch");
        Tw.Until("the token can be taken", () => Item("TMPz_RotWall_Game_PlayerPiece_Hidden").IsActive() && Controller.InputBlockCount == 0, 10f);
        WaitForSave();
    }

    /// <summary>The board game's token dragged from where it stands to the board point, held a moment and let go.</summary>
    public void MoveToken(string point)
    {
        Drag(Pixel("TMP_RotWall_Game_PlayerPiece_Placed"), Pixel(point), frames: 10, hold: 3);
        Tw.Step(5);
    }

    /// <summary>The board game won from its start: a step to the middle, the ghost's turn, and on to the goal.</summary>
    public void WinTheBoardGame()
    {
        Focus("BoardGameFace");
        MoveToken("TMP_RotWall_Game_Point_Middle");
        var game = Get<PuzzleItemBoardGame>("BoardGame");
        Tw.Until("the ghost has moved", () => game.CurrentGameState == PuzzleItemBoardGame.GameState.PlayersTurn, 5f);
        Tw.Step(2);
        MoveToken("TMP_RotWall_Game_Point_Goal");
    }

    /// <summary>
    /// The board game played from the token's pickup to the chest key in hand: the token taken and placed, the game
    /// won, its cutscene played to the drawer, the drawer pulled out and the key taken.
    /// </summary>
    public void PlayTheBoardGame()
    {
        Focus("PlayerPieceFace");
        Collect("TMPz_RotWall_Game_PlayerPiece_Hidden");
        Focus("BoardGameFace");
        Drop("TMPz_RotWall_Game_PlayerPiece_Hidden", "PlayerPieceInventoryReceiver");
        WinTheBoardGame();
        Tw.Until("the drawer wakes", () => Item("TMP_RotWall_Drawer").IsActive() && Controller.InputBlockCount == 0, 20f);
        Drag(Along("TMP_RotWall_Drawer", 0f), Along("TMP_RotWall_Drawer", 1.3f));
        Tw.Step(10);
        Collect("TMP_Chest_Key_1_Hidden");
        WaitForSave();
    }

    /// <summary>A rotor turned round its centre on the screen by a finger at 60 pixels, six degrees a frame, held still and lifted.</summary>
    public void Arc(string name, float degrees, int stillFrames = 8)
    {
        Tw.Arc(Pixel(name), 60f, 0f, degrees, Math.Max(3, (int)MathF.Ceiling(MathF.Abs(degrees) / 6f)), PointerKind.Mouse, stillFrames);
        Tw.Step();
    }

    /// <summary>On the rotating wall, the hammer wound two teeth and a bit, then the lever pulled and held while it falls and strikes.</summary>
    public void StrikeWithTheHammer()
    {
        Focus("RotWallFace");
        Arc("TMP_RotWall_Gear_Turner", 500f);
        Tw.StepSeconds(0.5f);
        Arc("TMP_RotWall_Hammer_Lever", 60f, stillFrames: 45);
        Tw.StepSeconds(1.5f);
    }

    /// <summary>
    /// The chest and the hammer played from the key in hand to the shard in hand: the key in the lock, its two pieces
    /// turned, the lid lifted, the hammer taken and placed on the wall, two strikes, and the shard taken.
    /// </summary>
    public void PlayTheHammer()
    {
        Focus("ChestLockFace");
        Drop("TMP_Chest_Key_1_Hidden", "TMP_Chest_Key_1_Placed");
        Arc("TMP_Chest_LockTurn_Right", 95f);
        Arc("TMP_Chest_LockTurn_Left", 95f);
        Tw.Until("the lid wakes", () => Item("TMP_Chest_Lid").IsActive() && Controller.InputBlockCount == 0, 20f);
        Arc("TMP_Chest_Lid", 95f);
        Tw.Step(5);
        Collect("TMP_Chest_Hammer_hidden");
        Focus("RotWallFace");
        Drop("TMP_Chest_Hammer_hidden", "TMP_Chest_Hammer_Placed");
        Tw.Until("the camera is at the plinth", () => Controller.InputBlockCount == 0, 5f);
        StrikeWithTheHammer();
        StrikeWithTheHammer();
        Tw.Until("the shard is shown", () => Checkpoints(Temple_Hammer.SmashedCheckpoint).Any() && Controller.InputBlockCount == 0, 10f);
        Collect("TMP_RotWall_Mirror_shard_Hidden");
        WaitForSave();
    }

    /// <summary>The shard dropped on the broken mirror, and the fix played to its checkpoint.</summary>
    public void FixTheMirror()
    {
        Focus("MirrorFace");
        Drop("TMP_RotWall_Mirror_shard_Hidden", "TMP_RotWall_Mirror_BRK");
        Tw.Until("the mirror is fixed", () => Checkpoints(Temple_Mirror.FixCheckpoint).Any() && Controller.InputBlockCount == 0, 10f);
        WaitForSave();
    }

    /// <summary>
    /// The mirror's two dials turned on its symbol view by their degrees (a quarter turn a detent); a match plays the
    /// box cutscene, whose event swaps the boxes, until it ends in the room.
    /// </summary>
    public void TurnTheMirrorsDials(float first, float second)
    {
        Focus("MirrorSymbolFace");
        Arc("TMP_RotWall_Mirror_Spin1", first);
        Arc("TMP_RotWall_Mirror_Spin2", second);
        Tw.Step(5);
        Tw.Until("the box cutscene has ended in the room", () => Controller.CurrentFace?.Name == "RoomFace" && Controller.InputBlockCount == 0, 10f);
        WaitForSave();
    }

    /// <summary>The eyepiece's button on the HUD clicked, when the eyepiece is off.</summary>
    public void PutOnTheEyepiece()
    {
        if (Goggles.Instance!.Active) return;
        Tw.Tap(Tw.ScreenPointOf(Object("GogglesButton"), HudManager.Instance!.HudCam), pointer: PointerKind.Mouse);
        Tw.Step();
        Assert.True(Goggles.Instance.Active, "the eyepiece's button put it on");
    }

    /// <summary>With the eyepiece on, the door frames' view looked at from its camera until the frame reports, and its sequence played out.</summary>
    public void LineUp(string frame)
    {
        Focus("GOGDoorFace");
        PutOnTheEyepiece();
        Tw.Until(frame + " is lined up", () => Item(frame).IsSolved(), 5f);
        Tw.Until("the doorway's sequence has ended", () => Controller.InputBlockCount == 0 && ControlManagerBase.Instance?.IsHijacked() != true, 15f);
        WaitForSave();
    }

    /// <summary>The crossbow built from its three pieces, as the player would after finding them, and its tour run to its end.</summary>
    public void BuildTheCrossbow()
    {
        Give("TMP_Crossbow_Bar_Extra_Hidden", "TMP_Crossbow_Trigger_Hidden", "TMP_Crossbow_String_Hidden");
        Focus("CrossbowFace");
        Drop("TMP_Crossbow_Bar_Extra_Hidden", "TMP_Crossbow_Bar_Extra_Placed");
        Drop("TMP_Crossbow_Trigger_Hidden", "TMP_Crossbow_Trigger_Placed");
        Drop("TMP_Crossbow_String_Hidden", "TMP_Crossbow_String_Placed");
        Tw.Until("the crossbow is put together", () => Checkpoints("TMP_CrossbowPutTogether").Any() && Controller.InputBlockCount == 0, 20f);
        WaitForSave();
    }

    /// <summary>The bolt drawer opened with a click, a bolt taken from it and loaded onto the crossbow's string.</summary>
    public void LoadTheBolt()
    {
        if (!Item("TMP_Crossbow_Plinth_Drawer").IsSolved())
        {
            Focus("CrossbowFace");
            Click("TMP_Crossbow_Plinth_Drawer");
        }
        Focus("CrossbowFace");
        Collect("TMP_Crossbow_Bolt_Hidden");
        Focus("CrossbowPlaceBoltFace");
        Drop("TMP_Crossbow_Bolt_Hidden", "TMP_Crossbow_Bolt_Placed");
        WaitForSave();
    }

    /// <summary>The crossbow built, loaded, drawn and fired at the eye, and the wall turned to reveal the mirror.</summary>
    public void ShootTheEye()
    {
        BuildTheCrossbow();
        LoadTheBolt();
        Focus("CrossbowAimFace");
        DrawAndLatch();
        PullTrigger();
        Tw.Until("the wall has turned", () => Checkpoints(Temple_CrossbowFired.EyeCheckpoint).Any() && Controller.InputBlockCount == 0, 20f);
        WaitForSave();
    }

    /// <summary>Where a point of a slider's travel lies on the screen, <paramref name="fraction"/> along it.</summary>
    public Vector2 Along(string slider, float fraction)
    {
        var s = Get<PuzzleItemLinearSliderBase>(slider);
        return Pixel(s.Transform.Parent!.TransformPoint(s.LowerLimit + s.ParentSpaceSlideAxis * (s.SlideLimit * fraction)));
    }

    /// <summary>On the aim view, the string drawn fully back, held and let go: the latch catches it.</summary>
    public void DrawAndLatch()
    {
        Drag(Along("TMP_Crossbow_String_Hook", 0f), Along("TMP_Crossbow_String_Hook", 1.05f), frames: 20, hold: 10);
        Tw.Step(5);
    }

    /// <summary>The trigger pulled to its end, held a moment and let go: the latch lets the string go and it fires.</summary>
    public void PullTrigger() => Drag(Along("TMP_Crossbow_Trigger_Trigger", 0f), Along("TMP_Crossbow_Trigger_Trigger", 1.3f), frames: 4, hold: 3);

    /// <summary>
    /// The crossbow's body dragged sideways and let go so that, come to rest, it has turned by the degrees (right
    /// positive). After the lift it coasts: the first coasting frame keeps (1 - damping) to the frame time of the
    /// speed, each later one as much of the one before, which sums to about a quarter of a second of the drag's speed.
    /// </summary>
    public void TurnTheCrossbow(float degrees)
    {
        const int frames = 10;
        var body = Get<PuzzleItemCrossbow>("TMP_Crossbow_Base");
        var kept = MathF.Pow(1f - body.Damping, 1f / 30f);
        var coast = kept / (1f - kept) / 30f;
        var from = Pixel("TMP_Crossbow_Base");
        var to = from + new Vector2(degrees / (body.Sensitivity * (frames / 30f + coast)) * frames, 0f);
        Tw.PointerDown(from, PointerKind.Mouse);
        Tw.Step(2);
        for (var i = 1; i <= frames; i++)
        {
            Tw.PointerMove(Vector2.Lerp(from, to, (float)i / frames), PointerKind.Mouse);
            Tw.Step();
        }
        Tw.PointerUp(to, PointerKind.Mouse);
        Tw.Step();
        Tw.StepSeconds(2f);
    }

    /// <summary>The degrees the crossbow must turn for its string, at rest, to point at an object: right positive, as seen on the aim view.</summary>
    public float DegreesTo(string target)
    {
        var hook = Get<PuzzleItemCrossbowBoltAttachPoint>("TMP_Crossbow_String_Hook");
        var way = Object(target).Transform.Position - hook.Transform.Parent!.TransformPoint(hook.LowerLimit);
        return MathF.Atan2(way.x, way.y) * FloatMath.Rad2Deg;
    }
}
