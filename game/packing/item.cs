using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Flow;

namespace Parcel.Game.Packing;

/// <summary>
/// A piece the player packs into the box. While the stage is "getItems" it can be pressed, carried just over the
/// box's rim at a fixed turn with its footprint lit on the box grid (green where it fits, red where another piece is
/// in the way), and released; over the box it is held on its anchor cell for half a second while it falls in. A
/// carried piece follows the point of it that was pressed, stays within the picture and over the table, and rises
/// over anything taller than the rim (an open flap, a piece lying on another) rather than pass through it.
/// </summary>
public sealed class item : Component, IPointerHandler, ITriggerHandler
{
    /// <summary>The carried piece's underside: a fifth of a unit over the box's rim (0.66), so it lands close by.</summary>
    public const float CarryHeight = 0.86f;
    const float CarryRate = 10f;
    /// <summary>How far over whatever lies under it a carried piece keeps its underside.</summary>
    const float Clearance = 0.08f;
    /// <summary>Rays that look under a piece start this high: over everything on the table.</summary>
    const float LookFrom = 6f;
    static readonly Quaternion CarryRotation = Mathx.Euler(0, 180, 0);

    public GameObject?[] mesh = Array.Empty<GameObject?>();
    public Vector3 screenPoint;
    public Vector3 offset;
    public bool dragged;
    public grid? grid;
    public float y;
    public Rigidbody? rb;
    public int type;
    public int targetX;
    public int targetY;
    public int prevX;
    public int prevY;
    public checker? boxChecker;
    public bool insideBox;
    public Vector3 targetPos;
    public player? player;
    /// <summary>Height of what lies straight under the middle of the carried piece: where its shadow lies.</summary>
    public float groundY;
    /// <summary>Every cell of the lit footprint is free: let go, the piece lies in the box below the rim.</summary>
    public bool fits;

    tableBounds? table;
    BoxCollider[] cells = Array.Empty<BoxCollider>();
    // The piece's extent in its own frame, from its colliders.
    Vector3 localMin, localMax;

    protected override void Start()
    {
        if (mesh.Length > 0)
        {
            mesh[0]?.SetActive(false);
            if (mesh.Length > 1) mesh[Random.Range(1, mesh.Length)]?.SetActive(true);
        }
        grid = scene.FindRequired<grid>(Names.Grid);
        boxChecker = scene.FindRequired<checker>(Names.BoxChecker);
        rb = GetComponent<Rigidbody>();
        player = scene.FindRequired<player>(Names.Player);
        int fromName = ItemShapes.TypeFromName(name);
        if (fromName != 0) type = fromName;
        table = scene.FindObjectOfType<tableBounds>();
        cells = gameObject.GetComponents<BoxCollider>().Where(c => !c.isTrigger).ToArray();
        localMin = new Vector3(float.MaxValue);
        localMax = new Vector3(float.MinValue);
        foreach (var c in cells)
        {
            localMin = Vector3.Min(localMin, c.center - c.size / 2);
            localMax = Vector3.Max(localMax, c.center + c.size / 2);
        }
        if (cells.Length == 0) localMin = localMax = Vector3.Zero;
    }

    bool Playing => player != null && player.state == StageState.getItems;

    Camera? Cam => scene.mainCamera;

    public void OnPointerDown(Vector2 pointer)
    {
        if (!Playing || player == null) return;
        player.dragItem = true;
        player.CancelInvoke(nameof(Flow.player.nowCanCheck));
        player.canCheck = false;
        CancelInvoke(nameof(correctDropPath));
        dragged = true;
        // The cells switched off at the last release kept their highlight: darkened first, so that the grid shows
        // this piece's footprint alone, not those of pieces carried before over where they now lie.
        grid?.hideAllSectors();
        grid?.enableGrid();
        if (boxChecker != null) boxChecker.dragged++;
        if (rb != null)
        {
            rb.isKinematic = true;
            // Carried, it passes through the other pieces rather than shove them: it rises over them as it goes.
            rb.passesThroughBodies = true;
        }
        var pos = transform.position;
        y = pos.Y;
        groundY = pos.Y;
        var cam = Cam;
        if (cam != null)
        {
            screenPoint = cam.WorldToScreenPoint(pos);
            // The point pressed: where the pointer's ray meets the piece, else the middle of its top.
            var ray = cam.ScreenPointToRay(pointer);
            float grabHeight = pos.Y + localMax.Y;
            if (PhysicsWorld.Of(scene).Raycast(ray, cam.farClipPlane, out var hit) && hit.rigidbody == rb) grabHeight = hit.point.Y;
            offset = CarryView.OnPlane(ray, grabHeight, out var grab) ? pos - grab : new Vector3(0, pos.Y - grabHeight, 0);
        }
    }

    /// <summary>
    /// The point pressed stays under the pointer: the pointer's ray is met at that point's height as the piece rises
    /// to its carrying height. Over something taller the piece rises further without moving across, so that it does
    /// not slide away from the pointer as it climbs.
    /// </summary>
    public void OnPointerDrag(Vector2 pointer)
    {
        if (!Playing) return;
        var cam = Cam;
        if (cam == null) return;
        y = Mathx.Lerp(y, CarryHeight, Time.deltaTime * CarryRate);
        transform.localRotation = Mathx.Nlerp(transform.localRotation, CarryRotation, Time.deltaTime * CarryRate);
        // A mouse can leave the window; the piece goes no further than its edge.
        var screen = cam.pixelSize;
        pointer = Vector2.Clamp(pointer, Vector2.Zero, screen);
        if (!CarryView.OnPlane(cam.ScreenPointToRay(pointer), y - offset.Y, out var grab)) return;
        var p = new Vector3(grab.X + offset.X, y, grab.Z + offset.Z);
        var rotation = transform.rotation;
        float tableY = table?.topY ?? 0f;
        p = CarryView.KeepInView(cam, p, rotation, localMin, localMax, tableY,
            table?.topMin ?? new Vector2(float.MinValue), table?.topMax ?? new Vector2(float.MaxValue));
        float highest = HighestUnder(p, rotation, tableY);
        groundY = SurfaceUnder(p + Vector3.Transform((localMin + localMax) / 2, rotation), tableY);
        p.Y = MathF.Max(y, highest + Clearance);
        transform.position = p;
        checkPlace();
    }

    /// <summary>
    /// How high the piece's underside must be over its cells at <paramref name="at"/> to clear what lies there, the
    /// piece itself and triggers left out: looked at on a grid of three by three points a cell, edges included. On
    /// a slope (an open flap) the surface may climb between two points or up to an edge the points straddle, so a
    /// sloping hit counts as high as the slope rises over one step of the grid.
    /// </summary>
    float HighestUnder(Vector3 at, Quaternion rotation, float floor)
    {
        float highest = floor;
        var world = PhysicsWorld.Of(scene);
        foreach (var c in cells)
        {
            var half = c.size * 0.49f;
            float step = MathF.Max(half.X, half.Z);
            for (int i = -1; i <= 1; i++)
                for (int j = -1; j <= 1; j++)
                {
                    var w = at + Vector3.Transform(c.center + new Vector3(i * half.X, 0, j * half.Z), rotation);
                    if (!world.Raycast(new Ray(new Vector3(w.X, LookFrom, w.Z), -Vector3.UnitY), LookFrom - floor + 1f, out var hit, ignore: rb)) continue;
                    var n = hit.normal;
                    // A ray grazing an edge may report a side face; the edge is then as high as it gets.
                    float rise = n.Y > 0.2f ? MathF.Sqrt(n.X * n.X + n.Z * n.Z) / n.Y * step : 0f;
                    highest = MathF.Max(highest, hit.point.Y + rise);
                }
        }
        return highest;
    }

    /// <summary>The top of whatever lies under the world point <paramref name="at"/>, the piece itself and triggers left out.</summary>
    float SurfaceUnder(Vector3 at, float floor) =>
        PhysicsWorld.Of(scene).Raycast(new Ray(new Vector3(at.X, LookFrom, at.Z), -Vector3.UnitY), LookFrom - floor + 1f, out var hit, ignore: rb)
            ? MathF.Max(floor, hit.point.Y) : floor;

    /// <summary>
    /// The top of the highest other piece lying on the cell at <paramref name="cell"/>, even partly (a piece askew
    /// over a corner counts); NaN when nothing but the floor is there.
    /// </summary>
    float PieceOn(Vector3 cell)
    {
        var world = PhysicsWorld.Of(scene);
        // Across most of the cell.
        const float a = 0.14f, b = 0.2f;
        float top = float.NaN;
        for (int k = 0; k < 5; k++)
        {
            var d = k switch { 1 => new Vector3(-a, 0, -b), 2 => new Vector3(-a, 0, b), 3 => new Vector3(a, 0, -b), 4 => new Vector3(a, 0, b), _ => Vector3.Zero };
            if (world.Raycast(new Ray(new Vector3(cell.X + d.X, LookFrom, cell.Z + d.Z), -Vector3.UnitY), LookFrom + 1f, out var hit, ignore: rb)
                && hit.rigidbody != null && hit.gameObject.CompareTag(Tags.Item) && !(hit.point.Y <= top))
                top = hit.point.Y;
        }
        return top;
    }

    public void OnPointerUp(Vector2 pointer)
    {
        if (!Playing || player == null) return;
        player.Invoke(nameof(Flow.player.nowCanCheck), 1f);
        Invoke(nameof(playPopSfx), 0.2f);
        Invoke(nameof(clearPlayerDragItem), 0.5f);
        grid?.disableGrid();
        dragged = false;
        if (boxChecker != null) boxChecker.dragged--;
        if (rb != null)
        {
            rb.isKinematic = false;
            rb.passesThroughBodies = false;
        }
        targetPos = grid?.getSectorPos(targetX, targetY) ?? Vector3.Zero;
        if (insideBox)
        {
            correctDropPath();
            Invoke(nameof(stopCorrectDropPath), 0.5f);
        }
    }

    /// <summary>Lights the footprint under the carried item on the box grid.</summary>
    public void checkPlace()
    {
        if (!insideBox || grid == null) return;
        if (!grid.FindNearest(transform.position, out int x, out int yRow)) return;
        (targetX, targetY) = ItemShapes.Clamp(type, x, yRow);
        if (x != prevX || yRow != prevY) grid.hideAllSectors();
        prevX = x; prevY = yRow;
        var footprint = ItemShapes.Offsets(type);
        foreach (var (dx, dy) in footprint)
            grid.showSectorFast(targetX + dx, targetY + dy);
        // Then each cell says whether the piece fits there.
        fits = footprint.Length > 0;
        foreach (var (dx, dy) in footprint)
        {
            var cell = grid.getSectorPos(targetX + dx, targetY + dy);
            float top = PieceOn(cell);
            bool free = float.IsNaN(top);
            grid.markFit(targetX + dx, targetY + dy, free, free ? cell.Y : top);
            fits &= free;
        }
    }

    /// <summary>Holds the falling item over its anchor cell; repeats every 0.02 s until stopped.</summary>
    public void correctDropPath()
    {
        transform.position = new Vector3(targetPos.X, transform.position.Y, targetPos.Z);
        // A call of every other frame: its record is reused, so the steering allocates nothing.
        InvokeUnheld(nameof(correctDropPath), 0.02f);
    }

    public void stopCorrectDropPath() => CancelInvoke(nameof(correctDropPath));

    void playPopSfx()
    {
        // Heard where the piece settles: a pop at the box's left edge comes from the left.
        if (!global.soundMute) AudioManager.Instance.PlayAudio(Sounds.Pop, transform.position);
        global.Pulse(scene, HapticPattern.Heavy);
    }

    void clearPlayerDragItem()
    {
        if (player != null) player.dragItem = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Box)) insideBox = true;
    }

    /// <summary>
    /// Each of the piece's cells has a contact of its own with the box's volume: the piece has left the box only when
    /// the last of them has, so a piece with a cell out over the wall still counts as over the box.
    /// </summary>
    public void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag(Tags.Box)) return;
        if (other is BoxCollider volume && AnyCellIn(volume)) return;
        insideBox = false;
        grid?.hideAllSectors();
    }

    bool AnyCellIn(BoxCollider volume)
    {
        var toVolume = volume.transform.worldToLocalMatrix;
        var half = volume.size / 2;
        foreach (var c in cells)
            for (int k = 0; k < 9; k++)
            {
                var h = c.size / 2;
                var local = k == 8 ? c.center : c.center + new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
                var d = Vector3.Transform(transform.TransformPoint(local), toVolume) - volume.center;
                if (MathF.Abs(d.X) < half.X && MathF.Abs(d.Y) < half.Y && MathF.Abs(d.Z) < half.Z) return true;
            }
        return false;
    }
}
