using System.Numerics;

namespace Parcel.Dev.Autoplay;

/// <summary>
/// The bot's pointer and keys, paced like a person's: a gesture is queued as a press, moves that ease in and out
/// over their seconds, still holds and a lift, and is played out frame by frame against game time, so that a window
/// shows every stroke as it goes and never a jump. A press always lands in a frame of its own after a lift, as a
/// finger must come up before it goes down again.
/// </summary>
public sealed class Hands
{
    enum Kind { Press, Move, Hold, Lift }
    readonly record struct Leg(Kind kind, Vector2 to, double seconds, bool eased = true);

    readonly Queue<Leg> legs = new();
    readonly List<Key> keys = new(), keysUp = new();
    Vector2 legFrom;
    double legStart;
    // The queue ran dry: the next leg starts from the frame it is first played in.
    bool rested = true;

    /// <summary>Where the pointer is, in screen pixels (origin bottom-left).</summary>
    public Vector2 pointer { get; private set; }
    /// <summary>The pointer is held down.</summary>
    public bool down { get; private set; }
    /// <summary>Nothing queued: the last gesture has played out.</summary>
    public bool idle => legs.Count == 0 && keys.Count == 0;

    /// <summary>The pointer goes down at <paramref name="at"/> in the next frame.</summary>
    public Hands Press(Vector2 at)
    {
        legs.Enqueue(new Leg(Kind.Press, at, 0));
        return this;
    }

    /// <summary>
    /// The pointer moves from where the queue leaves it to <paramref name="to"/>, easing in and out, or at one speed
    /// when the move is one of many that make up a curve.
    /// </summary>
    public Hands MoveTo(Vector2 to, double seconds, bool eased = true)
    {
        legs.Enqueue(new Leg(Kind.Move, to, Math.Max(seconds, 1e-3), eased));
        return this;
    }

    /// <summary>The pointer stays where it is for a while, held down or not.</summary>
    public Hands Hold(double seconds)
    {
        legs.Enqueue(new Leg(Kind.Hold, default, seconds));
        return this;
    }

    /// <summary>The pointer comes up where it is, once the queued moves are done.</summary>
    public Hands Lift()
    {
        legs.Enqueue(new Leg(Kind.Lift, default, 0));
        return this;
    }

    /// <summary>A drag: press, move, a short hold at the end so the game sees where it stopped, lift.</summary>
    public Hands Drag(Vector2 from, Vector2 to, double seconds, double settle = 0.12) =>
        Press(from).MoveTo(to, seconds).Hold(settle).Lift();

    /// <summary>A tap on a control.</summary>
    public Hands Tap(Vector2 at) => Press(at).Hold(0.1).Lift();

    /// <summary>
    /// A small correction while the pointer is held still with nothing queued: it is at <paramref name="to"/> in the
    /// next frame, as a finger adjusts by sight.
    /// </summary>
    public void Nudge(Vector2 to)
    {
        if (down && legs.Count == 0) pointer = to;
    }

    /// <summary>Drops what is queued and lifts the pointer in the next frame if it is down.</summary>
    public void LetGo()
    {
        legs.Clear();
        if (down) legs.Enqueue(new Leg(Kind.Lift, default, 0));
    }

    /// <summary>The key goes down in the next frame and up in the one after.</summary>
    public void Key(Key key) => keys.Add(key);

    /// <summary>This frame's pointer and keys, at game time <paramref name="now"/>.</summary>
    public void Feed(double now, List<Key> keyDown, List<Key> keyUp, ref Vector2 at, ref bool pressed)
    {
        keyUp.AddRange(keysUp);
        keysUp.Clear();
        keyDown.AddRange(keys);
        keysUp.AddRange(keys);
        keys.Clear();
        Advance(now);
        at = pointer;
        pressed = down;
    }

    void Advance(double now)
    {
        if (rested && legs.Count > 0) Begin(now);
        rested = legs.Count == 0;
        while (legs.Count > 0)
        {
            var leg = legs.Peek();
            switch (leg.kind)
            {
                case Kind.Press:
                    legs.Dequeue();
                    pointer = leg.to;
                    down = true;
                    Begin(now);
                    return;
                case Kind.Lift:
                    legs.Dequeue();
                    down = false;
                    Begin(now);
                    return;
                case Kind.Hold:
                    if (now - legStart < leg.seconds - 1e-6) return;
                    legs.Dequeue();
                    legStart += leg.seconds;
                    legFrom = pointer;
                    continue;
                case Kind.Move:
                    double t = (now - legStart) / leg.seconds;
                    if (t < 1 - 1e-9)
                    {
                        t = Math.Max(t, 0);
                        pointer = Vector2.Lerp(legFrom, leg.to, (float)(leg.eased ? Ease(t) : t));
                        return;
                    }
                    legs.Dequeue();
                    pointer = leg.to;
                    legStart += leg.seconds;
                    legFrom = pointer;
                    continue;
            }
        }
        rested = true;
    }

    void Begin(double now)
    {
        legStart = now;
        legFrom = pointer;
    }

    // Slow to start, slow to stop, as a finger moves.
    static double Ease(double t) => t * t * (3 - 2 * t);
}
