using System.Numerics;
using Xunit;

namespace Parcel.Tests.Engine.Physics;

/// <summary>A scene that is done with lets go of what it holds outside managed memory: the physics world's buffers first of all.</summary>
public class WorldDisposalTests
{
    sealed class Held : IDisposable
    {
        public readonly List<string> log;
        public readonly string name;
        public Held(List<string> log, string name) { this.log = log; this.name = name; }
        public void Dispose() => log.Add(name);
    }

    sealed class First : IDisposable
    {
        public readonly Held held;
        public First(Held held) { this.held = held; }
        public void Dispose() => held.Dispose();
    }

    [Fact]
    public void DisposingTheScene_ReleasesItsPhysicsWorld_AndItsOtherSystemsLastMadeFirst_Once()
    {
        var f = new PhysicsFixture();
        f.Floor();
        var ball = f.Ball("Ball", new Vector3(0f, 1f, 0f));
        var log = new List<string>();
        f.scene.GetSystem(_ => new First(new Held(log, "first")));
        f.host.Step(10);
        var world = f.world;
        var late = f.scene.GetSystem(_ => new Held(log, "late"));
        Assert.True(world.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), 10f, out _));

        f.scene.Dispose();
        f.scene.Dispose();

        Assert.True(world.disposed);
        Assert.Equal(new[] { "late", "first" }, log);
        Assert.Null(f.scene.physics);
        Assert.Null(f.scene.picker);
        // Nothing is stepped or found in the released world, and the scene runs no more frames.
        Assert.False(world.Raycast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), 10f, out _));
        Assert.Throws<ObjectDisposedException>(() => world.Step(f.scene, 1f / 60f, PhysicsThreading.SingleThreaded));
        Assert.Throws<ObjectDisposedException>(() => f.host.Step());
        // The objects stay as the last frame left them, for whoever reads the scene afterwards.
        Assert.Same(f.scene, ball.gameObject.scene);
        Assert.NotNull(late);
    }
}
