/*
 * Compares the matrices made for raylib with the engine's own camera and transform math. World
 * points pass through CoordinateSpace into raylib's handedness, then through the view and
 * projection of CameraMatrices, and must end where the engine puts them. MatchCamera builds the
 * camera for these tests, and Ndc does the same projection for the edge checks. The last test
 * covers the other half of the crossing, the model matrix of an object under a parent.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Raylib.Rendering;
using VaultKnights.Engine.Rendering;

namespace VaultKnights.Engine.Raylib.Tests.Rendering;

/// <summary>
/// The window must show a world point exactly where the engine's camera math says it is (taps and ray casts rely
/// on it), across the left-handed to right-handed crossing.
/// </summary>
public class CameraConventionTests
{
    private const int Width = 540, Height = 960;

    public static TheoryData<bool, float, float, float> Cameras => new()
    {
        // orthographic?, yaw, pitch, roll of the camera
        { true, 0f, 0f, 0f },
        { true, 25f, -10f, 5f },
        { false, 0f, 0f, 0f },
        { false, -30f, 15f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void World_points_land_on_the_pixel_the_engine_camera_predicts(bool orthographic, float yaw, float pitch, float roll)
    {
        // The rows list yaw before pitch, but Euler angles hold pitch in X, yaw in Y and roll in
        // Z.
        var camera = MatchCamera(orthographic, new Vector3(pitch, yaw, roll));
        var matrices = CameraMatrices.For(camera, Width, Height);
        foreach (var point in new[] { new Vector3(0, 0, 0), new Vector3(5, 7, 0), new Vector3(-1, 2, 3), new Vector3(2.5f, -1, -4) })
        {
            var expected = camera.WorldToScreenPoint(point, Width, Height);
            // System.Numerics multiplies a row vector by a matrix, while these matrices are laid
            // out for column vectors, so each is transposed before use.
            var clip = Vector4.Transform(new Vector4(CoordinateSpace.ToRaylib(point), 1f), Matrix4x4.Transpose(matrices.View));
            clip = Vector4.Transform(clip, Matrix4x4.Transpose(matrices.Projection));
            // Dividing by W gives -1 to 1 on both axes. Y is flipped because it grows upwards
            // there but downwards in pixels: 1 becomes row 0 and -1 becomes row 960.
            var pixel = new Vector2((clip.X / clip.W + 1f) / 2f * Width, (1f - clip.Y / clip.W) / 2f * Height);
            Assert.Equal(expected.X, pixel.X, 2);
            Assert.Equal(expected.Y, pixel.Y, 2);
        }
    }

    [Fact]
    public void The_match_camera_shows_fourteen_units_of_height_centred_on_it()
    {
        var camera = MatchCamera(true, Vector3.Zero);
        var matrices = CameraMatrices.For(camera, Width, Height);
        // Orthographic size 7 is half the visible height: y = 3.8 ± 7 are the top and bottom edges.
        Assert.Equal(-1f, Ndc(matrices, new Vector3(2.5f, 3.8f - 7f, 0f)).Y, 4);
        Assert.Equal(1f, Ndc(matrices, new Vector3(2.5f, 3.8f + 7f, 0f)).Y, 4);
        // x grows to the right of the screen, as seen from a camera looking along +z.
        Assert.True(Ndc(matrices, new Vector3(4f, 3.8f, 0f)).X > 0f);
    }

    [Fact]
    public void The_combined_light_matrix_is_the_view_then_the_projection()
    {
        var matrices = CameraMatrices.For(MatchCamera(false, new Vector3(10f, 20f, 0f)), Width, Height);
        var p = new Vector4(1f, 2f, -3f, 1f);
        // The point skips CoordinateSpace because only the two ways of multiplying are compared,
        // and any input serves for that. W is compared as well, since a perspective camera divides
        // by it.
        var stepwise = Vector4.Transform(Vector4.Transform(p, Matrix4x4.Transpose(matrices.View)), Matrix4x4.Transpose(matrices.Projection));
        var combined = Vector4.Transform(p, Matrix4x4.Transpose(matrices.ViewProjection));
        Assert.Equal(stepwise.X, combined.X, 4);
        Assert.Equal(stepwise.Y, combined.Y, 4);
        Assert.Equal(stepwise.W, combined.W, 4);
    }

    [Fact]
    public void A_mesh_transform_maps_each_local_point_to_the_mirror_image_of_its_game_world_position()
    {
        var device = new Device();
        var parent = device.Create("parent");
        parent.LocalPosition = new Vector3(1f, -2f, 3f);
        // Turns on parent and child together with an uneven scale make the order of the
        // multiplications matter, so a swapped order can't pass by symmetry.
        parent.LocalEulerAngles = new Vector3(10f, 40f, -25f);
        var child = device.Create("child", parent);
        child.LocalPosition = new Vector3(0.5f, 1f, -1f);
        child.LocalEulerAngles = new Vector3(-30f, 15f, 60f);
        child.LocalScale = new Vector3(0.8f, 1.2f, 0.5f);
        var model = Matrix4x4.Transpose(CoordinateSpace.ToRaylibModel(child.WorldMatrix));
        foreach (var local in new[] { new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.2f, 0.1f), new Vector3(0f, 0f, -0.5f) })
        {
            var expected = CoordinateSpace.ToRaylib(Vector3.Transform(local, child.WorldMatrix));
            // Mirroring the local point and then applying the model must equal applying the
            // engine's matrix and then mirroring the result. That lets mirrored mesh vertices be
            // drawn with the converted matrix.
            var actual = Vector3.Transform(CoordinateSpace.ToRaylib(local), model);
            Assert.Equal(expected.X, actual.X, 4);
            Assert.Equal(expected.Y, actual.Y, 4);
            Assert.Equal(expected.Z, actual.Z, 4);
        }
    }

    private static Camera MatchCamera(bool orthographic, Vector3 euler)
    {
        var device = new Device();
        var obj = device.Create("Main Camera");
        obj.LocalPosition = new Vector3(2.5f, 3.8f, -15f);
        obj.LocalEulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        // The size and the field of view are both set, so one helper serves both projections and
        // the flag alone picks between them.
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 7f;
        camera.FieldOfView = 40f;
        return camera;
    }

    private static Vector3 Ndc(CameraMatrices m, Vector3 world)
    {
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(CoordinateSpace.ToRaylib(world), 1f), Matrix4x4.Transpose(m.View)),
            Matrix4x4.Transpose(m.Projection));
        // Under perspective W varies with depth, so the edges are at -1 and 1 only after this
        // division.
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
