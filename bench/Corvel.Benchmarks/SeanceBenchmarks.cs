using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels;
using Corvel.Levels.Seance;

namespace Corvel.Benchmarks;

/// <summary>
/// The seance level as a released game plays it, its intro over and the desk open (the level is set up directly,
/// not played): one frame on the globe with a finger turning its base; one on the switch drawer with its eight
/// switches awake and a finger throwing one, each change heard by the desk's pattern check; one on the camera's
/// photograph while its flip-book runs. And what a frame allocates.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SeanceBenchmarks : WorldBenchmark
{
    private InputFeed feed = null!;
    private Vector2 centre;
    private float angle;
    private float radius;

    private void OpenTheDesk()
    {
        OpenShippedLevel("Seance", 150);
        world.Find("Seance")!.GetComponent<Seance_Component>()!.ExposedVariables!.Desk.Begin();
    }

    /// <summary>The camera on the face, and a finger down at <paramref name="r"/> pixels from the object's centre.</summary>
    private void FingerOn(string face, string obj, float r)
    {
        Corvel.Game.Corvel.Instance!.FocusOnFaceInstant(world.Find(face)!);
        for (var i = 0; i < 30; i++) world.Step();
        var p = world.Cameras.Main!.WorldToScreenPoint(world.Find(obj)!.Transform.Position);
        (centre, radius) = (new Vector2(p.x, p.y), r);
        feed = world.Input.Feed;
        feed.TouchDown(0, Circle());
    }

    [GlobalSetup(Target = nameof(GlobeFrame))]
    public void SetupGlobe()
    {
        OpenTheDesk();
        FingerOn("GlobeFace", "Seance_Desk_Globe_Base_Spinner", 60f);
        for (var i = 0; i < 30; i++) GlobeFrame();
    }

    [Benchmark(Description = "frame: the seance, desk open, a finger turning the globe's base")]
    public void GlobeFrame()
    {
        angle += 0.05f;
        feed.TouchMove(0, Circle());
        world.Step();
    }

    [GlobalSetup(Target = nameof(SwitchFrame))]
    public void SetupSwitches()
    {
        OpenTheDesk();
        for (var i = 1; i <= 8; i++) world.Find($"Seance_Desk_Drawer_Switch0{i}")!.GetComponent<PuzzleItemSwitch>()!.SetState(PuzzleItemBase.PuzzleStates.Active);
        FingerOn("SwitchFace", "Seance_Desk_Drawer_Switch01", 20f);
        for (var i = 0; i < 60; i++) SwitchFrame();
    }

    // The finger swings the lever back and forth over its middle, so that it changes side again and again.
    [Benchmark(Description = "frame: the seance's switch drawer, eight switches awake, a finger throwing one")]
    public void SwitchFrame()
    {
        angle += 0.08f;
        feed.TouchMove(0, centre + new Vector2(radius * MathF.Cos(1.2f * MathF.Sin(angle) + 0.8f), radius * MathF.Sin(1.2f * MathF.Sin(angle) + 0.8f)));
        world.Step();
    }

    [GlobalSetup(Target = nameof(PhotographFrame))]
    public void SetupPhotograph()
    {
        OpenTheDesk();
        var effect = world.Find("Seance_Camera_PhotoEffect")!;
        effect.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Shader("Seance/PhotoAtlas", "_MainTex"));
        effect.GetComponent<VisibilitySaver>()!.SetVisibility(true);
        effect.GetComponent<TextureAtlas>()!.PlayAnimation(false);
        Corvel.Game.Corvel.Instance!.FocusOnFaceInstant(world.Find("CameraPictureFace")!);
        for (var i = 0; i < 30; i++) world.Step();
    }

    [Benchmark(Description = "frame: the seance's photograph, its flip-book running")]
    public void PhotographFrame() => world.Step();

    private Vector2 Circle() => centre + new Vector2(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
}
