/*
 * Works out recommended graphics settings by starting from full defaults and letting successive
 * rules override them. Recommend fills the settings object from the screen, hands it to
 * ApplyChipRule, which picks at most one branch and writes its values through Set, and then
 * applies the screen-width, camera and depth-texture rules to the same object. Later steps
 * overwrite earlier ones, so their order is part of the result. The class keeps no state between
 * calls.
 */
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The built-in rules that pick graphics settings from the device model, the graphics chip and the screen. The
/// first chip rule that matches applies; the screen rules come after it.
/// </summary>
internal static class PlatformDeviceRules
{
    /// <summary>
    /// Compared with a strict less-than, so a screen that works out at exactly 7 inches still
    /// counts as mobile.
    /// </summary>
    private const float MobileDiagonalInches = 7.001f;

    public static RecommendedPlatformSettings Recommend(AppInfo app, ScreenInfo screen, EngineLog log)
    {
        // These values stand when no chip rule matches, and a matching rule changes only some of
        // them.
        var recs = new RecommendedPlatformSettings
        {
            maxShaderLod = 600,
            width = screen.Width,
            height = screen.Height,
            enableDepthOfField = true,
            clearShaders = false,
            enableInventoryBackground = true,
            runAt60 = false,
            useMobileCameras = false,
        };
        var model = app.DeviceModel;
        if (model == "Sony LT30p") recs.enableInventoryBackground = false;

        ApplyChipRule(recs, model, app.GraphicsDeviceName, screen, log);

        // Tests the screen's own width, not the recommended one: a 1280-wide screen reduced to 880
        // by its chip rule keeps that rule's level of detail. Running after the chip rules lets
        // 200 replace their 400.
        if (screen.Width <= 1000)
        {
            log.Info("Detected limited resolution - disabling normal maps");
            recs.maxShaderLod = 200;
        }

        // A dpi of 0 gives an infinite diagonal: no mobile cameras from the size.
        var w = screen.Width / screen.Dpi;
        var h = screen.Height / screen.Dpi;
        var diagonal = MathF.Sqrt(w * w + h * h);
        if (diagonal < MobileDiagonalInches)
        {
            log.Info("Screen is " + diagonal + " inches, using mobile cameras.");
            recs.useMobileCameras = true;
        }
        else if (Contains(model, "iPhone") || Contains(model, "iPod"))
        {
            // Catches these models by name when the computed diagonal is too large, as it is with
            // a dpi of 0.
            recs.useMobileCameras = true;
        }

        if (!app.SupportsDepthRenderTexture) recs.enableDepthOfField = false;
        log.Info("Setting resolution to " + recs.width + " x " + recs.height);
        return recs;
    }

    private static void ApplyChipRule(RecommendedPlatformSettings recs, string model, string chip, ScreenInfo screen, EngineLog log)
    {
        // The Amazon rules must precede the general SGX 540 and 544 rules, which could match the
        // same chips and would cap the width at 880.
        if (Contains(model, "Amazon") && Contains(chip, "SGX 540"))
        {
            log.Info("Detected Kindle Fire HD 7. Setting appropriate graphics options");
            Set(recs, screen, lod: 400, width: 1024, cap: false, dofOff: true);
        }
        else if (Contains(model, "Amazon") && Contains(chip, "SGX 544"))
        {
            log.Info("Detected Kindle Fire HD 8.9. Setting appropriate graphics options");
            Set(recs, screen, lod: null, width: 1440, cap: false, dofOff: false);
        }
        else if (Contains(chip, "Adreno") && (Contains(chip, "200") || Contains(chip, "203") || Contains(chip, "205")))
        {
            Set(recs, screen, lod: 200, width: 880, cap: true, dofOff: true);
        }
        else if (Contains(chip, "Adreno") && Contains(chip, "220"))
        {
            Set(recs, screen, lod: 400, width: 880, cap: true, dofOff: true);
        }
        else if (Contains(chip, "Adreno"))
        {
        }
        else if (chip == "NVIDIA Tegra")
        {
            // Needs the exact chip name; a longer name that merely contains it gets no rule here.
            Set(recs, screen, lod: 200, width: 940, cap: true, dofOff: true);
        }
        else if (chip == "PowerVR SGX 540")
        {
            Set(recs, screen, lod: 400, width: Contains(model, "GT-P1000") ? 700 : 880, cap: true, dofOff: false);
        }
        else if (Contains(chip, "Mali") && Contains(chip, "300"))
        {
            Set(recs, screen, lod: 200, width: 880, cap: true, dofOff: true);
        }
        else if (Contains(chip, "Mali") && Contains(chip, "400"))
        {
            Set(recs, screen, lod: null, width: 880, cap: true, dofOff: true);
        }
        else if (Contains(chip, "Mali"))
        {
        }
        else if (Contains(chip, "PowerVR SGX") && Contains(chip, "531"))
        {
            Set(recs, screen, lod: 200, width: 880, cap: true, dofOff: true);
        }
        else if (Contains(chip, "PowerVR SGX") && Contains(chip, "540"))
        {
            // Reached by SGX 540 names with extra text, since the exact name was taken above; the
            // GT-P1000 width does not apply here.
            Set(recs, screen, lod: 400, width: 880, cap: true, dofOff: false);
        }
        else if (Contains(chip, "PowerVR SGX") && (Contains(chip, "544") || Contains(chip, "Immersion.16")))
        {
            Set(recs, screen, lod: 400, width: 880, cap: true, dofOff: true);
        }
    }

    /// <summary>
    /// Sets the level of detail when given, the width (capped at the screen's when <paramref name="cap"/>), the
    /// height that keeps the screen's shape, and switches depth of field off when asked.
    /// </summary>
    private static void Set(RecommendedPlatformSettings recs, ScreenInfo screen, int? lod, int width, bool cap, bool dofOff)
    {
        if (lod is { } l) recs.maxShaderLod = l;
        recs.width = cap ? Math.Min(width, screen.Width) : width;
        // The float cast avoids integer division, which would give 0 for a landscape screen. With
        // 1280 x 800 and a capped width of 880, 0.625 * 880 gives 550; any fraction is dropped.
        recs.height = (int)((float)screen.Height / screen.Width * recs.width);
        if (dofOff) recs.enableDepthOfField = false;
    }

    /// <summary>
    /// Case-sensitive, so "mali" would not match "Mali".
    /// </summary>
    private static bool Contains(string text, string part) => text.Contains(part, StringComparison.Ordinal);
}
