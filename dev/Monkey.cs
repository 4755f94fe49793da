using System.Numerics;
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Parcel.Game.Packing;

namespace Parcel.Dev;

/// <summary>
/// Developer aid for hardening: a seeded player that does anything at any moment. Before each frame of a headless
/// host it goes on with what it is doing or, after a short pause, picks the next thing from its own generator:
/// carrying a piece into the box, somewhere on the screen or far past its edge; a tap or drag anywhere; a tap on a
/// HUD control that is on screen; a developer key; or a verdict that the dispenser and the truck give once they
/// exist (a won or failed box while taping, a won or tipped truck in the truck stage). The same seed plays the same
/// game.
/// </summary>
public sealed class Monkey
{
    static readonly Key[] Keys = [Key.C, Key.Q, Key.T, Key.U, Key.Space, Key.L, Key.Z, Key.X, Key.V, Key.K];
    static readonly string[] Controls = [Names.RestartButton, Names.Retry, Names.Next, Names.Play, Names.VibrateToggle];

    readonly HeadlessHost host;
    readonly Rng rng;
    Scene scene => host.scene;

    // The stroke under way: the pointer moves from one point to another over a span of game time, then is held at
    // the end for a frame and let go.
    Vector2 from, to;
    double strokeStart, strokeEnd;
    bool stroking, released;
    double nextPick;

    public Monkey(HeadlessHost host, int seed)
    {
        this.host = host;
        rng = new Rng(seed);
    }

    /// <summary>Things begun so far.</summary>
    public int actions { get; private set; }
    /// <summary>Level advances through the win panel's next control, so that a check can bound the level counter.</summary>
    public int nextsTapped { get; private set; }

    /// <summary>Feeds the host the pointer and keys of the coming frame.</summary>
    public void BeforeFrame()
    {
        // On the run's own time: a monkey that opened the sound panel, which pauses the game, can still close it.
        double now = scene.clock.unscaledTimeAsDouble + PhysicsWorld.fixedDeltaTime;
        if (stroking) { Stroke(now); return; }
        if (now < nextPick) return;
        Pick(now);
        nextPick = now + rng.Range(0.05f, 1.2f);
    }

    void Stroke(double now)
    {
        if (released)
        {
            host.pointerDown = false;
            stroking = false;
            return;
        }
        double t = strokeEnd > strokeStart ? Math.Clamp((now - strokeStart) / (strokeEnd - strokeStart), 0, 1) : 1;
        host.pointer = Vector2.Lerp(from, to, (float)t);
        host.pointerDown = true;
        if (now >= strokeEnd) released = true;
    }

    void BeginStroke(Vector2 a, Vector2 b, double now, double duration)
    {
        from = a; to = b;
        strokeStart = now;
        strokeEnd = now + duration;
        stroking = true;
        released = false;
        host.pointer = a;
        host.pointerDown = true;
    }

    void Pick(double now)
    {
        actions++;
        int roll = rng.Range(0, 100);
        if (roll < 40) CarryAPiece(now);
        else if (roll < 50) BeginStroke(AnywhereOnScreen(), AnywhereOnScreen(), now, rng.Range(0f, 0.8f));
        else if (roll < 62) TapAControl(now);
        else if (roll < 88) host.PressKey(Keys[rng.Range(0, Keys.Length)]);
        else GiveAVerdict();
    }

    void CarryAPiece(double now)
    {
        var cam = scene.mainCamera;
        var pieces = scene.FindGameObjectsWithTag(Tags.Item);
        if (cam == null || pieces.Count == 0) return;
        var piece = pieces[rng.Range(0, pieces.Count)];
        var at = cam.WorldToScreenPoint(piece.transform.position);
        // A player can only press what is on the screen.
        if (at.Z <= 0 || at.X < 0 || at.Y < 0 || at.X > scene.screenSize.X || at.Y > scene.screenSize.Y) return;
        int where = rng.Range(0, 100);
        Vector2 target;
        if (where < 55 && scene.Find(Names.Grid)?.GetComponent<grid>() is { placeGrid.Length: > 0 } g && g.placeGrid[rng.Range(0, g.placeGrid.Length)] is { } cell)
        {
            var s = cam.WorldToScreenPoint(cell.transform.position);
            target = new Vector2(s.X, s.Y) + new Vector2(rng.Range(-20f, 20f), rng.Range(-20f, 20f));
        }
        else if (where < 85) target = AnywhereOnScreen();
        else target = new Vector2(rng.Range(-4000f, 4500f), rng.Range(-5000f, 6000f));
        BeginStroke(new Vector2(at.X, at.Y), target, now, rng.Range(0.05f, 1.2f));
    }

    Vector2 AnywhereOnScreen() => new(rng.Range(0f, scene.screenSize.X), rng.Range(0f, scene.screenSize.Y));

    /// <summary>A tap on one of the HUD's controls, if it is on screen; the pointer goes through the canvas as a player's would.</summary>
    void TapAControl(double now)
    {
        var canvasObj = scene.Find(Names.Canvas);
        var canvas = canvasObj?.GetComponent<Canvas>();
        if (canvasObj == null || canvas == null) return;
        var control = canvasObj.transform.FindDeep(Controls[rng.Range(0, Controls.Length)])?.gameObject;
        if (control == null || !control.activeInHierarchy) return;
        var rect = control.GetComponent<RectTransform>();
        if (rect == null) return;
        var p = canvas.CanvasToScreen(rect.canvasCenter, scene.screenSize);
        if (control.name == Names.Next) nextsTapped++;
        BeginStroke(p, p, now, 0);
    }

    /// <summary>What the dispenser and the truck will decide once they exist, given at a moment of the monkey's choosing.</summary>
    void GiveAVerdict()
    {
        var player = scene.Find(Names.Player)?.GetComponent<player>();
        var hud = scene.Find(Names.Canvas)?.GetComponent<ui>();
        if (player == null || hud == null) return;
        bool win = rng.Range(0, 2) == 0;
        if (player.scene2 != null && player.scene2.activeSelf)
        {
            if (win) hud.Invoke(nameof(ui.showWin), 2f);
            else hud.Invoke(nameof(ui.showLose), 1.5f);
        }
        else if (player.state == StageState.tape)
        {
            if (win) player.boxWin();
            else player.boxFail();
        }
    }
}
