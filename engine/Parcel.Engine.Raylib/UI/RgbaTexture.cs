using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib;

/// <summary>Pictures drawn on the CPU (icons, labels) handed to the GPU as bilinear-filtered textures.</summary>
static class RgbaTexture
{
    /// <summary>A texture of <paramref name="width"/> by <paramref name="height"/> pixels, four bytes each (R, G, B, A); the bytes are pinned only while they are copied.</summary>
    public static unsafe RL.Texture2D Upload(byte[] rgba, int width, int height)
    {
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var image = new RL.Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = LoadTextureFromImage(image);
            SetTextureFilter(tex, RL.TextureFilter.Bilinear);
            return tex;
        }
        finally { handle.Free(); }
    }
}
