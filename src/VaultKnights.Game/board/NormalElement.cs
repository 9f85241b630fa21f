using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Board;

/// <summary>A coloured block. Its look is shown by the mesh renderer of its body (<see cref="myMeshFilter"/>).</summary>
[FollowsChanges(DrawsOnly = true)]
public class NormalElement : Element
{
    /// <summary>The renderer that shows the colour's shape; the block template sets it.</summary>
    public MeshRenderer? myMeshFilter;

    private Tween? _squashTw;
    private ElementMesh _look;
    // The part of the screen the block shows in (the board's, from its template); lifted while it jumps over the board.
    private WorldArea? _clip;
    // What the renderer was last tinted from: the tint is worked out again only when one of them changed.
    private (ElemMaterial? Material, Color Base, Color Glow, bool Shadows, ElementMesh Look)? _tintedFrom;

    protected override void Awake()
    {
        myMeshFilter ??= Object.GetComponentInChildren<MeshRenderer>(true);
        _clip = myMeshFilter?.ClipArea;
    }

    /// <summary>
    /// A skill's exchange lifts the block toward the camera and over the board's edge: it shows whole until
    /// <paramref name="jump"/> lands, then only on the board again.
    /// </summary>
    public void JumpOverBoard(Tween jump)
    {
        if (myMeshFilter == null) return;
        myMeshFilter.ClipArea = null;
        jump.OnComplete(() => myMeshFilter.ClipArea = _clip);
    }

    /// <summary>Draws the blocks' shared tint of the turn over this block's own colour and glow.</summary>
    protected override void Update() => ApplyTint();

    private void ApplyTint()
    {
        if (myMeshFilter == null) return;
        var material = Device.Get<GameManager>()?.elemMat;
        var from = (material, material?.BaseColor ?? default, material?.EmissionColor ?? default, material?.IsShadowCasting ?? false, _look);
        if (_tintedFrom == from) return;
        _tintedFrom = from;
        if (material == null)
        {
            myMeshFilter.BaseColor = _look.Color;
            myMeshFilter.EmissionColor = _look.Glow;
            return;
        }
        myMeshFilter.BaseColor = _look.Color * material.BaseColor;
        var glow = _look.Glow;
        var tint = material.EmissionColor;
        myMeshFilter.EmissionColor = new Color(glow.R + tint.R, glow.G + tint.G, glow.B + tint.B);
        myMeshFilter.CastShadows = material.IsShadowCasting;
    }

    public override void SetElementInfo(int num, ElementMesh mesh, int x, int y)
    {
        SetElementInfo(num, mesh);
        SetElementPos(x, y);
        Object.Position = new Vector3(x, y, 0);
    }

    public override void SetElementInfo(int num, ElementMesh mesh, int x, int y, int crashCnt, bool turn)
    {
        SetElementInfo(num, mesh);
        SetElementPos(x, y);
        // On the local player's turn refills enter from the home row (below), else from the far row (above).
        Object.Position = new Vector3(x, turn ? y - crashCnt : y + crashCnt, 0);
    }

    public override void Resetting(int num, ElementMesh mesh) => SetElementInfo(num, mesh);

    public override void SetElementInfo(int num, ElementMesh mesh)
    {
        myNum = num;
        if (myMeshFilter == null) return;
        _look = mesh;
        myMeshFilter.Shape = mesh.Shape;
        myMeshFilter.Object.LocalScale = mesh.Scale;
        myMeshFilter.Object.LocalEulerAngles = mesh.Euler;
        ApplyTint();
    }

    /// <summary>The landing squash after a push or a refill: 0.92 and back in 0.15 s each way.</summary>
    public void Squash()
    {
        // A new squash restarts from full size, so a block squashed twice in a row never stays small.
        _squashTw?.Kill();
        Object.LocalScale = Vector3.One;
        _squashTw = Object.ScaleTo(0.92f, 0.15f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>Stops this block's animations and gives it its rest scale (it goes back to the pool).</summary>
    public void StopMotion()
    {
        Device.Tweens.Kill(Object);
        Device.Tweens.Kill(Body);
        _squashTw = null;
        if (myMeshFilter != null) myMeshFilter.ClipArea = _clip;
        Object.LocalScale = Vector3.One;
        Body.LocalPosition = Vector3.Zero;
        Body.LocalScale = Vector3.One;
    }
}
