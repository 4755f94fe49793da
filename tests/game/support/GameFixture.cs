using Parcel.Game.Audio;
using Parcel.Game.Content;
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Xunit;

namespace Parcel.Tests.Game;

/// <summary>The game's tests share process-wide state (the progress statics, the audio manager), so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "game statics";
}

/// <summary>The real game scene, headless, with in-memory saves, analytics and log.</summary>
public sealed class GameRun
{
    public readonly MemoryPrefs prefs = new();
    public readonly MemoryAnalytics analytics = new();
    public readonly MemoryLog log = new();
    public readonly Scene scene;
    public readonly HeadlessHost host;

    public GameRun(Action<MemoryPrefs>? seedPrefs = null, Action<Scene>? build = null, string? resourcesFolder = null)
    {
        global.ResetStatics();
        AudioManager.ResetForTests();
        seedPrefs?.Invoke(prefs);
        var services = new PlatformServices
        {
            log = log, prefs = prefs, analytics = analytics, haptics = new LoggingHaptics(log),
            resourcesFolder = resourcesFolder ?? Path.Combine(AppContext.BaseDirectory, "resources"),
        };
        scene = new Scene("game", new FixedClock(), services);
        (build ?? GameScene.Build)(scene);
        host = new HeadlessHost(scene);
    }

    public T Get<T>(string objectName) where T : class =>
        scene.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on \"{objectName}\"");

    public player player => Get<player>(Names.Player);
    public ui hud => Get<ui>(Names.Canvas);

    /// <summary>What the HUD shows.</summary>
    public float progress => hud.progressBar!.GetComponent<Slider>()!.value;
    public string levelLabel => hud.levelNum!.GetComponent<Text>()!.text;
    public string coinsLabel => hud.coinsValue!.GetComponent<Text>()!.text;
    public string failLabel => hud.failText!.text;
    public bool toggleShown => hud.toggleVibrateButton!.GetComponent<Toggle>()!.isOn;
    public string? canvasClip => scene.Find(Names.Canvas)!.GetComponent<Animation>()!.currentClipName;

    /// <summary>Runs until the first attempt is prepared (the dispenser and hand exist).</summary>
    public GameRun Started()
    {
        host.RunFor(0.25);
        return this;
    }
}
