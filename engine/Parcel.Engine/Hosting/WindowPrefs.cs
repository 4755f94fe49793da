using System.Globalization;
using Parcel.Engine.Services;

namespace Parcel.Engine.Hosting;

/// <summary>How the window opens: its size in pixels while windowed, and whether it fills the screen.</summary>
public readonly record struct WindowPlacement(int width, int height, bool fullscreen)
{
    public override string ToString() => $"{width}x{height}{(fullscreen ? ", full screen" : "")}";
}

/// <summary>
/// The window as the player left it, kept in the preference store: "window.width" and "window.height" (the size while
/// windowed, also when it was left full screen) and "window.fullscreen" (1 on, 0 off). What is read back is checked
/// before a window is opened with it: a size that is not two whole numbers, is smaller than <see cref="minSide"/> or
/// larger than the screen, or a switch that is not 0 or 1, costs one log line and the default is used instead.
/// </summary>
public static class WindowPrefs
{
    public const string widthKey = "window.width", heightKey = "window.height", fullscreenKey = "window.fullscreen";
    /// <summary>The most frames a second the window shows ("window.fpsCap"); absent or 0: no cap but the game's own rate.</summary>
    public const string fpsCapKey = "window.fpsCap";
    /// <summary>The lowest and highest cap that can be stored.</summary>
    public const int minFpsCap = 10, maxFpsCap = 1000;

    /// <summary>The stored frame-rate cap: 0 when none is stored or what is stored is not a cap (with one log line).</summary>
    public static int ReadFpsCap(IPrefs prefs, ILog log)
    {
        if (!prefs.HasKey(fpsCapKey)) return 0;
        if (Whole(prefs, fpsCapKey) is int n && (n == 0 || n is >= minFpsCap and <= maxFpsCap)) return n;
        log.Warn($"window: the saved \"{fpsCapKey}\" is {Shown(prefs, fpsCapKey)}, not 0 nor {minFpsCap} to {maxFpsCap}; frames are not capped");
        return 0;
    }

    /// <summary>Stores a cap asked for on the command line (0 takes it off), flushed at once.</summary>
    public static void WriteFpsCap(IPrefs prefs, int cap)
    {
        if (cap == 0) prefs.DeleteKey(fpsCapKey);
        else prefs.SetInt(fpsCapKey, cap);
        prefs.Save();
    }
    /// <summary>The smallest window side that still shows a playable picture.</summary>
    public const int minSide = 240;
    /// <summary>The largest window side asked of the system, whatever the screen claims.</summary>
    public const int maxSide = 8192;

    /// <summary>
    /// The placement to open with on a screen of the given size (0 where it is not known): the stored one when it is
    /// sound, else the default, shrunk to fit the screen where it would not, keeping its shape.
    /// </summary>
    public static WindowPlacement Read(IPrefs prefs, ILog log, int screenWidth, int screenHeight, int defaultWidth, int defaultHeight)
    {
        var (width, height) = Fit(defaultWidth, defaultHeight, screenWidth, screenHeight);
        bool fullscreen = false;
        if (prefs.HasKey(widthKey) || prefs.HasKey(heightKey))
        {
            var problem = SizeProblem(prefs, screenWidth, screenHeight, out var w, out var h);
            if (problem == null) (width, height) = (w, h);
            else log.Warn($"window: the saved size {problem}; the window opens at {width}x{height}");
        }
        if (prefs.HasKey(fullscreenKey))
        {
            switch (Whole(prefs, fullscreenKey))
            {
                case 1: fullscreen = true; break;
                case 0: break;
                default: log.Warn($"window: the saved \"{fullscreenKey}\" is {Shown(prefs, fullscreenKey)}, not 0 or 1; the window opens windowed"); break;
            }
        }
        return new WindowPlacement(width, height, fullscreen);
    }

    /// <summary>Stores the placement and flushes the store; the next start opens with it.</summary>
    public static void Write(IPrefs prefs, WindowPlacement placement)
    {
        prefs.SetInt(widthKey, Math.Clamp(placement.width, minSide, maxSide));
        prefs.SetInt(heightKey, Math.Clamp(placement.height, minSide, maxSide));
        prefs.SetInt(fullscreenKey, placement.fullscreen ? 1 : 0);
        prefs.Save();
    }

    /// <summary>The size shrunk, keeping its shape, until it fits the screen (a side of 0 is not known and fits anything), and no smaller than <see cref="minSide"/>.</summary>
    public static (int width, int height) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        double scale = 1;
        if (screenWidth > 0 && width > screenWidth) scale = Math.Min(scale, (double)screenWidth / width);
        if (screenHeight > 0 && height > screenHeight) scale = Math.Min(scale, (double)screenHeight / height);
        return (Math.Clamp((int)Math.Floor(width * scale), minSide, maxSide), Math.Clamp((int)Math.Floor(height * scale), minSide, maxSide));
    }

    // Null when the stored size can be opened on this screen; else what is wrong with it, in a few words.
    static string? SizeProblem(IPrefs prefs, int screenWidth, int screenHeight, out int width, out int height)
    {
        var w = Whole(prefs, widthKey);
        var h = Whole(prefs, heightKey);
        width = w ?? 0; height = h ?? 0;
        var shown = $"{Shown(prefs, widthKey)}x{Shown(prefs, heightKey)}";
        if (w == null || h == null) return $"{shown} is not two whole numbers of pixels";
        if (width < minSide || height < minSide) return $"{shown} is smaller than {minSide}x{minSide}";
        if (width > maxSide || height > maxSide) return $"{shown} is larger than {maxSide}x{maxSide}";
        if ((screenWidth > 0 && width > screenWidth) || (screenHeight > 0 && height > screenHeight))
            return $"{shown} is larger than the screen ({screenWidth}x{screenHeight})";
        return null;
    }

    // The entry as a whole number (one past the integers' range as the nearest end), or null when it is missing or not one. Read from its text, so that the store's
    // own line about a value it cannot hold is not written as well as this one.
    static int? Whole(IPrefs prefs, string key)
    {
        if (prefs.Shown(key) is not string text || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return null;
        return v != Math.Floor(v) ? null : (int)Math.Clamp(v, int.MinValue, int.MaxValue);
    }

    // The entry as it reads in a line of the log: the number as it was read ("1e308", "540.5").
    static string Shown(IPrefs prefs, string key) => prefs.Shown(key) ?? "missing";
}
