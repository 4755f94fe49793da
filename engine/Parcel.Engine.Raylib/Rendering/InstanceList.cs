using System.Numerics;
using Parcel.Engine.Core;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// Instance matrices ready for DrawMeshInstanced: raylib's layout (the transpose of System.Numerics'), the colour
/// packed into the bottom row the shaders unpack. Grows and is reused from frame to frame.
/// </summary>
sealed class InstanceList
{
    public Matrix4x4[] items = new Matrix4x4[16];
    public int count;
    /// <summary>The owner's count of frames when the list was last filled; its owner drops lists left empty long.</summary>
    public int lastUsed;

    public void Clear() => count = 0;

    public void Add(in Matrix4x4 packed)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = packed;
    }

    /// <summary>An object's placement (System.Numerics convention, affine) with its colour.</summary>
    public static Matrix4x4 Pack(Matrix4x4 world, Color c)
    {
        world.M14 = c.r; world.M24 = c.g; world.M34 = c.b; world.M44 = c.a;
        return Matrix4x4.Transpose(world);
    }

    /// <summary>A sphere for the impostor shaders: centre and radius with its colour.</summary>
    public static Matrix4x4 PackSphere(Vector3 centre, float radius, Color c) => Matrix4x4.Transpose(new Matrix4x4(
        radius, 0, 0, c.r,
        0, 0, 0, c.g,
        0, 0, 0, c.b,
        centre.X, centre.Y, centre.Z, c.a));

    /// <summary>A particle: position, size, turn in radians and colour.</summary>
    public static Matrix4x4 PackParticle(Vector3 position, float size, float turn, Color c) => Matrix4x4.Transpose(new Matrix4x4(
        size, 0, 0, c.r,
        turn, 0, 0, c.g,
        0, 0, 0, c.b,
        position.X, position.Y, position.Z, c.a));
}
