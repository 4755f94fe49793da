using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Flow;
using Parcel.Game.Packing;

namespace Parcel.Game.Truck;

/// <summary>
/// A packed box of the truck stage. While the truck is loading it can be picked up and carried high over the truck
/// with the cells it would cover lit on "TruckGrid"; let go over the truck it is steered onto those cells while it
/// drops, and half a second later its weight counts on the truck's left or right half. Picking it up again takes off
/// the weight it added. Once the stage is over a box aboard is strapped to the platform and rides with the truck.
/// </summary>
public sealed class truckBox : Component, IPointerHandler, ITriggerHandler
{
    const float CarryHeight = 4.85f;
    const float CarryRate = 10f;
    const float TiltShiftPerDegree = 0.0163f;
    /// <summary>A box let go over the truck is pushed down at this speed, so it has landed before its weight counts.</summary>
    const float DropSpeed = 6f;
    /// <summary>A box aboard this close to its parent's floor (the load's, at the deck's top) lies on the deck itself.</summary>
    const float DeckRestTolerance = 0.12f;
    /// <summary>Rays that look for a box lying on a cell start this far above it: over the highest stack.</summary>
    const float LookFrom = 6f;

    public Vector3 startPos;
    public Vector3 screenPoint;
    public Vector3 offset;
    public bool dragged;
    public float y;
    public grid? grid;
    public int targetX;
    public int targetY;
    public int prevX;
    public int prevY;
    public checker? boxChecker;
    public bool insideTruck;
    public Vector3 targetPos;
    public int type;
    public truck? truck;
    public MeshRenderer? box;
    public List<Material> mats = new();

    Rigidbody? rb;
    // The weight this box put on the truck and the half it lies on (−1 left, +1 right); 0 while it adds none.
    int weightAdded, weightSide;
    bool strapped;

    protected override void Start()
    {
        grid = scene.FindRequired<grid>(Names.TruckGrid);
        boxChecker = scene.FindRequired<checker>(Names.TruckChecker);
        if (mats.Count > 0)
        {
            int index = ((global.currentLevel - 1) % mats.Count + mats.Count) % mats.Count;
            // The design's note of the material index, as a debug line: a bare number a box, seen only with --verbose.
            Log.Debug(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (box != null) box.sharedMaterial = mats[index];
        }
        type = TruckBoxKinds.TypeFromName(name);
        truck = scene.FindRequired<truck>(Names.Truck);
        rb = GetComponent<Rigidbody>();
    }

    bool Loading => truck != null && truck.activeState == TruckState.loading;

    public void OnPointerDown(Vector2 pointer)
    {
        if (!Loading || truck == null) return;
        CancelInvoke(nameof(correctDropPath));
        // A release's weight that has not counted yet never will: the box is in hand again.
        CancelInvoke(nameof(checkWeight));
        dragged = true;
        truck.BoxPressed(this);
        if (boxChecker != null) boxChecker.dragged += 1;
        var cam = scene.mainCamera;
        if (cam != null)
        {
            screenPoint = cam.WorldToScreenPoint(transform.position);
            offset = transform.position - cam.ScreenToWorldPoint(new Vector3(pointer, screenPoint.Z));
        }
        startPos = transform.position;
        y = transform.position.Y;
        TakeWeightOff();
        if (rb != null)
        {
            rb.isKinematic = true;
            // In hand it passes through the other boxes rather than shove them off the deck as it is lifted clear.
            rb.passesThroughBodies = true;
        }
    }

    public void OnPointerDrag(Vector2 pointer)
    {
        if (!Loading) return;
        var cam = scene.mainCamera;
        if (cam == null) return;
        var p = cam.ScreenToWorldPoint(new Vector3(pointer, screenPoint.Z)) + offset;
        y = Mathx.Lerp(y, CarryHeight, Time.deltaTime * CarryRate);
        transform.position = new Vector3(p.X, y, p.Z);
        checkPlace();
    }

    public void OnPointerUp(Vector2 pointer)
    {
        if (!Loading || truck == null) return;
        dragged = false;
        grid?.hideAllSectors();
        Invoke(nameof(playPopSfx), 0.2f);
        Invoke(nameof(clearPlayerDragItem), 0.5f);
        if (boxChecker != null) boxChecker.dragged -= 1;
        truck.BoxReleased(this);
        // A box that came over the truck in the very frame it was let go has no cell yet: the nearest one takes it.
        if (insideTruck && (targetX < 1 || targetY < 1)) AimAtNearestCell();
        targetPos = grid?.getSectorPos(targetX, targetY) ?? Vector3.Zero;
        targetPos.X += truck.angle * TiltShiftPerDegree;
        global.Pulse(scene, HapticPattern.Medium);
        if (rb != null)
        {
            rb.isKinematic = false;
            rb.passesThroughBodies = false;
        }
        if (insideTruck)
        {
            correctDropPath();
            Invoke(nameof(stopCorrectDropPath), 0.75f);
            Invoke(nameof(checkWeight), 0.5f);
            // Switching to dynamic starts the body from rest; a push through its mass for one step sends it down.
            if (rb != null) rb.AddForce(new Vector3(0, -DropSpeed * rb.mass / PhysicsWorld.fixedDeltaTime, 0));
        }
    }

    protected override void Update()
    {
        if (dragged) transform.localRotation = Quaternion.Identity;
        if (truck != null && truck.activeState != TruckState.loading && !strapped) Strap();
    }

    /// <summary>
    /// The stage is over: a box aboard is held fast on the platform, so it rolls over or drives off with the truck
    /// instead of sliding through it; a box still in hand is let go where it is (its flags stay as they were).
    /// </summary>
    void Strap()
    {
        strapped = true;
        if (rb == null) return;
        if (dragged) rb.isKinematic = rb.passesThroughBodies = false;
        else if (insideTruck) rb.isKinematic = true;
    }

    /// <summary>
    /// Lights the cells the carried box would cover, while it is over the truck: those straight under it, where it
    /// falls when let go, also while the platform leans.
    /// </summary>
    public void checkPlace()
    {
        if (!insideTruck || grid == null) return;
        if (!grid.FindUnder(transform.position, out int x, out int row)) return;
        targetX = x;
        targetY = row;
        if (targetX != prevX || targetY != prevY) grid.hideAllSectors();
        prevX = targetX;
        prevY = targetY;
        if (type is 1 or 2)
        {
            grid.showSector(targetX, targetY);
            MarkTaken(grid, targetX, targetY);
        }
        else if (TruckBoxKinds.IsSquare(type))
        {
            (targetX, targetY) = TruckBoxKinds.ClampAnchor(type, targetX, targetY);
            grid.showSector(targetX, targetY);
            grid.showSector(targetX + 1, targetY);
            grid.showSector(targetX, targetY + 1);
            grid.showSector(targetX + 1, targetY + 1);
            for (int dy = 0; dy < 2; dy++)
                for (int dx = 0; dx < 2; dx++) MarkTaken(grid, targetX + dx, targetY + dy);
        }
    }

    /// <summary>
    /// The lit cell fades in green where the carried box would lie on the deck, red where another box already lies
    /// on it (let go there, this one would come to rest on top, which the truck does not drive off with).
    /// </summary>
    void MarkTaken(grid g, int x, int row)
    {
        var cell = g.getSectorPos(x, row);
        float top = BoxOn(cell, g.transform);
        bool free = float.IsNaN(top);
        g.markFit(x, row, free, free ? cell.Y : top, fade: true);
    }

    /// <summary>The top of another box lying on the cell at <paramref name="cell"/>, even partly; NaN when the deck is bare there.</summary>
    float BoxOn(Vector3 cell, Transform deck)
    {
        var world = PhysicsWorld.Of(scene);
        // Across most of the cell, along the deck's own axes (it may lean).
        const float reach = 0.25f;
        var across = deck.TransformDirection(Vector3.UnitX) * reach;
        var along = deck.TransformDirection(Vector3.UnitZ) * reach;
        float top = float.NaN;
        for (int k = 0; k < 5; k++)
        {
            var at = k switch { 1 => cell - across - along, 2 => cell - across + along, 3 => cell + across - along, 4 => cell + across + along, _ => cell };
            if (world.Raycast(new Ray(at + new Vector3(0, LookFrom, 0), -Vector3.UnitY), LookFrom + 1f, out var hit, ignore: rb)
                && hit.rigidbody != null && hit.gameObject.CompareTag(Tags.Item) && !(hit.point.Y <= top))
                top = hit.point.Y;
        }
        return top;
    }

    void AimAtNearestCell()
    {
        if (grid == null || !grid.FindUnder(transform.position, out int x, out int row)) return;
        (targetX, targetY) = TruckBoxKinds.ClampAnchor(type, x, row);
    }

    /// <summary>Holds the dropping box over its cell; repeats every 0.02 s until stopped or picked up.</summary>
    public void correctDropPath()
    {
        transform.position = new Vector3(targetPos.X, transform.position.Y, targetPos.Z);
        // A call of every other frame: its record is reused, so the steering allocates nothing.
        InvokeUnheld(nameof(correctDropPath), 0.02f);
    }

    /// <summary>
    /// Ends the steering, 0.75 s after the release. By then the box has come to rest on the truck, and it is held
    /// fast there, so that it tilts with the platform instead of staying level while the deck turns under it.
    /// </summary>
    public void stopCorrectDropPath()
    {
        CancelInvoke(nameof(correctDropPath));
        if (dragged || !insideTruck || rb == null) return;
        rb.isKinematic = true;
        // On the deck (not stacked on another box) it lies square on the boards, however the deck turned meanwhile.
        if (truck != null && transform.parent == truck.load?.transform && MathF.Abs(transform.localPosition.Y) < DeckRestTolerance)
        {
            var p = transform.localPosition;
            transform.localPosition = new Vector3(p.X, 0, p.Z);
            transform.localRotation = Quaternion.Identity;
        }
    }

    void clearPlayerDragItem() => truck?.BoxSettled();

    /// <summary>Half a second after a release over the truck: the box's weight counts on the half its column gives.</summary>
    void checkWeight()
    {
        if (truck == null) return;
        int side = TruckBoxKinds.Side(type, targetX);
        int weight = side == 0 ? 0 : TruckBoxKinds.Weight(type);
        if (side < 0) truck.weightLeft += weight;
        else if (side > 0) truck.weightRight += weight;
        weightAdded = weight;
        weightSide = side;
    }

    /// <summary>Takes off only what this box added, from the half it added it to; a half never goes below 0.</summary>
    void TakeWeightOff()
    {
        if (truck == null || weightAdded == 0) return;
        if (weightSide < 0) truck.weightLeft = Math.Max(0, truck.weightLeft - weightAdded);
        else if (weightSide > 0) truck.weightRight = Math.Max(0, truck.weightRight - weightAdded);
        weightAdded = weightSide = 0;
    }

    void playPopSfx()
    {
        if (!global.soundMute)
        {
            AudioManager.Instance.PlayAudio(Sounds.Pop, transform.position);
            // The box's weight heard as it is set down: the heavier, the lower and the fuller.
            int weight = TruckBoxKinds.Weight(type);
            AudioManager.Instance.PlayAudio(Sounds.BoxDown, transform.position, SetDownVolume(weight), SetDownPitch(weight));
        }
        global.Pulse(scene, HapticPattern.Heavy);
    }

    /// <summary>The set-down sound's pitch for a weight of 1 to 3: a light box lands higher, a heavy one a fourth lower than the middle.</summary>
    public static float SetDownPitch(int weight) => MathF.Pow(2f, (2 - Math.Clamp(weight, 1, 3)) * 5 / 12f);

    /// <summary>The set-down sound's level for a weight of 1 to 3, the heaviest at the sound's own volume.</summary>
    public static float SetDownVolume(int weight) => 0.55f + 0.15f * Math.Clamp(weight, 1, 3);

    public void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Truck)) insideTruck = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag(Tags.Truck)) return;
        insideTruck = false;
        grid?.hideAllSectors();
    }
}
