/*
 * Checks which stored values outlive the start of a new profile and when a new custom id is made.
 * One test puts kit values and a game value into a phone's preferences, takes the phone as far as
 * the name input and compares what is left. The other wipes the preferences of a bare device and
 * expects a different id.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Game.Publisher;
using VaultKnights.Game.Tests.Data;

namespace VaultKnights.Game.Tests.Publisher;

public sealed class NewProfileTests : IDisposable
{
    private readonly CloudHarness _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_new_profile_keeps_the_kits_ids_and_report_day_so_the_next_start_is_no_second_install()
    {
        var phone = _world.NewDevice();
        var prefs = phone.Device.Preferences;
        prefs.SetString(Identifier.Idcu, "0123456789abcdef0123456789abcdef");
        prefs.SetInt(Identifier.trackingEnabled, 0);
        prefs.SetInt(Referrer.PrefReferrer, (int)Network.Code7);
        prefs.SetString(Accessor.LAST_ACCESS, "2024-03-09");
        // A game value set beside the kit's: its absence at the end proves that a wipe ran,
        // without which the kept values would show nothing.
        prefs.SetInt("RecentChar", 5);

        phone.Do(phone.Controller.CheckServicesAndLoad);
        phone.Settle();
        phone.Do(() => phone.Controller.UserCheckAndLoad());
        Assert.True(phone.RunUntil(() => phone.Screen.Shown.Contains("ShowInputField")));

        Assert.False(prefs.HasKey("RecentChar"));
        Assert.Equal("0123456789abcdef0123456789abcdef", prefs.GetString(Identifier.Idcu));
        // The default of 1 differs from the stored 0, so a deleted key fails here.
        Assert.Equal(0, prefs.GetInt(Identifier.trackingEnabled, 1));
        Assert.Equal((int)Network.Code7, prefs.GetInt(Referrer.PrefReferrer));
        Assert.Equal("2024-03-09", prefs.GetString(Accessor.LAST_ACCESS));
    }

    [Fact]
    public void Deleting_every_preference_makes_a_new_custom_id()
    {
        var device = new Device("phone");
        var start = new DateTime(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);
        device.Time.UtcNow = () => start;
        var identifier = new Identifier(device);
        var first = identifier.CustomUser;
        Assert.Equal(first, identifier.CustomUser);
        device.Preferences.DeleteAll();
        // The UtcNow lambda reads this variable, so the device's clock moves on too.
        start = start.AddSeconds(1);
        Assert.NotEqual(first, identifier.CustomUser);
    }
}
