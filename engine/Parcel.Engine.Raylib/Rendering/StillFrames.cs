using Parcel.Engine.Core;
using static Raylib_cs.Raylib;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// Tells a frame that would draw exactly what the screen shows from one that would not, so that the first is neither
/// drawn nor swapped: the same world, overlays, window and picture sizes as the last frame drawn. A window that
/// gained or lost the focus is drawn again all the same: a desktop without a compositor may have lost the picture
/// under another window.
/// </summary>
sealed class StillFrames
{
    long lastSignature;
    bool framed, lastFocused;

    /// <summary>Frames whose picture was the last one's.</summary>
    public int kept { get; private set; }

    /// <summary>
    /// Whether this frame shows what the last one drawn showed; asks each overlay what it would draw (the labels'
    /// overlay records the components' drawing then). A frame that is not drawable is never kept.
    /// </summary>
    public bool Unchanged(Scene s, Letterbox box, int screenW, int screenH, long worldSig, IOverlayPass[] overlays, bool drawable)
    {
        var hc = new HashCode();
        hc.Add(worldSig); hc.Add(screenW); hc.Add(screenH); hc.Add(box.offset); hc.Add(box.pictureSize);
        foreach (var pass in overlays) hc.Add(pass.Signature(s, box.pictureSize));
        long sig = hc.ToHashCode();
        bool focused = IsWindowFocused();
        bool same = framed && sig == lastSignature && focused == lastFocused && !IsWindowResized() && drawable;
        framed = true;
        lastSignature = sig;
        lastFocused = focused;
        if (same) kept++;
        return same;
    }

    /// <summary>The next frame is drawn whatever it shows (the first one after the window is prepared).</summary>
    public void Forget() => framed = false;
}
