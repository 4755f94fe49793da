using System.Numerics;
using Parcel.Engine;
using Parcel.Game.Audio;
using Parcel.Game.Flow;

namespace Parcel.Game.Packing;

/// <summary>
/// A piece the player packs into the box. While the stage is "getItems" it can be pressed, carried at a fixed height
/// and turn with its footprint lit on the box grid, and released; over the box it is held on its anchor cell for half
/// a second while it falls in.
/// </summary>
public sealed class item : Component
{
    const float CarryHeight = 1.25f;
    const float CarryRate = 10f;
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

    protected override void Start()
    {
        if (mesh.Length > 0)
        {
            mesh[0]?.SetActive(false);
            if (mesh.Length > 1) mesh[Random.Range(1, mesh.Length)]?.SetActive(true);
        }
        grid = scene.Find("Grid")?.GetComponent<grid>();
        boxChecker = scene.Find("BoxChecker")?.GetComponent<checker>();
        rb = GetComponent<Rigidbody>();
        player = scene.Find("Player")?.GetComponent<player>();
        int fromName = ItemShapes.TypeFromName(name);
        if (fromName != 0) type = fromName;
    }

    bool Playing => player != null && player.state == "getItems";

    Camera? Cam => scene.mainCamera;

    protected override void OnPointerDown(Vector2 pointer)
    {
        if (!Playing || player == null) return;
        player.dragItem = true;
        player.CancelInvoke(nameof(Flow.player.nowCanCheck));
        player.canCheck = false;
        CancelInvoke(nameof(correctDropPath));
        dragged = true;
        grid?.enableGrid();
        if (boxChecker != null) boxChecker.dragged++;
        if (rb != null) rb.isKinematic = true;
        var cam = Cam;
        if (cam != null)
        {
            screenPoint = cam.WorldToScreenPoint(transform.position);
            offset = transform.position - cam.ScreenToWorldPoint(new Vector3(pointer, screenPoint.Z));
        }
        y = transform.position.Y;
    }

    protected override void OnPointerDrag(Vector2 pointer)
    {
        if (!Playing) return;
        var cam = Cam;
        if (cam == null) return;
        var p = cam.ScreenToWorldPoint(new Vector3(pointer, screenPoint.Z)) + offset;
        y = Mathx.Lerp(y, CarryHeight, Time.deltaTime * CarryRate);
        transform.position = new Vector3(p.X, y, p.Z);
        transform.localRotation = Mathx.Nlerp(transform.localRotation, CarryRotation, Time.deltaTime * CarryRate);
        checkPlace();
    }

    protected override void OnPointerUp(Vector2 pointer)
    {
        if (!Playing || player == null) return;
        player.Invoke(nameof(Flow.player.nowCanCheck), 1f);
        Invoke(nameof(playPopSfx), 0.2f);
        Invoke(nameof(clearPlayerDragItem), 0.5f);
        grid?.disableGrid();
        dragged = false;
        if (boxChecker != null) boxChecker.dragged--;
        if (rb != null) rb.isKinematic = false;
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
        foreach (var (dx, dy) in ItemShapes.Offsets(type))
            grid.showSectorFast(targetX + dx, targetY + dy);
    }

    /// <summary>Holds the falling item over its anchor cell; repeats every 0.02 s until stopped.</summary>
    public void correctDropPath()
    {
        transform.position = new Vector3(targetPos.X, transform.position.Y, targetPos.Z);
        Invoke(nameof(correctDropPath), 0.02f);
    }

    public void stopCorrectDropPath() => CancelInvoke(nameof(correctDropPath));

    void playPopSfx()
    {
        if (!global.soundMute) AudioManager.Instance.PlayAudio("Pop");
        global.Pulse(scene, HapticPattern.Heavy);
    }

    void clearPlayerDragItem()
    {
        if (player != null) player.dragItem = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Box")) insideBox = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag("Box")) return;
        insideBox = false;
        grid?.hideAllSectors();
    }
}
