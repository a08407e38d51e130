/*
 * Checks how a NullElement moves the main camera between the main world and the hub world by
 * swapping its culling mask, at once or after a run of goggles noise. Load comes first in a test,
 * as it builds the eyepiece level and sets the fields the rest relies on. A jump takes effect only
 * after EnableNULL(true), which also records the mask to return to. Time moves only through
 * explicit world steps, so the tests can say on which frame a switch happens, and sounds are
 * counted from a remembered position in the audio log.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

/// <summary>
/// The eyepiece level with a null element beside its looping flicker animation, two transition sounds, the hub
/// world on layer 20 and a toggled "Ghost" object with its visibility saver. Frames last 0.125 s.
/// </summary>
public sealed class NullElementTests : WorldTest
{
    /// <summary>
    /// An eighth of a second is exact in binary, so adding up frames brings no rounding error.
    /// </summary>
    private const float Frame = 0.125f;
    /// <summary>
    /// Just bit 20 is set, so with this mask the camera draws the hub layer and nothing else.
    /// </summary>
    private const int HubMask = 1 << 20;

    private EyepieceLevel e = null!;
    private NullElement nul = null!;
    private Animation flicker = null!;
    private VisibilitySaver ghost = null!;
    /// <summary>
    /// Both names begin with "Whoosh", the prefix by which Whooshes finds them in the log.
    /// </summary>
    private readonly AudioClip[] whooshes = [new("WhooshA", 0.2f), new("WhooshB", 0.2f)];

    private Camera Main => e.Level.Rig.theCamera!;

    private void Load(Texture?[]? noise = null)
    {
        e = EyepieceLevel.Load(Tw, _ =>
        {
            var obj = Tw.Create("NullElement");
            flicker = obj.AddComponent<Animation>();
            flicker.Clip = new AnimationClip("Flicker") { Length = 5f, WrapMode = WrapMode.Loop };
            nul = obj.AddComponent<NullElement>();
            nul.NullElementCullingMask = HubMask;
            nul.HubworldTransitionAudio = whooshes;
            var ghostObject = Tw.Create("Ghost");
            ghostObject.AddComponent<MeshRenderer>();
            ghost = ghostObject.AddComponent<VisibilitySaver>();
            nul.TogglingVisibilityObjects.Add(ghost);
            // A null entry follows the ghost, so showing and hiding the objects has to cope with
            // an empty place in the list.
            nul.TogglingVisibilityObjects.Add(null);
        }, noise);
    }

    /// <summary>
    /// The argument is a length of the audio log taken earlier; only sounds logged after it are
    /// counted.
    /// </summary>
    private int Whooshes(int from) => e.SoundsSince(from).Count(s => s.StartsWith("Whoosh", StringComparison.Ordinal));

    /// <summary>
    /// The switch comes one frame after the noise has run out: 5 noise frames need 6 steps, and
    /// none need 1. Both rows pass the same 3 to the jumps, so the wait follows the number of
    /// textures.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    [InlineData(0, 1)]
    public void A_jump_with_noise_switches_the_camera_to_the_hub_world_when_the_noise_run_ends_and_back_again(int noiseFrames, int framesToSwitch)
    {
        var noise = Enumerable.Range(0, noiseFrames).Select(i => (Texture?)new Texture2D(2, 2) { Name = "Noise" + i }).ToArray();
        Load(noise);
        // Taken before EnableNULL, as the mask that the jump back must restore.
        var mainMask = Main.CullingMask;
        e.TapEyepieceButton();
        nul.EnableNULL(true);
        Assert.True(e.Hud.Hud.NullSymbol!.SceneObject.ActiveSelf);
        Assert.False(e.Hud.GogglesButton.SceneObject.ActiveSelf);
        var sounds = Tw.World.Audio.Log.Count;

        // The order matters: the second jump starts from the hub world that the first one reached.
        foreach (var (jump, state, mask) in new (Action, NullElement.NullState, int)[]
                 {
                     (() => nul.JumpToHUBWorldWithNoise(3), NullElement.NullState.HubWorld, HubMask),
                     (() => nul.JumpToMainWorldNoise(3), NullElement.NullState.MainWorld, mainMask),
                 })
        {
            var before = Main.CullingMask;
            var heard = Whooshes(sounds);
            jump();
            // Runs one step fewer than the switch needs, 5 for 6 and none for 1, and the mask must
            // not change during them. The single step after the loop makes the switch.
            for (var i = 1; i < framesToSwitch; i++)
            {
                Tw.World.Step(Frame);
                Assert.Equal(before, Main.CullingMask);
            }
            Tw.World.Step(Frame);
            Assert.Equal((state, mask), (nul.CurrentNULLState, Main.CullingMask));
            Assert.Equal(heard + 1, Whooshes(sounds));
        }
        var missing = "Goggles - Trigger goggles noise - trying to use more frames than are available.";
        // Without noise textures each of the two jumps reports the error once, yet still
        // completes.
        Assert.Equal(noiseFrames == 0 ? [missing, missing] : [], Tw.Errors);
    }

    [Theory]
    [InlineData("JumpToHUBWorldWithNoise", "NullElement - Trying to JumpToHUBWorld with Null Elment disabled.")]
    [InlineData("JumpToMainWorldNoise", "NullElement - Trying to JumpToMainWorld with Null Elment disabled.")]
    [InlineData("JumpStraightToHUBWorld", "NullElement - Trying to JumpToHUBWorld with Null Elment disabled.")]
    [InlineData("JumpStraightToMainWorld", "NullElement - Trying to JumpToMainWorld with Null Elment disabled.")]
    public void A_jump_while_the_null_element_is_disabled_is_reported_and_changes_nothing(string jump, string message)
    {
        Load();
        var mask = Main.CullingMask;
        var sounds = Tw.World.Audio.Log.Count;
        // The jump is called by name, so one test body covers all four methods. The 3 is passed to
        // the straight jumps too, although they are called without an argument elsewhere.
        nul.SendMessage(jump, 3);
        // Moves time on by 8 x 0.125 = 1 second, so that a noise run started by mistake would show
        // up in the checks below.
        Tw.World.Step(Frame * 8);
        Assert.Equal((NullElement.NullState.MainWorld, mask), (nul.CurrentNULLState, Main.CullingMask));
        Assert.False(e.Goggles.DoNullNoise);
        Assert.Equal(0, Whooshes(sounds));
        Assert.Equal([message], Tw.Errors);
    }

    [Fact]
    public void Switching_the_flicker_off_in_the_hub_world_brings_the_camera_back_at_once_and_in_the_main_world_only_stops_it()
    {
        Load();
        var mainMask = Main.CullingMask;
        nul.EnableNULL(true);
        nul.EnableHUBWorldFlicker(true);
        Assert.True(flicker.IsPlaying("Flicker"));
        var sounds = Tw.World.Audio.Log.Count;

        nul.EnableHUBWorldFlicker(false);
        Assert.False(flicker.IsAnyPlaying);
        // Stopping the flicker in the main world has no jump to undo and therefore makes no sound.
        Assert.Equal(0, Whooshes(sounds));

        nul.EnableHUBWorldFlicker(true);
        nul.JumpStraightToHUBWorld();
        Assert.Equal((NullElement.NullState.HubWorld, HubMask), (nul.CurrentNULLState, Main.CullingMask));
        nul.EnableHUBWorldFlicker(false);
        Assert.Equal((NullElement.NullState.MainWorld, mainMask), (nul.CurrentNULLState, Main.CullingMask));
        // One sound for the jump to the hub and one for the forced return.
        Assert.Equal(2, Whooshes(sounds));
        e.AssertQuiet();
    }

    [Fact]
    public void Enabling_takes_the_cameras_mask_of_the_moment_as_the_main_worlds_and_both_sounds_are_heard()
    {
        Load();
        // Set after loading and before enabling: if the mask were recorded any earlier, the last
        // jump back would not give 0b1011.
        Main.CullingMask = 0b1011;
        nul.EnableNULL(true);
        var sounds = Tw.World.Audio.Log.Count;
        for (var i = 0; i < 10; i++)
        {
            nul.JumpStraightToHUBWorld();
            nul.JumpStraightToMainWorld();
        }
        Assert.Equal(0b1011, Main.CullingMask);
        var heard = e.SoundsSince(sounds);
        // Ten rounds of two jumps with one sound each. Which clip plays when is left open; both
        // only have to occur.
        Assert.Equal(20, heard.Count);
        Assert.Contains("WhooshA", heard);
        Assert.Contains("WhooshB", heard);

        nul.EnableNULL(false);
        Assert.False(e.Goggles.NullElementMode);
        Assert.True(e.Hud.GogglesButton.SceneObject.ActiveSelf);
        e.AssertQuiet();
    }

    [Fact]
    public void A_noise_run_the_null_element_did_not_ask_for_is_reported_when_it_ends()
    {
        Load();
        nul.EnableNULL(true);
        // Starts the noise on the goggles themselves, so no jump is waiting when the run reports
        // its end. The null element has to log that and stay in the main world.
        e.Goggles.TriggerGogglesNoise(1);
        Tw.World.Step(Frame * 2);
        Assert.Equal(NullElement.NullState.MainWorld, nul.CurrentNULLState);
        Assert.Equal(["NullElement - OnGogglesNULLNoiseComplete called when unexpected"], Tw.Errors);
    }

    [Fact]
    public void The_toggled_objects_are_shown_and_hidden_through_their_visibility_savers()
    {
        Load();
        nul.HideObjects();
        // The saver's flag and the renderer must both be off; checking one alone would miss the
        // two drifting apart.
        Assert.False(ghost.Visible || ghost.GetComponent<Renderer>()!.Enabled);
        nul.ShowObjects();
        Assert.True(ghost.Visible && ghost.GetComponent<Renderer>()!.Enabled);
        e.AssertQuiet();
    }
}
