using System.Numerics;
using Raylib_cs;
using VaultKnights.Engine.Rendering;

namespace VaultKnights.Engine.Raylib.Rendering;

/// <summary>View and projection of a game camera for a window of a given size, in raylib's layout.</summary>
internal readonly record struct CameraMatrices(Matrix4x4 View, Matrix4x4 Projection)
{
    public static CameraMatrices For(Camera camera, int width, int height)
    {
        var aspect = height > 0 ? (double)width / height : 1.0;
        var view = CoordinateSpace.ViewMatrix(camera.Object.Position, camera.Forward, camera.Up);
        Matrix4x4 projection;
        if (camera.Orthographic)
        {
            double top = camera.HalfHeight((float)aspect), right = top * aspect;
            projection = Raymath.MatrixOrtho(-right, right, -top, top, camera.Near, camera.Far);
        }
        else
        {
            projection = Raymath.MatrixPerspective(camera.FieldOfView * Math.PI / 180.0, aspect, camera.Near, camera.Far);
        }
        return new CameraMatrices(view, projection);
    }

    /// <summary>Starts drawing in 3-D with these matrices; <see cref="Raylib_cs.Raylib.EndMode3D"/> ends it.</summary>
    public void Begin()
    {
        // The same steps as BeginMode3D, with the camera's own near and far planes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(View);
        Rlgl.EnableDepthTest();
    }

    /// <summary>World to light clip space, for the shadow lookup.</summary>
    public Matrix4x4 ViewProjection => Raymath.MatrixMultiply(View, Projection);
}
