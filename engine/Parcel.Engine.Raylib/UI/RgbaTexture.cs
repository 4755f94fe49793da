using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.UI;

/// <summary>Pictures drawn on the CPU (icons, labels) handed to the GPU as bilinear-filtered textures.</summary>
static class RgbaTexture
{
    /// <summary>
    /// A texture of <paramref name="width"/> by <paramref name="height"/> pixels, four bytes each (R, G, B, A); the
    /// bytes are pinned only while they are copied. With several <paramref name="levels"/> the smaller pictures
    /// follow the first in the bytes, each half the one before in whole pixels, down to 1 x 1.
    /// </summary>
    public static unsafe RL.Texture2D Upload(byte[] rgba, int width, int height, int levels = 1)
    {
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var image = new RL.Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = width,
                Height = height,
                Mipmaps = levels,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = LoadTextureFromImage(image);
            SetTextureFilter(tex, RL.TextureFilter.Bilinear);
            return tex;
        }
        finally { handle.Free(); }
    }
}
