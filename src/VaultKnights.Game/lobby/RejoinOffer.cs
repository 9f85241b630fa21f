using System.Numerics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Online;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The lobby's offer to go back into the match the player was in when its connection ended or the game stopped:
/// shown while the room still keeps the seat, gone when its time passes or the player says no.
/// </summary>
[FollowsChanges]
public sealed class RejoinOffer : Component
{
    private RectTransform _popup = null!;
    private bool _declined;

    public static RejoinOffer Build(RectTransform ui)
    {
        var popup = Rect(ui, "RejoinOffer", Center, Vector2.Zero, V(860, 460));
        var offer = popup.Object.AddComponent<RejoinOffer>();
        offer._popup = popup;
        Panel(popup, Palette.Panel with { A = 1f }, 48f, Palette.SideLight[1], 6f).RaycastTarget = true;
        var text = Label(Rect(popup, "Text", Center, V(0, 80), V(800, 120)), "", 54f);
        LobbyKit.LanguageText(text, nameof(TextName.MatchGoesOn));
        LobbyKit.KeyButton(popup, TextName.OK, Center, V(-225, -110), V(300, 130), Palette.Side[0], offer.Decline);
        LobbyKit.KeyButton(popup, TextName.BackToMatch, Center, V(175, -110), V(420, 130), Palette.Side[1], offer.Rejoin, 44f);
        popup.Object.SetActive(false);
        return offer;
    }

    /// <summary>The offer shows now.</summary>
    public bool IsShown => _popup.Object.ActiveSelf;

    protected override void Update()
    {
        var offered = !_declined && Device.Get<NetworkManager>()?.CanRejoin == true;
        if (offered == _popup.Object.ActiveSelf) return;
        _popup.Object.SetActive(offered);
        if (offered) _popup.Object.SetAsLastSibling();
    }

    private void Decline() => _declined = true;

    private void Rejoin()
    {
        _declined = true;
        Device.Get<NetworkManager>()?.RejoinMatch();
    }
}
