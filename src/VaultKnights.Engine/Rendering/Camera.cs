using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.Rendering;

/// <summary>
/// A camera at its object's position, looking along the object's forward (+z). Orthographic size is half
/// the visible height in world units. Screen points are window pixels with the origin at the top left.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>
    /// Half the width an orthographic camera always shows, in world units: a window narrower than that shows more
    /// height instead of cutting off the sides. 0 keeps the height whatever the window's shape.
    /// </summary>
    public float MinHalfWidth { get; set; }

    /// <summary>Half the visible height of an orthographic camera in a window of <paramref name="aspect"/> (width / height).</summary>
    public float HalfHeight(float aspect) => MathF.Max(OrthographicSize, aspect > 0f ? MinHalfWidth / aspect : 0f);

    /// <summary>Vertical field of view in degrees for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 100f;
    public Color Background { get; set; } = new(0.1f, 0.1f, 0.15f);

    /// <summary>The camera the window draws with; the newest enabled camera marked main wins.</summary>
    public bool IsMain { get; set; } = true;

    public static Camera? Main(Device device)
    {
        // Asked every frame by the renderer: a plain walk, no allocation.
        Camera? main = null;
        foreach (var camera in device.Live<Camera>())
            if (camera.IsMain && camera.IsRunnableCamera) main = camera;
        return main;
    }

    internal bool IsRunnableCamera => Enabled && Object.ActiveInHierarchy;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Object.Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Object.Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Object.Rotation);

    /// <summary>
    /// The ray from the camera through a screen point of a <paramref name="width"/> x <paramref name="height"/> window;
    /// the camera sees through the part of the window its scene uses (<see cref="ScreenFrame"/>).
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen, int width, int height)
    {
        // Normalised device coordinates of the part of the window the scene uses: x right, y up, both in -1..1.
        var view = ScreenFrame.Area(Device, width, height);
        var nx = (screen.X - view.X) / view.Width * 2f - 1f;
        var ny = 1f - (screen.Y - view.Y) / view.Height * 2f;
        var aspect = view.Width / view.Height;
        if (Orthographic)
        {
            var half = HalfHeight(aspect);
            var origin = Object.Position + Right * (nx * half * aspect) + Up * (ny * half);
            return new Ray(origin, Forward);
        }
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(Forward + Right * (nx * tan * aspect) + Up * (ny * tan));
        return new Ray(Object.Position, dir);
    }

    /// <summary>Where a world point appears on a <paramref name="width"/> x <paramref name="height"/> window (z = depth).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var rel = world - Object.Position;
        var x = Vector3.Dot(rel, Right);
        var y = Vector3.Dot(rel, Up);
        var z = Vector3.Dot(rel, Forward);
        var view = ScreenFrame.Area(Device, width, height);
        var aspect = view.Width / view.Height;
        float nx, ny;
        if (Orthographic)
        {
            var half = HalfHeight(aspect);
            nx = x / (half * aspect);
            ny = y / half;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            nx = x / (z * tan * aspect);
            ny = y / (z * tan);
        }
        return new Vector3(view.X + (nx + 1f) * 0.5f * view.Width, view.Y + (1f - ny) * 0.5f * view.Height, z);
    }
}
