using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Flow;

namespace Parcel.Game.Taping;

/// <summary>
/// The pouring hand, on "BallsPivot" inside the hand the box stage controller makes for each attempt. Shown when
/// packing is complete, it slides in over the box; while the player holds it down it drops two balls every drop
/// call and can be dragged over the box, with a light haptic tick and the pouring sound. After 750 balls it slides
/// back out and the controller closes the cover half a second later.
/// </summary>
public sealed class balls : Component, IPointerHandler
{
    public const int BallsPerHand = 750;
    const int BallsPerDrop = 2;
    const float DropInterval = 0.01f;
    const float Scatter = 0.15f;
    const float ShowDelay = 0.5f, CloseDelay = 0.5f;
    const float TickInterval = 0.1f;
    const float PointerMargin = 200f;
    const float YawFactor = 5f;
    const float GripRate = 15f, SlideInRate = 5f, SlideOutRate = 2f;
    const float FadeStep = 5f, FadeInterval = 0.05f;
    static readonly Vector3 OutPosition = new(1f, 0f, 6f);

    public GameObject? m_ball;
    public GameObject? handRotatePivot;
    public GameObject? hand;
    public SkinnedMeshRenderer? handMesh;
    public float handState;
    public int targetHandState;
    public Vector3 screenPoint;
    public Vector3 offset;
    public float fadeVolume;
    public float handX = OutPosition.X, handY = OutPosition.Y, handZ = OutPosition.Z;
    public float handAngleX, handAngleY, handAngleZ;
    public float targetHandAngleZ;
    public int ballCount;
    public int state;
    public player? player;
    public Collider? col;

    protected override void Start()
    {
        col = GetComponent<Collider>();
        if (col != null) col.enabled = false;
        ballCount = 0;
        handMesh = hand?.GetComponent<SkinnedMeshRenderer>();
        handState = 100f;
        targetHandState = 100;
        handMesh?.SetBlendShapeWeight(0, 100f);
        (handX, handY, handZ) = (OutPosition.X, OutPosition.Y, OutPosition.Z);
        player = scene.FindRequired<player>(Names.Player);
        fadeVolume = 100f;
        AudioManager.Instance.SetVolume(100f, AudioType.Music);
    }

    /// <summary>Called by the controller when packing is complete, and by the developer key U, in any state.</summary>
    public void showHand()
    {
        state = 1;
        Invoke(nameof(activateHand), ShowDelay);
        if (!global.soundMute) AudioManager.Instance.PlayAudio(Sounds.Vzhuh);
    }

    public void activateHand()
    {
        state = 2;
        if (col != null) col.enabled = true;
    }

    Camera? Cam => scene.mainCamera;

    public void OnPointerDown(Vector2 pointer)
    {
        if (state != 2) return;
        playBallsSfx();
        var cam = Cam;
        if (cam != null)
        {
            screenPoint = cam.WorldToScreenPoint(transform.position);
            offset = transform.position - cam.ScreenToWorldPoint(new Vector3(pointer, screenPoint.Z));
        }
        StartPouring();
    }

    /// <summary>The drop and tick loops and the pouring pose; the first drop may already end the pour.</summary>
    void StartPouring()
    {
        dropBalls();
        if (state != 2) return;
        vibrateTic();
        targetHandState = 0;
        targetHandAngleZ = -10f;
    }

    void StopPouring()
    {
        CancelInvoke(nameof(dropBalls));
        CancelInvoke(nameof(vibrateTic));
        targetHandState = 100;
        targetHandAngleZ = 0f;
    }

    public void OnPointerDrag(Vector2 pointer)
    {
        if (state != 2) return;
        var cam = Cam;
        if (cam == null) return;
        var size = scene.screenSize;
        // Upper bound first: on a screen narrower than twice the margin the lower bound wins.
        float px = pointer.X, py = pointer.Y;
        if (px > size.X - PointerMargin) px = size.X - PointerMargin;
        if (px < PointerMargin) px = PointerMargin;
        if (py > size.Y - PointerMargin) py = size.Y - PointerMargin;
        if (py < PointerMargin) py = PointerMargin;
        transform.position = cam.ScreenToWorldPoint(new Vector3(px, py, screenPoint.Z)) + offset;
        var local = transform.localPosition;
        transform.localPosition = new Vector3(local.X, 0f, local.Z);
        handX = local.X;
        handZ = local.Z;
        handAngleY = YawFactor * handX - YawFactor * handZ;
    }

    public void OnPointerUp(Vector2 pointer)
    {
        if (state != 2) return;
        stopBallsSfx();
        StopPouring();
    }

    /// <summary>Two balls, then again 0.01 s later while the hand is active; a release or the end of the pour stops it.</summary>
    public void dropBalls()
    {
        for (int i = 0; i < BallsPerDrop; i++) addBall();
        if (state == 2) InvokeUnheld(nameof(dropBalls), DropInterval);
    }

    void addBall()
    {
        if (state != 2) return;
        if (ballCount >= BallsPerHand)
        {
            EndPouring();
            return;
        }
        if (m_ball == null) return;
        var at = transform.position;
        float r1 = Random.Range(-Scatter, Scatter);
        float r2 = Random.Range(-Scatter, Scatter);
        var position = new Vector3(at.X + r1, at.Y, at.Z + r2);
        if (Pool is { } pool) pool.Take(scene, m_ball, position);
        else scene.Instantiate(m_ball).transform.position = position;
        ballCount++;
    }

    void EndPouring()
    {
        state = 3;
        StopPouring();
        stopBallsSfx();
        // A finished hand no longer takes presses: where the player left it, it would catch the presses meant for
        // the dispenser below it. The developer key U switches it on again.
        if (col != null) col.enabled = false;
        player?.Invoke(nameof(Flow.player.closeCover), CloseDelay);
    }

    public void vibrateTic()
    {
        global.Pulse(scene, HapticPattern.Light);
        InvokeUnheld(nameof(vibrateTic), TickInterval);
    }

    void playBallsSfx()
    {
        if (global.soundMute) return;
        CancelInvoke(nameof(fadeSound));
        AudioManager.Instance.StopAudio(Sounds.Balls);
        fadeVolume = 100f;
        AudioManager.Instance.SetVolume(100f, AudioType.Music);
        AudioManager.Instance.PlayAudio(Sounds.Balls);
    }

    void stopBallsSfx()
    {
        if (global.soundMute) return;
        fadeSound();
    }

    /// <summary>One step of the pouring sound's fade through the music volume; "Balls" stops when it reaches 0.</summary>
    public void fadeSound()
    {
        fadeVolume -= FadeStep;
        if (fadeVolume > 0f)
        {
            AudioManager.Instance.SetVolume(fadeVolume, AudioType.Music);
            InvokeUnheld(nameof(fadeSound), FadeInterval);
        }
        else AudioManager.Instance.StopAudio(Sounds.Balls);
    }

    /// <summary>The kept balls of the template this hand pours.</summary>
    ball.Pour? Pool => m_ball?.GetComponent<ball>()?.pour;

    /// <summary>Balls made ahead per frame while the hand waits: the whole pour is made before the first one, a few frames' worth at a time.</summary>
    const int MadeAheadPerFrame = 50;

    bool poolFilled;

    protected override void Update()
    {
        if (!poolFilled && state < 2 && m_ball != null && Pool is { } pool) poolFilled = pool.Fill(scene, m_ball, BallsPerHand, MadeAheadPerFrame);
        // The pour is heard where the hand pours.
        if (targetHandState == 0 && !global.soundMute) AudioManager.current?.ShapeAudio(Sounds.Balls, 1f, 1f, transform.position);
        if (Input.GetKeyDown(Key.U)) showHand();
        // Space pours like a press, without the sound and without new drag offsets.
        if (state == 2 && Input.GetKeyDown(Key.Space)) StartPouring();
        if (Input.GetKeyUp(Key.Space)) StopPouring();

        float dt = Time.deltaTime;
        handState = Mathx.Lerp(handState, targetHandState, dt * GripRate);
        handMesh?.SetBlendShapeWeight(0, handState);
        handAngleZ = Mathx.Lerp(handAngleZ, targetHandAngleZ, dt * GripRate);
        if (state == 1)
        {
            handX = Mathx.Lerp(handX, 0f, dt * SlideInRate);
            handZ = Mathx.Lerp(handZ, 0f, dt * SlideInRate);
        }
        else if (state == 3)
        {
            handX = Mathx.Lerp(handX, OutPosition.X, dt * SlideOutRate);
            handZ = Mathx.Lerp(handZ, OutPosition.Z, dt * SlideOutRate);
        }
        if (handRotatePivot != null)
        {
            handRotatePivot.transform.localPosition = new Vector3(handX, handY, handZ);
            handRotatePivot.transform.localRotation = Mathx.Euler(handAngleX, handAngleY, handAngleZ);
        }
    }

    /// <summary>A hand destroyed by a restart stops its pouring sound, which its own fade would have stopped.</summary>
    protected override void OnDestroy()
    {
        if (!global.soundMute) AudioManager.Instance.StopAudio(Sounds.Balls);
    }

    /// <summary>Back to the start values; nothing in the game calls it, since each attempt gets a new hand.</summary>
    public void restart()
    {
        state = 0;
        ballCount = 0;
        handState = 100f;
        targetHandState = 100;
        (handX, handY, handZ) = (OutPosition.X, OutPosition.Y, OutPosition.Z);
        handAngleX = handAngleY = handAngleZ = 0f;
        targetHandAngleZ = 0f;
        fadeVolume = 100f;
        AudioManager.Instance.SetVolume(100f, AudioType.Music);
    }
}
