/*
 * Checks that a press on different parts of the tape gun takes hold of it and that a drag then
 * lays tape. Ready brings a game to the point where the gun waits, Descendant finds the pressed
 * part by name, and Screen turns its place into a pointer position.
 */
using System.Numerics;
using Parcel.Game.Taping;
using Xunit;

namespace Parcel.Tests.Game.Taping;

/// <summary>Where the player may take hold of the tape gun: anywhere it is seen, roll, frame, handle and nozzle.</summary>
[Collection(GameCollection.Name)]
public class DispenserPressTests
{
    /// <summary>
    /// Closing the cover calls the gun in; the exception keeps a gun that did not arrive from
    /// looking like a failed press.
    /// </summary>
    static (GameRun run, tape gun) Ready()
    {
        var run = new GameRun().Started();
        run.player.closeCover();
        var gun = run.player.tape!;
        if (!run.host.StepUntil(() => gun.state == 2, 200)) throw new InvalidOperationException("the dispenser did not arrive");
        run.host.RunFor(0.5);
        return (run, gun);
    }

    /// <summary>
    /// Searches depth first. The local Find turns a miss in one branch into null, so the next
    /// sibling is tried and the exception is thrown once the whole subtree has failed.
    /// </summary>
    static Transform Descendant(Transform t, string name)
    {
        foreach (var c in t.Children)
            if (c.gameObject.name == name) return c;
            else if (Find(c) is { } found) return found;
        throw new InvalidOperationException($"no {name} under {t.gameObject.name}");
        Transform? Find(Transform c) { try { return Descendant(c, name); } catch (InvalidOperationException) { return null; } }
    }

    static Vector2 Screen(GameRun run, Vector3 world)
    {
        var s = run.scene.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Theory]
    [InlineData("Roll")]
    [InlineData("Hub")]
    [InlineData("Guard")]
    [InlineData("Handle")]
    [InlineData("Roller")]
    public void APressOnAnyVisiblePartOfTheGun_TakesIt_AndADragDownTheSeamLaysTape(string part)
    {
        var (run, gun) = Ready();
        var at = Descendant(gun.transform, part).position;
        var start = gun.transform.position;
        run.host.pointer = Screen(run, at);
        run.host.pointerDown = true;
        run.host.Step();
        var to = run.host.pointer + new Vector2(0, -320);
        for (int i = 1; i <= 60; i++)
        {
            // Starts from the pressed point, 320 pixels above the target, and moves evenly: frame
            // 30 is 160 pixels down.
            run.host.pointer = Vector2.Lerp(to + new Vector2(0, 320), to, i / 60f);
            run.host.Step();
        }
        run.host.pointerDown = false;
        run.host.Step();
        Assert.True(gun.transform.position.Z < start.Z - 1f, $"a press on the {part} did not take the gun: it stands at {gun.transform.position}, from {start}");
        Assert.True(gun.tapeDist > 1f, $"no tape laid: {gun.tapeDist}");
        // The wider hold counts nothing of its own: the zones beside the seam still see only the nozzle.
        Assert.Equal(0f, gun.outsideDist);
    }
}
