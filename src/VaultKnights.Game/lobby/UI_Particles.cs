using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation.Hud;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// One of the lobby's gentle UI particle effects: small pictures born at random points of its rectangle that drift,
/// turn, swell and fade on the game clock. It registers with <see cref="LobbyUIManager"/> when it starts and leaves
/// it when destroyed; while switched off (a popup is open) nothing of it shows and nothing is born.
/// </summary>
public sealed class UI_Particles : Component
{
    /// <summary>How an effect's particles look and move; sizes, speeds and spin in canvas units and degrees per second.</summary>
    public sealed record Style(Sprite Sprite, Color[] Colors, float PerSecond, int Max, (float Min, float Max) Life,
        (float Min, float Max) Size, Vector2 VelocityMin, Vector2 VelocityMax, float Spin);

    private sealed class Particle
    {
        public RectTransform Rect = null!;
        public Image Image = null!;
        public float Age, Life, Size, Spin;
        public Vector2 Velocity;
        public Color Color;
        public bool Alive;
    }

    private readonly List<Particle> _particles = new();
    private Style _style = null!;
    private RectTransform _rect = null!;
    private RandomSource _random = null!;
    private float _toBeBorn;
    private bool _isPlaying = true;
    private bool _followsLobby = true;

    /// <summary>The effect is switched on (its particles show and new ones are born).</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>The lobby switches it off while a popup is open; otherwise only its owner does.</summary>
    public bool FollowsLobby => _followsLobby;

    /// <summary>Particles alive and shown now.</summary>
    public int AliveCount => _particles.Count(p => p.Alive);

    public Style EffectStyle => _style;

    /// <summary>
    /// An effect over the whole of <paramref name="area"/>, drawn above its other children. One that does not follow
    /// the lobby starts off and is switched only by its owner (a popup's own effect, which the popups do not stop).
    /// </summary>
    public static UI_Particles Build(RectTransform area, string name, Style style, bool followsLobby = true)
    {
        var rect = UiKit.Full(area, name);
        var effect = rect.Object.AddComponent<UI_Particles>();
        effect._rect = rect;
        effect._style = style;
        effect._followsLobby = followsLobby;
        effect._isPlaying = followsLobby;
        for (var i = 0; i < style.Max; i++)
        {
            var p = new Particle { Rect = UiKit.Rect(rect, "Particle" + i, UiKit.Center, Vector2.Zero, UiKit.V(10, 10)) };
            p.Image = UiKit.Picture(p.Rect, style.Sprite);
            p.Rect.Object.SetActive(false);
            effect._particles.Add(p);
        }
        return effect;
    }

    protected override void Start()
    {
        // Its own stream, seeded once from the device's visual randomness: the match's draws are never touched,
        // and the effects' frame-by-frame draws leave the other visuals' sequence alone.
        _random = new RandomSource(Device.FxRandom.Range(0, int.MaxValue));
        if (_followsLobby) Device.Get<LobbyUIManager>()?.AddUIParticles(this);
    }

    protected override void OnDestroy() => Device.Get<LobbyUIManager>()?.RemoveUIParticles(this);

    /// <summary>Particles born from now on all take <paramref name="color"/>.</summary>
    public void Tint(Color color) => _style = _style with { Colors = [color] };

    /// <summary>Switches the effect on: the first particle is born in the next frame, the rest at the effect's pace.</summary>
    public void Play()
    {
        if (_isPlaying) return;
        _isPlaying = true;
        _toBeBorn = 1f;
    }

    /// <summary>Switches the effect off: every particle disappears at once and none is born.</summary>
    public void Stop()
    {
        _isPlaying = false;
        _toBeBorn = 0f;
        foreach (var p in _particles.Where(p => p.Alive)) Kill(p);
    }

    protected override void Update()
    {
        if (!_isPlaying) return;
        var dt = Time.DeltaTime;
        _toBeBorn += dt * _style.PerSecond;
        for (; _toBeBorn >= 1f; _toBeBorn -= 1f)
            if (_particles.FirstOrDefault(p => !p.Alive) is { } free) Bear(free);
        foreach (var p in _particles)
            if (p.Alive) Move(p, dt);
    }

    private void Bear(Particle p)
    {
        var half = _rect.Size / 2f;
        p.Alive = true;
        p.Age = 0f;
        p.Life = Between(_style.Life);
        p.Size = Between(_style.Size);
        p.Spin = _random.Range(-_style.Spin, _style.Spin);
        p.Velocity = new Vector2(_random.Range(_style.VelocityMin.X, _style.VelocityMax.X), _random.Range(_style.VelocityMin.Y, _style.VelocityMax.Y));
        p.Color = _style.Colors[_random.Range(0, _style.Colors.Length)];
        p.Rect.AnchoredPosition = new Vector2(_random.Range(-half.X, half.X), _random.Range(-half.Y, half.Y));
        p.Rect.SizeDelta = new Vector2(p.Size);
        p.Rect.Object.LocalEulerAngles = new Vector3(0f, 0f, _random.Range(0f, 90f));
        Move(p, 0f);
        p.Rect.Object.SetActive(true);
    }

    private void Move(Particle p, float dt)
    {
        p.Age += dt;
        if (p.Age >= p.Life)
        {
            Kill(p);
            return;
        }
        // Swells in and fades out over its life: a twinkle rather than a pop.
        var glow = MathF.Sin(MathF.PI * p.Age / p.Life);
        p.Rect.AnchoredPosition += p.Velocity * dt;
        p.Rect.Object.LocalEulerAngles += new Vector3(0f, 0f, p.Spin * dt);
        p.Rect.Object.LocalScale = new Vector3(0.35f + 0.65f * glow);
        p.Image.Color = p.Color with { A = p.Color.A * glow };
    }

    private static void Kill(Particle p)
    {
        p.Alive = false;
        p.Rect.Object.SetActive(false);
    }

    private float Between((float Min, float Max) range) => _random.Range(range.Min, range.Max);
}
