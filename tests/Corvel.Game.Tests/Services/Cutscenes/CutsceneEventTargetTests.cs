/*
 * Checks the components that event clips call: subtitles, destroying, switching, spawning,
 * velocities, fades and graph events. Most tests call the method directly and then read the
 * object, the GUI draw list or the log. Two of them also play a short Cutscene, to show that the
 * call works when an event clip makes it. What is drawn, faded or destroyed is checked only after
 * the world has stepped.
 */
using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services.Cutscenes;

public sealed class CutsceneEventTargetTests : WorldTest
{
    /// <summary>
    /// Looks through the labels the GUI has drawn, so a frame must pass between a ShowSubtitle call
    /// and this check.
    /// </summary>
    private bool Shows(string line) => Tw.GuiShows(line, GuiDrawKind.Label);

    [Fact]
    public void A_subtitle_shows_from_its_call_to_its_end_both_included_freezes_in_a_pause_and_gives_way_to_a_later_line()
    {
        var subtitles = Tw.Create<Event_Subtitles>("Subtitles");
        subtitles.ShowSubtitle("First", 0.5f);
        Tw.Step();
        Assert.True(Shows("First"));
        var label = Tw.World.Gui.DrawList.Commands.Single(c => c.Text == "First");
        Assert.Equal(new Rect(0f, Tw.World.Screen.Height - 100f, Tw.World.Screen.Width, 100f), label.ScreenRect);

        Tw.Time.TimeScale = 0f;
        // Sixty frames are two seconds, far more than the line's 0.5, but at time scale 0 none of
        // that counts against it.
        Tw.Step(60);
        Assert.True(Shows("First"));
        Tw.Time.TimeScale = 1f;
        Tw.StepSeconds(0.6f);
        Assert.False(Shows("First"));

        // A line of no duration, called by a clip during a frame, shows in that frame's GUI pass only.
        subtitles.ShowSubtitle("Second", 5f);
        var cutscene = Tw.Create<Cutscene>("Timeline");
        cutscene.curves = [new CurveClip { length = 1f, ignoreTarget = true }];
        // The call comes at 0.1 s, while Second still has almost all of its 5 seconds left, so
        // only the newer line can have removed it.
        cutscene.events = [Timelines.Call(subtitles, nameof(Event_Subtitles.ShowSubtitle), 0.1f, Timelines.Arg("Third"), Timelines.Arg(0f))];
        cutscene.Play();
        while (cutscene.finishedEvents.Count == 0) Tw.Step();
        // Checked in the very frame in which the event was called, the only one in which a line of
        // duration 0 is drawn.
        Assert.Equal((false, true), (Shows("Second"), Shows("Third")));
        Tw.Step();
        Assert.False(Shows("Third"));

        subtitles.ShowSubtitle("Fourth", 5f);
        Tw.Step();
        subtitles.ShowSubtitle("", 5f);
        Tw.Step();
        // Fourth had nearly 5 seconds to go, so its absence shows that the later call replaced it.
        Assert.DoesNotContain(Tw.World.Gui.DrawList.Commands, c => c.Kind == GuiDrawKind.Label);
    }

    [Fact]
    public void On_a_screen_twice_the_native_height_the_line_is_drawn_twice_as_large_still_covering_the_bottom_of_the_screen()
    {
        Tw.World.Screen.Width = 1600;
        Tw.World.Screen.Height = 1200;
        var subtitles = Tw.Create<Event_Subtitles>("Subtitles");
        subtitles.dynamicScale = true;
        subtitles.ShowSubtitle("Scaled", 1f);
        Tw.Step();
        var label = Tw.World.Gui.DrawList.Commands.Single(c => c.Text == "Scaled");
        // The rectangle is laid out in unscaled units: 1600 x 1200 at a scale of 2 is 800 x 600,
        // and a band 50 high at its foot starts at 550. Doubled, it is the 100 pixels at the
        // bottom of the real screen.
        Assert.Equal(new Rect(0f, 550f, 800f, 50f), label.Rect);
        Assert.Equal(new Rect(0f, 1100f, 1600f, 100f), label.ScreenRect);
        Assert.Equal(Matrix4x4.Scale(new Vector3(2f, 2f, 1f)), label.Matrix);
    }

    [Fact]
    public void Destroying_an_object_while_keeping_its_children_leaves_them_where_they_stand()
    {
        var boat = Tw.Create<Event_DestroyObject>("Boat");
        boat.Transform.Position = new Vector3(5f, 0f, 0f);
        var oar = Tw.Create("Oar", boat.SceneObject);
        oar.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        boat.DestroyObject(keepChildren: true);
        // The destruction is checked after a frame has passed.
        Tw.Step();
        Assert.True(boat.SceneObject.IsDestroyed);
        Assert.False(oar.IsDestroyed);
        Assert.Null(oar.Transform.Parent);
        // The oar stood at 5 + 1 in the world. Once it has no parent, its own position must hold
        // that 6, or it would have jumped to 1.
        Assert.Equal(new Vector3(6f, 0f, 0f), oar.Transform.Position);
    }

    [Fact]
    public void Switching_components_and_objects_warns_of_a_missing_component_and_spawning_copies_at_the_own_pose()
    {
        var obj = Tw.Create("Switch");
        var light = obj.AddComponent<Light>();
        var enable = obj.AddComponent<Event_SetEnableState>();
        enable.component = light;
        enable.SetState(false);
        Assert.False(light.Enabled);
        enable.SetState(light, true);
        Assert.True(light.Enabled);
        // Without a component the call logs a warning and goes on, so a timeline with an unset
        // field is not stopped by an exception.
        enable.component = null;
        enable.SetState(true);
        Assert.Contains("Warning: No component specified.", Tw.LogLines);
        Assert.False(enable.SetVar(light, "NoSuchMember", true));

        var other = Tw.Create("Other");
        var active = obj.AddComponent<Event_SetObjectActiveState>();
        active.SetState(other, false);
        // A null object is passed over without an exception.
        active.SetState(null, false);
        Assert.False(other.ActiveSelf);

        var spawner = Tw.Create<Event_SpawnObject>("Spawner");
        spawner.Transform.SetPositionAndRotation(new Vector3(0f, 2f, 0f), Quaternion.Euler(0f, 90f, 0f));
        spawner.targetObject = Tw.Create("Crate");
        spawner.Spawn();
        // The crate that was copied stands at y 0, so the height of 2 picks out the copy. The name
        // is matched by its start, which allows for a suffix on the copy's name.
        var copies = Tw.World.FindObjectsOfType<Transform>().Where(t => t.Name.StartsWith("Crate", StringComparison.Ordinal) && t.Position.y == 2f).ToList();
        Assert.Single(copies);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), copies[0].Rotation) < 0.01f);
    }

    [Fact]
    public void The_rigid_body_targets_add_and_set_velocities_and_do_nothing_without_a_body()
    {
        var obj = Tw.Create("Crate");
        var body = obj.AddComponent<Rigidbody>();
        obj.AddComponent<Event_SetVelocity>().SetVelocity(new Vector3(1f, 2f, 3f));
        obj.AddComponent<Event_AddVelocity>().AddVelocity(Vector3.One);
        obj.GetComponent<Event_SetVelocity>()!.SetVelocityY(7f);
        obj.AddComponent<Event_SetTorque>().SetTorqueZ(2f);
        obj.AddComponent<Event_AddTorque>().AddTorque(Vector3.One);
        // The velocity goes from (1, 2, 3) to (2, 3, 4) by adding, then only y is replaced by 7.
        // The spin starts as z 2 and gains one on each axis. No frame passes, so gravity has no
        // part in the numbers.
        Assert.Equal((new Vector3(2f, 7f, 4f), new Vector3(1f, 1f, 3f)), (body.Velocity, body.AngularVelocity));

        // This object has no Rigidbody; the call must neither throw nor log an error.
        Tw.Create<Event_AddVelocity>("Ghost").AddVelocity(Vector3.One);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_fade_target_fades_the_screen_out_to_its_colour_and_back_without_sound()
    {
        GameSetup.Register(Tw.World);
        // The fade target works through FadeManager.Instance, so the manager has to exist before
        // the first fade.
        FadeManager.CreateInstance();
        var fade = Tw.Create<CutsceneAction_TriggerFade>("Fade");
        fade.FadeColor = Color.White;
        fade.FadeOut(0.5f);
        Tw.StepSeconds(0.6f);
        // Alpha is set to 1 before comparing, so that only the colour itself is checked; how far
        // the fade has come is read from CurrentAlpha.
        Assert.Equal((1f, Color.White), (FadeManager.Instance!.CurrentAlpha, FadeManager.Instance.FadeColor with { a = 1f }));
        Assert.False(FadeManager.Instance.FadingAudio);
        fade.FadeIn(0.5f);
        Tw.StepSeconds(0.6f);
        Assert.Equal(0f, FadeManager.Instance.CurrentAlpha);
    }

    [Fact]
    public void A_graph_hears_the_name_an_event_clip_passes_and_nothing_happens_with_no_listener()
    {
        var bridge = Tw.Create<CutsceneTriggerGraphEvent>("Cutscene_DoorAndLightning");
        // Raised before anyone listens: it must not throw, and it must not be delivered later,
        // since the list at the end holds only the clip's event.
        bridge.TriggerEvent("SwitchToHub");
        var heard = new List<string>();
        bridge.OnEvent += (sender, e) => heard.Add($"{((SceneComponent)sender).Name}: {e.EventName}");
        var cutscene = Tw.Create<Cutscene>("Timeline");
        cutscene.curves = [new CurveClip { length = 1f, ignoreTarget = true }];
        cutscene.events = [Timelines.Call(bridge, nameof(CutsceneTriggerGraphEvent.TriggerEvent), 0.2f, Timelines.Arg("SwitchToLab"))];
        cutscene.Play();
        Tw.StepSeconds(0.5f);
        Assert.Equal(["Cutscene_DoorAndLightning: SwitchToLab"], heard);
    }
}
