/*
 * Steers a PortalShip by dragging its wheel and follows it until it is solved, saved and restored.
 * Load enters the scene, builds the ship with its wheel and registers the savers, so it comes
 * before the other helpers. GrabAndTurn, Hold and LetGo belong to one gesture and take the same
 * angle, measured clockwise from a grab at 90 degrees. The ship's solve timer runs while it is
 * lined up, and the ending then takes over the camera, fades to white and back, and marks the ship
 * solved. The last test uses a bare ship in a world of its own.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services;

/// <summary>
/// The portal ship on the mechanism face, its wheel (limits ±90 degrees, a stiff spring) in front of the camera.
/// The ship sits in a rocking, turning rig beside the face and starts 45 degrees off its heading; the one symbol
/// lies straight ahead of heading 0, and lines up within about 5.7 degrees either way (tolerance 0.9). A wheel
/// held at -45 turns the ship towards 0 at about 20 degrees a second.
/// </summary>
public sealed class PortalShipTests : IDisposable
{
    /// <summary>
    /// Distance of the finger from the wheel's centre, in screen units.
    /// </summary>
    private const float GrabRadius = 120f;

    private readonly SaveWorld sw = new();
    private readonly AudioClip ambience = new("PortalAmbience", 4f);
    private readonly AudioClip turning = new("PortalTurn", 4f);
    private MechanismLevel level = null!;
    private PortalShip ship = null!;
    private PuzzleItemPortalShipWheel wheel = null!;
    private Transform viewpoint = null!;
    /// <summary>
    /// Not reset by Load, which adds a handler to each new ship, so a test that loads twice has to
    /// set it back to zero itself.
    /// </summary>
    private int solvedEvents;

    public PortalShipTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    /// <summary>
    /// Can be called again within a test: it builds a new level and replaces the wheel, ship and
    /// viewpoint fields.
    /// </summary>
    private void Load(Action<PortalShip>? configure = null)
    {
        sw.EnterLevel("Ship");
        level = MechanismLevel.Load(Tw, (b, face) =>
        {
            wheel = MechanismLevel.Item<PuzzleItemPortalShipWheel>(b, face, "Wheel", new Vector3(0f, 0f, -0.5f), w =>
                (w.MinAngle, w.MaxAngle, w.AutoMoveAcceleration, w.AngleToPushToMax, w.CanBeSolved) = (-90f, 90f, 1000f, 1000f, false),
                new Vector3(2f, 2f, 0.2f));
            var rig = b.Object("PortalRig", new Vector3(0f, 0f, 3f), face.SceneObject);
            var rocking = b.Object("PitchAndRoll", Vector3.Zero, rig);
            var yaw = b.Object("Yaw", Vector3.Zero, rocking);
            var boat = b.Object("Boat", Vector3.Zero, yaw);
            var symbolYaw = b.Object("SymbolYaw", Vector3.Zero, rig);
            var boatSymbol = b.Object("BoatSymbol", Vector3.Zero, symbolYaw);
            var symbol = b.Object("Symbol", new Vector3(0f, 0f, 5f), rig);
            viewpoint = b.Object("CorrectCamera", new Vector3(0.5f, 0.3f, -3.5f), face.SceneObject).Transform;
            // The ship comes last because its settings refer to the wheel, the transforms and the
            // viewpoint made above.
            ship = b.Add<PortalShip>(b.Object("PortalShip", Vector3.Zero, rig), s =>
            {
                (s.ShipWheel, s.PitchAndRollTransform, s.YawTransform, s.SymbolYawTransform) = (wheel, rocking.Transform, yaw.Transform, symbolYaw.Transform);
                (s.OuterFog, s.InnerFog, s.Ship, s.PortalCamera) = (b.Object("OuterFog", Vector3.Zero, rig).Transform, b.Object("InnerFog", Vector3.Zero, rig).Transform, boat.Transform, rig.Transform);
                (s.Symbols, s.BoatSymbol, s.SolveFace, s.correctCamera) = ([symbol.Transform], boatSymbol.Transform, face, viewpoint);
                (s.SolvedDotTolerance, s.AngularVelocityDamp, s.AngularAccelerationMultiplier, s.AngularAccelerationLerpSpeed) = (0.9f, 1f, 1200f, 10f);
                (s.AmbienceClip, s.TurnClip, s.VolumeLerpSpeed, s.PuzzleState) = (ambience, turning, 2f, PuzzleItemBase.PuzzleStates.Active);
                // Runs after the defaults, so a test can override any of them, such as the
                // acceleration multiplier.
                configure?.Invoke(s);
            });
        }, sceneName: "Ship");
        ship.SolvedEventHandler += (_, _) => solvedEvents++;
        // Comes after the level is built, when the ship exists and can be registered.
        sw.Saves.RegisterSavers();
    }

    private Vector2 WheelAt(float degrees)
    {
        // Turns an angle into a point on a circle around the wheel: 90 degrees gives an offset of
        // (0, 120) and 0 degrees gives (120, 0).
        var (sin, cos) = MathF.SinCos(degrees * FloatMath.Deg2Rad);
        return Tw.ScreenPointOf(wheel.SceneObject) + new Vector2(cos * GrabRadius, sin * GrabRadius);
    }

    /// <summary>Grabs the wheel at 90 degrees and turns it clockwise to <paramref name="degrees"/> below that, keeping hold.</summary>
    private void GrabAndTurn(float degrees)
    {
        Tw.PointerDown(WheelAt(90f));
        Tw.Step(2);
        // Ten moves of one frame each. A turn of 45 degrees goes in steps of 4.5, from 85.5 down
        // to 45, so the wheel follows a drag and not a leap.
        for (var i = 1; i <= 10; i++)
        {
            Tw.PointerMove(WheelAt(90f - degrees * i / 10f));
            Tw.Step();
        }
    }

    /// <summary>
    /// Repeats the pointer position on each check, so the finger stays put until the condition
    /// holds or the time is up. The angle must match the one turned to, or the wheel would be
    /// turned further.
    /// </summary>
    private void Hold(float degrees, Func<bool> until, float seconds)
    {
        Tw.Until("the ship comes round", () =>
        {
            Tw.PointerMove(WheelAt(90f - degrees));
            return until();
        }, seconds);
    }

    private void LetGo(float degrees) => level.Release(WheelAt(90f - degrees));

    [Fact]
    public void Steered_onto_the_symbol_and_held_there_a_second_the_ship_eases_the_camera_flashes_white_and_is_solved_once_after_the_fade_back()
    {
        Load();
        var eyepiece = Goggles.Instance!;
        eyepiece.Activate();
        ship.EnablePortalAudio();
        Tw.Step("grab the wheel and turn it 45 degrees the other way", () => GrabAndTurn(45f));
        // A clockwise turn reads as negative; the range leaves room for the wheel to trail the
        // finger.
        Assert.InRange(wheel.GetAbsoluteRotation(), -47f, -38f);
        Assert.True(ship.AngularVelocity < -10f, $"the ship turns back towards 0 at {ship.AngularVelocity}");
        // Four degrees is already within the 5.7 that count as lined up. Letting go here lets the
        // ship coast on, and it must come to rest within 5 degrees of the heading.
        Hold(45f, () => ship.AngularRotation < 4f, 3f);
        LetGo(45f);
        Tw.Until("the ship settles", () => MathF.Abs(ship.AngularVelocity) < 0.5f, 1f);
        Assert.InRange(ship.AngularRotation, -5f, 5f);
        Assert.False(ship.HijackedCamera);
        // The timer has started, but the required second is not over, so the camera is not taken
        // yet.
        Assert.True(ship.SolvedTimer > 0f);
        Assert.True(ship.AmbienceSource!.IsPlaying && ship.TurnSource!.IsPlaying);
        Assert.InRange(ship.AmbienceSource.Volume, 0.3f, 1f);

        var camera = Tw.World.Cameras.Main!.Transform;
        var gapBefore = (camera.Position - viewpoint.Position).Magnitude;
        // A finger is put back on the wheel without turning it, so that the ending has a hold to
        // break.
        Tw.Step("a finger rests on the wheel", () =>
        {
            Tw.PointerDown(WheelAt(90f));
            Tw.Step(2);
        });
        Assert.True(wheel.IsBeingSteeredByPlayer());
        // The remaining wait is less than a second because the timer is already running; 1.2
        // seconds leaves a margin.
        Hold(0f, () => ship.FadeTriggered, 1.2f);
        var fader = FadeManager.Instance!;
        Assert.Equal((FadeManager.eState.FadingOut, Color.White), (fader.State, fader.TargetFadeColor));
        Assert.False(wheel.IsBeingSteeredByPlayer(), "the ending drops the finger's hold on the wheel");
        Assert.Equal(0f, ship.AngularAcceleration);
        Assert.True((camera.Position - viewpoint.Position).Magnitude < gapBefore, "the camera is eased towards the correct viewpoint");
        // At the start of the flash the ship is not solved yet; that comes only when the screen
        // has faded back in.
        Assert.False(ship.IsSolved());
        LetGo(0f);
        Tw.Until("the flash has faded back and the ship is solved", () => ship.IsSolved(), 1f);
        Assert.Equal(FadeManager.eState.FadedIn, fader.State);
        Assert.Equal(1, solvedEvents);
        Assert.False(ship.HijackedCamera || ship.FadeTriggered);

        // Thirty more frames on the symbol must not raise the event a second time.
        Tw.Step(30);
        Assert.Equal(1, solvedEvents);
        ship.DisablePortalAudio();
        Assert.False(ship.AmbienceSource.IsPlaying || ship.TurnSource.IsPlaying);
        level.AssertQuiet();
        Assert.False(level.Controller.ControlManager!.IsHijacked());
    }

    [Fact]
    public void A_symbol_swept_past_without_stopping_solves_nothing_and_off_the_solve_face_the_test_does_not_run()
    {
        // Twice the usual acceleration, so the ship passes the symbol too fast to stay lined up
        // for a second.
        Load(s => s.AngularAccelerationMultiplier = 2400f);
        Tw.Step("hold the wheel hard over so the ship sweeps through the symbol", () => GrabAndTurn(60f));
        var peak = 0f;
        Hold(60f, () =>
        {
            // The peak is recorded on the way, since the timer is back at zero once the symbol is
            // behind.
            peak = MathF.Max(peak, ship.SolvedTimer);
            return ship.AngularRotation < -90f;
        }, 4f);
        LetGo(60f);
        // The lower bound proves that the timer did run during the sweep; the upper one keeps it
        // well short of the second needed.
        Assert.InRange(peak, 0.01f, 0.5f);
        Assert.Equal(0f, ship.SolvedTimer);
        Assert.False(ship.HijackedCamera || ship.IsSolved());

        Tw.Step("on the other face nothing is timed", () =>
        {
            level.Controller.FocusOnFaceInstant(level.Level.FaceA.SceneObject);
            // Heading 0 would count as lined up on the solve face, so a timer that stays at zero
            // shows that the face is what stops the test.
            ship.AngularRotation = 0f;
            Tw.Step(60);
        });
        Assert.Equal(0f, ship.SolvedTimer);
        Assert.False(ship.IsSolved());
        level.AssertQuiet();
    }

    [Fact]
    public void A_solved_ship_comes_back_from_the_slot_file_solved_without_its_event_and_stops_testing()
    {
        Load();
        Tw.Step("line the ship up by hand and let the ending run", () =>
        {
            // Setting the rotation directly stands in for steering. Three seconds cover the second
            // on the symbol and the fade out and back.
            ship.AngularRotation = 0f;
            Tw.RunUntil(() => ship.IsSolved(), 3f);
        });
        Assert.True(ship.IsSolved());
        sw.SaveAndWait(0);

        // The first ship has already raised its event; from here on only one from the restored
        // ship would count.
        solvedEvents = 0;
        Load();
        Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        Assert.True(ship.IsSolved());
        // Lines the solved ship up again: if it were still testing, the timer would start to grow.
        ship.AngularRotation = 0f;
        Tw.Step(60);
        Assert.Equal((0, 0f), (solvedEvents, ship.SolvedTimer));
        level.AssertQuiet();
    }

    [Fact]
    public void A_ship_with_nothing_set_names_each_missing_part_once_and_its_frames_run_on()
    {
        // Assertions are heard only where the level-flow manager has not switched them off, as in the editor.
        using var tw = new TestWorld(o => o.Platform = RuntimePlatform.WindowsEditor);
        ship = tw.Create<PortalShip>("Bare");
        ship.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
        tw.Step(10);
        // The whole list is compared, including its order, so ten frames must give exactly one
        // message for each part named. SolveFace, PortalCamera and correctCamera are unset too,
        // but no message is expected for them.
        Assert.Equal(
        [
            "PortalShip - ShipWheel missing on Bare", "PortalShip - PitchAndRollTransform missing on Bare",
            "PortalShip - YawTransform missing on Bare", "PortalShip - SymbolYawTransform missing on Bare",
            "PortalShip - OuterFog missing on Bare", "PortalShip - InnerFog missing on Bare", "PortalShip - Ship missing on Bare",
            "PortalShip - No symbols on Bare", "PortalShip - BoatSymbol missing on Bare",
        ], tw.Errors);
        // With no wheel to steer it, the ship keeps its starting angle of 45 degrees.
        Assert.Equal(45f, ship.AngularRotation);
        Assert.False(ship.IsSolved());
    }
}
