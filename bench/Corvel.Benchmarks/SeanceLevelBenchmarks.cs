using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// The seance level as a released game plays it (no assertions). Its busiest frame, set up directly: the table
/// at the end of the level, the null element and the watch's gears turning for good, the watch ticking, the
/// corrupted view on the main camera, the glass smash emitting and the cards awake on the tarot table, with a
/// finger dragging one round the table; and what that frame allocates. Its scene load, cold and warm, is the
/// shared one of the shipped levels.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SeanceLevelBenchmarks() : ShippedLevelBenchmark(Seance)
{
    private const string Seance = "Seance";

    private InputFeed feed = null!;
    private Vector3 tableCentre;
    private float angle;

    [GlobalSetup(Target = nameof(BusiestFrame))]
    public void SetupBusiestFrame()
    {
        var world = OpenOnPhone(150);

        void Loop(string name, string clip)
        {
            var animation = world.Find(name)!.GetComponent<Corvel.Engine.Animation>()!;
            animation[clip]!.WrapMode = WrapMode.Loop;
            animation.Play(clip);
        }
        Loop("Seance_Null", "Seance_NullRotate");
        Loop("Seance_Table_FBX", "Seance_WatchGears");
        world.Find("Main Camera")!.GetComponent<CorruptedNullElementFX>()!.Enabled = true;
        world.Find("Glass Smash")!.GetComponent<ParticleSystem>()!.Play();
        var area = world.Find("TarotCardPuzzleArea")!.GetComponent<PuzzleItemTarotCardArea>()!;
        area.SetState(PuzzleItemBase.PuzzleStates.Active);
        foreach (var card in area.Cards)
        {
            card!.GetComponent<VisibilitySaver>()!.SetVisibility(true);
            card.SetState(PuzzleItemBase.PuzzleStates.Active);
        }
        Corvel.Game.Corvel.Instance!.FocusOnFaceInstant(world.Find("TarotCardsFace")!);
        for (var i = 0; i < 30; i++) world.Step();

        var chariot = world.Find("Seance_TarotCard_Chariot")!;
        tableCentre = area.Transform.Position + new Vector3(0f, 0f, 0.3f);
        feed = world.Input.Feed;
        feed.TouchDown(0, Pixel(chariot.Transform.Position));
        var start = chariot.Transform.Position;
        for (var i = 0; i < 300; i++) BusiestFrame();
        if (chariot.GetComponent<TouchInterface>()!.GetNumTouches() != 1 || (chariot.Transform.Position - start).Magnitude < 0.05f)
            throw new InvalidOperationException($"The busiest frame is not set up: touches on the card {chariot.GetComponent<TouchInterface>()!.GetNumTouches()}, "
                + $"moved {(chariot.Transform.Position - start).Magnitude}, face {Corvel.Game.Corvel.Instance.CurrentFace?.Name}");
    }

    [Benchmark(Description = "frame: the seance's table at its end, every loop running, a finger dragging a card round the table")]
    public void BusiestFrame()
    {
        angle += 0.05f;
        feed.TouchMove(0, Pixel(tableCentre + new Vector3(0.25f * MathF.Cos(angle), 0f, 0.2f * MathF.Sin(angle))));
        world!.Step();
    }

    private Vector2 Pixel(Vector3 at)
    {
        var p = world!.Cameras.Main!.WorldToScreenPoint(at);
        return new Vector2(p.x, p.y);
    }
}
