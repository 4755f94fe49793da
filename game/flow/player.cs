using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Hud;
using Parcel.Game.Packing;
using Parcel.Game.Taping;
using Parcel.Game.Truck;

namespace Parcel.Game.Flow;

/// <summary>
/// Runs the box stage: one dispenser and one hand per attempt, the packing-complete check, the flaps, the win and
/// the tipping-out fail, the hand-over to the truck stage, restart and next level. Its <see cref="state"/> is the
/// stage state every other part of the box stage reads.
/// </summary>
public sealed class player : Component, IStageOwner
{
    const float OpenAngle1 = 240f, OpenAngle2 = -60f;
    const float ClosedAngle1 = 0f, ClosedAngle2 = 180f;
    const float FailAngle = 90f;
    const float CloseRate = 10f, DropRate = 5f;
    const float LiftHeight = 3f, LiftNudge = -0.5f, LiftNudgeTurn = -0.4f, LiftEndZ = -1f;
    static readonly Vector3 DispenserLocalPosition = new(0.06f, 0.982f, 1.82f);
    static readonly Vector3 HandLocalPosition = new(0.08f, 1.94f, -0.23f);

    public string state = "";
    public levelManager? lvlScript;
    public ui? ui;
    public ParticleSystem? winFx;
    public bool coverClosed;
    public bool coverDrop;
    public float liftZ;
    public GameObject? box;
    public GameObject? cover1;
    public GameObject? cover2;
    public float coverAngle1;
    public float coverAngle2;
    public GameObject? m_tape;
    public GameObject? tapeParent;
    public GameObject? m_hand;
    public GameObject? handParent;
    public bool liftBox;
    public tape? tape;
    public bool boxAvoid;
    public bool dragItem;
    public int itemsInside;
    public int itemsAmount;
    public GameObject? scene1;
    public GameObject? scene2;
    public GameObject? boxItemsControll;
    public Vector3 startBoxPos;
    public Quaternion startBoxAngle = Quaternion.Identity;
    public balls? balls;
    public bool canCheck = true;

    // The box stage as its load volume and its checker see it: loading while the items are being packed.
    int IStageOwner.itemsAmount => itemsAmount;
    int IStageOwner.itemsInside { get => itemsInside; set => itemsInside = value; }
    bool IStageOwner.boxAvoid { get => boxAvoid; set => boxAvoid = value; }
    bool IStageOwner.dragItem => dragItem;
    bool IStageOwner.loading => state == StageState.getItems;
    bool IStageOwner.holdsLoad => false;

    // The dispenser and the hand this attempt created; a restart destroys these two, wherever they are.
    GameObject? attemptDispenser;
    GameObject? attemptHand;

    levelScore? score;

    protected override void Start()
    {
        ui = scene.FindRequired<ui>(Names.Canvas);
        score = scene.Find(Names.LevelScore)?.GetComponent<levelScore>();
        score?.levelBegins();
        Invoke(nameof(prepare), 0.15f);
        BackToPacking();
        if (box != null)
        {
            startBoxPos = box.transform.localPosition;
            startBoxAngle = box.transform.localRotation;
        }
    }

    /// <summary>Flaps open, the stage back to "getItems" and the progress bar at its first step.</summary>
    void BackToPacking()
    {
        coverAngle1 = OpenAngle1;
        ApplyCover(cover1, coverAngle1);
        coverAngle2 = OpenAngle2;
        ApplyCover(cover2, coverAngle2);
        state = StageState.getItems;
        ui?.setProgress(0.15f);
    }

    static void ApplyCover(GameObject? cover, float angle)
    {
        if (cover != null) cover.transform.localRotation = Mathx.Euler(0, 0, angle);
    }

    /// <summary>
    /// One attempt's set-up: a fresh dispenser and hand, the game in play, the level's items counted. Called again
    /// while an attempt stands (a developer's call), it first withdraws that attempt as a restart does: its dispenser,
    /// hand and tape strip go and what it still had coming is called off, so there is never a second dispenser.
    /// </summary>
    void prepare()
    {
        if (attemptDispenser != null || attemptHand != null)
        {
            WithdrawAttempt();
            Destroy(attemptDispenser);
            Destroy(attemptHand);
            attemptDispenser = attemptHand = null;
            tape = null;
            Destroy(scene.Find(Names.TapeMesh));
        }
        if (m_tape != null)
        {
            var t = scene.Instantiate(m_tape);
            t.name = Names.TapeDispenser;
            t.transform.SetParent(tapeParent?.transform, true);
            t.transform.localPosition = DispenserLocalPosition;
            tape = t.GetComponentInChildren<tape>(true);
            attemptDispenser = t;
        }
        if (m_hand != null)
        {
            var h = scene.Instantiate(m_hand);
            h.name = Names.HandPivot;
            h.transform.SetParent(handParent?.transform, true);
            h.transform.localPosition = HandLocalPosition;
            attemptHand = h;
        }
        balls = scene.FindRequired<balls>(Names.BallsPivot);
        global.gameStatus = GameStatus.play;
        itemsAmount = scene.FindGameObjectsWithTag(Tags.Item).Count;
        boxItemsControll = scene.FindRequired(Names.Step1Controls);
    }

    protected override void Update()
    {
        // In the truck stage C belongs to the truck, which tilts with it: the box stage's cover is not touched then.
        if (Input.GetKeyDown(Key.C) && state != StageState.truck) closeCover();
        if (Input.GetKeyDown(Key.Q)) restart();
        if (Input.GetKeyDown(Key.T)) ui?.fadeOutScene();

        float dt = Time.deltaTime;
        if (coverClosed) EaseCovers(ClosedAngle1, ClosedAngle2, dt * CloseRate);
        if (coverDrop) EaseCovers(FailAngle, FailAngle, dt * DropRate);
        if (liftBox) LiftStep(dt);

        if (global.gameStatus == GameStatus.play && canCheck && itemsAmount != 0 && state == StageState.getItems &&
            !boxAvoid && itemsInside == itemsAmount && !dragItem)
        {
            balls?.showHand();
            ui?.setProgress(0.34f);
            state = StageState.dropBalls;
            HoldPieces(true);
        }
    }

    /// <summary>
    /// The packed pieces are held fast where they lie from the moment the packing is done: the poured balls fill in
    /// round them instead of lifting them off their cells and over the rim. A fail lets them go again, so they tumble
    /// out with the balls; a restart makes new ones.
    /// </summary>
    void HoldPieces(bool hold)
    {
        foreach (var go in scene.FindGameObjectsWithTag(Tags.Item))
            if (go.GetComponent<Rigidbody>() is { } rb) rb.isKinematic = hold;
    }

    void EaseCovers(float target1, float target2, float t)
    {
        coverAngle1 = Mathx.Lerp(coverAngle1, target1, t);
        ApplyCover(cover1, coverAngle1);
        coverAngle2 = Mathx.Lerp(coverAngle2, target2, t);
        ApplyCover(cover2, coverAngle2);
    }

    /// <summary>
    /// The fail motion: the box eases up, drifts along its parent's z and turns almost upside down over the table,
    /// so that what it held falls out in front of the player. Its depth first eases briskly to a nudge and, once past
    /// most of it, drifts on to where it ends: a little towards the camera, where the upturned box and its flaps stay
    /// in the picture below the HUD (sent away from the camera, as far as 6, it ended behind the progress bar).
    /// </summary>
    void LiftStep(float dt)
    {
        liftZ = liftZ > LiftNudgeTurn ? Mathx.Lerp(liftZ, LiftNudge, dt * 4f) : Mathx.Lerp(liftZ, LiftEndZ, dt * 3f);
        if (box == null) return;
        var t = box.transform;
        t.localPosition = Mathx.Lerp(t.localPosition, new Vector3(0, LiftHeight, liftZ), dt * 5f);
        t.localRotation = Mathx.Nlerp(t.localRotation, Mathx.Euler(-170, 0, 0), dt * 5f);
    }

    public void closeCover()
    {
        if (!global.soundMute) AudioManager.Instance.PlayAudio(Sounds.CloseBox);
        coverClosed = true;
        tape?.Invoke(nameof(Taping.tape.showDispenser), 0.15f);
        ui?.setProgress(0.545f);
        state = StageState.tape;
        boxItemsControll?.SetActive(false);
    }

    public void boxWin()
    {
        if (tape != null) score?.boxTaped(tape.outsideDist, tape.tapeDist);
        state = StageState.truck;
        winFx?.Play();
        if (!global.soundMute) AudioManager.Instance.PlayAudio(Sounds.Win);
        global.Pulse(scene, HapticPattern.Success);
        ui?.Invoke(nameof(Hud.ui.fadeOutScene), 1f);
    }

    public void boxFail()
    {
        global.Pulse(scene, HapticPattern.Failure);
        state = StageState.lose;
        score?.boxFailed();
        HoldPieces(false);
        shakeBox();
        ui?.Invoke(nameof(Hud.ui.showLose), 1.75f);
    }

    void shakeBox()
    {
        liftBox = true;
        coverClosed = false;
        coverDrop = true;
        Invoke(nameof(playDropSfx), 0.25f);
    }

    /// <summary>The thud of the failed box as it is dropped: its sound, and the camera jolts with it.</summary>
    void playDropSfx()
    {
        if (!global.soundMute) AudioManager.Instance.PlayAudio(Sounds.DropBox);
        ui?.shakeCamera();
    }

    public void showTruck()
    {
        AudioManager.Instance.SetVolume(100, AudioType.Music);
        winFx?.Clear();
        winFx?.Stop();
        scene1?.SetActive(false);
        scene2?.SetActive(true);
        scene.FindRequired<truck>(Names.Truck)?.Invoke(nameof(Truck.truck.sceneStart), 0.1f);
        ui?.setProgress(0.742f);
    }

    /// <summary>
    /// Puts the box stage back as at start-up; the level is reloaded before the next attempt is prepared. It restarts
    /// the box stage from any state: from the truck stage, or on the way to it after a win, it goes back to this
    /// level's box stage.
    /// </summary>
    public void restart()
    {
        WithdrawAttempt();
        if (state == StageState.truck || (scene2 != null && scene2.activeSelf)) LeaveTruckStage();
        boxItemsControll?.SetActive(true);
        Destroy(attemptDispenser);
        Destroy(attemptHand);
        attemptDispenser = attemptHand = null;
        Destroy(scene.Find(Names.TapeMesh));
        if (box != null)
        {
            box.transform.localPosition = startBoxPos;
            box.transform.localRotation = startBoxAngle;
        }
        foreach (var go in scene.FindGameObjectsWithTag(Tags.Item)) Destroy(go);
        // The attempt's balls are kept for the next one; any made otherwise go.
        m_hand?.GetComponentInChildren<balls>(true)?.m_ball?.GetComponent<ball>()?.pour?.ReturnAll();
        foreach (var go in scene.FindGameObjectsWithTag(Tags.Ball)) Destroy(go);
        lvlScript?.levelRestart();
        scene.FindRequired<checker>(Names.BoxChecker)?.restart();
        Invoke(nameof(prepare), 0.05f);
        winFx?.Stop();
        winFx?.Clear();
        coverClosed = coverDrop = liftBox = false;
        liftZ = 0;
        boxAvoid = dragItem = false;
        itemsInside = itemsAmount = 0;
        canCheck = true;
        BackToPacking();
    }

    public void nextLevel()
    {
        state = StageState.getItems;
        Log.Info("nextlvl");
        score?.levelBegins();
        LeaveTruckStage();
        ui?.setProgress(0.15f);
        restart();
    }

    /// <summary>
    /// Clears the truck stage and shows the box stage again, in the stage state "getItems" so that the level loader
    /// lays out the box stage next. The truck is looked up while its stage is still shown.
    /// </summary>
    void LeaveTruckStage()
    {
        state = StageState.getItems;
        AudioManager.Instance.SetVolume(100, AudioType.Music);
        var truck = scene.Find(Names.Truck)?.GetComponent<truck>();
        if (truck != null)
        {
            truck.winFx?.Clear();
            truck.winFx?.Stop();
            truck.sceneClear();
            truck.activeState = TruckState.loading;
        }
        scene1?.SetActive(true);
        scene2?.SetActive(false);
    }

    /// <summary>
    /// Everything an attempt may still have coming when a restart or the next level ends it, withdrawn before the
    /// next attempt is set up so that none of it lands there: the delayed calls below, by the component they run on
    /// and their name, and the HUD's stage fade. The dispenser's and the hand's own calls (the verdict, the pour)
    /// end with their objects, which the restart destroys; a call that either schedules on another component belongs
    /// in this list.
    /// </summary>
    void WithdrawAttempt()
    {
        // The truck is asked for under its stage's root, shown or not: the next level hides the stage first.
        var truck = scene2?.GetComponentInChildren<truck>(includeInactive: true);
        (Component? on, string call)[] pending =
        [
            (this, nameof(prepare)),                    // the set-up, 0.15 s after start-up or 0.05 s after a restart
            (lvlScript, nameof(levelManager.prepare)),  // the loader's first layout at 0.1 s: the restart lays it out itself
            (this, nameof(closeCover)),                 // the hand's, 0.5 s after pouring ends
            (tape, nameof(Taping.tape.checkStop)),      // the dispenser's verdict, 0.5 s after a release
            (this, nameof(playDropSfx)),                // the drop sound, 0.25 s after a fail
            (ui, nameof(Hud.ui.showLose)),              // 1.75 s after a fail, or 1.5 s after the truck tips over
            (ui, nameof(Hud.ui.loseSfx)),               // 0.35 s into the lose panel
            (ui, nameof(Hud.ui.fadeOutScene)),          // 1 s after a win
            (ui, nameof(Hud.ui.showWin)),               // 1 s into the truck's drive-off
            (truck, nameof(Truck.truck.sceneStart)),    // 0.1 s after the truck stage shows
        ];
        foreach (var (on, call) in pending) on?.CancelInvoke(call);
        ui?.cancelFade();
    }

    public void nowCanCheck() => canCheck = true;
}
