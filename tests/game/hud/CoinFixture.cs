using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Content;
using Parcel.Game.Flow;
using Parcel.Game.Hud;

namespace Parcel.Tests.Game.Hud;

/// <summary>
/// A small scene for the coins: the game's camera view, the HUD, the progress statics, a "Player"-tagged trigger
/// that drives along +x at a steady speed once told to, and a "TubePivot" the test moves by hand.
/// </summary>
sealed class CoinFixture
{
    public readonly MemoryPrefs prefs = new();
    public readonly MemoryLog log = new();
    public readonly LoggingHaptics haptics;
    public readonly Scene scene;
    public readonly HeadlessHost host;
    public readonly ui hud;
    public readonly Runner runner;
    public readonly GameObject tubePivot;
    // Every flight seen so far, with the icon and the time it set off (an icon flies again once it has landed).
    public readonly List<(GameObject icon, double at)> icons = new();
    readonly HashSet<GameObject> flyingLastFrame = new();
    public readonly List<string> counter = new();

    public CoinFixture(Action<MemoryPrefs>? seed = null)
    {
        global.ResetStatics();
        AudioManager.ResetForTests();
        seed?.Invoke(prefs);
        haptics = new LoggingHaptics(log);
        scene = new Scene("coins", new FixedClock(), new PlatformServices { log = log, prefs = prefs, haptics = haptics });
        SceneBasics.MainCamera(scene, null, new Vector3(0, 11.2f, -6.2f), new Vector3(63, 0, 0), 44, Color.White);
        // Twelve layouts, so that a stored level is kept as it is.
        scene.Create("LevelManager").AddComponent<levelManager>().levelsThings =
            Enumerable.Range(1, 12).Select(n => new GameObject($"Level {n}")).ToArray();
        scene.Create("Global").AddComponent<global>();
        hud = HudBuilder.Build(scene);

        var body = scene.Create("Runner");
        body.tag = Tags.Player;
        body.transform.position = new Vector3(-4, 0.6f, 0);
        var trigger = body.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(0.6f, 1f, 1f);
        body.AddComponent<Rigidbody>().isKinematic = true;
        runner = body.AddComponent<Runner>();

        tubePivot = scene.Create("TubePivot");
        tubePivot.transform.position = new Vector3(0, 3, -30);
        host = new HeadlessHost(scene);
    }

    /// <summary>A coin of the game's own template, on the ground at (x, 0, z).</summary>
    public coin Coin(float x, float z = 0, bool big = false, bool magnet = false)
    {
        var go = scene.Instantiate(CoinFactory.Create(big, magnet), new Vector3(x, 0, z), Quaternion.Identity);
        return go.GetComponent<coin>()!;
    }

    public IReadOnlyList<Transform> flying => hud.addedCoins!.transform.Children.Where(t => t.gameObject.activeSelf).ToList();

    /// <summary>One frame; notes new icons and every change of the counter.</summary>
    public void Frame()
    {
        host.Frame();
        var now = flying.Select(t => t.gameObject).ToList();
        foreach (var go in now)
            if (!flyingLastFrame.Contains(go)) icons.Add((go, scene.clock.timeAsDouble));
        flyingLastFrame.Clear();
        flyingLastFrame.UnionWith(now);
        var text = hud.coinsValue!.GetComponent<Text>()!.text;
        if (counter.Count == 0 || counter[^1] != text) counter.Add(text);
    }

    public void RunFor(double seconds)
    {
        var end = scene.clock.timeAsDouble + seconds - 1e-9;
        while (scene.clock.timeAsDouble < end) Frame();
    }

    public bool RunUntil(Func<bool> done, double maxSeconds = 20)
    {
        var end = scene.clock.timeAsDouble + maxSeconds;
        while (scene.clock.timeAsDouble < end)
        {
            Frame();
            if (done()) return true;
        }
        return false;
    }

    /// <summary>Drives its object along +x while <see cref="speed"/> is set.</summary>
    public sealed class Runner : Component
    {
        public float speed;
        protected internal override void Update() => transform.position += new Vector3(speed * Time.deltaTime, 0, 0);
    }
}
