/*
 * Checks how the lobby switches its camera outline and UI particles as popups open and close. Each
 * test builds its own LobbyHarness, drives it by taps or direct calls, and advances the virtual
 * clock before counting particles. The three helpers look everything up afresh from the device, so
 * they report the state at the moment they are called. One test compares particle positions
 * between two runs with the same seed instead of watching popups.
 */
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Tests.Lobby;

/// <summary>The camera outline and the UI particles go off while any popup covers the lobby and come back after the last.</summary>
public sealed class LobbyEffectsTests
{
    private static OutlineEffect Outline(LobbyHarness harness) => Camera.Main(harness.Device)!.Object.GetComponent<OutlineEffect>()!;

    /// <summary>The effects the lobby switches; a popup's own effect (the power-up celebration's card) is its owner's.</summary>
    private static List<UI_Particles> Effects(LobbyHarness harness) => harness.Device.FindAll<UI_Particles>().Where(e => e.FollowsLobby).ToList();

    /// <summary>
    /// Counts live particles over the lobby-following effects alone, so a popup's own effect can't
    /// disturb a check for zero.
    /// </summary>
    private static int Shown(LobbyHarness harness) => Effects(harness).Sum(e => e.AliveCount);

    [Fact]
    public void The_home_panel_sparkles_and_its_knights_are_outlined_once_the_lobby_opens()
    {
        using var harness = new LobbyHarness();
        var outline = Outline(harness);
        Assert.True(outline.Enabled);
        // The home figure and the knight panel's detail figures, which share the camera; nothing else of the scene.
        Assert.Equal(new[] { LobbyPanelController.ViewCharLayer, LobbyScene.DetailLayer }.Order(), outline.Layers.Order());
        Assert.True(outline.Covers(harness.Panels.ViewChar!.Descendants().First(o => o.GetComponent<MeshRenderer>() != null)));
        // The layer is read two parents above the mesh, so this needs a detail figure whose
        // renderer sits exactly two levels below its layered object.
        Assert.Contains(harness.Device.FindAll<MeshRenderer>(), m => m.Object.Parent?.Parent?.Layer == LobbyScene.DetailLayer);
        Assert.False(outline.Covers(harness.Home.Object));

        Assert.Equal(3, harness.Lobby.UI_Particles.Count);
        // Both sides are sorted by hash code because only membership matters; the lobby may hold
        // its effects in another order than the device finds them.
        Assert.Equal(Effects(harness).OrderBy(e => e.GetHashCode()), harness.Lobby.UI_Particles.OrderBy(e => e.GetHashCode()));
        harness.Clock.RunFor(3);
        Assert.True(Shown(harness) >= 3, $"{Shown(harness)} particles shown");
    }

    [Fact]
    public void The_first_popup_switches_both_off_a_second_changes_nothing_and_the_last_to_close_brings_them_back()
    {
        using var harness = new LobbyHarness();
        harness.Clock.RunFor(3);
        harness.Tap("MenuBtn");
        Assert.False(Outline(harness).Enabled);
        Assert.False(harness.Lobby.IsUIParticlesShown);
        Assert.Equal(0, Shown(harness));
        // Two more seconds run under the popup, so an effect that was cleared but still emitting
        // would show up in the count.
        harness.Clock.RunFor(2);
        Assert.Equal(0, Shown(harness));

        harness.Tap("NoticeBtn");
        Assert.Equal(2, harness.Lobby.PopupCount);
        // This point lies outside both popups, so the tap closes the top one and leaves the menu
        // open: the count goes from 2 to 1.
        harness.Tap(harness.Screen(540, 1800));
        Assert.Equal(1, harness.Lobby.PopupCount);
        Assert.False(Outline(harness).Enabled);
        Assert.Equal(0, Shown(harness));

        harness.Tap(harness.Screen(540, 1800));
        Assert.False(harness.Lobby.IsShowPopup);
        Assert.True(Outline(harness).Enabled);
        Assert.True(Effects(harness).All(e => e.IsPlaying));
        // Playing resumes with the close itself, but particles need time to appear, so the count
        // is checked only after three more seconds.
        harness.Clock.RunFor(3);
        Assert.True(Shown(harness) > 0);
    }

    [Fact]
    public void An_effect_started_later_takes_the_current_state_and_a_destroyed_one_leaves_the_list()
    {
        using var harness = new LobbyHarness();
        var home = harness.Home.Object.GetComponent<RectTransform>()!;
        harness.Tap("MenuBtn");
        UI_Particles late;
        using (harness.Device.Enter()) late = UI_Particles.Build(home, "Late", LobbySparkles.Stage);
        // The late effect is built while the menu is open; these frames let it join the lobby's
        // list and would expose any particles it emitted despite the popup.
        harness.Clock.RunFor(2);
        Assert.Contains(late, harness.Lobby.UI_Particles);
        Assert.False(late.IsPlaying);
        Assert.Equal(0, late.AliveCount);

        harness.Tap(harness.Screen(540, 1800));
        harness.Clock.RunFor(2);
        Assert.True(late.IsPlaying);
        Assert.True(late.AliveCount > 0);

        using (harness.Device.Enter()) late.Object.Destroy();
        // The list is read one frame after the destroy, so the test doesn't demand removal within
        // the call.
        harness.Clock.Step();
        Assert.DoesNotContain(late, harness.Lobby.UI_Particles);
        // Switching the rest still works without the destroyed one.
        using (harness.Device.Enter()) harness.Lobby.CloseUIParticles();
        Assert.Equal(0, Shown(harness));
    }

    [Fact]
    public void Particles_draw_nothing_from_the_match_randomness_and_a_seed_repeats_their_picture()
    {
        // Each call builds and disposes its own lobby, so two calls share only the seed. Draws are
        // counted from after the lobby has opened, which leaves its set-up out, and positions are
        // rounded to one decimal before they are joined.
        string Positions(int seed, out long gameDraws)
        {
            using var harness = new LobbyHarness(seed);
            var before = harness.Device.GameRandom.Draws;
            harness.Clock.RunFor(2.5);
            gameDraws = harness.Device.GameRandom.Draws - before;
            return string.Join(";", harness.Device.FindAll<UI_Particles>().SelectMany(e => e.Object.Descendants())
                .Where(o => o.ActiveSelf).Select(o => o.GetComponent<RectTransform>()!.AnchoredPosition.ToString("F1", null)));
        }

        var first = Positions(7, out var draws);
        Assert.Equal(0, draws);
        // Without this check, two runs showing no particles would compare as equal and the test
        // would pass for nothing.
        Assert.NotEmpty(first);
        Assert.Equal(first, Positions(7, out _));
    }

    [Fact]
    public void The_reconnect_popup_switches_both_off_for_good()
    {
        using var harness = new LobbyHarness();
        // The popup is asked for directly with the connection left up, and no frame runs before
        // the checks, so the switching has to happen inside the call.
        using (harness.Device.Enter()) harness.Lobby.ShowReconnectPopup();
        Assert.False(Outline(harness).Enabled);
        Assert.False(harness.Lobby.IsUIParticlesShown);
    }
}
