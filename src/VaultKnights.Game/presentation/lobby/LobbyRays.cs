using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Presentation.Looks;

namespace VaultKnights.Game.Presentation.Lobby;

/// <summary>
/// The backlight of a lobby figure: a slowly turning fan of soft gold rays in the world, behind the figure, so the
/// figure stands in front of its light wherever the stage places it.
/// </summary>
public static class LobbyRays
{
    private const int RayCount = 12;

    /// <summary>Half the angle one ray covers, in radians.</summary>
    private const float HalfWidth = 0.1f;

    /// <summary>Gold part of the way over the lobby's ground, all of it glow: a soft light that no lamp shades.</summary>
    private static readonly Color Glow = Color.Lerp(Palette.Background, Palette.GaugeReady, 0.4f);

    public static SceneObject Build(Device device, string name, Vector3 centre, float radius)
    {
        var fan = device.Create(name);
        fan.Position = centre;
        fan.AddComponent(new IdleSpin { DegreesPerSecond = new Vector3(0f, 0f, -12f) });
        var width = 2f * radius * MathF.Tan(HalfWidth);
        for (var i = 0; i < RayCount; i++)
        {
            var arm = MeshParts.Group(fan, "Ray" + i, Vector3.Zero, new Vector3(0f, 0f, i * 360f / RayCount));
            // The prism's point turned to the fan's middle, its broad end out at the radius.
            MeshParts.Add(arm, "Beam", MeshShape.Prism, Color.Black, new Vector3(0f, radius / 2f, 0f),
                new Vector3(width, radius, 0.01f), new Vector3(0f, 0f, 180f), emission: Glow);
        }
        return fan;
    }
}
