/*
 * Builds five scenes for viewing the game's art without playing a match. Register ties each name
 * to a builder, and a builder sets down the camera and the board before its own pieces. Where
 * something has to repeat, the builder creates one Replay component and adds effects, objects or
 * animators to its lists, and Replay's Update drives them from then on. Builders share no scene
 * objects with one another, since each makes its own on the device it is given. BuildPieces uses
 * no Replay.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Looks;
using VaultKnights.Game.Presentation.Particles;

namespace VaultKnights.Game.Scenes;

/// <summary>
/// Scenes for looking at the match's art on its own, through the match camera: the eight knights from the front
/// and the back, a board set out as in a match, the ready-made effects, the knights' skill effects, and the
/// projectiles with the palette's HUD colours. Effects replay and knights change state on a loop, so every
/// moment of a run shows something.
/// </summary>
public static class PresentationShowcaseScene
{
    public const string Knights = "Showcase.Knights";
    public const string Match = "Showcase.Match";
    public const string Effects = "Showcase.Effects";
    public const string Skills = "Showcase.Skills";
    public const string Pieces = "Showcase.Pieces";

    /// <summary>
    /// Holds the same five names that Register binds to builders; a new showcase scene needs its
    /// constant, an entry here and a line in Register.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = new[] { Knights, Match, Effects, Skills, Pieces };


    /// <summary>A board of colours without a ready line, row 0 first.</summary>
    private static readonly string[] BoardRows = { "144124", "340403", "211344", "331143", "004020", "234334", "312001", "312323" };

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Knights, BuildKnights);
        scenes.Register(Match, BuildMatch);
        scenes.Register(Effects, BuildEffects);
        scenes.Register(Skills, BuildSkills);
        scenes.Register(Pieces, BuildPieces);
    }

    /// <summary>Every knight twice: facing the camera as the opponent sees it (upper row) and from behind as the player does.</summary>
    public static void BuildKnights(Device device)
    {
        var camera = Camera(device, 5f);
        Board(device);
        var labels = Labels(device);
        var replay = device.Create("Replay").AddComponent(new Replay { Period = 1.7f });
        for (var i = 0; i < KnightRoster.Count; i++)
        {
            // The column is i % 4 and the row is chosen by i < 4, so knight 5 stands in the second
            // column of the lower row, at x = 0.35 + 1 * 1.45 = 1.8 with top = 2.5. Its back view
            // goes 1.9 lower, at y = 0.6.
            var x = 0.35f + i % 4 * 1.45f;
            var top = i < 4 ? 7.1f : 2.5f;
            foreach (var (isPlayer, y) in new[] { (false, top), (true, top - 1.9f) })
            {
                var rig = Knight(device, i, isPlayer, new Vector3(x, y, 0f));
                // All sixteen animators go to one Replay, so the front and back views of a knight
                // change state together and can be compared.
                replay.Animators.Add(rig.Animator);
            }
            Label(labels, camera, KnightRoster.Of(i).Name, new Vector3(x, top + 0.75f, 0f), KnightRoster.Of(i).Colour);
        }
    }

    /// <summary>A match under way: blocks, the two knights, safes, barriers, ropes, the turn marker and bullets in flight.</summary>
    public static void BuildMatch(Device device)
    {
        Camera(device, 7f);
        Board(device);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 6; x++)
            {
                // These two cells stay empty because the knights below are placed on them, at (2,
                // 1) and (3, 6).
                if ((x, y) is (2, 1) or (3, 6)) continue;
                // Rows are indexed by y and characters by x, and subtracting '0' turns the digit
                // into a colour index: x = 3, y = 0 reads '1' and gives colour 1. The loops count
                // on eight rows of six digits, each from 0 to 4.
                var block = BlockLooks.Build(device, BoardRows[y][x] - '0');
                block.Position = new Vector3(x, y, 0f);
            }
        var player = Knight(device, 0, true, new Vector3(2f, 1f, 0f));
        Knight(device, 7, false, new Vector3(3f, 6f, 0f));
        // Parented to the player's root, so the marker takes its place from that knight and its
        // scale is relative to it.
        var area = device.Instantiate(TurnAreaLook.Templates[0], player.Root);
        area.LocalScale = new Vector3(0.5f);
        SafeLook.Build(device, null, "PlayerSafe", MatchLayout.PlayerSafe, 0);
        SafeLook.Build(device, null, "OtherSafe", MatchLayout.OtherSafe, 1);
        BarrierLook.Build(device, null, "PlayerBarrier", MatchLayout.PlayerBarrier);
        BarrierLook.Build(device, null, "OtherBarrier", MatchLayout.OtherBarrier);
        RopeTimer.Build(device, null, "PlayerRope", MatchLayout.PlayerRope + new Vector3(1.4f, 0f, 0f), 0);
        RopeTimer.Build(device, null, "OtherRope", MatchLayout.OtherRope, 1);
        // The bullets' z of -3 puts them between the blocks at z = 0 and the camera at z = -15, so
        // they draw in front of the board.
        foreach (var (at, size) in new[] { (new Vector3(3.4f, 3.2f, -3f), 1f), (new Vector3(2.8f, 2.1f, -3f), 0.8f), (new Vector3(4.2f, 4.4f, -3f), 0.6f) })
        {
            var bullet = BulletLook.Build(device);
            bullet.Position = at;
            bullet.LocalScale = new Vector3(size);
        }
        var replay = device.Create("Replay").AddComponent(new Replay { Period = 1.2f });
        foreach (var (cell, colour) in new[] { (new Vector3(4f, 2f, 0f), 1), (new Vector3(5f, 2f, 0f), 1) })
            replay.Effects.Add((Effect(device, EffectTemplates.BlockBreaks[colour]), cell));
    }

    /// <summary>The pooled effects side by side: the five block breaks, the four safe hits, the bullet catch, both rings and a barrier burst.</summary>
    public static void BuildEffects(Device device)
    {
        Camera(device, 7f);
        Board(device);
        var replay = device.Create("Replay").AddComponent(new Replay { Period = 1.5f });
        for (var c = 0; c < 5; c++) replay.Effects.Add((Effect(device, EffectTemplates.BlockBreaks[c]), new Vector3(-0.2f + c * 1.35f, 8.6f, 0f)));
        // The four hits form a two by two grid: the parity of e picks the column and e < 2 the
        // upper row, so e = 2 lands at (0.9, 3.3).
        for (var e = 0; e < 4; e++) replay.Effects.Add((Effect(device, EffectTemplates.SafeHits[e]), new Vector3(e % 2 == 0 ? 0.9f : 4.1f, e < 2 ? 6.2f : 3.3f, -4f)));
        replay.Effects.Add((Effect(device, EffectTemplates.BulletCatch), new Vector3(0f, 0.9f, -1f)));
        replay.Effects.Add((Effect(device, EffectTemplates.BarrierBursts[0]), Vector3.Zero));
        for (var side = 0; side < 2; side++)
        {
            // The rings are not given to Replay: they are placed once, at x = 2.5 and 4.8, and run
            // by themselves.
            var ring = device.Instantiate(EffectTemplates.SkillRings[side]);
            ring.Position = new Vector3(2.5f + side * 2.3f, 0.9f, -1f);
        }
    }

    /// <summary>The knights' own skill effects: the giant blow and the heal over the safes, the column strike, the charge, markers and the die.</summary>
    public static void BuildSkills(Device device)
    {
        Camera(device, 7f);
        Board(device);
        SafeLook.Build(device, null, "PlayerSafe", MatchLayout.PlayerSafe, 0);
        SafeLook.Build(device, null, "OtherSafe", MatchLayout.OtherSafe, 1);
        var replay = device.Create("Replay").AddComponent(new Replay { Period = 1.6f });
        var bear = Knight(device, 0, true, new Vector3(4f, 3f, 0f));
        // A null place tells Replay to restart the object where it already is; here the charge
        // keeps the position it has on the knight's rig.
        replay.Shown.Add((bear.ChargeEffect!, null));
        replay.Shown.Add((bear.SkillEffect!, new Vector3(3f, 9f, -6f)));
        // Set once is enough, because Replay rewrites only the position of a shown object and
        // leaves its rotation alone.
        bear.SkillEffect!.LocalEulerAngles = new Vector3(150f, -35f, 35f);
        var heal = Knight(device, 4, true, new Vector3(5f, 1f, 0f));
        replay.Shown.Add((heal.SkillEffect!, MatchLayout.PlayerSafe + new Vector3(0f, -0.3f, -6f)));
        var black = Knight(device, 5, true, new Vector3(0f, 1f, 0f));
        // Relies on the strike being the first child of this knight's player weapon and carrying a
        // ColumnAnchor; a change to the order of the weapon's children would pick the wrong
        // object. Replay gets no position for it.
        var strike = black.PlayerWeapon!.Children[0];
        strike.GetComponent<ColumnAnchor>()!.Column = 1f;
        replay.Shown.Add((strike, null));
        var jennie = Knight(device, 2, true, new Vector3(5f, 6f, 0f));
        jennie.MarkerSet!.SetActive(true);
        // Only the first three markers are laid out, in a zigzag: k = 0, 1, 2 gives (2, 5), (3, 6)
        // and (4, 5).
        foreach (var (marker, k) in jennie.MarkerSet.Children.Take(3).Select((m, k) => (m, k)))
        {
            marker.Position = new Vector3(2f + k, 5f + k % 2, -6f);
            marker.LocalScale = new Vector3(0.5f);
        }
        var jester = Knight(device, 7, true, new Vector3(0f, 6f, 0f));
        foreach (var (tilt, x) in new[] { (90f, 1.4f), (180f, 3.6f) })
        {
            var die = device.Create("Die");
            JesterLook.Die(die);
            die.Position = new Vector3(x, 3.5f, -7f);
            die.LocalScale = new Vector3(3f);
            die.LocalEulerAngles = new Vector3(-tilt, 0f, 0f);
        }
        // This scene adds no animators to its Replay, so the skill state is started here, once,
        // and is not repeated.
        jester.Animator.Play(KnightAnimator.Skill);
    }

    /// <summary>Every projectile and piece a knight shows, at flight size, over the HUD's colours.</summary>
    public static void BuildPieces(Device device)
    {
        var camera = Camera(device, 5f);
        Board(device);
        var labels = Labels(device);
        for (var i = 0; i < KnightRoster.Count; i++)
        {
            var rig = KnightLooks.Build(device, i);
            rig.Root.Position = new Vector3(0.35f + i % 4 * 1.45f, i < 4 ? 7f : 4.4f, 0f);
            // Body and shadow are hidden so that the projectile is left to look at. The shadow is
            // looked up by name, so renaming that child in the knight looks breaks this scene.
            rig.Body.SetActive(false);
            rig.Root.Find("Shadow")!.SetActive(false);
            var projectile = rig.Projectile;
            projectile.SetActive(true);
            // Clears the offset the projectile has within the rig, so that it lies at its parent's
            // origin.
            projectile.LocalPosition = Vector3.Zero;
            // Knights 0 and 7 show their projectile at double size, knight 6 at 1.2 and the others
            // at 1.
            projectile.LocalScale = new Vector3(i is 0 or 7 ? 2f : i == 6 ? 1.2f : 1f);
            if (i is 3 or 5) projectile.LocalRotation = Rotations.FromEuler(0f, 90f, 0f);
            // The flash is optional: a rig without one skips this block.
            if (rig.MuzzleFlash is { } flash)
            {
                flash.SetActive(true);
                flash.LocalPosition = new Vector3(0.5f, -0.6f, -0.5f);
            }
            Label(labels, camera, KnightRoster.Of(i).Name, rig.Root.Position + new Vector3(0f, 0.8f, 0f), KnightRoster.Of(i).Colour);
        }
        for (var c = 0; c < 5; c++) BlockLooks.Build(device, c).Position = new Vector3(0.2f + c * 1.05f, 2.2f, 0f);
        Swatches(labels);
    }

    /// <summary>
    /// Places the root but turns only the body, using the angles the roster gives this knight for
    /// the side it is seen from; children of the root outside the body keep their own rotation.
    /// </summary>
    private static KnightRig Knight(Device device, int index, bool isPlayer, Vector3 at)
    {
        var rig = KnightLooks.Build(device, index);
        rig.Root.Position = at;
        var facing = KnightRoster.Of(index).Facing;
        rig.Body.LocalEulerAngles = isPlayer ? facing.Player : facing.Other;
        return rig;
    }

    /// <summary>
    /// A smaller size magnifies: the knights and pieces scenes pass 5 for a closer view, the others
    /// 7. The x of 2.5 is the middle of columns 0 to 5.
    /// </summary>
    private static Camera Camera(Device device, float size)
    {
        var obj = device.Create("Main Camera");
        obj.Position = new Vector3(2.5f, 3.8f, -15f);
        return obj.AddComponent(new Camera { Orthographic = true, OrthographicSize = size, Background = Palette.Background });
    }

    private static void Board(Device device) => BoardLook.Build(device);

    private static RectTransform Labels(Device device) => Canvas.Create(device, "Labels").Object.GetComponent<RectTransform>()!;

    /// <summary>A name plate over a world point, anchored by its place in the picture so it fits any window.</summary>
    private static void Label(RectTransform canvas, Camera camera, string text, Vector3 world, Color colour)
    {
        var device = canvas.Device;
        var screen = camera.WorldToScreenPoint(world, device.ScreenWidth, device.ScreenHeight);
        // Turns pixels into fractions of the window and flips y, since screen y is counted from
        // the top and anchors from the bottom: in a 1000 by 2000 window the pixel (250, 500)
        // becomes (0.25, 0.75). This is worked out once, so a plate does not follow a point or
        // camera that moves later.
        var anchor = new Vector2(screen.X / device.ScreenWidth, 1f - screen.Y / device.ScreenHeight);
        var plate = canvas.CreateChild(text);
        plate.SetAnchored(anchor, Vector2.Zero, new Vector2(230f, 58f));
        // The corner radius of 29 is half the plate's height of 58, which makes the ends fully
        // round; change the two together.
        plate.Object.AddComponent(new Image { Color = Palette.Panel, CornerRadius = 29f, OutlineColor = Palette.Lighten(colour, 0.35f), OutlineWidth = 4f, RaycastTarget = false });
        var label = plate.CreateChild("Text");
        label.Stretch();
        label.Object.AddComponent(new Text { Value = text, FontSize = 34f, Bold = true, Color = Palette.Text });
    }

    /// <summary>The HUD's colours as a strip of samples: panels, hit and heal numbers, gold, gauges and the two sides.</summary>
    private static void Swatches(RectTransform canvas)
    {
        var samples = new (string Text, Color Back, Color Fore)[]
        {
            ("-63", Palette.Panel, Palette.Damage), ("+105", Palette.Panel, Palette.HealNumber), ("1,250", Palette.Panel, Palette.Gold),
            ("7/10", Palette.Gauge, Palette.TextDark), ("MY TURN", Palette.Side[0], Palette.Text), ("ROUND 3", Palette.Side[1], Palette.Text),
            ("350", Palette.PanelLight, Palette.TextDark), ("READY", Palette.GaugeReady, Palette.TextDark), ("OFF", Palette.Disabled, Palette.Text),
        };
        for (var i = 0; i < samples.Length; i++)
        {
            var (text, back, fore) = samples[i];
            var swatch = canvas.CreateChild(text);
            // Three samples to a row, with integer division giving the row: i = 7 is column 1 of
            // row 2, so x = 0 and y = 400 - 2 * 116 = 168 above the bottom edge.
            swatch.SetAnchored(new Vector2(0.5f, 0f), new Vector2((i % 3 - 1) * 340f, 400f - i / 3 * 116f), new Vector2(316f, 96f));
            swatch.Object.AddComponent(new Image { Color = back, CornerRadius = 24f, OutlineColor = Palette.PanelOutline, OutlineWidth = 5f, RaycastTarget = false });
            var label = swatch.CreateChild("Text");
            label.Stretch();
            label.Object.AddComponent(new Text { Value = text, FontSize = 52f, Bold = true, Color = fore, OutlineColor = Palette.TextOutline, OutlineWidth = 3f });
        }
    }

    /// <summary>
    /// The template must carry a ParticleEffect on its top object. The copy starts inactive, which
    /// leaves its first showing to Replay.
    /// </summary>
    private static ParticleEffect Effect(Device device, Template template)
    {
        var effect = device.Instantiate(template).GetComponent<ParticleEffect>()!;
        effect.Object.SetActive(false);
        return effect;
    }

    /// <summary>Replays the scene's effects and walks its knights through their states, one round every <see cref="Period"/> seconds.</summary>
    private sealed class Replay : Component
    {
        private static readonly string[] States = { KnightAnimator.Idle, KnightAnimator.Attack, KnightAnimator.Skill, KnightAnimator.Jump };
        /// <summary>
        /// Starts at zero, so the first Update already plays a round instead of waiting one period.
        /// </summary>
        private double _next;
        private int _round;

        public float Period { get; init; } = 1.5f;
        public List<(ParticleEffect Effect, Vector3 At)> Effects { get; } = new();
        /// <summary>
        /// Objects restarted by switching them off and on; At is written before each restart unless
        /// it is null.
        /// </summary>
        public List<(SceneObject Effect, Vector3? At)> Shown { get; } = new();
        public List<KnightAnimator> Animators { get; } = new();

        protected override void Update()
        {
            if (Time.Time < _next) return;
            // Counted from the current time and not from the last due time, so a long stall is
            // followed by one round, not a burst of missed ones.
            _next = Time.Time + Period;
            foreach (var (effect, at) in Effects) effect.Play(at);
            foreach (var (effect, at) in Shown)
            {
                // Switching off first makes the next line a real change even for an object that is
                // still active, and the move happens in between, while it is hidden.
                effect.SetActive(false);
                if (at is { } p) effect.Position = p;
                effect.SetActive(true);
            }
            // Every animator gets the same state, and the increment comes after the read: round 0
            // gives Idle, round 5 gives 5 % 4 = 1, Attack.
            var state = States[_round++ % States.Length];
            foreach (var animator in Animators) animator.CrossFade(state, 0.1f);
        }
    }
}
