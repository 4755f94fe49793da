using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// Ends the window's frames in place of raylib's EndDrawing, with the buffer swap put off. The software rasterizer
/// draws on threads of its own once its work is flushed, but a swap waits for all of it. A frame that has time to
/// spare before the next one is due swaps at its end, and its picture is on the screen at once. A frame without
/// (one that is late, or any frame when no frame rate is set) leaves its swap until the next frame's picture is
/// about to be drawn: the rasterizer's threads finish the picture while the main thread runs the next frame's input
/// and game code, and the picture reaches the screen that much later (a couple of milliseconds). Input is read as
/// before, once per frame after the drawing. Frames are paced here too.
/// </summary>
public sealed class FramePresenter
{
    bool pending;
    double frameStart = -1, lastWaitEnd = -1;

    /// <summary>Pictures swapped onto the screen so far.</summary>
    public int presents { get; private set; }

    /// <summary>Raised each time a picture reaches the screen (its buffer swapped), with raylib's time of it.</summary>
    public event Action<double>? presented;
    /// <summary>
    /// Raised as each frame closes, before its wait: how long the frame worked, in seconds, from the end of the
    /// previous frame's wait (for the first frame, from <see cref="Open"/>) to now.
    /// </summary>
    public event Action<double>? frameEnded;

    /// <summary>The window is open and its first frame about to begin: frames are timed from here.</summary>
    public void Open() => lastWaitEnd = GetTime();

    /// <summary>Swaps the picture drawn last frame onto the screen, if one is waiting (waits for its rasterizing).</summary>
    public void PresentPending()
    {
        if (!pending) return;
        pending = false;
        SwapScreenBuffer();
        presents++;
        presented?.Invoke(GetTime());
    }

    /// <summary>
    /// Before the window closes: waits for the rasterizer to finish the last picture, which is not shown (its
    /// threads must not be drawing while the context goes away: the display then refused the process's next
    /// window now and again), and starts the frame beat afresh.
    /// </summary>
    public void Close()
    {
        if (pending) GlExtras.Finish();
        pending = false;
        frameStart = -1;
        lastWaitEnd = -1;
    }

    /// <summary>Hands the frame's drawing to the rasterizer and leaves its swap for <see cref="PresentPending"/>.</summary>
    public void Submit()
    {
        RL.Rlgl.DrawRenderBatchActive();
        GlExtras.Flush();
        pending = true;
    }

    /// <summary>
    /// Closes the frame: reads the window's events (keys, pointer, close requests) and waits out the rest of the frame
    /// when a frame rate is set (0 or less: no wait).
    /// </summary>
    public void EndFrame(int targetFrameRate)
    {
        PollInputEvents();
        double now = GetTime();
        if (lastWaitEnd >= 0) frameEnded?.Invoke(now - lastWaitEnd);
        var (wait, start) = Beat(frameStart, now, targetFrameRate);
        if (wait > 0)
        {
            // Time to spare: the picture goes to the screen now rather than in the middle of the next frame.
            PresentPending();
            (wait, start) = Beat(frameStart, GetTime(), targetFrameRate);
            if (wait > 0) WaitTime(wait);
        }
        frameStart = start;
        lastWaitEnd = GetTime();
    }

    /// <summary>
    /// The rate frames are paced to: the game's own (0 or less: as fast as they come), lowered to the player's cap
    /// where one is set (0: none).
    /// </summary>
    public static int PacedRate(int targetFrameRate, int fpsCap)
    {
        if (fpsCap <= 0) return targetFrameRate;
        return targetFrameRate <= 0 ? fpsCap : Math.Min(targetFrameRate, fpsCap);
    }

    /// <summary>
    /// The pacing rule: how long to wait now, and when the next frame starts, for a frame that started at
    /// <paramref name="frameStart"/> (below 0: none yet) and ended at <paramref name="now"/>. On time, frames keep to
    /// the rate's own beat; a late frame starts the beat again rather than make the next ones hurry.
    /// </summary>
    public static (double wait, double nextStart) Beat(double frameStart, double now, int targetFrameRate)
    {
        if (targetFrameRate <= 0 || frameStart < 0) return (0, now);
        double next = frameStart + 1.0 / targetFrameRate;
        return now < next ? (next - now, next) : (0, now);
    }
}
