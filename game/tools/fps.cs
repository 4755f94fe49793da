using System.Globalization;
using System.Numerics;

namespace Parcel.Game.Tools;

/// <summary>
/// The frame-time line: a smoothed real frame time and the rate it implies, in dark blue at the top left, 2 % of the
/// screen's height. It measures every frame but draws only while <see cref="shown"/>, which starts off; F3 (or
/// --fps) switches it on. Until a frame has been measured there is no rate to show, and the line reads
/// "-- ms (-- fps)".
/// </summary>
public sealed class fps : Component
{
    public const Key toggleKey = Key.F3;
    static readonly Color ink = new(0f, 0f, 0.5f, 1f);

    /// <summary>Smoothed real seconds per frame; each frame weighs in by a tenth.</summary>
    float deltaTime;
    /// <summary>Whether the line is drawn.</summary>
    public bool shown;
    string label = "";
    float labelOf = float.NaN;

    // Real time, so a paused time scale does not change what is shown.
    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey)) shown = !shown;
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
    }

    protected override void OnDraw(IImmediateDraw draw)
    {
        if (!shown) return;
        var screen = scene.screenSize;
        int s = (int)screen.Y * 2 / 100;
        draw.Label(new Vector2(0, screen.Y), Text(), s, ink);
    }

    /// <summary>The line as drawn now, e.g. "16.7 ms (60 fps)".</summary>
    public string Text()
    {
        // Made again only when the figure changes: the drawing may ask several times a frame.
        if (deltaTime == labelOf) return label;
        labelOf = deltaTime;
        return label = deltaTime > 0f
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime)
            : "-- ms (-- fps)";
    }

    /// <summary>Shows the line in <paramref name="scene"/>, adding one on an object "FrameTime" if the scene has none.</summary>
    public static fps ShowIn(Scene scene)
    {
        var f = scene.FindObjectOfType<fps>() ?? scene.Create("FrameTime").AddComponent<fps>();
        f.shown = true;
        return f;
    }
}
