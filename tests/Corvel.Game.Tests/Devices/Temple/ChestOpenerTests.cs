/*
 * Turns a chest lid with simulated touches and checks what the opener watching it does: it is
 * solved when the lid shuts, plays its reveal sound as the lid opens again, then sends the camera
 * to the face with the compass piece, once only. Load builds lid and opener on the mechanism face,
 * and the tests read the current face, the audio log and the solved count. The second test repeats
 * the cycle after a reload, where nothing may happen again.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>
/// The chest's compartment opener "TMP_Chest_Compartment_Socket_Hidden" watching the lid "TMP_Chest_Lid", a disc
/// on the mechanism face that opens counter-clockwise from shut at 0 to 90 degrees; the compass piece is picked
/// up on the level's other face, "FaceA". The opener starts Inactive, as the scene has it until the opener is placed.
/// </summary>
public sealed class ChestOpenerTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly AudioClip reveal = new("CompartmentReveal", 0.3f);
    private MechanismLevel level = null!;
    private PuzzleItemChestOpener opener = null!;
    private PuzzleItemFreeRotateBetweenPoints lid = null!;
    private int solvedEvents;

    public ChestOpenerTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private void Load()
    {
        level = MechanismLevel.Load(Tw, (b, face) =>
        {
            lid = MechanismLevel.Item<PuzzleItemFreeRotateBetweenPoints>(b, face, "TMP_Chest_Lid", new Vector3(0f, 0f, -0.5f), size: new Vector3(1.6f, 1.6f, 0.02f));
            opener = b.Add<PuzzleItemChestOpener>(b.Object("TMP_Chest_Compartment_Socket_Hidden", new Vector3(0f, 1.2f, 0f), face.SceneObject), o =>
                (o.PuzzleState, o.ChestLid, o.RevealAudioClip) = (PuzzleItemBase.PuzzleStates.Inactive, lid, reveal));
        }, sceneName: "Temple");
        // FaceA belongs to the loaded level, so it can be assigned only after the build callback
        // has finished.
        opener.PickupFace = level.Level.FaceA;
        sw.Saves.RegisterSavers();
        // The count restarts with each Load, so after a reload it holds only events raised by the
        // new opener.
        solvedEvents = 0;
        opener.SolvedEventHandler += (_, _) => solvedEvents++;
    }

    private void TurnLid(float by) => TempleHands.Turn(Tw, lid, by, radius: 70f);

    private Face CameraOn() => level.Controller.CurrentFace!;

    private void BackToTheChest()
    {
        // Brings the camera back at once, so that a second move to the other face would show up.
        level.Controller.FocusOnFaceInstant(level.Face.SceneObject);
        Tw.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_in_use_the_opener_is_solved_by_the_shut_lid_and_the_lid_opening_again_sounds_and_then_shows_the_compass_piece_once(bool placed)
    {
        Load();
        TurnLid(80f);
        if (placed) opener.SetState(PuzzleItemBase.PuzzleStates.Active);
        // From 80 degrees a turn of -85 asks for 5 more than is left, which presses the lid
        // against its stop at 0 and shuts it fully.
        TurnLid(-85f);
        Assert.Equal(placed ? 1 : 0, solvedEvents);

        // At 30 degrees the sound has played but the camera has not moved; it moves only after the
        // next 40 bring the lid to about 70.
        TurnLid(30f);
        Assert.Equal(placed ? 1 : 0, TempleHands.Played(Tw, reveal));
        Assert.Same(level.Face, CameraOn());
        TurnLid(40f);
        Tw.StepSeconds(2f);
        Assert.Equal(placed ? "FaceA" : "FaceB", CameraOn().Name);

        BackToTheChest();
        TurnLid(-85f);
        TurnLid(80f);
        Tw.StepSeconds(1f);
        Assert.Same(level.Face, CameraOn());
        Assert.Equal(placed ? 1 : 0, TempleHands.Played(Tw, reveal));
        Assert.Equal(placed ? 1 : 0, solvedEvents);
        level.AssertQuiet();
    }

    [Fact]
    public void After_a_reload_the_opened_chest_neither_sounds_nor_moves_the_camera_again_and_raises_nothing()
    {
        Load();
        TurnLid(80f);
        opener.SetState(PuzzleItemBase.PuzzleStates.Active);
        TurnLid(-85f);
        TurnLid(80f);
        Tw.StepSeconds(2f);
        Assert.True(opener.RevealAudioPlayed && opener.CompassPieceHasBeenShown);
        sw.SaveAndWait(0);

        Load();
        // Plays logged before the reload are dropped, so the later count of zero concerns the
        // restored opener alone.
        Tw.World.Audio.ClearLog();
        sw.Saves.LoadMainSave();
        Tw.Step();
        TurnLid(-85f);
        TurnLid(80f);
        Tw.StepSeconds(1f);

        Assert.True(opener.IsSolved());
        Assert.Same(level.Face, CameraOn());
        Assert.Equal(0, TempleHands.Played(Tw, reveal));
        Assert.Equal(0, solvedEvents);
        level.AssertQuiet();
    }
}
