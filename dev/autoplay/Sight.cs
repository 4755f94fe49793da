using System.Numerics;
using Parcel.Game.Packing;

namespace Parcel.Dev.Autoplay;

/// <summary>
/// What the bot sees of the game, and nothing more than a player could: where objects stand on the screen through
/// the main camera, which are there by name and tag, the HUD's panels and controls and what the progress bar and the
/// level label show. It never calls an operation of the game and never writes to it.
/// </summary>
public sealed class Sight
{
    readonly Scene scene;

    public Sight(Scene scene) { this.scene = scene; }

    public Vector2 screen => scene.screenSize;
    public double now => scene.clock.timeAsDouble;
    Camera? camera => scene.mainCamera;

    public GameObject? Find(string name) => scene.Find(name);

    public bool Shown(string name) => scene.Find(name) is { } go && go.activeInHierarchy && !go.destroyed;

    /// <summary>The HUD element <paramref name="name"/> under the canvas, if it is on screen.</summary>
    GameObject? Hud(string name) =>
        scene.Find(Names.Canvas)?.transform.FindDeep(name)?.gameObject is { activeInHierarchy: true, destroyed: false } go ? go : null;

    public bool HudShown(string name) => Hud(name) != null;

    /// <summary>The screen point at the middle of a HUD control, or null while it is not shown.</summary>
    public Vector2? ControlPoint(string name)
    {
        var canvasObj = scene.Find(Names.Canvas);
        var canvas = canvasObj?.GetComponent<Canvas>();
        var rect = Hud(name)?.GetComponent<RectTransform>();
        if (canvas == null || rect == null) return null;
        return canvas.CanvasToScreen(rect.canvasCenter, scene.screenSize);
    }

    /// <summary>How full the progress bar at the top is, 0 to 1.</summary>
    public float progress => Hud(Names.ProgressBar)?.GetComponent<Slider>()?.value ?? 0f;

    /// <summary>The number on the level label ("关卡 12"), or 0 when it shows none.</summary>
    public int levelShown
    {
        get
        {
            var text = Hud(Names.LevelNum)?.GetComponent<Text>()?.text ?? "";
            int space = text.LastIndexOf(' ');
            return int.TryParse(text.AsSpan(space + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
        }
    }

    /// <summary>The coin counter's number.</summary>
    public int coinsShown =>
        int.TryParse(Hud(Names.CoinsValue)?.GetComponent<Text>()?.text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>The objects in the HUD's layer of coin icons: the template, the icons at rest and those flying.</summary>
    public int coinIcons
    {
        get
        {
            int n = 0;
            if (Hud(Names.AddedCoins) is { } layer)
                foreach (var icon in layer.transform.Children)
                    if (!icon.gameObject.destroyed) n++;
            return n;
        }
    }

    /// <summary>The coin icons flying to the counter.</summary>
    public int flyingCoins
    {
        get
        {
            int n = 0;
            if (Hud(Names.AddedCoins) is { } layer)
                foreach (var icon in layer.transform.Children)
                    if (icon.gameObject.activeSelf && !icon.gameObject.destroyed) n++;
            return n;
        }
    }

    /// <summary>Screen pixels (origin bottom-left) and depth of a world point through the main camera.</summary>
    public Vector3 ToScreen(Vector3 world) => camera?.WorldToScreenPoint(world) ?? new Vector3(-1, -1, -1);

    public bool OnScreen(Vector2 p, float margin = 0f) =>
        p.X >= margin && p.Y >= margin && p.X <= screen.X - margin && p.Y <= screen.Y - margin;

    public bool OnScreen(Vector3 world, float margin = 0f)
    {
        var s = ToScreen(world);
        return s.Z > 0 && OnScreen(new Vector2(s.X, s.Y), margin);
    }

    /// <summary>
    /// The pointer that, for an object pressed at <paramref name="press"/> while it stood at <paramref name="at"/>,
    /// puts it over world x and z. A dragged object follows the world point under the pointer at the depth it had
    /// when it was pressed, plus its offset from that point; what it does with its height is its own.
    /// </summary>
    public Vector2 PointerFor(Vector3 at, Vector2 press, float x, float z)
    {
        var cam = camera;
        if (cam == null) return press;
        float depth = cam.WorldToScreenPoint(at).Z;
        var offset = at - cam.ScreenToWorldPoint(new Vector3(press, depth));
        var eye = cam.transform.position;
        var forward = cam.transform.forward;
        // The point of the depth plane whose x and z, with the offset, are the target's.
        float px = x - offset.X, pz = z - offset.Z;
        float py = eye.Y + (depth - (px - eye.X) * forward.X - (pz - eye.Z) * forward.Z) / forward.Y;
        var s = cam.WorldToScreenPoint(new Vector3(px, py, pz));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where a pointer held on an object pressed at <paramref name="press"/> (standing at <paramref name="at"/>) carries it, in world x and z.</summary>
    public Vector2 WorldFor(Vector3 at, Vector2 press, Vector2 pointer)
    {
        var cam = camera;
        if (cam == null) return new Vector2(at.X, at.Z);
        float depth = cam.WorldToScreenPoint(at).Z;
        var offset = at - cam.ScreenToWorldPoint(new Vector3(press, depth));
        var w = cam.ScreenToWorldPoint(new Vector3(pointer, depth)) + offset;
        return new Vector2(w.X, w.Z);
    }

    /// <summary>Active objects tagged <paramref name="tag"/> under the active object <paramref name="under"/>, in scene order.</summary>
    public List<GameObject> Tagged(string tag, string under)
    {
        var list = new List<GameObject>();
        var root = scene.Find(under);
        if (root == null) return list;
        foreach (var go in scene.FindGameObjectsWithTag(tag))
            if (!go.destroyed && go.transform.IsChildOf(root.transform)) list.Add(go);
        return list;
    }

    public int CountTagged(string tag)
    {
        int n = 0;
        foreach (var go in scene.allObjects)
            if (go.tag == tag && !go.destroyed && go.activeInHierarchy) n++;
        return n;
    }

    /// <summary>The world centres of a grid's cells by (column, row), read from the cells' names.</summary>
    public Dictionary<(int column, int row), Vector3> Cells(string gridName)
    {
        var cells = new Dictionary<(int, int), Vector3>();
        var g = scene.Find(gridName);
        if (g == null) return cells;
        foreach (var child in g.transform.Children)
            if (gridSection.TryParseName(child.name, out int c, out int r)) cells[(c, r)] = child.position;
        return cells;
    }

    /// <summary>Objects in the scene that are not destroyed.</summary>
    public int objectCount
    {
        get
        {
            int n = 0;
            foreach (var go in scene.allObjects)
                if (!go.destroyed) n++;
            return n;
        }
    }

    /// <summary>The live objects at or under <paramref name="root"/>.</summary>
    public static int CountUnder(GameObject root)
    {
        int n = root.destroyed ? 0 : 1;
        foreach (var child in root.transform.Children) n += CountUnder(child.gameObject);
        return n;
    }
}
