/*
 * Plays the scene's intro frame by frame and compares the camera, the music and the subtitle with
 * values worked out from the elapsed time alone. The first step starts the cutscene; the loop then
 * checks each frame before stepping to the next, until the intro stops playing. After that the
 * test waits for the script node to report that it has finished, and checks that the end face is
 * current and input is free again. PathAt recomputes the camera's path independently of the
 * scene's own curve.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.Cutscenes;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Testing;
using GameController = Corvel.Game.Corvel;

namespace Corvel.Levels.Tests.Test;

/// <summary>
/// The scene "Test/CinematicTest": on the master object's start its graph has the controller play the authored
/// intro, whose camera flies a four-point path, whose music swells and whose event clip shows a subtitle.
/// </summary>
public sealed class CinematicTestTests : WorldTest
{
    private const float PathSeconds = 4f;
    private const string Line = "The machine wakes.";

    [Fact]
    public void The_intro_plays_on_start_the_camera_flies_its_path_a_subtitle_shows_once_and_it_ends_on_its_face_with_input_back()
    {
        GameContent.Register(Tw.World);
        Tw.World.Scenes.Load("Test/CinematicTest");
        var intro = Find<Cutscene>("Cutscene_Intro");
        var subtitles = Find<Event_Subtitles>("Subtitles");
        var music = Find<AudioSource>("Music");
        var endFace = Find<Face>("EndCutsceneFace");
        // The children's positions are copied before the first step, in child order, which is the
        // order in which the camera visits them.
        var points = Tw.World.Find("Path")!.Transform.Children.ToArray().Select(t => t.Position).ToArray();
        Tw.Step("the first frame starts the intro", () => Tw.Step());

        var controller = GameController.Instance!;
        var rig = controller.GetMainCamControl()!;
        Assert.True(intro.playing);
        var began = intro.startTime;
        Assert.True(rig.IsPlayingCutscene());
        Assert.Equal(1, controller.InputBlockCount);
        Assert.True(Tw.World.Find("Path")!.GetComponent<Curve>()!.Enabled);
        // The node is reached through the controller's callback, whose delegate target is the node
        // that registered it. The cast throws if anything else has registered, and the callback
        // must be read while the intro is still pending.
        var node = (TriggerCutsceneAction)controller.OnCutsceneEndedAndEndFaceActive!.Target!;
        (bool FaceCurrent, int Blocks)? atFinished = null;
        // The state is captured inside the event, because by the time the waiting loop below
        // returns it could have changed. It shows that the face was current and input released at
        // the moment of the report.
        node.Finished += (_, _) => atFinished = (ReferenceEquals(controller.CurrentFace, endFace), controller.InputBlockCount);

        float? lineShownAt = null;
        Tw.Step("the camera follows the path", () =>
        {
            // The elapsed time is read again after each step, and the loop ends as soon as playing
            // turns false, so the frame in which the intro stops is not compared.
            for (var t = Elapsed(intro); intro.playing; t = Elapsed(intro))
            {
                // The rig cuts to the cutscene camera, which the timeline put on the path this frame.
                AssertNear(PathAt(points, t / PathSeconds), rig.Transform.Position, $"at {t} s");
                // The volume rises evenly over two seconds and then stays full: 0.5 at 1 s, 1 at 2
                // s and still 1 at 3 s.
                Assert.Equal(MathF.Min(t / 2f, 1f), music.Volume, 4);
                if (t >= 1f)
                {
                    Assert.Equal(Line, subtitles.currentSubtitle);
                    // Keeps the start time seen first. The comparison after it then fails if the
                    // subtitle is started a second time on any later frame.
                    lineShownAt ??= subtitles.startTime;
                    Assert.Equal(lineShownAt, subtitles.startTime);
                    // After three seconds the label must be gone although the component still
                    // holds the line: at 2.5 s it is drawn, at 3.2 s it is not.
                    Assert.Equal(t <= 3f, Tw.GuiShows(Line, GuiDrawKind.Label));
                }
                else
                {
                    Assert.False(Tw.GuiShows(Line, GuiDrawKind.Label));
                }
                Tw.Step();
            }
        });
        // The event fires on the first frame at or after one second, so the line may start up to a
        // thirtieth of a second late but not early.
        Assert.InRange(lineShownAt!.Value - began, 1f, 1f + 1f / 30f);

        Tw.Until("the rig is back on the end face", () => atFinished is not null, 10f);
        Assert.Equal((true, 0), atFinished);
        Assert.False(intro.playing);
        Assert.Same(endFace.GetCameraLimitsCamera(), rig.CurrentTarget);
        Assert.Null(controller.CurrentCutscene);
        Assert.False(Tw.World.Find("Path")!.GetComponent<Curve>()!.Enabled);
        Assert.Equal(0, controller.InputBlockCount);
        Tw.AssertNoErrors();
    }

    private T Find<T>(string name) where T : class => Tw.World.Find(name)!.GetComponent<T>()!;

    /// <summary>
    /// Both times are on the clock that starts with the level, so their difference is the
    /// cutscene's own time.
    /// </summary>
    private float Elapsed(Cutscene cutscene) => Tw.Time.TimeSinceLevelLoad - cutscene.startTime;

    // The uniform Catmull-Rom spline through the points, the first and last standing in as outer control points.
    private static Vector3 PathAt(Vector3[] points, float s)
    {
        // Doubling the end points gives each stretch between two real points a neighbour on both
        // sides. Four points become six entries and so three stretches.
        var p = new[] { points[0] }.Concat(points).Append(points[^1]).ToArray();
        var t = s * (p.Length - 3);
        // The cap matters only at the end of the path. With four points, s = 0.5 gives t = 1.5, so
        // k = 1 and u = 0.5, halfway along the middle stretch; s = 1 gives t = 3, which is capped
        // to k = 2 with u = 1, the last point itself.
        var k = Math.Min((int)MathF.Floor(t), p.Length - 4);
        var u = t - k;
        var (p0, p1, p2, p3) = (p[k], p[k + 1], p[k + 2], p[k + 3]);
        // At u = 0 this comes to p1 and at u = 1 to p2, so the curve passes through each real
        // point and the stretches join without a gap.
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * (u * u) + (-p0 + 3f * p1 - 3f * p2 + p3) * (u * u * u));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string where) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{where}: expected {expected}, the camera is at {actual}");
}
