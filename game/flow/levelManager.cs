using System.Numerics;
using Parcel.Game.Hud;

namespace Parcel.Game.Flow;

/// <summary>
/// Puts the current level's layout into the scene: the box-stage layout under the box stage's root, or, while the
/// stage state is "truck", the truck-stage layout under the truck stage's root. It owns the one layout it made last.
/// </summary>
public sealed class levelManager : Component
{
    /// <summary>Box-stage layouts; entry n − 1 is level layout n.</summary>
    public GameObject[] levelsThings = Array.Empty<GameObject>();
    /// <summary>Truck-stage layouts, indexed like <see cref="levelsThings"/>.</summary>
    public GameObject[] levelsBoxes = Array.Empty<GameObject>();
    public GameObject? level;
    public ui? ui;
    public GameObject? scene1;
    public GameObject? scene2;
    public player? player;

    protected override void Start()
    {
        ui = scene.FindRequired<ui>(Names.Canvas);
        player = scene.FindRequired<player>(Names.Player);
        Invoke(nameof(prepare), 0.1f);
    }

    /// <summary>The first layout, 0.1 s after start-up; a restart before then withdraws it and lays out the level itself.</summary>
    internal void prepare() => loadLevel(global.currentLevel);

    /// <summary>Loading a layout replaces the one made last, so this is the current level loaded afresh.</summary>
    public void levelRestart() => loadLevel(global.currentLevel);

    public void clearLevel()
    {
        if (level != null) Destroy(level);
        level = null;
    }

    public void loadLevel(int num)
    {
        bool truckStage = player?.state == StageState.truck;
        var layouts = truckStage ? levelsBoxes : levelsThings;
        if (!truckStage) scene.services.analytics.GameStarted(global.loopLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        clearLevel();
        // The game keeps the number in range; an outside number loads nothing rather than failing.
        if (num < 1 || num > layouts.Length)
        {
            Log.Warn($"levelManager: no {(truckStage ? "truck" : "box")}-stage layout {num} (have {layouts.Length})");
        }
        else
        {
            var root = truckStage ? scene2 : scene1;
            level = scene.Instantiate(layouts[num - 1]);
            level.transform.SetParent(root?.transform, true);
            level.transform.localPosition = Vector3.Zero;
        }
        if (!truckStage)
        {
            ui?.setLevelNum(global.loopLevel);
            ui?.setCoins(global.coins);
        }
    }
}
