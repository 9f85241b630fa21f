/*
 * Checks the life of particle effects: they start, scatter their pieces, and then hide, reattach
 * or destroy themselves. Effects come from EffectTemplates or from a built knight, and a seeded
 * device with a virtual clock plays them. The device keeps two random sources, and the draw
 * counters show that effects use FxRandom and leave GameRandom untouched, so visuals cannot shift
 * the game's own random sequence.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation.Looks;
using VaultKnights.Game.Presentation.Particles;

namespace VaultKnights.Game.Tests.Presentation;

public class ParticleEffectTests
{
    /// <summary>
    /// Keyed by name so that the theory can pass plain strings. ToDictionary throws on a duplicate,
    /// so template names must be unique across these groups.
    /// </summary>
    private static readonly Dictionary<string, Template> Bursts = EffectTemplates.BlockBreaks
        .Concat(EffectTemplates.SafeHits).Concat(EffectTemplates.BarrierBursts).Append(EffectTemplates.BulletCatch)
        .ToDictionary(t => t.Name);

    public static TheoryData<string> BurstNames() => new(Bursts.Keys);

    [Theory]
    [MemberData(nameof(BurstNames))]
    public void An_effect_draws_only_visual_chance_and_hides_itself_when_it_has_played(string name)
    {
        var (device, clock) = Start();
        var effect = device.Instantiate(Bursts[name]).GetComponent<ParticleEffect>()!;
        // Starts hidden, so Play has to switch the object on itself.
        effect.Object.SetActive(false);
        var game = device.GameRandom.Draws;
        var fx = device.FxRandom.Draws;

        effect.Play(new Vector3(2f, 3f, 0f));
        clock.StepFrames(3);
        Assert.True(effect.Object.ActiveSelf && effect.IsPlaying);
        Assert.Contains(effect.Object.Children, piece => piece.ActiveSelf);
        Assert.True(clock.RunUntil(() => !effect.Object.ActiveSelf, 2));

        Assert.Equal(game, device.GameRandom.Draws);
        Assert.True(device.FxRandom.Draws > fx);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void The_same_visual_seed_scatters_the_pieces_the_same_way()
    {
        // Makes a new device with the same seed on each call, so both runs begin from the same
        // random state and are compared 0.2 s into the burst.
        Vector3[] Scatter()
        {
            var (device, clock) = Start();
            var effect = device.Instantiate(EffectTemplates.SafeHits[0]).GetComponent<ParticleEffect>()!;
            effect.Play(Vector3.Zero);
            clock.RunFor(0.2);
            return effect.Object.Children.Select(c => c.LocalPosition).ToArray();
        }

        Assert.Equal(Scatter(), Scatter());
    }

    [Fact]
    public void A_knight_s_skill_effect_plays_when_shown_and_hides_itself_without_help()
    {
        var (device, clock) = Start();
        var bear = KnightLooks.Build(device, 0);
        var blow = bear.SkillEffect!;
        var game = device.GameRandom.Draws;

        // Play is not called here: activating the object must be enough to start the effect.
        blow.SetActive(true);
        clock.StepFrames(2);
        Assert.True(blow.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.True(clock.RunUntil(() => !blow.ActiveSelf, 1.5));
        Assert.Equal(game, device.GameRandom.Draws);
    }

    [Fact]
    public void The_column_strike_stands_over_its_column_while_it_plays_and_goes_back_to_the_sword_after()
    {
        var (device, clock) = Start();
        var black = KnightLooks.Build(device, 5);
        // The knight stands at x 1 and the column is 4, so a strike at x 4 must have taken its
        // place from ColumnAnchor and not from the knight.
        black.Root.Position = new Vector3(1f, 0f, 0f);
        var strike = black.PlayerWeapon!.Children[0];
        strike.GetComponent<ColumnAnchor>()!.Column = 4f;

        strike.SetActive(true);
        clock.StepFrames(2);
        // While playing, the strike has no parent, so the sword's movement cannot carry it along.
        Assert.Null(strike.Parent);
        Assert.Equal((4f, MatchLayout.BoardMiddleY), (strike.Position.X, strike.Position.Y));
        Assert.True(clock.RunUntil(() => !strike.ActiveSelf, 2));
        Assert.Same(black.PlayerWeapon, strike.Parent);
        // It must return to index 0, since code such as this test finds it as the weapon's first
        // child.
        Assert.Same(strike, black.PlayerWeapon.Children[0]);
    }

    [Fact]
    public void The_win_shower_rains_over_its_own_canvas_and_removes_itself()
    {
        var (device, clock) = Start();
        var shower = device.Instantiate(EffectTemplates.WinShower);
        Assert.NotNull(shower.GetComponent<Canvas>());
        clock.RunFor(1);
        Assert.Contains(shower.Descendants(), c => c.GetComponent<RectTransform>()!.AnchoredPosition.Y < Canvas.ReferenceHeight);
        Assert.All(shower.Descendants(), c => Assert.False(c.GetComponent<Image>()!.RaycastTarget));
        // Unlike the bursts, which are only hidden, the shower is destroyed when it is over.
        Assert.True(clock.RunUntil(() => shower.IsDestroyed, 8));
    }

    /// <summary>
    /// The fixed seed makes runs repeatable; the device is not entered, so tests pass it on
    /// explicitly.
    /// </summary>
    private static (Device, VirtualClock) Start()
    {
        var device = new Device("fx", seed: 5) { RethrowFaults = true };
        return (device, new VirtualClock(device));
    }
}
