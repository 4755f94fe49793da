using System.Globalization;

namespace Parcel.Game.Content;

/// <summary>
/// The names the scene and the game agree on, each written once: objects found by name, tags, sounds, clips, saved
/// keys and the stage states. The builders give them, the components look them up, the tools and the tests use
/// them; every project brings the groups in with a global <c>using static</c>, so they read as <c>Names.Player</c>,
/// <c>Tags.Item</c>, <c>Sounds.Pop</c>. A name that a saved file or a data file holds too ("level", "Pop") keeps
/// its value for good.
/// </summary>
public static class SceneNames
{
    /// <summary>Scene objects, each of which the built scene holds exactly once.</summary>
    public static class Names
    {
        // Found by the game's components.
        public const string Canvas = "Canvas";
        public const string Player = "Player";
        public const string LevelManager = "LevelManager";
        public const string CameraPivot = "CameraPivot";
        public const string MainCamera = "Main Camera";
        public const string Grid = "Grid";
        public const string TruckGrid = "TruckGrid";
        public const string BoxChecker = "BoxChecker";
        public const string TruckChecker = "TruckChecker";
        public const string Truck = "Truck";
        public const string BallsPivot = "BallsPivot";
        public const string Step1Controls = "Step1Controls";
        public const string Cover2 = "Cover2";
        public const string TubePivot = "TubePivot";

        // Made anew for every attempt of the box stage: the dispenser, the hand, and the tape strip under "Cover2".
        public const string TapeDispenser = "Tape Dispenser";
        public const string HandPivot = "Hand Pivot";
        public const string TapeMesh = "TapeMesh";

        // The stages' roots, the box and the hand's turning joint, which the player bot watches.
        public const string BoxStage = "BoxStage";
        public const string TruckStage = "TruckStage";
        public const string Box = "Box";
        public const string HandRotatePivot = "HandRotatePivot";

        // The HUD's parts under "Canvas" that the tools and the tests read and press.
        public const string ProgressBar = "ProgressBar";
        public const string LevelNum = "LevelNum";
        public const string CoinsValue = "CoinsValue";
        public const string AddedCoins = "AddedCoins";
        public const string Fade = "Fade";
        public const string CoverPanel = "CoverPanel";
        public const string WinPanel = "WinPanel";
        public const string LosePanel = "LosePanel";
        public const string Play = "Play";
        public const string Next = "Next";
        public const string Retry = "Retry";
        public const string RestartButton = "RestartButton";
        public const string VibrateToggle = "VibrateToggle";
        // The sound settings: the HUD's button that opens the panel, and the panel.
        public const string SettingsButton = "SettingsButton";
        public const string SoundPanel = "SoundPanel";

        /// <summary>The music under play, a developer call's target too (<c>--call 0:MusicBed.hush</c>).</summary>
        public const string MusicBed = "MusicBed";
        /// <summary>How the level being played goes, for its end panels (its stars, its coins, the reason for a loss).</summary>
        public const string LevelScore = "LevelScore";
        /// <summary>The truck stage's help hand, beside the box stage's "Step1Controls" and "TapeHelp".</summary>
        public const string TruckHelp = "TruckHelp";
        public const string TapeHelp = "TapeHelp";
        /// <summary>The truck's balance under the progress bar.</summary>
        public const string BalanceGauge = "BalanceGauge";
        /// <summary>The toy car on the box stage's table, which turns back at what lies on its way.</summary>
        public const string ToyCar = "ToyCar";

        // The pause menu and its buttons, named by their job, and the HUD's button that opens it.
        public const string PauseButton = "PauseButton";
        public const string PauseMenu = "PauseMenu";
        public const string Resume = "Resume";
        public const string Sound = "Sound";
        public const string FullScreen = "FullScreen";
        public const string Language = "Language";
        public const string Quit = "Quit";
        /// <summary>The shop, always on for anything to open; its button under the coin counter, and its panel.</summary>
        public const string Shop = "Shop";
        public const string ShopButton = "ShopButton";
        public const string ShopPanel = "ShopPanel";

        /// <summary>The box stage's pieces are named by their shape, "Item1" to "Item7".</summary>
        public const string ItemPrefix = "Item";
        /// <summary>The truck stage's boxes are named by their kind, "Box1" to "Box4"; a level file names the kinds so too.</summary>
        public const string TruckBoxPrefix = "Box";

        public static string Item(int type) => ItemPrefix + type.ToString(CultureInfo.InvariantCulture);
        public static string TruckBox(int type) => TruckBoxPrefix + type.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Tags that the triggers and the lookups by tag tell objects apart by.</summary>
    public static class Tags
    {
        /// <summary>The box stage's pieces and the truck stage's boxes.</summary>
        public const string Item = "Item";
        public const string Ball = "Ball";
        /// <summary>The box's load volume, which an item inside the box is in.</summary>
        public const string Box = "Box";
        /// <summary>The volume along the seam that the dispenser tapes over.</summary>
        public const string BoxBody = "BoxBody";
        /// <summary>The volumes beside the seam: tape laid there runs off the seam.</summary>
        public const string TapeSideTrigger = "TapeSideTrigger";
        /// <summary>The truck's load volume, which a box aboard is in.</summary>
        public const string Truck = "Truck";
        /// <summary>The truck's front bumper, which picks up the coins on the road.</summary>
        public const string Player = "Player";
        public const string MainCamera = "MainCamera";
    }

    /// <summary>Sound definitions, by the names of their files under "Scriptable Objects/Audio/".</summary>
    public static class Sounds
    {
        public const string Pop = "Pop";
        public const string Vzhuh = "Vzhuh";
        public const string CloseBox = "CloseBox";
        public const string DropBox = "DropBox";
        public const string Win = "Win";
        public const string Balls = "Balls";
        public const string Tape = "Tape";
        public const string EngineStart = "EngineStart";
        public const string EngineLoop = "EngineLoop";
        public const string TruckCrash = "TruckCrash";
        public const string TruckOut = "TruckOut";
        public const string Coin = "Coin";
        public const string Music = "Music";
        // The music beds under the two stages, the lose sting, a truck box set down, the engine driving off.
        public const string BedBox = "BedBox";
        public const string BedTruck = "BedTruck";
        public const string Lose = "Lose";
        public const string BoxDown = "BoxDown";
        public const string EngineDrive = "EngineDrive";
    }

    /// <summary>Animation clips by name: the canvas's panels and fade, and the help hands' steps.</summary>
    public static class Clips
    {
        public const string showCover = "showCover";
        public const string hideCover = "hideCover";
        public const string showWin = "showWin";
        public const string showLose = "showLose";
        public const string hideRestart = "hideRestart";
        public const string fadeScene = "fadeScene";
        public const string dragHint = "dragHint";
        public const string pourHint = "pourHint";
        public const string tapeHint = "tapeHint";
    }

    /// <summary>Keys of the preference store: the saved progress and the audio manager's six settings.</summary>
    public static class PrefsKeys
    {
        public const string level = "level";
        public const string loopLevel = "loopLevel";
        public const string coins = "coins";
        public const string vibrate = "vibrate";
        public const string masterStatus = "QV.MASTER_STATUS_KEY_PREFERENCE_CODE";
        public const string masterVolume = "QV.MASTER_VOLUME_KEY_PREFERENCE_CODE";
        public const string musicStatus = "QV.MUSIC_STATUS_KEY_PREFERENCE_CODE";
        public const string musicVolume = "QV.MUSIC_VOLUME_KEY_PREFERENCE_CODE";
        public const string sfxVolume = "QV.SFX_VOLUME_KEY_PREFERENCE_CODE";
        public const string sfxStatus = "QV.SFX_STATUS_KEY_PREFERENCE_CODE";
    }

    /// <summary>The box stage controller's <c>state</c>, which every part of both stages reads.</summary>
    public static class StageState
    {
        public const string getItems = "getItems";
        public const string dropBalls = "dropBalls";
        public const string tape = "tape";
        public const string truck = "truck";
        public const string lose = "lose";
    }

    /// <summary>The global <c>gameStatus</c>.</summary>
    public static class GameStatus
    {
        public const string idle = "idle";
        public const string play = "play";
        public const string win = "win";
        public const string lose = "lose";
    }

    /// <summary>The truck's <c>activeState</c>.</summary>
    public static class TruckState
    {
        /// <summary>The boxes are being loaded: they follow the pointer and the platform tilts with them.</summary>
        public const int loading = 0;
        /// <summary>Tipped past 13 degrees, the truck is falling over.</summary>
        public const int falling = 1;
        /// <summary>Fallen over: the stage is lost.</summary>
        public const int fallen = 2;
        /// <summary>Loaded: it waits a second before it drives off.</summary>
        public const int won = 3;
        /// <summary>Driving off along the road.</summary>
        public const int drivingOff = 4;
    }
}
