using Parcel.Engine.Core;
using Parcel.Engine.UI;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.UI;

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
        /// <summary>A picture for icons that change size: kept however long it goes unused.</summary>
        public bool kept;
        /// <summary>The picture a pulsing icon is drawn from now: kept however long it goes unused.</summary>
        public bool pulse;
    }

    readonly Dictionary<Key, Entry> entries = new();
    // Per icon and colours: the size it was last asked for, and in which frame.
    readonly Dictionary<(UiIcon icon, Color main, Color detail), (int side, int frame, int stillFor)> lastAsked = new();
    // Per icon and colours, the picture a pulsing icon is drawn from now.
    readonly Dictionary<(UiIcon icon, Color main, Color detail), Key> steady = new();
    /// <summary>Frames an icon keeps its size before it gets a picture of exactly that size.</summary>
    const int StillFrames = 10;
    /// <summary>Pictures kept before the longest unused ones are let go.</summary>
    const int KeptPictures = 160;
    readonly List<Key> unused = new();
    int frame;

    /// <summary>Pictures made so far.</summary>
    public int made { get; private set; }

    /// <summary>
    /// The picture of the icon for a square of <paramref name="side"/> pixels and the side it was drawn at. An icon
    /// that has kept its size for a few frames gets a picture of its own size; one that changes size (it pops in,
    /// pulses, flies and shrinks) is drawn scaled down from a mipmapped picture a whole power of two in size, so that
    /// a star popping in from nothing to 300 pixels takes a handful of pictures, made once, not one every frame.
    /// </summary>
    public (RL.Texture2D texture, IconImage image, int drawnSide) Get(UiIcon icon, int side, Color main, Color detail)
    {
        var look = (icon, main, detail);
        int stillFor = 0;
        if (lastAsked.TryGetValue(look, out var last) && frame - last.frame <= 1 && last.side == side) stillFor = last.stillFor + (frame - last.frame);
        lastAsked[look] = (side, frame, stillFor);
        var key = new Key(icon, side, main, detail);
        if (!entries.TryGetValue(key, out var e))
        {
            if (stillFor >= StillFrames) e = Make(key, mipmapped: false);
            else
            {
                key = key with { side = Step(side) };
                if (!entries.TryGetValue(key, out e)) e = Make(key, mipmapped: true);
            }
        }
        e.lastUsed = frame;
        return (e.texture, e.image, key.side);
    }

    /// <summary>
    /// The picture of the icon at exactly <paramref name="side"/> pixels, for an icon whose size pulses about one
    /// picture (<see cref="Image.iconPulseScale"/>): made the first time, then kept however long it goes unused, so a
    /// help hand that comes back draws from the picture it had. Only the latest side of each icon and colours is kept
    /// so; one the window's new size left behind is let go as the unused are.
    /// </summary>
    public (RL.Texture2D texture, IconImage image, int drawnSide) GetSteady(UiIcon icon, int side, Color main, Color detail)
    {
        var key = new Key(icon, side, main, detail);
        if (!entries.TryGetValue(key, out var e)) e = Make(key, mipmapped: false);
        var look = (icon, main, detail);
        if (!steady.TryGetValue(look, out var was) || was != key)
        {
            if (entries.TryGetValue(was, out var left)) left.pulse = false;
            steady[look] = key;
            e.pulse = true;
        }
        e.lastUsed = frame;
        return (e.texture, e.image, side);
    }

    Entry Make(Key key, bool mipmapped)
    {
        var img = IconRaster.Render(key.icon, key.side, key.main, key.detail);
        var e = new Entry { image = img, kept = mipmapped };
        if (mipmapped)
        {
            var (data, levels) = IconMipmaps.Build(img.rgba, img.width, img.height);
            e.texture = RgbaTexture.Upload(data, img.width, img.height, levels);
            SetTextureFilter(e.texture, RL.TextureFilter.Trilinear);
        }
        else e.texture = RgbaTexture.Upload(img.rgba, img.width, img.height);
        entries[key] = e;
        made++;
        return e;
    }

    /// <summary>The smallest power of two that is at least <paramref name="side"/>.</summary>
    internal static int Step(int side) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, side));


    /// <summary>
    /// Called once per drawn frame: once more pictures are kept than <see cref="KeptPictures"/>, those no icon has
    /// used for ten seconds or so are freed (the mipmapped ones of resizing icons stay). Ten seconds is long enough
    /// for the sizes a looping clip's icon rests at (the help hand's press) to be drawn again from the cache on its
    /// next turn, rather than drawn anew on the CPU every time.
    /// </summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0 || entries.Count <= KeptPictures) return;
        unused.Clear();
        foreach (var (k, e) in entries)
            if (frame - e.lastUsed > 600 && !e.kept && !e.pulse) unused.Add(k);
        foreach (var k in unused)
        {
            UnloadTexture(entries[k].texture);
            entries.Remove(k);
        }
        if (lastAsked.Count > 256) lastAsked.Clear();
    }

    public void Dispose()
    {
        foreach (var (_, e) in entries) UnloadTexture(e.texture);
        entries.Clear();
    }
}
