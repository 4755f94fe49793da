using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib;

/// <summary>
/// Textures of the built-in icons, one per icon, whole-pixel size and colours, drawn on the CPU by
/// <see cref="IconRaster"/> the first time they are asked for. Textures unused for a while are freed.
/// </summary>
sealed class IconSprites : IDisposable
{
    readonly record struct Key(UiIcon icon, int side, Color main, Color detail);

    sealed class Entry
    {
        public RL.Texture2D texture;
        public IconImage image = null!;
        public int lastUsed;
    }

    readonly Dictionary<Key, Entry> entries = new();
    int frame;

    public (RL.Texture2D texture, IconImage image) Get(UiIcon icon, int side, Color main, Color detail)
    {
        var key = new Key(icon, side, main, detail);
        if (!entries.TryGetValue(key, out var e))
        {
            var img = IconRaster.Render(icon, side, main, detail);
            e = new Entry { image = img, texture = Upload(img) };
            entries[key] = e;
        }
        e.lastUsed = frame;
        return (e.texture, e.image);
    }

    static unsafe RL.Texture2D Upload(IconImage img)
    {
        var handle = GCHandle.Alloc(img.rgba, GCHandleType.Pinned);
        try
        {
            var image = new RL.Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = img.width,
                Height = img.height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = LoadTextureFromImage(image);
            SetTextureFilter(tex, RL.TextureFilter.Bilinear);
            return tex;
        }
        finally { handle.Free(); }
    }

    readonly List<Key> stale = new();

    /// <summary>
    /// Called once per drawn frame: frees textures no icon has used for ten seconds or so. Long enough for the
    /// sizes a looping clip's icon passes through (the help hand's press) to be drawn again from the cache on its
    /// next turn, rather than drawn anew on the CPU every time.
    /// </summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        stale.Clear();
        foreach (var (k, e) in entries)
            if (frame - e.lastUsed > 600) stale.Add(k);
        foreach (var k in stale)
        {
            UnloadTexture(entries[k].texture);
            entries.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var (_, e) in entries) UnloadTexture(e.texture);
        entries.Clear();
    }
}
