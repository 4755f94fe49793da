using Parcel.Game.Audio;
using Parcel.Game.Flow;
using Parcel.Game.Hud;
using Parcel.Game.Packing;

namespace Parcel.Game.Truck;

/// <summary>
/// The truck stage's owner on "Truck", and its blackboard: the boxes write the weights on the platform's two halves
/// and the drag flag, the load volume counts the boxes aboard, the checker flags boxes stacked too high. Every frame
/// the weight difference tilts the platform by 3 degrees a unit; past 13 degrees the truck tips over to the heavy
/// side (lost), and once every box is aboard, settled and none is held it drives off along its z (won).
/// <c>activeState</c> is one of <see cref="TruckState"/>: loading, falling, fallen, won and waiting, driving off.
/// </summary>
public sealed class truck : Component, IStageOwner
{
    const float TiltPerWeight = 3f;
    const float TipLimit = 13f;
    const float LoadingTiltRate = 2f, SettledTiltRate = 10f;
    const float BackFadeRate = 10f;
    const float FallOvershoot = 0.2f;
    const float FallAccelerationLeft = 5.5f, FallAccelerationRight = 7.5f;
    const float SettleRate = 10f;
    const float RollPerDrop = 70f, LiftPerDrop = 1.9f;
    const float TrembleRate = 30f, TrembleHeight = 0.015f;
    const float LevelOutRate = 3f, DriveAcceleration = 0.15f;
    const float KeyTilt = 2.5f;

    public GameObject? platform;
    public GameObject? body;
    public float angle;
    public float truckAngle;
    public int activeState;
    public float dropPos;
    public float dropSpeed;
    public float dropPosTarget;
    public MeshRenderer? backRend;
    public float backCol;
    public ui? ui;
    public int weightLeft;
    public int weightRight;
    public int itemsInside;
    public int itemsAmount;
    public bool boxAvoid;
    public bool dragItem;
    public ParticleSystem? winFx;
    public float truckAccelerate;
    public levelManager? lvl;
    /// <summary>The parent the load volume hangs the boxes aboard under (editor); its origin lies on the deck's top.</summary>
    public GameObject? load;

    // The truck stage as its load volume and its checker see it: loading until it tips or is won, and while it tips
    // over or lies fallen its load stays aboard, counted.
    int IStageOwner.itemsAmount => itemsAmount;
    int IStageOwner.itemsInside { get => itemsInside; set => itemsInside = value; }
    bool IStageOwner.boxAvoid { get => boxAvoid; set => boxAvoid = value; }
    bool IStageOwner.dragItem => dragItem;
    bool IStageOwner.loading => activeState == TruckState.loading;
    bool IStageOwner.holdsLoad => activeState is TruckState.falling or TruckState.fallen;

    // Boxes in hand now, and releases whose half-second of settling has not run out: the drag flag clears only when
    // both are none, so a box picked up while another one settles keeps the win waiting.
    int boxesHeld;
    int boxesSettling;
    // The panels this stage asked the HUD for; a restart withdraws them, so they never land on the next attempt.
    DelayedCall? pendingLose, pendingWin;

    levelScore? score;

    protected override void Start()
    {
        ui = scene.FindRequired<ui>(Names.Canvas);
        score = scene.Find(Names.LevelScore)?.GetComponent<levelScore>();
        lvl = scene.FindRequired<levelManager>(Names.LevelManager);
        itemsInside = 0;
    }

    /// <summary>Starts the stage: engine sounds, the truck checker afresh, the level's boxes (counted 0.15 s later).</summary>
    public void sceneStart()
    {
        var controller = scene.FindRequired<player>(Names.Player);
        if (controller != null) controller.state = StageState.truck;
        if (!global.soundMute) AudioManager.Instance.PlayAudio(Sounds.EngineStart);
        Invoke(nameof(engineLoopSfx), 0.5f);
        scene.FindRequired<checker>(Names.TruckChecker)?.restart();
        lvl?.loadLevel(global.currentLevel);
        Invoke(nameof(prepare), 0.15f);
    }

    void prepare() => itemsAmount = scene.FindGameObjectsWithTag(Tags.Item).Count;

    void engineLoopSfx()
    {
        if (!global.soundMute) AudioManager.Instance.PlayAudio(Sounds.EngineLoop);
    }

    void stopEngine() => AudioManager.Instance.StopAudio(Sounds.EngineLoop);

    /// <summary>The HUD's restart during the truck stage: the same level's truck stage from its start.</summary>
    public void restart()
    {
        AudioManager.Instance.StopAudio(Sounds.EngineLoop);
        sceneClear();
        sceneStart();
    }

    /// <summary>
    /// Removes the boxes and puts every field of the stage back. What the ended attempt still had pending goes with
    /// it: its drive-off, the engine sounds it timed, its box count, and the win or lose panel it asked the HUD for.
    /// </summary>
    public void sceneClear()
    {
        CancelInvoke(nameof(showWin));
        CancelInvoke(nameof(stopEngine));
        CancelInvoke(nameof(engineLoopSfx));
        CancelInvoke(nameof(prepare));
        pendingLose?.Cancel();
        pendingWin?.Cancel();
        pendingLose = pendingWin = null;

        foreach (var go in scene.FindGameObjectsWithTag(Tags.Item)) Destroy(go);
        transform.localRotation = System.Numerics.Quaternion.Identity;
        transform.localPosition = System.Numerics.Vector3.Zero;
        backCol = truckAccelerate = 0;
        activeState = TruckState.loading;
        dropPos = dropSpeed = dropPosTarget = angle = truckAngle = 0;
        boxAvoid = dragItem = false;
        weightLeft = weightRight = itemsInside = itemsAmount = 0;
        boxesHeld = boxesSettling = 0;
        carried = null;
        scene.FindRequired<grid>(Names.TruckGrid)?.hideAllSectors();
    }

    /// <summary>Tips the truck over to <paramref name="dir"/> ("left" or "right"): the level is lost.</summary>
    public void drop(string dir)
    {
        if (dir == "left") { angle = 0; dropPos = 0; dropPosTarget = 1; }
        else if (dir == "right") { angle = 0; dropPos = 0; dropPosTarget = -1; }
        activeState = TruckState.falling;
        score?.truckTipped(dir);
        if (!global.soundMute)
        {
            AudioManager.Instance.PlayAudio(Sounds.TruckCrash);
            Invoke(nameof(stopEngine), 1f);
        }
        global.Pulse(scene, HapticPattern.Failure);
        // The crash jolts the camera.
        ui?.shakeCamera();
        if (ui != null) pendingLose = ui.Invoke(nameof(Hud.ui.showLose), 1.5f);
    }

    /// <summary>The drive-off: the engine revs away and the win panel follows 1 s later.</summary>
    public void showWin()
    {
        activeState = TruckState.drivingOff;
        AudioManager.Instance.StopAudio(Sounds.EngineLoop);
        if (!global.soundMute) AudioManager.Instance.PlayAudio(Sounds.TruckOut);
        if (ui != null)
        {
            pendingWin = ui.Invoke(nameof(Hud.ui.showWin), 1f);
            ui.setProgress(1);
        }
    }

    /// <summary>The box in hand, if one is: the balance gauge shows where it would lean the truck.</summary>
    public truckBox? carried;

    /// <summary>A box was picked up.</summary>
    public void BoxPressed(truckBox box)
    {
        boxesHeld++;
        dragItem = true;
        carried = box;
    }

    /// <summary>A box was let go; its half-second of settling begins.</summary>
    public void BoxReleased(truckBox box)
    {
        if (boxesHeld > 0) boxesHeld--;
        boxesSettling++;
        if (carried == box) carried = null;
    }

    /// <summary>A release's settling ended (or the same box was picked up again first): the flag clears once nothing is in hand or settling.</summary>
    public void BoxSettled()
    {
        if (boxesSettling > 0) boxesSettling--;
        if (boxesHeld == 0 && boxesSettling == 0) dragItem = false;
    }

    /// <summary>The tilt that the weights on the platform call for now.</summary>
    public float WeightAngle => (weightLeft - weightRight) * TiltPerWeight;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        float now = Time.time;

        // A frame has one outcome. Weights that would tip the truck (the last box's weight arrives in the frame its
        // drag flag clears, before the tilt shows it) tip it rather than send it off.
        if (itemsAmount != 0 && activeState == TruckState.loading && !boxAvoid && itemsInside == itemsAmount && !dragItem &&
            MathF.Abs(WeightAngle) <= TipLimit)
        {
            if (!global.soundMute) AudioManager.Instance.PlayAudio(Sounds.Win);
            global.Pulse(scene, HapticPattern.Success);
            winFx?.Play();
            Invoke(nameof(showWin), 1f);
            activeState = TruckState.won;
        }

        if (activeState == TruckState.loading)
        {
            if (Input.GetKeyDown(Key.Z)) angle += KeyTilt;
            if (Input.GetKeyDown(Key.X)) angle = 0;
            if (Input.GetKeyDown(Key.C)) angle -= KeyTilt;
            if (Input.GetKeyDown(Key.V))
            {
                showWin();
                activeState = TruckState.won;
            }
        }

        if (angle < -TipLimit) drop("right");
        if (angle > TipLimit) drop("left");

        int s = activeState;
        if (s == TruckState.loading)
        {
            angle = WeightAngle;
            score?.leans(angle);
        }

        if (platform != null)
        {
            var pt = platform.transform;
            pt.localRotation = Mathx.Nlerp(pt.localRotation, Mathx.Euler(0, 0, angle), dt * (s == TruckState.loading ? LoadingTiltRate : SettledTiltRate));
        }

        float a = MathF.Abs(angle);
        backCol = s == TruckState.loading ? (MathF.Sin(now * a * 0.5f) * 0.5f + 0.5f) * a / 10f : Mathx.Lerp(backCol, 0, dt * BackFadeRate);
        backRend?.material.SetColor("_Color", new Color(1f, 1f - 0.65f * backCol, 1f - 0.65f * backCol, 1f));

        if (activeState == TruckState.falling)
        {
            if (dropPosTarget > 0)
            {
                dropPos += dropSpeed * dt;
                dropSpeed += FallAccelerationLeft * dt;
                if (dropPos > dropPosTarget + FallOvershoot) activeState = TruckState.fallen;
            }
            else if (dropPosTarget < 0)
            {
                dropPos -= dropSpeed * dt;
                dropSpeed += FallAccelerationRight * dt;
                if (dropPos < dropPosTarget - FallOvershoot) activeState = TruckState.fallen;
            }
        }
        if (activeState == TruckState.fallen) dropPos = Mathx.Lerp(dropPos, dropPosTarget, dt * SettleRate);

        if (activeState == TruckState.drivingOff)
        {
            angle = Mathx.Lerp(angle, 0, dt * LevelOutRate);
            var p = transform.localPosition;
            transform.localPosition = new System.Numerics.Vector3(0, 0, p.Z + truckAccelerate);
            truckAccelerate += dt * DriveAcceleration;
        }

        transform.localRotation = Mathx.Euler(0, 0, dropPos * RollPerDrop);
        if (dropPos > 0) transform.localPosition = new System.Numerics.Vector3(-dropPos, dropPos * LiftPerDrop, 0);
        else if (dropPos < 0) transform.localPosition = new System.Numerics.Vector3(-dropPos, -dropPos * LiftPerDrop, 0);

        if (dropPos == 0 && body != null)
            body.transform.localPosition = new System.Numerics.Vector3(0, MathF.Sin(now * TrembleRate) * TrembleHeight, 0);
    }
}
