using System.Numerics;
using Parcel.Game.Packing;

namespace Parcel.Tests.Game;

/// <summary>A finger on the headless game: presses a piece, moves over the picture frame by frame and lets go.</summary>
public static class Carry
{
    public static Vector2 ScreenOf(Scene scene, Vector3 world)
    {
        var s = scene.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses the piece at its pivot's screen point (which lands on its top face) and runs the frame of the press.</summary>
    public static item Press(GameRun run, GameObject piece)
    {
        run.host.pointer = ScreenOf(run.scene, piece.transform.position);
        run.host.pointerDown = true;
        run.host.Step();
        var it = piece.GetComponent<item>()!;
        if (!it.dragged) throw new InvalidOperationException($"the press at {run.host.pointer} did not take {piece.name}");
        return it;
    }

    /// <summary>Moves the held pointer in a straight line to <paramref name="to"/> over <paramref name="seconds"/>, then holds it there for <paramref name="hold"/> seconds.</summary>
    public static void MoveTo(GameRun run, Vector2 to, double seconds = 0.5, double hold = 0.4)
    {
        var from = run.host.pointer;
        int frames = Math.Max(1, (int)Math.Round(seconds * 60));
        for (int i = 1; i <= frames; i++)
        {
            run.host.pointer = Vector2.Lerp(from, to, i / (float)frames);
            run.host.Step();
        }
        run.host.RunFor(hold);
    }

    public static void Release(GameRun run)
    {
        run.host.pointerDown = false;
        run.host.Step();
    }

    /// <summary>
    /// The pointer that brings a held piece's pivot over <paramref name="target"/> (x, z) once it is at its carrying
    /// height: the pressed point follows the pointer at its own height.
    /// </summary>
    public static Vector2 PointerFor(GameRun run, item it, Vector3 target)
    {
        var grab = new Vector3(target.X - it.offset.X, item.CarryHeight - it.offset.Y, target.Z - it.offset.Z);
        return ScreenOf(run.scene, grab);
    }

    /// <summary>The corners of the piece's colliders in the world, at their top and bottom faces.</summary>
    public static IEnumerable<Vector3> Corners(GameObject piece)
    {
        var m = piece.transform.localToWorldMatrix;
        foreach (var c in piece.GetComponents<BoxCollider>())
            for (int k = 0; k < 8; k++)
            {
                var h = c.size / 2;
                var local = c.center + new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
                yield return Vector3.Transform(local, m);
            }
    }
}
