using Corvel.Engine;
using Corvel.Engine.Scripting;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Temple;

/// <summary>
/// What a crossbow shot leads to. A shot at the eye shows the eye for two seconds; if the bolt has hit it by then,
/// the wall turns to reveal the mirror, its faces and mechanisms open, the mood moves on and the progress is saved.
/// A hit on the eye is passed on at once through <see cref="EyeHasBeenShot"/>; one that comes with no eye shot
/// being watched opens the wall at once, so that a bolt that hit without being aimed there still opens it. A shot at
/// the sandbag counts once the fire run is lit: it shows the sandbag for two seconds, and its hit reveals the skull
/// wall and raises <see cref="End"/>. Beside that, the spare bolt becomes inactive once taken, and a touch on it
/// then says that one is in hand.
/// </summary>
public sealed class Temple_CrossbowFired : LevelGraph<Temple_CrossbowFired>
{
    public const string EyeCheckpoint = "TMP_CrossbowFiredIntoEye";
    public const string SandbagCheckpoint = "TMP_CrossbowFiredIntoSandbag";
    public const string EyeAmbience = "TempleLevel2";
    public const string SpareBoltMessage = "PICKUP_EXTRA_CROSSBOW_BOLT";

    public bool SandbagHasBeenShot;

    private readonly SceneVariable eyeTarget, sandbagTarget, spareBolt;
    private readonly GraphInput firedAtEye, firedAtSandbag;
    private bool eyeShot;
    private bool fireLit;
    private bool watchingTheEye;
    private bool wallOpened;

    public Temple_CrossbowFired()
    {
        eyeTarget = Obj(1, "EyeTarget");
        sandbagTarget = Obj(3, "SandbagTarget");
        spareBolt = Obj(5, "TMP_Crossbow_Bolt_Hidden");
        firedAtEye = Input(nameof(Fired_at_eye));
        firedAtSandbag = Input(nameof(Fired_at_sandbag));
        var openTheWall = OpenTheWall();
        WatchTheEye(openTheWall);
        HitTheEye(openTheWall);
        WatchTheSandbag();
        HitTheSandbag();
        LookAfterTheSpareBolt();
    }

    /// <summary>Raised when the eye target reports a hit.</summary>
    public event GraphEventHandler? EyeHasBeenShot;

    public event GraphEventHandler? End;

    public void Fired_at_eye(bool FireHasBeenLit)
    {
        fireLit = FireHasBeenLit;
        firedAtEye.Run();
    }

    public void Fired_at_sandbag(bool FireHasBeenLit)
    {
        fireLit = FireHasBeenLit;
        firedAtSandbag.Run();
    }

    private void WatchTheEye(GraphStep openTheWall)
    {
        var hitBefore = Node(10, new CompareBool(), n => n.In(eyeShot));
        var hitInTime = Node(15, new CompareBool(), n => n.In(eyeShot));
        Chain(firedAtEye, hitBefore);
        hitBefore.On(n => n.False, Chain(Node(11, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), "EyeTargetFace"),
            Node(12, new SetBool(), n => n.True(out watchingTheEye)),
            Delay(13, 2f, blockInput: true),
            Node(14, new SetBool(), n => n.False(out watchingTheEye)),
            hitInTime));
        hitInTime.On(n => n.True, openTheWall);
        hitInTime.On(n => n.False, Node(16, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), "CrossbowAimFace"));
    }

    // Once a play: after a watched shot when its wait runs out, or at once after a hit that no wait watched.
    private GraphStep OpenTheWall()
    {
        var opened = Node(17, new CompareBool(), n => n.In(wallOpened));
        opened.On(n => n.False, Chain(Node(18, new SetBool(), n => n.True(out wallOpened)),
            Node(19, new SetHintAvailableAction(), (n, o) => n.In(o, false), "TMP_Crossbow_Bolt_Placed", "TMP_Crossbow_Bolt_Hidden", "TMP_Crossbow_Base"),
            Node(20, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], false, 2f, 0.065f, 0.065f),
                "GameController", "Cutscene_WallRotateRevealMirror", "CutsceneCamera", "RotWallFace"),
            When(nameof(TriggerCutsceneAction.Finished)),
            Node(21, new UnlockFaceAction(), (n, o) => n.In(o), "PlynthFace", "BoardGameFace", "RotWallFace", "MirrorFace", "LetterOther01Face"),
            Node(22, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active),
                "TMP_RotWall_Gear_Turner", "TMP_RotWall_Catch_Release", "BoardGame", "TMP_RotWall_HammerBar"),
            Call<RandomClipPlayer>("RandomAudio", r => r.SetClipLevel(1)),
            Node(23, new SwitchAmbientMoodAction(), n => n.In(EyeAmbience)),
            Node(24, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint(EyeCheckpoint))));
        return opened;
    }

    private void HitTheEye(GraphStep openTheWall)
    {
        var watched = Node(26, new CompareBool(), n => n.In(watchingTheEye));
        Chain(On<PuzzleItemSolvedEvent>(2, eyeTarget), Node(25, new SetBool(), n => n.True(out eyeShot)).Then(Raise(() => EyeHasBeenShot), watched));
        watched.On(n => n.False, openTheWall);
    }

    private void WatchTheSandbag()
    {
        var lit = Node(27, new CompareBool(), n => n.In(fireLit));
        var shotBefore = Node(28, new CompareBool(), n => n.In(SandbagHasBeenShot));
        var hitInTime = Node(31, new CompareBool(), n => n.In(SandbagHasBeenShot));
        Chain(firedAtSandbag, lit);
        lit.On(n => n.True, shotBefore);
        shotBefore.On(n => n.False, Chain(Node(29, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), "SandbagTargetFace"),
            Delay(30, 2f, blockInput: true),
            hitInTime));
        hitInTime.On(n => n.False, Node(32, new FocusOnFaceInstantAction(), (n, o) => n.In(o[0]), "CrossbowAimFace"));
    }

    private void HitTheSandbag() => Chain(On<PuzzleItemSolvedEvent>(4, sandbagTarget),
        Node(33, new SetBool(), n => n.True(out SandbagHasBeenShot)),
        Node(34, new TriggerCutsceneAction(), (n, o) => n.In(o[0], o[1], o[2], o[3], false, 2f, 0.065f, 0.065f),
            "GameController", "Cutscene_RevealSkullWallSection", "CutsceneCamera", "RoomFace"),
        When(nameof(TriggerCutsceneAction.Finished)),
        Node(35, new UnlockFaceAction(), (n, o) => n.In(o), "SkullPlacedFace"),
        Node(36, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Active),
            "TMP_Chest_Opener_Hidden", "TMP_RotWall_SkullSwitch", "TMP_Othertext_placed_03"),
        Node(37, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint(SandbagCheckpoint)),
        Raise(() => End));

    // The pickup's own events (its found message, solved, unsolved, locked touch) come through the per-frame owner.
    private void LookAfterTheSpareBolt()
    {
        Chain(On<PuzzleItemSolvedEvent>(6, spareBolt),
            Node(38, new SetPuzzleStateAction(), (n, o) => n.In(o, PuzzleItemBase.PuzzleStates.Inactive), spareBolt));
        Chain(OnOwner<InventoryItemMultiplePickup>(7, "TMP_Crossbow_Bolt_Hidden").Event(nameof(PuzzleItemBase.LockedTouchEventHandler)),
            Message(39, SpareBoltMessage));
    }
}

public sealed partial class Temple_CrossbowFired_Component : GraphComponent<Temple_CrossbowFired>
{
}
