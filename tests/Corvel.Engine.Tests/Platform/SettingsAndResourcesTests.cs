/*
 * Covers how a world stores its settings, finds its resources and reports its platform. A settings
 * change is kept in memory, handed to the background writer by a frame step and lands through the
 * file layer's Replace, so tests that look at the disk step first and then wait for the writer.
 * Two nested layers intercept that Replace, one to refuse it and one to stall it. Further worlds
 * opened on the same data root show what was really saved.
 */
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
        // The string takes the key over from the integer, so GetInt then falls back to 0 instead
        // of giving -1.
        s.SetString("ClearShaderCache", "x");
        Assert.Equal(0, s.GetInt("ClearShaderCache"));
        // The key was never set, so the caller's default comes back.
        Assert.Equal(30, s.GetInt("DebugMenuTextSize", 30));
        Tw.Step();
        // The frame hands the write over; the world's writer lands it.
        Tw.World.Writer.WaitUntilIdle();
        Assert.True(File.Exists(s.FilePath));
        // A leftover temporary file would mean that the save did not finish its replace.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(s.FilePath)!, "*.tmp"));

        // The second world shares only the data root with the first, so its values must come from
        // the file.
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
        // The file is damaged after the first world was built, so only the new world reads the
        // broken text.
        File.WriteAllText(Tw.World.Settings.FilePath, "{ not json");
        using var again = new World(new WorldOptions { DataRoot = Tw.DataRoot });
        Assert.False(again.Settings.HasKey("Language"));
        Assert.StartsWith("Settings could not be read", Assert.Single(again.Log.Entries).Message);
    }

    [Fact]
    public void A_settings_write_the_folder_refuses_is_one_line_until_the_settings_change_and_the_change_lands_once_it_is_writable()
    {
        var s = Tw.World.Settings;
        var layer = new RefusingLayer(s.FilePath);
        FileLayer.Current = layer;
        s.SetString("Language", "French");
        // Three hundred frames with a failing save must still give one error, which shows that a
        // refused write is not retried each frame.
        Tw.Step(300);
        Tw.World.Writer.WaitUntilIdle();
        Assert.Equal(["Failed to write settings: Access to the path is denied."], Tw.Errors);

        // Setting what is stored is no change; another value is, and its write is tried (and refused) once.
        s.SetString("Language", "French");
        Tw.Step(3);
        s.SetString("Language", "German");
        Tw.Step(3);
        Tw.World.Writer.WaitUntilIdle();
        Tw.Step(3);
        Assert.Equal(2, Tw.Errors.Count);
        // One attempt belongs to French and one to German; storing French again added none.
        Assert.Equal(2, layer.Attempts);

        // The folder is writable again: the pending change lands with the next change, or when the world ends.
        layer.Refusing = false;
        // Writable or not, frames without a new change start no write, so the file is still
        // missing below.
        Tw.Step(3);
        Tw.World.Writer.WaitUntilIdle();
        Assert.False(File.Exists(s.FilePath));
        // Disposing the world writes the pending German value, so the file can be read straight
        // after.
        Tw.World.Dispose();
        Assert.Contains("German", File.ReadAllText(s.FilePath));
    }

    [Fact]
    public void A_settings_change_is_handed_to_the_writer_so_the_frame_never_waits_for_a_slow_disk()
    {
        var s = Tw.World.Settings;
        // Build the layer on the test's thread, because its constructor records that thread as the
        // main one.
        var layer = new HeldLayer(s.FilePath);
        FileLayer.Current = layer;
        s.SetString("Language", "French");
        Tw.Step(3);
        // The wait returns once the writer is inside Replace; without it the checks below could
        // run before any write had begun.
        Assert.True(layer.Entered.Wait(TimeSpan.FromSeconds(10)), "the settings were never written");

        // The frames went on while the write is held on the disk, and the file is still the one before.
        Assert.False(layer.WroteOnMainThread);
        Assert.False(File.Exists(s.FilePath));
        // The writer must be released before waiting for it, or the wait would last until the
        // layer's own time limit.
        layer.Released.Set();
        Tw.World.Writer.WaitUntilIdle();
        Assert.Contains("French", File.ReadAllText(s.FilePath));
    }

    [Fact]
    public void Resources_come_from_registration_or_folders_and_missing_ones_give_none()
    {
        var folder = Path.Combine(Tw.DataRoot, "res");
        Directory.CreateDirectory(Path.Combine(folder, "Localisation"));
        // The file begins with a byte order mark, which the loaded text must not contain.
        File.WriteAllText(Path.Combine(folder, "Localisation", "French.txt"), "\uFEFFHELLO=Bonjour");
        // This file lies one level above the registered folder, so both a parent path and an
        // absolute path would reach it if names were not confined.
        File.WriteAllText(Path.Combine(Tw.DataRoot, "secret.txt"), "no");
        Tw.World.Resources.AddFolder(folder);
        var white = new TextAsset("White", "w");
        Tw.World.Resources.Add("White", white);

        // A registered asset comes back as the same object, not as a copy.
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
        // A second world with another platform shows that the answer depends on the options, not
        // on the machine running the test.
        using var phone = new TestWorld(o => o.Platform = RuntimePlatform.IPhonePlayer);
        Assert.True(phone.World.App.IsMobile);
        Assert.StartsWith(phone.DataRoot, phone.World.App.PersistentDataPath);
        Assert.StartsWith(phone.DataRoot, phone.World.App.TemporaryCachePath);
        Assert.True(Directory.Exists(phone.World.App.TemporaryCachePath));
    }

    private sealed class RefusingLayer(string refused) : FileLayer
    {
        /// <summary>
        /// Volatile because the test's thread clears it while the writer's thread reads it.
        /// </summary>
        public volatile bool Refusing = true;

        public int Attempts { get; private set; }

        public override void Replace(string source, string target)
        {
            // Other files pass straight through, so Attempts counts tries for the watched file
            // alone, refused or not.
            if (target == refused)
            {
                Attempts++;
                if (Refusing) throw new UnauthorizedAccessException("Access to the path is denied.");
            }
            base.Replace(source, target);
        }
    }

    /// <summary>Holds the replace of one file until released, as a slow disk would; never on the main thread, which would hang.</summary>
    private sealed class HeldLayer(string held) : FileLayer
    {
        private readonly int mainThread = Environment.CurrentManagedThreadId;

        public ManualResetEventSlim Entered { get; } = new(false);

        public ManualResetEventSlim Released { get; } = new(false);

        public volatile bool WroteOnMainThread;

        public override void Replace(string source, string target)
        {
            if (target == held)
            {
                // On the main thread the call is only noted and goes on, so a wrong caller fails
                // an assert rather than blocking the test.
                if (Environment.CurrentManagedThreadId == mainThread) WroteOnMainThread = true;
                else
                {
                    Entered.Set();
                    // The limit lets the writer go on even if the test fails before it sets
                    // Released.
                    Released.Wait(TimeSpan.FromSeconds(10));
                }
            }
            base.Replace(source, target);
        }
    }
}
