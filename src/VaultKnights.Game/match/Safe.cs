using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Data;

namespace VaultKnights.Game.Match;

/// <summary>A side's vault: its hit points and the camera shake of a hit. The match's safes take damage and heal.</summary>
public class Safe : Component
{
    public bool IsPlayerSafe { get; set; }
    public int SafeHP { get; set; } = 350;
    public int MaxHP { get; set; } = 350;

    /// <summary>The camera shake this safe started last.</summary>
    protected Tween? camTw;

    public void SetHP(int value)
    {
        SafeHP = value;
        MaxHP = value;
    }

    public virtual void HitSafe(int damage, bool isSkill) { }

    public virtual void HealSafe(int healValue) { }

    /// <summary>A knight has jumped onto this safe.</summary>
    public virtual void TouchAttak() => ShakeCam(0.5f, 0.5f, 50);

    /// <summary>Shakes the camera; a shake still running from this safe is stopped and the camera put back first.</summary>
    public void ShakeCam(float duration, float strength, int vibrato)
    {
        if (camTw is { IsPlaying: true })
        {
            camTw.Kill();
            var camera = Camera.Main(Device);
            if (camera != null) camera.Object.Position = Define.FixedValues.CameraPosition;
        }
        camTw = MatchCamera.Shake(Device, duration, strength, vibrato);
    }
}
