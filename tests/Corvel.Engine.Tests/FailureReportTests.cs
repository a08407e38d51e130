/*
 * Checks that an exception thrown by code the frame calls becomes an error line naming its source,
 * and that the rest of the frame goes on. The theory passes a case name to Cause, which sets up
 * one thrower and a neighbour that sets a flag when it is called. The theory then steps the world,
 * compares the errors with the expected first line and asks whether the neighbour was reached. The
 * nested classes are the throwers and neighbours for systems, routines, messages and camera
 * handlers.
 */
using System.Collections;
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests;

public sealed class FailureReportTests : WorldTest
{
    /// <summary>
    /// The first value selects a case in Cause, so both must use the same strings. The second is
    /// the complete first line of the report.
    /// </summary>
    [Theory]
    [InlineData("system", "InvalidOperationException in FailingSystem.BeginFrame: boom")]
    [InlineData("routine", "InvalidOperationException in Blinker.Blink (routine) on 'Lamp': boom")]
    [InlineData("wait condition", "InvalidOperationException in Blinker.Blink (routine's wait condition) on 'Lamp': boom")]
    [InlineData("message", "InvalidOperationException in Bell.Ring on 'Bell': boom")]
    [InlineData("camera handler", "InvalidOperationException in Bell.OnCamera (BeforeRender of 'Eye') on 'Bell': boom")]
    [InlineData("scene-loaded handler", "InvalidOperationException in FailureReportTests.Cause (SceneLoaded of 'Next'): boom")]
    [InlineData("scene build", "InvalidOperationException in the build of scene 'Broken': boom")]
    public void Whatever_the_frame_catches_is_one_error_line_that_names_who_threw(string what, string line)
    {
        var heard = Cause(what);
        // A second frame gives a routine time to get past its first yield and throw.
        Tw.Step(2);

        Assert.NotEmpty(Tw.Errors);
        // A system throws in each frame and so reports more than once, which is why all errors are
        // checked and no fixed number is expected. The newline pins the end of the first line, and
        // further text may follow it.
        Assert.All(Tw.Errors, error => Assert.StartsWith(line + "\n", error));
        Assert.Equal(Tw.Errors.Count, Tw.World.ExceptionCount);
        Assert.True(heard(), "the frame went on to the next one");
    }

    /// <summary>Sets up <paramref name="what"/> to throw, with a neighbour that must still be called.</summary>
    private Func<bool> Cause(string what)
    {
        // The lambdas below capture this variable. It changes after Cause has returned, so a
        // function that reads it is returned, not its value.
        var after = false;
        switch (what)
        {
            case "system":
                Tw.World.AddSystem(new FailingSystem(Tw.World));
                Tw.World.AddSystem(new ListeningSystem(Tw.World, () => after = true));
                break;
            case "routine":
            case "wait condition":
                var blinker = Tw.Create<Blinker>("Lamp");
                blinker.FailInCondition = what == "wait condition";
                blinker.StartRoutine(blinker.Blink());
                Tw.Create<Listener>("Next").Heard = () => after = true;
                break;
            case "message":
                // Both components sit on one object and have a Ring method, so one message goes to
                // the thrower and to the neighbour.
                Tw.Create<Bell>("Bell").SceneObject.AddComponent<Listener>().Heard = () => after = true;
                Tw.World.Find("Bell")!.SendMessage("Ring");
                break;
            case "camera handler":
                Tw.Create<Camera>("Eye");
                var bell = Tw.Create<Bell>("Bell");
                // The thrower subscribes first. A plain multicast call would end at its exception,
                // so the second handler runs only if handlers are called one by one.
                Tw.World.Cameras.BeforeRender += bell.OnCamera;
                Tw.World.Cameras.BeforeRender += _ => after = true;
                break;
            case "scene-loaded handler":
                // The lambda is written inside Cause, which is why the expected line names
                // FailureReportTests.Cause.
                Tw.World.Scenes.SceneLoaded += (_, _) => throw new InvalidOperationException("boom");
                Tw.World.Scenes.SceneLoaded += (_, _) => after = true;
                Tw.LoadScene(_ => { }, "Next");
                break;
            case "scene build":
                Tw.World.Scenes.Load("Broken", _ => throw new InvalidOperationException("boom"));
                // With the build failing, this object's Update shows that frames still run.
                Tw.Create<Listener>("Next").Heard = () => after = true;
                break;
        }
        return () => after;
    }

    private sealed class FailingSystem(World world) : WorldSystem(world)
    {
        protected internal override void BeginFrame() => throw new InvalidOperationException("boom");
    }

    private sealed class ListeningSystem(World world, Action heard) : WorldSystem(world)
    {
        protected internal override void BeginFrame() => heard();
    }

    private sealed class Blinker : SceneComponent
    {
        public bool FailInCondition { get; set; }

        public IEnumerator Blink()
        {
            // This yield puts off the throw until the routine is resumed. With FailInCondition
            // set, the wait's predicate throws before the last line is reached.
            yield return null;
            if (FailInCondition) yield return new WaitUntil(WaitForPower);
            throw new InvalidOperationException("boom");
        }

        private bool WaitForPower() => throw new InvalidOperationException("boom");
    }

    private sealed class Bell : SceneComponent
    {
        public void Ring() => throw new InvalidOperationException("boom");

        public void OnCamera(Camera camera) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Reacts both to the Ring message and to Update, so it serves as neighbour for several cases.
    /// </summary>
    private sealed class Listener : SceneComponent
    {
        public Action? Heard { get; set; }

        public void Ring() => Heard?.Invoke();

        protected override void Update() => Heard?.Invoke();
    }
}
