using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;

namespace VaultKnights.Game.Presentation.Particles;

/// <summary>
/// The win shower: confetti in the game's colours raining down over the whole screen, fluttering as it turns.
/// It is drawn on its own canvas above the ending panel (the board lies under the dark layer by then), plays as
/// soon as it is made, and removes itself when the last piece has fallen.
/// </summary>
public sealed class WinShowerEffect : ParticleEffect
{
    public const int SortOrder = 50;

    private readonly List<(RectTransform Rect, Image Image)> _pieces = new();

    public int PieceCount { get; init; } = 90;

    protected override void Start() => Play();

    protected override void Compose(Sequence sequence, RandomSource fx)
    {
        EnsurePieces();
        var size = Canvas.Of(Object)?.Size ?? new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var colours = Palette.Blocks.Append(Palette.Gold).Append(Color.White).ToArray();
        foreach (var (rect, image) in _pieces)
        {
            var obj = rect.Object;
            var fall = fx.Range(2.2f, 3.4f);
            var delay = fx.Range(0f, 1.6f);
            var x = fx.Range(0f, size.X);
            rect.SizeDelta = new Vector2(fx.Range(16f, 26f), fx.Range(26f, 42f));
            rect.AnchoredPosition = new Vector2(x, size.Y + fx.Range(40f, 420f));
            obj.LocalEulerAngles = new Vector3(0f, 0f, fx.Range(0f, 360f));
            obj.LocalScale = Vector3.One;
            image.Color = colours[fx.Range(0, colours.Length)];
            var flutter = fx.Range(0.18f, 0.32f);
            sequence.Insert(delay, obj.LocalMoveYTo(-80f, fall).SetEase(Ease.Linear));
            sequence.Insert(delay, obj.LocalMoveXTo(x + fx.Range(-90f, 90f), fall).SetEase(Ease.InOutSine));
            sequence.Insert(delay, obj.LocalRotateTo(new Vector3(0f, 0f, fx.Range(-540f, 540f)), fall).SetRelative().SetEase(Ease.Linear));
            // Shrinking the width and back looks like a flat piece of paper flipping over as it falls.
            var flips = Math.Max(2, (int)(fall / flutter) & ~1);
            sequence.Insert(delay, obj.ScaleTo(new Vector3(0.15f, 1f, 1f), flutter).SetEase(Ease.InOutSine).SetLoops(flips, LoopType.Yoyo));
        }
    }

    /// <summary>A shower is made for one win: it goes away once it has fallen.</summary>
    protected override void Finish() => Object.Destroy();

    private void EnsurePieces()
    {
        if (_pieces.Count > 0) return;
        var root = Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();
        for (var i = 0; i < PieceCount; i++)
        {
            var rect = root.CreateChild("Confetti");
            rect.SetAnchored(Vector2.Zero, Vector2.Zero, new Vector2(20f, 32f));
            var image = rect.Object.AddComponent(new Image { RaycastTarget = false, CornerRadius = 4f });
            _pieces.Add((rect, image));
        }
    }
}
