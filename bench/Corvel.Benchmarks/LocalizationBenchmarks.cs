using System.Text;
using BenchmarkDotNet.Attributes;
using Corvel.Engine;
using Corvel.Game;

namespace Corvel.Benchmarks;

/// <summary>
/// A full game's text tables (2,000 keys, one in ten with a " Mobile" variant, in English and Japanese): reading
/// one, the look-ups labels and code make, and a language change over 300 localised labels with their fonts.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LocalizationBenchmarks : WorldBenchmark
{
    private const int Keys = 2000;
    private const int Labels = 300;

    private byte[] english = null!;
    private Localization loc = null!;
    private bool japanese;

    [GlobalSetup]
    public void Setup()
    {
        OpenWorld();
        english = Table("Level text number {0}, which the player reads on screen.");
        var tables = new[]
        {
            new TextAsset("English", english),
            new TextAsset("Japanese", Table("画面に表示されるレベルのテキスト {0} 番です。")),
        };
        world.Scenes.Load("Bench", b =>
        {
            b.Add<Localization>(b.Object("Localization"), l => l.languages = tables);
            var fonts = b.Add<FontManager>(b.Object("Fonts"));
            fonts.CaslonAntFont = new UiFont("CaslonAnt", 24);
            fonts.japanFont = new UiFont("Japan", 24);
            var root = b.Object("UI Root");
            b.Add<UiRoot>(root);
            for (var i = 0; i < Labels; i++)
            {
                var label = b.Object("Label " + i, root);
                b.Add<UiLabel>(label);
                b.Add<UILocalize>(label, l => l.key = "KEY_" + i * 7);
            }
        });
        world.Step();
        loc = Localization.instance;
    }

    private static byte[] Table(string text)
    {
        var sb = new StringBuilder("// bench\n");
        for (var i = 0; i < Keys; i++)
        {
            sb.Append("KEY_").Append(i).Append(" = ").AppendFormat(text, i).Append('\n');
            if (i % 10 == 0) sb.Append("KEY_").Append(i).Append(" Mobile = ").AppendFormat(text, -i).Append('\n');
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    [Benchmark]
    public int ReadTable() => TextTableReader.Read(english, "English", null).Count;

    /// <summary>A key with a " Mobile" variant, a plain key and a missing key.</summary>
    [Benchmark]
    public int Lookups() => loc.Get("KEY_10", true).Length + loc.Get("KEY_11", true).Length + loc.Get("NO_KEY", true).Length;

    [Benchmark]
    public void SwitchLanguage()
    {
        japanese = !japanese;
        Languages.SetLanguage(japanese ? "Japanese" : "English");
    }
}
