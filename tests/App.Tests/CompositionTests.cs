/*
 * Runs the program headless on a directory holding a prepared settings file, then reads the static
 * Application and Platform state the run leaves behind. The order matters: the settings are
 * written before Program.Run, and the checks come after it with no new world in between.
 */
using App;
using com.movarta.sdk.Backends;
using Engine;
using Xunit;

namespace App.Tests;

public sealed class CompositionTests
{
    [Theory]
    [InlineData("NotReachable", NetworkReachability.NotReachable)]
    [InlineData("ReachableViaCarrierDataNetwork", NetworkReachability.ReachableViaCarrierDataNetwork)]
    public void A_headless_run_names_the_product_binds_the_desktop_platform_and_honours_the_reachability_setting(string setting, NetworkReachability expected)
    {
        string dir = Path.Combine(Path.GetTempPath(), "app-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, BackendSettings.FileName), $$"""{ "Device": { "Reachability": "{{setting}}" } }""");
            Assert.Equal(0, Program.Run(AppOptions.Parse(["--headless", "--frames", "5", "--data-dir", dir])));
            // The setting is the enum member's name as text; two different values are tried so
            // that a fixed answer could not pass both cases.
            Assert.Equal(expected, Application.internetReachability);
            Assert.IsType<SystemReachability>(Platform.Reachability);
            Assert.IsType<DesktopUrlOpener>(Platform.UrlOpener);
            Assert.IsType<NoHaptics>(Platform.Haptics);
            Assert.Equal(("Beach Mini Games", "Movarta", "com.movarta.beachminigames"), (Application.productName, Application.companyName, Application.identifier));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
