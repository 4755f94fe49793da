namespace Parcel.Game.Flow;

/// <summary>
/// The game's process-wide state: status, the two level counters, coins and the feedback mutes. Loaded from the
/// preference store when the component starts; written back by <see cref="saveSettings"/>, and the coins also when the game closes.
/// <c>currentLevel</c> picks the layout and wraps to 1 past the last one; <c>loopLevel</c> is the number the player
/// sees and analytics get, and never wraps.
/// </summary>
public sealed class global : Component
{
    public static string gameStatus = GameStatus.idle;
    public static int currentLevel;
    public static int loopLevel;
    public static int coins;
    /// <summary>Read by the HUD at start-up; nothing in the game sets it and it is not saved.</summary>
    public static bool coverOn;
    public static bool vibrateMute;
    public static bool soundMute;

    /// <summary>The store the statics are saved to; set when the component starts.</summary>
    static IPrefs? store;

    /// <summary>A haptic pulse in <paramref name="scene"/>, unless the player muted vibration.</summary>
    public static void Pulse(Scene scene, HapticPattern pattern)
    {
        if (!vibrateMute) scene.services.haptics.Play(pattern);
    }

    /// <summary>Back to the values the statics have when the program starts (tests run many games in one process).</summary>
    public static void ResetStatics()
    {
        gameStatus = GameStatus.idle;
        currentLevel = loopLevel = coins = 0;
        coverOn = vibrateMute = soundMute = false;
        store = null;
    }

    protected override void Start()
    {
        Time.targetFrameRate = 60;
        scene.services.haptics.enabled = true;
        loadSettings();
    }

    public void loadSettings()
    {
        store = scene.services.prefs;
        currentLevel = store.GetInt(PrefsKeys.level, 1);
        loopLevel = store.GetInt(PrefsKeys.loopLevel, 1);
        coins = store.GetInt(PrefsKeys.coins, 0);
        vibrateMute = store.GetInt(PrefsKeys.vibrate, 0) == 1;
        soundMute = vibrateMute;

        var levels = scene.FindRequired<levelManager>(Names.LevelManager);
        int count = levels?.levelsThings.Length ?? 0;
        // A stored level past the last layout plays layout 1: that is the loop. One below the first, a counter below
        // 1 or a negative coin total the game never writes: each is noted and read as the value a new game has.
        if (currentLevel < 1) Log.Warn($"global: stored level {currentLevel} is below 1; playing level 1");
        if (currentLevel > count || currentLevel < 1) currentLevel = 1;
        if (loopLevel < 1)
        {
            Log.Warn($"global: stored loopLevel {loopLevel} is below 1; counting from 1");
            loopLevel = 1;
        }
        if (coins < 0)
        {
            Log.Warn($"global: stored coins {coins} is below 0; starting from 0");
            coins = 0;
        }
    }

    /// <summary>
    /// The coins are kept when the game closes: a level's coin icons land after its win was saved, and a lost level's
    /// coins wait for the next save, so a player who closed the game before that save lost them. Only the coins are
    /// written then; the level counters stay as the last save left them.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        if (store == null || store.GetInt(PrefsKeys.coins, 0) == coins) return;
        store.SetInt(PrefsKeys.coins, coins);
        store.Save();
    }

    /// <summary>
    /// <paramref name="counter"/> raised by <paramref name="amount"/>, stopping at the largest value the store
    /// holds instead of wrapping round to a negative one.
    /// </summary>
    public static int Raised(int counter, int amount) => (int)Math.Clamp((long)counter + amount, int.MinValue, int.MaxValue);

    /// <summary>
    /// Takes <paramref name="price"/> off the coins, when they reach it, and sets the stored coins to match; the caller
    /// flushes the store with its own entries (the shop, with what was bought). Only the coins are written: the level
    /// counters stay as the last save left them, so a purchase on the win panel does not take the saved level back.
    /// </summary>
    public static bool spendCoins(int price)
    {
        if (price < 0 || coins < price) return false;
        coins -= price;
        store?.SetInt("coins", coins);
        return true;
    }

    /// <summary>Writes the progress and flushes at once; "win" stores the counters one level ahead.</summary>
    public static void saveSettings(string type)
    {
        if (store == null) return;
        bool win = type == "win";
        store.SetInt(PrefsKeys.level, win ? Raised(currentLevel, 1) : currentLevel);
        store.SetInt(PrefsKeys.loopLevel, win ? Raised(loopLevel, 1) : loopLevel);
        store.SetInt(PrefsKeys.vibrate, vibrateMute ? 1 : 0);
        store.SetInt(PrefsKeys.coins, coins);
        store.Save();
    }
}
