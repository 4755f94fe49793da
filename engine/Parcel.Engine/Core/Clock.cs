using System.Diagnostics;

namespace Parcel.Engine.Core;

/// <summary>
/// The one clock the engine reads. Hosts advance it once per frame with <see cref="Advance"/>; components read
/// <see cref="deltaTime"/> and <see cref="time"/> through their scene.
/// </summary>
public abstract class Clock
{
    double elapsed, unscaledElapsed, lastFrameSeconds;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float deltaTime { get; private set; }
    /// <summary>Real seconds of the current frame, unaffected by <see cref="timeScale"/>.</summary>
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start, as a float for game code.</summary>
    public float time => (float)elapsed;
    /// <summary>Scaled seconds since start in double precision, used for scheduling.</summary>
    public double timeAsDouble => elapsed;
    /// <summary>
    /// Real seconds the clock advanced by at the start of this frame, exactly as it took them (unscaled, in double
    /// precision): what a recording keeps of the frame's time, and what a replay's clock gives back.
    /// </summary>
    public double frameSeconds => lastFrameSeconds;
    /// <summary>Real seconds since start, unaffected by <see cref="timeScale"/>.</summary>
    public float unscaledTime => (float)unscaledElapsed;
    /// <summary>Real seconds since start in double precision, which the sound mix keeps time by.</summary>
    public double unscaledTimeAsDouble => unscaledElapsed;
    /// <summary>Factor from real to game time: 0 pauses game time, 1 is normal; negative or non-finite values count as 0.</summary>
    public float timeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value > 0f ? value : 0f;
    }
    float scale = 1f;
    /// <summary>Frames the clock has advanced to; 1 in the first frame.</summary>
    public int frameCount { get; private set; }
    /// <summary>Frames per second the host paces the window to; 0 or less means as fast as possible.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>
    /// Scaled seconds the next frame is expected to last, at the present <see cref="timeScale"/>: physics steps run at
    /// the end of a frame cover the next one. Exact on a fixed clock; on a wall clock, the length of this frame.
    /// </summary>
    public float nextDeltaTime => (float)(ExpectedFrameSeconds() * timeScale);

    /// <summary>Moves to the next frame.</summary>
    public void Advance()
    {
        frameCount++;
        var raw = NextFrameSeconds();
        lastFrameSeconds = raw;
        unscaledDeltaTime = (float)raw;
        deltaTime = (float)(raw * timeScale);
        unscaledElapsed += raw;
        elapsed += raw * timeScale;
    }

    /// <summary>Real seconds that passed since the previous frame.</summary>
    protected abstract double NextFrameSeconds();

    /// <summary>Real seconds the next frame is expected to last; the last frame's unless the clock knows better.</summary>
    protected virtual double ExpectedFrameSeconds() => lastFrameSeconds;
}

/// <summary>1/60 s per frame (or another fixed step), for headless runs and tests.</summary>
public sealed class FixedClock : Clock
{
    public FixedClock(double step = 1.0 / 60.0) { this.step = step; }
    public double step { get; }
    protected override double NextFrameSeconds() => step;
    protected override double ExpectedFrameSeconds() => step;
}

/// <summary>
/// Wall time between frames, capped so that a stall does not become a huge step, in whole microseconds: finer than
/// any frame needs, and a recording keeps each frame's time in three bytes.
/// </summary>
#pragma warning disable RS0030 // the real clock is the one place the game's frames meet wall time
public sealed class RealClock : Clock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    double last;
    public double maxStep { get; set; } = 0.1;

    protected override double NextFrameSeconds()
    {
        var now = watch.Elapsed.TotalSeconds;
        var dt = frameCount <= 1 ? 1.0 / 60.0 : now - last;
        last = now;
        return Math.Round(Math.Clamp(dt, 0.0, maxStep) * 1e6) / 1e6;
    }
}
#pragma warning restore RS0030
