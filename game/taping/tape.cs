using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Flow;

namespace Parcel.Game.Taping;

/// <summary>
/// The tape dispenser. It waits off the screen until the cover has closed, slides in, and is dragged along the seam:
/// while it is on the box body its drawer lays the strip, its roll spins and the taping sound plays, and it measures
/// how far it ran on the box and how much of that beside the seam. A release after more than 2 units of taping
/// brings the verdict half a second later (won when less than 1/2.5 of the run lay beside the seam), and the
/// dispenser leaves. It tapes in one pass: once it has left the box body nothing more is counted, and a release that
/// can then bring no verdict gives the player the dispenser back, its pass not begun and its strip gone.
/// </summary>
public sealed class tape : Component, IPointerHandler, ITriggerHandler
{
    const float ParkedZ = 5f, LeavingZ = -6f;
    const float SlideInRate = 5f, LeavingRate = 10f;
    const float TiltFactor = -500f, TiltRate = 5f;
    const float SpoolFactor = -200f;
    const float MinimumTaping = 2f;
    const float SideShare = 2.5f;

    public Vector3 startPos;
    public Vector3 screenPoint;
    public Vector3 offset;
    public float y;
    public float prevX;
    public float prevZ;
    public GameObject? spool;
    public GameObject? drawer;
    public float ang;
    public bool onBox;
    public bool isComplete;
    public int state;
    public bool sfxActive;
    public bool isOutside;
    public float tapeDist;
    public float outsideDist;
    public player? player;

    MeshTrailDrawer? trail;
    // Where the dispenser stands, whether or not its pass is over: what it finds itself in when it is given back.
    bool inBody, besideSeam;

    protected override void Start()
    {
        drawer?.SetActive(false);
        startPos = transform.localPosition;
        transform.localPosition = new Vector3(startPos.X, startPos.Y, ParkedZ);
        state = 0;
        player = scene.FindRequired<player>(Names.Player);
    }

    /// <summary>Run by the box stage controller 0.15 s after the cover starts to close.</summary>
    public void showDispenser()
    {
        state = 1;
        Invoke(nameof(activeDispenser), 1f);
        if (!global.soundMute) AudioManager.Instance.PlayAudio(Sounds.Vzhuh);
    }

    public void activeDispenser() => state = 2;

    public void hideDispenser() => state = 3;

    protected override void Update()
    {
        // The tape is heard where the dispenser runs.
        if (sfxActive && !global.soundMute) AudioManager.current?.ShapeAudio(Sounds.Tape, 1f, 1f, transform.position);
        var t = transform;
        float dt = Time.deltaTime;
        if (state == 1) t.localPosition = Mathx.Lerp(t.localPosition, startPos, dt * SlideInRate);
        else if (state == 3)
        {
            var p = t.localPosition;
            t.localPosition = Mathx.Lerp(p, new Vector3(p.X, p.Y, LeavingZ), dt * LeavingRate);
        }
    }

    Camera? Cam => scene.mainCamera;

    /// <summary>A press on the lip, or anywhere on the gun's hold (<see cref="tapeGrip"/>).</summary>
    public void OnPointerDown(Vector2 pointer)
    {
        // A press within half a second of a release withdraws the verdict that release scheduled.
        CancelInvoke(nameof(checkStop));
        var cam = Cam;
        if (cam == null) return;
        var position = transform.position;
        screenPoint = cam.WorldToScreenPoint(position);
        offset = position - cam.ScreenToWorldPoint(new Vector3(pointer, screenPoint.Z));
        y = position.Y;
    }

    /// <summary>Every frame of the press, moving or not.</summary>
    public void OnPointerDrag(Vector2 pointer)
    {
        var cam = Cam;
        if (cam == null) return;
        var p = cam.ScreenToWorldPoint(new Vector3(pointer, screenPoint.Z)) + offset;
        transform.position = new Vector3(p.X, y, p.Z);
        float x = p.X, z = p.Z;
        // Before the first drag event prevX is 0 and the step below is measured from world x 0, z 0.
        if (prevX != 0f)
        {
            ang = Mathx.Lerp(ang, (x - prevX) * TiltFactor, Time.deltaTime * TiltRate);
            transform.localRotation = Mathx.Euler(90f, ang - 90f, 0f);
        }
        if (prevZ != 0f && onBox && !isComplete && spool != null)
            spool.transform.Rotate(Vector3.UnitY, (z - prevZ) * SpoolFactor);
        float d = MathF.Abs(x - prevX) + MathF.Abs(z - prevZ);
        // The strip shows a run beside the seam as it is laid: the rings placed now take the warning colour.
        trail ??= drawer?.GetComponent<MeshTrailDrawer>();
        if (trail != null) trail.warn = isOutside;
        if (onBox)
        {
            tapeDist += d;
            if (isOutside) outsideDist += d;
        }
        TapingSound(d);
        prevX = x;
        prevZ = z;
    }

    /// <summary>
    /// Starts the sound when moving on the box; a still frame on it, or a moving frame off it, schedules a stop, one a
    /// frame while that lasts: without a handle, so that the call's record is reused.
    /// </summary>
    void TapingSound(float d)
    {
        if (onBox)
        {
            if (d > 0f && !sfxActive) playTapeSfx();
            else if (d == 0f && sfxActive) InvokeUnheld(nameof(stopTapeSfx), 1f);
        }
        else if (d > 0f && sfxActive) InvokeUnheld(nameof(stopTapeSfx), 0.5f);
    }

    public void OnPointerUp(Vector2 pointer)
    {
        Invoke(nameof(stopTapeSfx), 0.5f);
        if (tapeDist > MinimumTaping) Invoke(nameof(checkStop), 0.5f);
        else if (isComplete) giveBack();
    }

    /// <summary>
    /// After the dispenser has left the box with too little taped for a verdict, nothing it did would count any
    /// more and the stage would stay taping until a restart: the player gets it back instead, where it was let go,
    /// untilted, with nothing measured and no strip, so that the next pull along the seam is judged. Let go over the
    /// box or beside the seam, it is on it from here, its next step measured from where it stands.
    /// </summary>
    void giveBack()
    {
        restart();
        activeDispenser();
        transform.localRotation = Mathx.Euler(90f, -90f, 0f);
        drawer?.GetComponent<MeshTrailDrawer>()?.Clear();
        isOutside = besideSeam;
        if (!inBody) return;
        onBox = true;
        drawer?.SetActive(true);
        var at = transform.position;
        prevX = at.X;
        prevZ = at.Z;
    }

    /// <summary>The verdict, half a second after a release; given only while the stage is still taping.</summary>
    public void checkStop()
    {
        if (player == null || player.state != StageState.tape) return;
        if (outsideDist < tapeDist / SideShare) player.boxWin();
        else player.boxFail();
        state = 3;
    }

    void playTapeSfx()
    {
        if (global.soundMute || sfxActive) return;
        sfxActive = true;
        // "Tape" loops on the music channel, which the pour's fade left at 5 (about -76 dB) where it stopped
        // "Balls": brought back first, as the truck stage does before its engine, or the tape is never heard.
        AudioManager.Instance.SetVolume(100f, AudioType.Music);
        AudioManager.Instance.PlayAudio(Sounds.Tape);
    }

    void stopTapeSfx()
    {
        if (global.soundMute) return;
        sfxActive = false;
        AudioManager.Instance.StopAudioFade(Sounds.Tape);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.BoxBody)) inBody = true;
        else if (other.gameObject.CompareTag(Tags.TapeSideTrigger)) besideSeam = true;
        if (isComplete) return;
        if (other.gameObject.CompareTag(Tags.BoxBody))
        {
            onBox = true;
            drawer?.SetActive(true);
        }
        else if (other.gameObject.CompareTag(Tags.TapeSideTrigger)) isOutside = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.BoxBody)) inBody = false;
        else if (other.gameObject.CompareTag(Tags.TapeSideTrigger)) besideSeam = false;
        if (other.gameObject.CompareTag(Tags.BoxBody))
        {
            onBox = false;
            isComplete = true;
            drawer?.SetActive(false);
        }
        else if (other.gameObject.CompareTag(Tags.TapeSideTrigger) && !isComplete) isOutside = false;
    }

    /// <summary>A dispenser destroyed by a restart stops its taping sound, which its own scheduled stop would have stopped.</summary>
    protected override void OnDestroy()
    {
        if (sfxActive && !global.soundMute) AudioManager.Instance.StopAudioFade(Sounds.Tape);
    }

    /// <summary>Back to the start values: each attempt gets a new dispenser, and one given back starts its pass again.</summary>
    public void restart()
    {
        onBox = isComplete = isOutside = false;
        ang = 0f;
        state = 0;
        prevX = prevZ = 0f;
        tapeDist = outsideDist = 0f;
    }
}
