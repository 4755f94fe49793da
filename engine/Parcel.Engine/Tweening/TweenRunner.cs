using Parcel.Engine.Core;

namespace Parcel.Engine.Tweening;

/// <summary>
/// The scene's running tweens, advanced by a driver object ("Tweens") in the update phase, by the scene's scaled
/// frame time.
/// </summary>
sealed class TweenRunner
{
    readonly List<Tweener> running = new();
    readonly List<Tweener> batch = new();
    GameObject? driver;

    public static TweenRunner Of(Scene scene)
    {
        var runner = scene.GetSystem(_ => new TweenRunner());
        // The driver is an ordinary object, so game code that clears the scene can remove it; it is made again.
        if (runner.driver == null || runner.driver.destroyed || runner.driver.scene != scene)
        {
            runner.driver = scene.Create("Tweens");
            runner.driver.AddComponent<TweenDriver>().runner = runner;
        }
        return runner;
    }

    public int count => running.Count;

    public void Add(Tweener t) => running.Add(t);

    public void KillShakes(Transform target)
    {
        foreach (var t in running.ToArray())
            if (t.target == target && t is PositionShake) t.Kill();
        running.RemoveAll(t => t.isDone);
    }

    public void Advance(float deltaTime)
    {
        batch.Clear();
        batch.AddRange(running);
        foreach (var t in batch) t.Advance(deltaTime);
        running.RemoveAll(t => t.isDone);
        batch.Clear();
    }
}

/// <summary>Advances the scene's tweens once per frame.</summary>
sealed class TweenDriver : Component
{
    internal TweenRunner? runner;

    protected internal override void Update() => runner?.Advance(Time.deltaTime);
}
