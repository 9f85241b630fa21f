/*
 * Checks that MyText fills the Text beside it from the TextManager, using the object's name as the
 * key, and refreshes it when the language changes. With no TextManager on the device, the existing
 * text must survive.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Tests.Presentation;

public class MyTextTests
{
    [Fact]
    public void A_text_named_after_a_key_shows_that_text_and_follows_a_change_of_language()
    {
        var device = new Device("texts") { RethrowFaults = true };
        var clock = new VirtualClock(device);
        // A fixed system language makes the test start in English whatever the machine is set to.
        var texts = device.Create("TextManager").AddComponent(new TextManager { SystemLanguage = () => "en_US.UTF-8" });
        var label = device.Create("MyTurn");
        var text = label.AddComponent(new Text());
        label.AddComponent<MyText>();
        clock.Step();
        Assert.Equal("My Turn", text.Value);
        texts.ChangeLanguage();
        // No clock step comes between the change and this check, so the label must update within
        // the call.
        Assert.Equal("내 차례", text.Value);
    }

    [Fact]
    public void Without_the_language_service_the_text_keeps_what_it_had()
    {
        var device = new Device("no-texts") { RethrowFaults = true };
        var label = device.Create("MyTurn");
        var text = label.AddComponent(new Text { Value = "..." });
        label.AddComponent<MyText>();
        new VirtualClock(device).Step();
        Assert.Equal("...", text.Value);
    }
}
