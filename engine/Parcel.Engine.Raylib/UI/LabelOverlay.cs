using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Raylib.Rendering;

namespace Parcel.Engine.Raylib.UI;

/// <summary>
/// The components' own drawing (<see cref="Component.OnDraw"/>: labels, rectangles, discs) over the picture, in the
/// window and in off-screen captures. The window's frame asks for it once, when the renderer sums the frame up
/// (<see cref="Signature"/>), and draws what was recorded then; a capture, which has a picture size of its own,
/// asks the components again for its size. Before the scene's first frame no component has started, and nothing is
/// asked for.
/// </summary>
public sealed class LabelOverlay : IOverlayPass, IDisposable
{
    readonly RaylibImmediateDraw immediate;
    readonly ImmediateRecording recording = new();
    int recordedFrame = -1;
    Vector2 recordedSize;

    public LabelOverlay(Scene scene) { immediate = new RaylibImmediateDraw(scene); }

    public long Signature(Scene scene, Vector2 pictureSize)
    {
        recording.Clear();
        recordedFrame = scene.frame;
        recordedSize = pictureSize;
        if (scene.frame > 0) DrawInto(scene, recording);
        return recording.Signature();
    }

    public void Draw(Scene scene, Vector2 pictureSize, Vector2 offset, int targetHeight)
    {
        if (scene.frame == 0) return;
        immediate.Begin(offset, pictureSize, targetHeight);
        if (recordedFrame == scene.frame && recordedSize == pictureSize) recording.ReplayInto(immediate);
        else DrawInto(scene, immediate);
    }

    public IFrozenOverlay Freeze(Scene scene, Vector2 pictureSize)
    {
        var kept = new ImmediateRecording();
        if (scene.frame > 0) DrawInto(scene, kept);
        return new Frozen(immediate, kept);
    }

    sealed class Frozen(RaylibImmediateDraw immediate, ImmediateRecording kept) : IFrozenOverlay
    {
        int prepared;

        public bool Prepare(Vector2 pictureSize, Vector2 offset, int targetHeight, double deadline)
        {
            immediate.Begin(offset, pictureSize, targetHeight);
            int first = prepared;
            // As the canvases' (CanvasOverlay): the next call only while the time left would hold the costliest so far.
            double costliest = 0;
            for (; prepared < kept.count && (prepared == first || Raylib_cs.Raylib.GetTime() + costliest < deadline); prepared++)
            {
                double t0 = Raylib_cs.Raylib.GetTime();
                kept.ReplayInto(immediate, prepared, prepared + 1);
                costliest = Math.Max(costliest, Raylib_cs.Raylib.GetTime() - t0);
            }
            return prepared >= kept.count;
        }

        public void Draw(Vector2 pictureSize, Vector2 offset, int targetHeight)
        {
            immediate.Begin(offset, pictureSize, targetHeight);
            kept.ReplayInto(immediate);
        }
    }

    static void DrawInto(Scene scene, IImmediateDraw target)
    {
        // By index: a foreach over a read-only list boxes its enumerator.
        var drawers = scene.immediateDrawers;
        for (int i = 0; i < drawers.Count; i++)
            if (drawers[i].isActiveAndEnabled) drawers[i].OnDraw(target);
    }

    public void Dispose() => immediate.Dispose();
}
