using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Data;

namespace VaultKnights.Game.Match;

/// <summary>The match camera's position shake, which always ends with the camera back at its rest position.</summary>
public static class MatchCamera
{
    public const float OrthographicSize = 7f;

    /// <summary>
    /// Half the width the match always shows: what a 9:16 window shows at <see cref="OrthographicSize"/>, the board,
    /// both safes and the ropes with a margin. A narrower window shows more height instead of cutting off columns.
    /// </summary>
    public const float MinHalfWidth = OrthographicSize * 9f / 16f;

    /// <summary>
    /// Shakes the main camera's position (randomness 90, no snapping, fading out) and puts it back at its rest
    /// position when the shake ends. Null when the scene has no main camera.
    /// </summary>
    public static Tween? Shake(Device device, float duration, float strength, int vibrato)
    {
        var camera = Camera.Main(device)?.Object;
        if (camera == null) return null;
        return camera.ShakePosition(duration, strength, vibrato, 90f, false, true)
            .OnComplete(() => camera.Position = Define.FixedValues.CameraPosition);
    }
}
