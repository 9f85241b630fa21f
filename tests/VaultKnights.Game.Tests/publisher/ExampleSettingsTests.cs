/*
 * Loads the example settings from the source tree with the real loader and checks the values the
 * publisher kit reads from them.
 */
using VaultKnights.Game.Platform;
using VaultKnights.Game.Publisher;
using VaultKnights.Services.Publisher;

namespace VaultKnights.Game.Tests.Publisher;

public class ExampleSettingsTests
{
    [Fact]
    public void The_example_settings_set_up_the_publisher_kit()
    {
        // Climbs from the test's output folder until the solution file is found. The parent of a
        // root folder is null, so the search ends there and the assertion below reports the
        // failure.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "VaultKnights.sln"))) folder = folder.Parent;
        Assert.NotNull(folder);
        var settings = ServiceSettings.Load(Path.Combine(folder.FullName, "src", "VaultKnights.App", "servicesettings.example.json"), e => Assert.Fail(e));

        var ads = settings.Section<AdsSettings>(AdsSettings.SectionName)!;
        var units = Assert.Single(ads.AdUnitIDs!);
        Assert.True(units.AOS_has_IS && units.AOS_has_RV && units.AOS_has_BN);
        Assert.Equal(60f, ads.InterstitialInterval);
        Assert.Equal(new AnalyticsSettings { Endpoint = "" }, settings.Section<AnalyticsSettings>(AnalyticsSettings.SectionName));
        Assert.Equal("http://127.0.0.1:8888", settings.Section<AccessSettings>(AccessSettings.SectionName)!.Endpoint);
    }
}
