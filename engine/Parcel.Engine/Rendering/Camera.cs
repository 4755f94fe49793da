using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.Rendering;

/// <summary>A ray from an origin along a direction of unit length.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

/// <summary>
/// A perspective camera looking along its object's forward (+z). Screen points are pixels of the scene's picture
/// with the origin at the bottom-left and y up; z is the distance from the camera along its view. Viewport points
/// run from 0 to 1 likewise.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 200f;
    public Color backgroundColor = new(0.55f, 0.75f, 0.95f, 1f);

    /// <summary>Size of the picture in pixels: the scene's screen, or a capture target while one is drawn.</summary>
    public Vector2 pixelSize => targetSizeOverride ?? (gameObject.scene?.screenSize ?? new Vector2(540, 960));

    /// <summary>Set while the camera renders into a target of another size (store captures).</summary>
    public Vector2? targetSizeOverride;

    public float aspect => pixelSize.X / Math.Max(1f, pixelSize.Y);

    float TanHalf => MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float depth = local.Z;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X / (d * TanHalf * aspect);
        float ndcY = local.Y / (d * TanHalf);
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var s = pixelSize;
        return new Vector3(v.X * s.X, v.Y * s.Y, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float ndcX = viewport.X * 2f - 1f, ndcY = viewport.Y * 2f - 1f;
        var local = new Vector3(ndcX * TanHalf * aspect * viewport.Z, ndcY * TanHalf * viewport.Z, viewport.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = pixelSize;
        return ViewportToWorldPoint(new Vector3(screen.X / s.X, screen.Y / s.Y, screen.Z));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var s = pixelSize;
        return new Vector3(screen.X / s.X, screen.Y / s.Y, screen.Z);
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        var origin = transform.position;
        return new Ray(origin, Vector3.Normalize(far - origin));
    }

    /// <summary>Left-handed view matrix (System.Numerics row-vector convention): world to camera space, +z ahead.</summary>
    public Matrix4x4 viewMatrix => Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation));
}
