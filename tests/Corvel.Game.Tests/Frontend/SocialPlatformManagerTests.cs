/*
 * Exercises sign-in, sign-out and achievement unlocking through a manager that hands the work to a
 * replaceable games service. Every test gets its own SaveWorld with the cloud turned on, and
 * disposes it at the end. The local service keeps its state in a JSON file in the world's data
 * folder, so building a second LocalGamesService over the same folder shows what was really
 * stored. One test swaps in RecordingService to see which identifiers reach the service. Log lines
 * are evidence too, so some tests clear the log before the step they examine.
 */
using System.Text.Json;
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using static Corvel.Game.SlotManager;

namespace Corvel.Game.Tests.Frontend;

public sealed class SocialPlatformManagerTests : IDisposable
{
    private readonly SaveWorld sw = new(cloud: true);

    public void Dispose() => sw.Dispose();

    private SocialPlatformManager Social => sw.Social;

    [Fact]
    public void The_automatic_sign_in_is_logged_and_the_service_keeps_it_in_the_data_folder()
    {
        Assert.True(Social.IsUserAuthenticated());
        Assert.True(Social.IsGooglePlayAvailable());
        Assert.Contains("Authenticate Success", sw.Tw.LogLines);
        Assert.True(CloudSave.IsCloudAvailable());

        var service = (LocalGamesService)Social.Service;
        // A second service over the same folder has to read the stored state, so this shows that
        // the sign-in was kept and not just held in the first object.
        Assert.True(new LocalGamesService(sw.LocalDirectory, sw.Tw.World.Log, sw.Tw.World.Writer).IsSignedIn);
        Assert.Equal(Path.Combine(sw.LocalDirectory, "GamesService.json"), service.FilePath);
    }

    [Fact]
    public void The_sign_in_button_signs_out_dropping_the_local_cloud_copies_and_then_signs_in_again()
    {
        var copy = sw.CloudSlotPath(2);
        File.WriteAllText(copy, "cloud copy");
        // Drops the "Authenticate Success" line of the automatic sign-in, which would otherwise
        // fail the check after the sign-out and be counted again at the end.
        sw.Tw.World.Log.Clear();

        Social.ToggleGooglePlaySignIn();

        Assert.False(Social.IsUserAuthenticated());
        Assert.False(File.Exists(copy));
        // Signing out marks each slot from 0 to NumSlots - 1 for reload, not just slot 2, whose
        // copy was deleted.
        Assert.All(Enumerable.Range(0, NumSlots), i => Assert.True(sw.Slots.IsDownloadFlagSet(i, FileDownloadFlags.NeedsReload)));
        Assert.False(CloudSave.IsCloudAvailable());
        Assert.DoesNotContain("Authenticate Success", sw.Tw.LogLines);

        Social.ToggleGooglePlaySignIn();

        Assert.True(Social.IsUserAuthenticated());
        Assert.True(sw.Slots.PlayerInitiatedSignIn);
        Assert.Contains("Display dialog if any local saves", sw.Tw.LogLines);
        Assert.Equal(["Authenticate Success"], sw.Tw.LogLines.Where(l => l.StartsWith("Authenticate", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A known logical name is translated by the service, so "Lab" becomes "lab-id". The match is
    /// case-sensitive: "lab" is not a known name and goes through unchanged, as does "CgkIxyz".
    /// </summary>
    [Theory]
    [InlineData("Lab", "lab-id", false)]
    [InlineData("GameComplete", "gamecomplete-id", false)]
    [InlineData("CgkIxyz", "CgkIxyz", true)]
    [InlineData("lab", "lab", true)]
    public void An_achievement_goes_by_the_services_identifier_of_its_logical_name_or_as_given(string reported, string identifier, bool passedThrough)
    {
        var service = new RecordingService();
        Social.Service = service;

        Social.SetAchievementComplete(reported);
        // The manager does not filter repeats: both reports reach the service, and the local
        // service is the one that keeps a single entry.
        Social.SetAchievementComplete(reported);

        Assert.Equal([identifier, identifier], service.Unlocked);
        // The extra log line comes once for each report passed through unchanged, so two reports
        // give 2 and a translated name gives 0.
        Assert.Equal(passedThrough ? 2 : 0, sw.Tw.LogLines.Count(l => l == "Achievements For " + reported));
        Assert.Equal(2, sw.Tw.LogLines.Count(l => l == $"UnlockAchievement {identifier} True"));
    }

    [Fact]
    public void The_local_service_keeps_unlocked_achievements_and_refuses_them_signed_out()
    {
        Social.SetAchievementComplete("Tutorial");
        Social.SetAchievementComplete("Boat");
        Social.SetAchievementComplete("Tutorial");
        Social.ShowAchievementUI();
        // Signs out at the service, so the unlock of "Ship" is refused and logged with False,
        // while the two earlier achievements stay stored in the order they were unlocked.
        Social.Service.SignOut();
        Social.SetAchievementComplete("Ship");

        Assert.Equal(["Tutorial", "Boat"], new LocalGamesService(sw.LocalDirectory, sw.Tw.World.Log, sw.Tw.World.Writer).Achievements);
        Assert.Contains("Achievements unlocked: Tutorial, Boat", sw.Tw.LogLines);
        Assert.Contains("UnlockAchievement Ship False", sw.Tw.LogLines);
    }

    [Fact]
    public void A_damaged_store_starts_signed_out_with_a_warning()
    {
        // A write still queued from the sign-in could land after the damaged text and replace it
        // with a good store.
        sw.Tw.World.Writer.WaitUntilIdle();
        File.WriteAllText(Path.Combine(sw.LocalDirectory, LocalGamesService.FileName), "{ signed");
        sw.Tw.World.Log.Clear();

        var service = new LocalGamesService(sw.LocalDirectory, sw.Tw.World.Log, sw.Tw.World.Writer);

        Assert.False(service.IsSignedIn);
        Assert.Empty(service.Achievements);
        Assert.StartsWith("The games-service store could not be read", Assert.Single(sw.Tw.Warnings));
    }

    [Fact]
    public void An_unlock_hands_the_store_to_the_writer_in_order_the_file_on_disk_stays_whole_and_the_world_ending_lands_the_last()
    {
        var file = Path.Combine(sw.LocalDirectory, LocalGamesService.FileName);
        // Lets the sign-in's own write finish before the gate goes in, so the layer's events hold
        // just the writes made below.
        sw.Tw.World.Writer.WaitUntilIdle();
        var layer = new GatedFileLayer();
        FileLayer.Current = layer;

        Social.SetAchievementComplete("Tutorial");
        // Waits until the first write is stopped at the gate, so the second unlock surely comes
        // while the first is unfinished.
        layer.WaitUntilHeld();
        Social.SetAchievementComplete("Boat");
        // Both frames went on while the first write was held on the disk; a kill now leaves the last whole file.
        Assert.Equal(2, sw.Tw.LogLines.Count(l => l.StartsWith("UnlockAchievement", StringComparison.Ordinal) && l.EndsWith(" True", StringComparison.Ordinal)));
        // The file still lists no achievements although the service already holds two in memory:
        // new content replaces the file whole and is not written into it in place.
        Assert.Empty(JsonSerializer.Deserialize<JsonElement>(File.ReadAllText(file)).GetProperty("Achievements").EnumerateArray());
        Assert.Equal(["Tutorial", "Boat"], ((LocalGamesService)Social.Service).Achievements);
        layer.Hold = false;
        layer.Released.Set();

        // A reader made now waits for the writes asked for before it.
        Assert.Equal(["Tutorial", "Boat"], new LocalGamesService(sw.LocalDirectory, sw.Tw.World.Log, sw.Tw.World.Writer).Achievements);
        // The two unlocks give two complete writes, each written and then swapped in, and are not
        // merged into one.
        Assert.Equal(["worker writes", "worker replaced GamesService.json", "worker writes", "worker replaced GamesService.json"], layer.Events);

        // Nothing waits between this unlock and the disposal, so finding "Ship" in the file shows
        // that disposing the world finishes the queued write.
        Social.SetAchievementComplete("Ship");
        sw.Tw.World.Dispose();
        Assert.Contains("Ship", File.ReadAllText(file));
        sw.Tw.AssertNoErrors();
    }

    /// <summary>
    /// Stays signed in, accepts each unlock at once and records the identifiers in order, repeats
    /// included.
    /// </summary>
    private sealed class RecordingService : IGamesService
    {
        public List<string> Unlocked { get; } = new();

        public bool IsSignedIn => true;

        public void SignIn(Action<bool, string> done) => done(true, "Success");

        public void SignOut()
        {
        }

        public void UnlockAchievement(string identifier, Action<bool> done)
        {
            Unlocked.Add(identifier);
            done(true);
        }

        /// <summary>
        /// Makes an identifier that differs visibly from the logical name, so a test can tell a
        /// translated name from one passed through.
        /// </summary>
        public string AchievementIdentifier(string logicalName) => logicalName.ToLowerInvariant() + "-id";

        public void ShowAchievements()
        {
        }
    }
}
