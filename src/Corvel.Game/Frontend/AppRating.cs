using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Rate-the-app, shared by the level-complete and game-complete menus: once opened, the store page is not offered again.</summary>
public static class AppRating
{
    /// <summary>The persistent setting: above 0 once the player has opened the store page.</summary>
    public const string AppRatedKey = "AppRated";

    public static bool HasRatedApp() => World.Current.Settings.GetInt(AppRatedKey, 0) > 0;

    /// <summary>Records the rating, then opens the game's page in the platform's app store.</summary>
    public static void RateApp(string storePageAddress)
    {
        var world = World.Current;
        world.Settings.SetInt(AppRatedKey, 1);
        world.App.OpenUrl(storePageAddress);
    }
}
