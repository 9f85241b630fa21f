/*
 * Checks how DesktopDeviceFacts finds its vendor id and its country. The machine id is passed in
 * as a delegate, so a test can give a fixed one, a changed one or null. Each test has a folder
 * name of its own, where the random id is kept when there is no machine id.
 */
using System.Globalization;
using VaultKnights.Services.Publisher;

namespace VaultKnights.Services.Tests.Publisher;

public sealed class DesktopDeviceFactsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vk-facts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may never have created the folder; DirectoryNotFoundException is an IOException,
        // so that passes quietly too.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_device_id_is_an_app_specific_hash_of_the_machine_id_never_the_id_itself()
    {
        const string machine = "6f2a0c1b9d8e4f7a8b6c5d4e3f2a1b0c";
        var facts = new DesktopDeviceFacts(_folder, () => machine);
        Assert.Equal(facts.ForVendor, new DesktopDeviceFacts(_folder, () => machine).ForVendor);
        Assert.NotEqual(facts.ForVendor, new DesktopDeviceFacts(_folder, () => machine.Replace('6', '7')).ForVendor);
        // The dashes are removed first, since they would hide a machine id that was merely laid
        // out as a Guid.
        Assert.DoesNotContain(machine, facts.ForVendor.Replace("-", ""));
        Assert.True(Guid.TryParse(facts.ForVendor, out _));
        Assert.False(File.Exists(Path.Combine(_folder, DesktopDeviceFacts.DeviceIdFile)));
    }

    [Fact]
    public void Without_a_machine_id_a_random_one_is_kept_in_the_data_folder()
    {
        var first = new DesktopDeviceFacts(_folder, () => null).ForVendor;
        Assert.True(File.Exists(Path.Combine(_folder, DesktopDeviceFacts.DeviceIdFile)));
        Assert.Equal(first, new DesktopDeviceFacts(_folder, () => null).ForVendor);
        // Without the file a new id appears, which shows that the file alone kept the old one.
        Directory.Delete(_folder, recursive: true);
        Assert.NotEqual(first, new DesktopDeviceFacts(_folder, () => null).ForVendor);
    }

    [Theory]
    [InlineData("en-US", "US")]
    [InlineData("ko-KR", "KR")]
    [InlineData("en", "")]
    [InlineData("", "")]
    public void The_country_is_the_locales_region_and_empty_when_it_names_none(string culture, string country)
    {
        Assert.Equal(country, DesktopDeviceFacts.RegionOf(CultureInfo.GetCultureInfo(culture)));
        Assert.Equal("unknown", new DesktopDeviceFacts(_folder).Platform);
    }
}
