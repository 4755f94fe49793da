using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// View and projection matrices (System.Numerics row-vector convention) that take our left-handed world straight to
/// OpenGL's clip space. OpenGL is right-handed: these projections mirror z (camera +z ahead becomes depth into the
/// screen), so nothing else is mirrored, and our clockwise front faces stay clockwise on screen, where OpenGL counts
/// counter-clockwise as front: the renderer culls OpenGL's "front" faces, which are our back faces.
/// </summary>
static class Projection
{
    /// <summary>Perspective with a vertical field of view; depth −1 at the near plane to 1 at the far plane.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float sy = 1f / MathF.Tan(fovDegrees * 0.5f * Mathx.Deg2Rad);
        float sx = sy / aspect;
        float a = (far + near) / (far - near), b = -2f * far * near / (far - near);
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    /// <summary>Orthographic box of half-sizes <paramref name="halfWidth"/> and <paramref name="halfHeight"/>, depth from near to far.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far)
    {
        float a = 2f / (far - near), b = -(far + near) / (far - near);
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, a, 0,
            0, 0, b, 1);
    }

    /// <summary>World to view space of an eye at <paramref name="position"/> turned by <paramref name="rotation"/> (+z ahead).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));

    /// <summary>The camera's view-projection for a picture of its current pixel size.</summary>
    public static Matrix4x4 ViewProjection(Camera cam) =>
        View(cam.transform.position, cam.transform.rotation) *
        Perspective(cam.fieldOfView, cam.aspect, cam.nearClipPlane, cam.farClipPlane);

    /// <summary>Where a world point lands in picture pixels (origin bottom-left) under a view-projection.</summary>
    public static Vector2 ToPixels(Matrix4x4 viewProjection, Vector3 world, Vector2 pictureSize)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return (ndc + Vector2.One) * 0.5f * pictureSize;
    }
}
