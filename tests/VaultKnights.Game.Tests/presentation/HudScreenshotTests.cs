using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Raylib;
using VaultKnights.Engine.Raylib.Capture;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Startup;
using VaultKnights.Game.Tests.Match;
using VaultKnights.Testing.Display;

namespace VaultKnights.Game.Tests.Presentation;

/// <summary>
/// Renders a practice match with its HUD in the real window and keeps PNGs of its moments in /tmp/hud-shots:
/// the opening, the first banner, a turn with its timer, a damage bubble, the ending.
/// </summary>
[Collection(GameWindowCollection.Name)]
public class HudScreenshotTests
{
    public const string Folder = "/tmp/hud-shots";

    private readonly GameWindowFixture _fixture;

    public HudScreenshotTests(GameWindowFixture fixture) => _fixture = fixture;

    [DisplayFact]
    public void A_practice_match_renders_its_hud_at_each_moment()
    {
        Directory.CreateDirectory(Folder);
        using var rig = new MatchRig();
        var frames = 0;
        bool Run(Func<bool> until, double seconds)
        {
            for (var i = 0; i < seconds * 60; i++)
            {
                if (until()) return true;
                _fixture.Window.RunFrame(rig.Device, VirtualClock.FrameSeconds);
                frames++;
            }
            return until();
        }
        void Shot(string name) =>
            _fixture.Window.RunFrame(rig.Device, VirtualClock.FrameSeconds, () => ScreenCapture.SavePng(Path.Combine(Folder, name + ".png")));

        Run(() => false, 0.3);
        Shot("01-opening");
        Run(() => false, 2.3);
        Shot("02-roulette");
        Assert.True(Run(() => rig.Hud.Round.IsBannerShown, 5));
        Run(() => false, 0.5);
        Shot("03-turn-banner");
        Assert.True(Run(() => rig.PlayerCanMove, 10));
        Run(() => false, 1.2);
        Shot("04-turn-timer");
        rig.PlayerSwap();
        Assert.True(Run(() => rig.Hud.Info.IsDamageShown, 10));
        Run(() => false, 0.4);
        Shot("05-damage-bubble");
        rig.PlayerSwap();
        Assert.True(rig.RunUntil(() => rig.Hud.Info.OtherHitText != null, 30));
        Run(() => false, 0.3);
        Shot("06-hit-number");

        var info = rig.Hud.Info;
        var round = rig.Hud.Round;
        Assert.True(rig.RunUntil(() => round.BannerCount > 1 && !round.IsBannerShown && round.BlackBGAlpha == 0f, 10));
        rig.RunUntil(() => false, 0.4);
        rig.Do(() =>
        {
            info.ShowSkillActionFace();
            info.ShowSkillTimer(5, null);
        });
        Run(() => false, 0.5);
        Shot("07-skill-face-countdown");
        rig.Do(() =>
        {
            info.CloseSkillTimer();
            info.ShowItem(3);
        });
        Run(() => false, 0.5);
        Shot("08-item-banner");
        rig.RunUntil(() => false, 1.5);
        rig.Do(() =>
        {
            rig.Hud.Interactive.SkillExplain(0);
            rig.Hud.Interactive.SkillExplain(1);
            EmojiManager.instance.PlayEmoji(1);
            EmojiManager.instance.OtherPlayEmoji(2);
            info.ShowBarrierNoti();
        });
        Run(() => false, 0.5);
        Shot("09-explain-emoji-barrier");
        rig.RunUntil(() => false, 3);
        rig.Do(() => rig.Hud.Timer.TimeNoti());
        Run(() => false, 1.0);
        Shot("10-hurry");

        rig.Do(() => TextManager.instance.ChangeLanguage());
        var banners = rig.Hud.Round.BannerCount;
        Assert.True(rig.RunUntil(() => rig.Hud.Round.BannerCount > banners, 60));
        Run(() => false, 0.5);
        Shot("11-banner-korean");
        rig.Do(() => EmojiManager.instance.OnChatBtn());
        Run(() => false, 0.2);
        Shot("12-emoji-picker-korean");
        rig.Do(() =>
        {
            EmojiManager.instance.OnExitEmojiPanel();
            rig.Hud.ShowReconnectPopup();
        });
        Run(() => false, 0.1);
        Shot("13-reconnect-popup-korean");
        rig.Do(() => rig.Hud.PressReconnect());

        rig.Do(() => rig.Manager.EndGame(true));
        Run(() => false, 2.2);
        Shot("14-ending-safe-drop");
        rig.RunUntil(() => false, 3.3);
        Run(() => false, 0.2);
        Shot("15-ending-rewards");
    }
}
