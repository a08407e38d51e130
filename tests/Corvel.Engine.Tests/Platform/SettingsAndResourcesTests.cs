using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Platform;

public sealed class SettingsAndResourcesTests : WorldTest
{
    [Fact]
    public void Settings_persist_across_worlds_and_a_key_holds_one_kind()
    {
        var s = Tw.World.Settings;
        s.SetString("Language", "French");
        s.SetInt("AppRated", 1);
        s.SetFloat("Volume", 0.25f);
        s.SetInt("ClearShaderCache", -1);
        s.SetString("ClearShaderCache", "x");
        Assert.Equal(0, s.GetInt("ClearShaderCache"));
        Assert.Equal(30, s.GetInt("DebugMenuTextSize", 30));
        Tw.Step();
        Assert.True(File.Exists(s.FilePath));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(s.FilePath)!, "*.tmp"));

        using var again = new World(new WorldOptions { DataRoot = Tw.DataRoot });
        Assert.Equal("French", again.Settings.GetString("Language"));
        Assert.Equal(1, again.Settings.GetInt("AppRated"));
        Assert.Equal(0.25f, again.Settings.GetFloat("Volume"));
        Assert.Equal("x", again.Settings.GetString("ClearShaderCache"));
        again.Settings.DeleteKey("AppRated");
        Assert.False(again.Settings.HasKey("AppRated"));
    }

    [Fact]
    public void A_damaged_settings_file_starts_empty_with_a_warning()
    {
        File.WriteAllText(Tw.World.Settings.FilePath, "{ not json");
        using var again = new World(new WorldOptions { DataRoot = Tw.DataRoot });
        Assert.False(again.Settings.HasKey("Language"));
        Assert.StartsWith("Settings could not be read", Assert.Single(again.Log.Entries).Message);
    }

    [Fact]
    public void Resources_come_from_registration_or_folders_and_missing_ones_give_none()
    {
        var folder = Path.Combine(Tw.DataRoot, "res");
        Directory.CreateDirectory(Path.Combine(folder, "Localisation"));
        File.WriteAllText(Path.Combine(folder, "Localisation", "French.txt"), "\uFEFFHELLO=Bonjour");
        File.WriteAllText(Path.Combine(Tw.DataRoot, "secret.txt"), "no");
        Tw.World.Resources.AddFolder(folder);
        var white = new TextAsset("White", "w");
        Tw.World.Resources.Add("White", white);

        Assert.Same(white, Tw.World.Resources.Load<TextAsset>("White"));
        Assert.Equal("HELLO=Bonjour", Tw.World.Resources.Load<TextAsset>("Localisation/French")!.Text);
        Assert.Null(Tw.World.Resources.Load<TextAsset>("Localisation/German"));
        Assert.Null(Tw.World.Resources.Load<TextAsset>("../secret"));
        Assert.Null(Tw.World.Resources.Load<TextAsset>(Path.Combine(Tw.DataRoot, "secret")));
    }

    [Fact]
    public void The_platform_and_data_directories_come_from_the_host()
    {
        Assert.False(Tw.World.App.IsMobile);
        using var phone = new TestWorld(o => o.Platform = RuntimePlatform.IPhonePlayer);
        Assert.True(phone.World.App.IsMobile);
        Assert.StartsWith(phone.DataRoot, phone.World.App.PersistentDataPath);
        Assert.StartsWith(phone.DataRoot, phone.World.App.TemporaryCachePath);
        Assert.True(Directory.Exists(phone.World.App.TemporaryCachePath));
    }
}
