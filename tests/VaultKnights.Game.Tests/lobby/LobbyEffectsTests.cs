using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Tests.Lobby;

/// <summary>The camera outline and the UI particles go off while any popup covers the lobby and come back after the last.</summary>
public sealed class LobbyEffectsTests
{
    private static OutlineEffect Outline(LobbyRig rig) => Camera.Main(rig.Device)!.Object.GetComponent<OutlineEffect>()!;

    /// <summary>The effects the lobby switches; a popup's own effect (the power-up celebration's card) is its owner's.</summary>
    private static List<UI_Particles> Effects(LobbyRig rig) => rig.Device.FindAll<UI_Particles>().Where(e => e.FollowsLobby).ToList();

    private static int Shown(LobbyRig rig) => Effects(rig).Sum(e => e.AliveCount);

    [Fact]
    public void The_home_panel_sparkles_and_its_knights_are_outlined_once_the_lobby_opens()
    {
        using var rig = new LobbyRig();
        var outline = Outline(rig);
        Assert.True(outline.Enabled);
        // The home figure and the knight panel's detail figures, which share the camera; nothing else of the scene.
        Assert.Equal(new[] { LobbyPanelController.ViewCharLayer, LobbyScene.DetailLayer }.Order(), outline.Layers.Order());
        Assert.True(outline.Covers(rig.Panels.ViewChar!.Descendants().First(o => o.GetComponent<MeshRenderer>() != null)));
        Assert.Contains(rig.Device.FindAll<MeshRenderer>(), m => m.Object.Parent?.Parent?.Layer == LobbyScene.DetailLayer);
        Assert.False(outline.Covers(rig.Home.Object));

        Assert.Equal(3, rig.Lobby.UI_Particles.Count);
        Assert.Equal(Effects(rig).OrderBy(e => e.GetHashCode()), rig.Lobby.UI_Particles.OrderBy(e => e.GetHashCode()));
        rig.Clock.RunFor(3);
        Assert.True(Shown(rig) >= 3, $"{Shown(rig)} particles shown");
    }

    [Fact]
    public void The_first_popup_switches_both_off_a_second_changes_nothing_and_the_last_to_close_brings_them_back()
    {
        using var rig = new LobbyRig();
        rig.Clock.RunFor(3);
        rig.Tap("MenuBtn");
        Assert.False(Outline(rig).Enabled);
        Assert.False(rig.Lobby.IsUIParticlesShown);
        Assert.Equal(0, Shown(rig));
        rig.Clock.RunFor(2);
        Assert.Equal(0, Shown(rig));

        rig.Tap("NoticeBtn");
        Assert.Equal(2, rig.Lobby.PopupCount);
        rig.Tap(rig.Screen(540, 1800));
        Assert.Equal(1, rig.Lobby.PopupCount);
        Assert.False(Outline(rig).Enabled);
        Assert.Equal(0, Shown(rig));

        rig.Tap(rig.Screen(540, 1800));
        Assert.False(rig.Lobby.IsShowPopup);
        Assert.True(Outline(rig).Enabled);
        Assert.True(Effects(rig).All(e => e.IsPlaying));
        rig.Clock.RunFor(3);
        Assert.True(Shown(rig) > 0);
    }

    [Fact]
    public void An_effect_started_later_takes_the_current_state_and_a_destroyed_one_leaves_the_list()
    {
        using var rig = new LobbyRig();
        var home = rig.Home.Object.GetComponent<RectTransform>()!;
        rig.Tap("MenuBtn");
        UI_Particles late;
        using (rig.Device.Enter()) late = UI_Particles.Build(home, "Late", LobbySparkles.Stage);
        rig.Clock.RunFor(2);
        Assert.Contains(late, rig.Lobby.UI_Particles);
        Assert.False(late.IsPlaying);
        Assert.Equal(0, late.AliveCount);

        rig.Tap(rig.Screen(540, 1800));
        rig.Clock.RunFor(2);
        Assert.True(late.IsPlaying);
        Assert.True(late.AliveCount > 0);

        using (rig.Device.Enter()) late.Object.Destroy();
        rig.Clock.Step();
        Assert.DoesNotContain(late, rig.Lobby.UI_Particles);
        // Switching the rest still works without the destroyed one.
        using (rig.Device.Enter()) rig.Lobby.CloseUIParticles();
        Assert.Equal(0, Shown(rig));
    }

    [Fact]
    public void Particles_draw_nothing_from_the_match_randomness_and_a_seed_repeats_their_picture()
    {
        string Positions(int seed, out long gameDraws)
        {
            using var rig = new LobbyRig(seed);
            var before = rig.Device.GameRandom.Draws;
            rig.Clock.RunFor(2.5);
            gameDraws = rig.Device.GameRandom.Draws - before;
            return string.Join(";", rig.Device.FindAll<UI_Particles>().SelectMany(e => e.Object.Descendants())
                .Where(o => o.ActiveSelf).Select(o => o.GetComponent<RectTransform>()!.AnchoredPosition.ToString("F1", null)));
        }

        var first = Positions(7, out var draws);
        Assert.Equal(0, draws);
        Assert.NotEmpty(first);
        Assert.Equal(first, Positions(7, out _));
    }

    [Fact]
    public void The_reconnect_popup_switches_both_off_for_good()
    {
        using var rig = new LobbyRig();
        using (rig.Device.Enter()) rig.Lobby.ShowReconnectPopup();
        Assert.False(Outline(rig).Enabled);
        Assert.False(rig.Lobby.IsUIParticlesShown);
    }
}
