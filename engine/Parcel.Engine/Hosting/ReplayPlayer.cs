using System.Numerics;
using Parcel.Engine.Core;
using Parcel.Engine.Input;

namespace Parcel.Engine.Hosting;

/// <summary>
/// Plays a checked replay file into a frame loop. Its <see cref="clock"/> is the scene's: each frame's advance takes
/// the next recorded frame and its time, and the loop's input point then hands the scene that frame's screen size,
/// keys and pointer, and the window's focus and full screen, in place of whatever the device, the script or a feed
/// had (<see cref="Apply"/>). After the last
/// frame the run ends (<see cref="done"/>). Playing allocates nothing.
/// </summary>
public sealed class ReplayPlayer
{
    readonly ReplayReader.Playback playback;
    readonly ReplayFrame frame = new();
    int applied;

    public ReplayPlayer(ReplayReader reader)
    {
        this.reader = reader;
        playback = reader.Play();
        clock = new ReplayClock(this);
    }

    /// <summary>The file being played.</summary>
    public ReplayReader reader { get; }
    /// <summary>The clock the replay's scene must run on.</summary>
    public Clock clock { get; }
    /// <summary>Frames played so far.</summary>
    public int played => applied;
    /// <summary>True once the last recorded frame has been played.</summary>
    public bool done => applied >= reader.frameCount;

    /// <summary>The clock's advance: the next frame's real seconds.</summary>
    internal double NextFrame()
    {
        if (!playback.Next(frame)) throw new InvalidOperationException($"the replay has no frame after its {reader.frameCount}");
        return frame.seconds;
    }

    /// <summary>At the loop's input point: the frame the clock advanced to becomes the frame's whole input.</summary>
    public void Apply(Scene scene, List<Key> down, List<Key> up, ref Vector2 pointer, ref bool pressed)
    {
        if (scene.clock != clock) throw new InvalidOperationException("a replay plays on its own clock: make the scene with the player's clock");
        if (playback.played != applied + 1) throw new InvalidOperationException("the replay's clock did not advance to this frame");
        applied++;
        scene.screenSize = new Vector2(frame.width, frame.height);
        var host = HostState.Of(scene);
        host.focused = frame.focused;
        host.fullscreen = frame.fullscreen;
        host.hasWindow = reader.header.host == "window";
        down.Clear();
        up.Clear();
        down.AddRange(frame.down);
        up.AddRange(frame.up);
        pointer = frame.pointer;
        pressed = frame.pressed;
    }
}

/// <summary>A replay's clock: each frame lasts the real seconds its recorded frame lasted, whatever the wall says.</summary>
public sealed class ReplayClock : Clock
{
    readonly ReplayPlayer player;

    internal ReplayClock(ReplayPlayer player) { this.player = player; }

    protected override double NextFrameSeconds() => player.NextFrame();
}
