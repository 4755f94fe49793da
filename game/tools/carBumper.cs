using System.Numerics;

namespace Parcel.Game.Tools;

/// <summary>
/// The toy car's bumpers: before its swing moves it on, it looks a little way ahead along the way it goes, low, in
/// the middle and at its roof; a piece or the tape gun there (anything with a body, but the balls, which it nudges
/// aside) sends it back the way it came, and with its way blocked on both sides it waits. It waits too while a piece
/// lies on its roof, so that it never drives off with one. So it never drives through what the player put down
/// behind the box, nor away with it.
/// </summary>
public sealed class carBumper : Component
{
    /// <summary>Half the car's length along its way, and how far ahead of its nose it looks.</summary>
    public float halfLength = 0.37f, lead = 0.15f;
    /// <summary>Heights above the car's origin that its looks run at.</summary>
    public float[] heights = { 0.1f, 0.25f, 0.4f };
    /// <summary>Height of the car's roof over its origin, and half its width: where it looks for a piece lying on it.</summary>
    public float roof = 0.44f, halfWidth = 0.2f;

    moveMe? mover;
    Rigidbody? body;
    bool holding;
    double nextLook;
    const double LookEvery = 0.1;

    protected override void Start()
    {
        mover = GetComponent<moveMe>();
        body = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (mover == null || (!mover.enabled && !holding)) return;
        // A few looks a second: in a tenth of a second the car covers less than its look ahead.
        if (Time.timeAsDouble < nextLook) return;
        nextLook = Time.timeAsDouble + LookEvery;
        float way = mover.along;
        if (way == 0f) return;
        var dir = transform.parent != null ? transform.parent.TransformDirection(Axis(mover.axis)) : Axis(mover.axis);
        float sign = MathF.Sign(way);
        bool ahead = Blocked(dir * sign), behind = Blocked(-dir * sign);
        bool hold = (ahead && behind) || Laden(dir);
        // It stops and starts only the swing it stopped itself: one switched off by something else stays off.
        if (hold && mover.enabled) { mover.enabled = false; holding = true; }
        else if (!hold && holding) { mover.enabled = true; holding = false; }
        if (ahead && !behind) mover.turnBack();
    }

    static Vector3 Axis(moveMe.axisType a) => a switch
    {
        moveMe.axisType.X => Vector3.UnitX,
        moveMe.axisType.Y => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    /// <summary>Something with a body lies on the roof: looked for from above, at the roof's middle and its four corners.</summary>
    bool Laden(Vector3 dir)
    {
        var world = PhysicsWorld.Of(scene);
        var side = Vector3.Cross(Vector3.UnitY, dir) * (halfWidth - 0.04f);
        var length = dir * (halfLength - 0.04f);
        var top = transform.position + new Vector3(0, roof, 0);
        for (int k = 0; k < 5; k++)
        {
            var at = k switch { 1 => top + side + length, 2 => top + side - length, 3 => top - side + length, 4 => top - side - length, _ => top };
            if (world.Raycast(new Ray(at + new Vector3(0, 1f, 0), -Vector3.UnitY), 1.05f, out var hit, ignore: body)
                && hit.rigidbody != null && !hit.gameObject.CompareTag(Tags.Ball)) return true;
        }
        return false;
    }

    bool Blocked(Vector3 dir)
    {
        var world = PhysicsWorld.Of(scene);
        // From a little inside the nose, so that something already touching it is seen too.
        var nose = transform.position + dir * (halfLength - 0.05f);
        foreach (float h in heights)
        {
            if (!world.Raycast(new Ray(nose + new Vector3(0, h, 0), dir), lead + 0.05f, out var hit, ignore: body)) continue;
            if (hit.rigidbody != null && !hit.gameObject.CompareTag(Tags.Ball)) return true;
        }
        return false;
    }
}
