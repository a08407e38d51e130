/*
 * Turns the chronometer's winding key with a finger and checks its one-way motion, the spring that
 * turns with it, the point where it solves, its message and its saved state. Load builds the rotor
 * face with a spring beside the key, and tests then use Turn, or Press, Sweep and Release when the
 * finger must stay down. AttachSpring records the key's angle at that moment, and the key solves
 * 720 degrees beyond it. Angles are absolute and run on past 360.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Game.Tests.Puzzle.Rotors;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Ship;

/// <summary>
/// The chronometer's winding key on the rotor face, turned by a finger circling its centre, with "Spring" beside
/// it turning at half the key's angle about its own up axis.
/// </summary>
public sealed class PuzzleItemChronometerWinderTests : WorldTest
{
    /// <summary>
    /// The build callback has to run before configure, since configure hands the spring made there
    /// to the winder. The caller's own settings come last and can override these.
    /// </summary>
    private static RotorFace<PuzzleItemChronometerWinder> Load(TestWorld tw, Action<PuzzleItemChronometerWinder>? configure = null)
    {
        Transform spring = null!;
        return RotorFace<PuzzleItemChronometerWinder>.Load(tw, build: obj => spring = tw.Create("Spring", obj.Transform.Parent!.SceneObject).Transform,
            configure: w =>
            {
                (w.SpringParent, w.SpringRotateScale) = (spring, 0.5f);
                configure?.Invoke(w);
            });
    }

    /// <summary>
    /// The spring turns at half the key's angle: a key at 100 degrees puts it at 50 about its local
    /// up axis.
    /// </summary>
    private static void AssertSpringAt(PuzzleItemChronometerWinder winder, float keyDegrees) =>
        Assert.True(KLMath.IsEqual(winder.SpringParent!.LocalRotation, Quaternion.AngleAxis(keyDegrees * 0.5f, Vector3.Up), 1e-3f),
            $"the spring is turned for a key at {keyDegrees}, not {winder.SpringParent.LocalRotation}");

    [Fact]
    public void The_key_turns_forwards_only_stops_dead_when_let_go_and_turns_the_spring_with_it()
    {
        var face = Load(Tw);
        var winder = face.Rotor;

        Tw.Step("flick the key forwards and let go at once", () =>
        {
            face.Press(0f);
            face.Sweep(0f, 60f, 5);
            face.Release();
            // The step after the lift still carries the last drag, which catches the key up with the finger.
            Tw.Step();
        });
        var released = winder.GetAbsoluteRotation();
        // A wide range, because the key trails the finger and need not reach the full 60 degrees
        // of the flick.
        Assert.InRange(released, 30f, 70f);
        Tw.StepSeconds(1f);
        // A second later the angle is the same to one decimal, so the key does not coast after a
        // flick.
        Assert.Equal(released, winder.GetAbsoluteRotation(), 1);

        // A backward sweep of 90 degrees leaves the key where it was, and the spring with it.
        Tw.Step("drag it backwards", () => face.Turn(60f, -30f));
        Assert.Equal(released, winder.GetAbsoluteRotation(), 1);
        AssertSpringAt(winder, winder.GetAbsoluteRotation());
        Assert.False(winder.IsSolved());
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void With_the_spring_attached_at_100_degrees_the_key_solves_once_two_turns_further_and_drops_the_finger_still_on_it()
    {
        var face = Load(Tw);
        var winder = face.Rotor;
        var solved = 0;
        winder.SolvedEventHandler += (_, _) => solved++;
        face.Turn(0f, 100f);
        // Read back instead of assumed, as the key may end up to 3 degrees away from the finger's
        // 100.
        var attachedAt = winder.GetAbsoluteRotation();
        Assert.Equal(100f, attachedAt, 3f);
        Tw.Step("the chronometer graph attaches the spring", winder.AttachSpring);
        Assert.Equal(attachedAt, winder.RotationAtPointOfAttach);

        // 700 degrees is 20 short of the two turns needed, so the key must still be unsolved.
        Tw.Step("wind two turns less a little", () => face.Turn(0f, 700f));
        Assert.InRange(winder.GetAbsoluteRotation() - attachedAt, 690f, 720f);
        Assert.False(winder.IsSolved());

        Tw.Step("wind on past 820 degrees, keeping the finger down", () =>
        {
            // Another 60 degrees takes the winding to about 760, past 720. The finger is not
            // lifted, so the solve has to happen in mid-drag.
            face.Press(0f);
            face.Sweep(0f, 60f, 10);
        });
        Assert.True(winder.IsSolved());
        Assert.Equal(1, solved);
        // Solving lets go of the touch and stops the key by itself, before the finger is lifted.
        Assert.Equal((0, 0f), (winder.TouchInt!.GetNumTouches(), winder.AngularVelocity));
        face.Release();
        Assert.Equal(1, solved);
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(HudRig.Locked, "The door is locked.")]
    [InlineData("", null)]
    public void Let_go_before_the_spring_is_attached_the_key_shows_its_message_at_the_bottom_unless_it_has_none(string message, string? shown)
    {
        var face = Load(Tw, w => w.InvalidWindMessage = message);
        var hud = HudRig.Build(Tw);
        // AttachSpring has not been called, so letting go here counts as winding too early.
        face.Turn(0f, 45f);
        Tw.StepSeconds(0.5f);
        Assert.Equal(shown is not null, hud.BoxShown);
        if (shown is null) return;

        Assert.Equal(shown, hud.Box.MainText!.Text);
        Assert.Equal(MessageBox.BoxPosition.Bottom, hud.Box.Position);
        Tw.Step("tap the box away", () =>
        {
            // Taps until the box gives control back, at most 60 times, so a box that refuses to
            // close fails the assert below instead of hanging the test.
            for (var i = 0; i < 60 && face.Level.Manager.IsHijacked(); i++) Tw.Tap(new Vector2(300f, 500f));
        });
        Assert.False(face.Level.Manager.IsHijacked());
        Assert.Equal(0, face.Level.Controller.InputBlockCount);
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_half_wound_key_comes_back_from_the_slot_file_with_its_spring_and_solves_where_it_would_have(bool damagedAttachAngle)
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        var face = Load(sw.Tw);
        sw.Saves.RegisterSavers();
        face.Turn(0f, 100f);
        face.Rotor.AttachSpring();
        face.Turn(0f, 300f);
        // Saved asleep, the key takes no step after the load that could pose the spring for it.
        Assert.True(face.RunUntilAsleep());
        // Both angles are read before the damage below, so they hold the true values to compare
        // with.
        var (savedAt, savedAttach) = (face.Rotor.GetAbsoluteRotation(), face.Rotor.RotationAtPointOfAttach);
        if (damagedAttachAngle) face.Rotor.RotationAtPointOfAttach = float.NaN;
        sw.SaveAndWait(0);

        var fresh = Load(sw.Tw);
        var winder = fresh.Rotor;
        sw.Saves.RegisterSavers();
        var solved = 0;
        // Subscribed before the load, so a solve raised while restoring would show up in the
        // count.
        winder.SolvedEventHandler += (_, _) => solved++;
        sw.Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());

        Assert.True(winder.SpringIsAttached);
        Assert.Equal(savedAt, winder.GetAbsoluteRotation(), 3);
        AssertSpringAt(winder, savedAt);
        // A damaged angle counts from where the key stands: the winding starts again there.
        var attachedAt = damagedAttachAngle ? savedAt : savedAttach;
        Assert.Equal(attachedAt, winder.RotationAtPointOfAttach, 3);
        Assert.Equal(damagedAttachAngle, sw.Tw.Warnings.Any(w => w.Contains("attachment angle that is not a finite number")));

        // Turns to 20 degrees short of solving in either case: about 100 + 700 - 400 = 400 when
        // intact, and 700 when damaged. The 40 degrees that follow carry it past 720.
        fresh.Turn(0f, attachedAt + 700f - savedAt);
        Assert.False(winder.IsSolved());
        fresh.Turn(0f, 40f);
        Assert.True(winder.IsSolved());
        Assert.Equal(1, solved);
        Assert.Empty(sw.Tw.Errors);
    }
}
