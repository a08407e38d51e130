/*
 * Checks the text format of player scripts through Parse, which returns a script or else null with
 * an error message. The first tests feed single lines through One and compare the step's fields,
 * including the defaults for parts left out. The device test also plays a script to see it refused
 * on the wrong platform. The last test runs malformed lines through Parse and compares the whole
 * message, so the wording is part of what is checked.
 */
using Corvel.Engine;
using Corvel.Testing;
using static Corvel.Game.PlayerScript;

namespace Corvel.Game.Tests.PlayerScripts;

/// <summary>The script format read line by line: what each step holds, and the one message a malformed line gives.</summary>
public sealed class PlayerScriptTests
{
    /// <summary>
    /// Parses a script of one line and demands exactly one step. When the line is refused, the
    /// parser's own message becomes the test's failure text.
    /// </summary>
    private static Step One(string line)
    {
        var script = Parse([line], "s.txt", out var error);
        Assert.True(script is not null, error);
        return Assert.Single(script.Steps);
    }

    [Fact]
    public void Places_are_pixels_paths_with_spaces_or_strip_slots()
    {
        Assert.Equal(new Place(new Vector2(10f, 20.5f), null), One("tap 10 20.5").From);
        // A path may hold spaces and brackets, and as the last part of a tap it runs to the end of
        // the line.
        Assert.Equal(new Place(default, "/HUD UI Root (2D)/PauseButton"), One("tap /HUD UI Root (2D)/PauseButton").From);
        // Here the word 'to' ends the first place. A strip place keeps its slot number in Strip,
        // and a path goes in Path.
        var drag = One("drag strip 2 to /Puzzle Items/Receiver");
        Assert.Equal((2, "/Puzzle Items/Receiver"), (drag.From.Strip, drag.To.Path));
    }

    [Fact]
    public void An_arc_takes_its_angle_and_as_it_needs_a_radius_a_starting_angle_and_a_time_in_any_order()
    {
        var plain = One("arc /Dials/Big Dial by -90");
        Assert.Equal(("/Dials/Big Dial", 0f), (plain.From.Path, plain.Seconds));
        // Numbers has a fixed order of angle, radius and starting angle. With only the angle
        // given, the radius is 40 and the start 0; without 'over', Seconds is 0.
        Assert.Equal([-90f, 40f, 0f], plain.Numbers!);
        var full = One("arc 512 384 by 720 over 3 from 90 radius 120");
        Assert.Equal((new Vector2(512f, 384f), 3f), (full.From.Point, full.Seconds));
        // The line gives the time, then the starting angle, then the radius, yet Numbers keeps its
        // own order. The time goes to Seconds and is not among them.
        Assert.Equal([720f, 120f, 90f], full.Numbers!);
        // Further turns in the same touch follow the three, in order.
        Assert.Equal([145f, 70f, 0f, -175f, 85f], One("arc /Safe/Knob by 145 radius 70 then -175 then 85").Numbers!);
    }

    [Fact]
    public void Pinch_tilt_waits_and_expectations_keep_their_values()
    {
        // The path contains a space, so the parser has to take the number before 'to' as the first
        // distance and leave the rest as the path.
        var pinch = One("pinch /Face Camera 300 to 80.5");
        Assert.Equal((StepKind.Pinch, "/Face Camera"), (pinch.Kind, pinch.From.Path));
        Assert.Equal([300f, 80.5f], pinch.Numbers!);
        Assert.Equal([0f, -1f, 0.25f], One("tilt 0 -1 0.25").Numbers!);
        // A fourth number on a tilt is its time and goes to Seconds, not Numbers; left out, it is
        // 0.
        Assert.Equal(0f, One("tilt 0 -1 0.25").Seconds);
        Assert.Equal(2f, One("tilt 1 0 0 2").Seconds);
        // A bare path means waiting until the object is shown, for 10 seconds when no time is
        // given. A number at the end replaces that limit, as the 3 and 20 below do.
        Assert.Equal((new Condition(ConditionKind.Shown, "/Menu UI Root/Slot1"), 10f), (One("wait-for /Menu UI Root/Slot1").Condition, One("wait-for /Menu UI Root/Slot1").Seconds));
        Assert.Equal((new Condition(ConditionKind.Active, "/Big Dial"), 3f), (One("wait-for active /Big Dial 3").Condition, One("wait-for active /Big Dial 3").Seconds));
        Assert.Equal(new Condition(ConditionKind.Solved, "/Lid"), One("wait-for solved /Lid").Condition);
        Assert.Equal((new Condition(ConditionKind.Checkpoint, "Boat_Plank"), 20f), (One("wait-for checkpoint Boat_Plank 20").Condition, One("wait-for checkpoint Boat_Plank 20").Seconds));
        // 'expect' gives the same Condition as 'wait-for' for the same words; only the step's kind
        // differs.
        Assert.Equal(new Condition(ConditionKind.Checkpoint, "Boat_Plank"), One("expect checkpoint Boat_Plank").Condition);
        Assert.Equal(StepKind.Expect, One("expect solved /Lid").Kind);
        Assert.Equal(new Condition(ConditionKind.Active, "/Lid"), One("expect active /Lid").Condition);
    }

    [Fact]
    public void A_script_that_opens_with_device_phone_plays_on_a_phone_and_only_there()
    {
        var phone = Parse(["# the tutorial", "device phone", "pinch 512 384 400 to 100"], "p.txt", out _)!;
        Assert.True(phone.OnPhone);
        Assert.False(Parse(["pinch 512 384 400 to 100"], "p.txt", out _)!.OnPhone);
        using var desktop = new TestWorld();
        // Play reports the refusal as its returned text. The platform is read from the world, so
        // the expected message does not depend on which desktop it poses as.
        Assert.Equal($"p.txt, line 2 (device phone): the script plays on a phone, and this game runs as {desktop.World.App.Platform}", phone.Play(desktop.World));
    }

    /// <summary>
    /// These constants hold the part of the message after the line's number and text. They are
    /// compared letter for letter, so a change to the parser's wording has to be made here too.
    /// </summary>
    private const string Arc = "an arc is 'arc PLACE by DEGREES', then as it needs 'then DEGREES', 'radius PIXELS', 'from DEGREES' and 'over SECONDS'";
    private const string Pinch = "a pinch is 'pinch PLACE FROM to TO', the fingers' distances apart in pixels";
    private const string Tilt = "a tilt is 'tilt X Y Z' in g, then as it needs SECONDS";
    private const string WaitFor = "'wait-for' needs an object's path, starting with '/', or 'active /Path', 'solved /Path' or 'checkpoint NAME', then as it needs SECONDS";
    private const string Expect = "an expectation is 'expect' and 'active /Path', 'solved /Path' or 'checkpoint NAME'";

    /// <summary>
    /// Rows cover values that read as numbers but are refused (a turn of 0, a radius of -5, NaN, a
    /// distance of 0), a word given twice, an unknown word and a word without its value. 'expect
    /// /Lid' is refused although 'wait-for' accepts a bare path.
    /// </summary>
    [Theory]
    [InlineData("arc /Dial 90", Arc)]
    [InlineData("arc /Dial by 0", Arc)]
    [InlineData("arc /Dial by 90 radius -5", Arc)]
    [InlineData("arc /Dial by 90 radius 5 radius 6", Arc)]
    [InlineData("arc /Dial by 90 speed 2", Arc)]
    [InlineData("arc /Dial by 90 over", Arc)]
    [InlineData("arc strip x by 90", Arc)]
    [InlineData("arc /Dial by 90 then 0", Arc)]
    [InlineData("arc /Dial by 90 then", Arc)]
    [InlineData("pinch /Face 100", Pinch)]
    [InlineData("pinch /Face 0 to 100", Pinch)]
    [InlineData("pinch 10 to 100", Pinch)]
    [InlineData("tilt 0 1", Tilt)]
    [InlineData("tilt 0 1 NaN", Tilt)]
    [InlineData("tilt 0 1 0 -2", Tilt)]
    [InlineData("wait-for solved", WaitFor)]
    [InlineData("wait-for ready /Lid", WaitFor)]
    [InlineData("wait-for checkpoint", WaitFor)]
    [InlineData("expect /Lid", Expect)]
    [InlineData("expect solved Lid", Expect)]
    [InlineData("expect", Expect)]
    [InlineData("drag strip -1 to /Lid", "a drag is 'drag FROM to TO', each a pixel 'X Y', an object's path or 'strip N'")]
    [InlineData("hold strip 0", "a hold is 'hold PLACE SECONDS'")]
    [InlineData("device tablet", "the device is 'phone'")]
    [InlineData("device phone", "'device' must be the script's first step: the game is made as that device's before it starts")]
    [InlineData("swipe 1 2", "'swipe' is no step (device, tap, drag, hold, arc, pinch, tilt, key, type, pointer, wait, wait-for, expect)")]
    public void A_malformed_line_is_one_message_naming_the_line_and_what_the_step_takes(string line, string fault)
    {
        Assert.Null(Parse(["wait 1", "", line], "play.txt", out var error));
        Assert.Equal($"play.txt, line 3 ({line}): {fault}", error);
    }
}
