using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Flow;

namespace Parcel.Game.Hud;

/// <summary>
/// A coin lying in a level: a collider tagged "Player" entering its trigger picks it up; a magnet coin is also
/// pulled towards "TubePivot" when that comes within 3 and picked up within 1. The pick-up sends 20 icons (100 for
/// a big coin) flying to the HUD's counter; the coin's model rises and shrinks away and stays in the scene, small.
/// It rewards once: both ways of picking up need the waiting state and leave it; the reward chimes "Coin".
/// </summary>
public sealed class coin : Component, ITriggerHandler
{
    static readonly Vector3 liftTo = new(0, 4, 0);
    static readonly Vector3 hiddenScale = new(0.01f);

    public GameObject? obj;
    public ParticleSystem? fx;
    /// <summary>"" waiting, "lift" picked up and rising, "hide" shrinking (final).</summary>
    public string state = "";
    public ui? ui;
    public bool magnet;
    public bool big;
    public GameObject? player;

    protected override void Start()
    {
        ui = scene.FindRequired<ui>(Names.Canvas);
        player = scene.FindRequired(Names.TubePivot);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(Tags.Player) || state != "") return;
        if (magnet)
        {
            state = "hide";
            StopFx(clear: true);
        }
        else
        {
            state = "lift";
            Invoke(nameof(HideMe), 0.5f);
            StopFx(clear: false);
        }
        Reward();
    }

    public void HideMe() => state = "hide";

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (obj != null)
        {
            if (state == "lift" || (state == "hide" && !magnet))
                obj.transform.localPosition = Mathx.Lerp(obj.transform.localPosition, liftTo, dt * 5);
            if (state == "hide")
                obj.transform.localScale = Mathx.Lerp(obj.transform.localScale, hiddenScale, dt * 10);
        }
        if (magnet && (state == "" || state == "lift") && player != null)
        {
            var target = player.transform.position;
            var here = transform.position;
            float d = Vector3.Distance(target, here);
            if (d < 3)
                transform.position = Mathx.Lerp(here, new Vector3(target.X, here.Y, target.Z), (3 - 0.5f * d) * dt * 3);
            if (d < 1)
            {
                Reward();
                state = "hide";
                StopFx(clear: true);
            }
        }
    }

    void Reward()
    {
        ui?.showUICoins(big ? 100 : 20, gameObject, false);
        global.Pulse(scene, big ? HapticPattern.Medium : HapticPattern.Light);
        if (!global.soundMute) AudioManager.Instance.PlayAudio(Sounds.Coin);
    }

    void StopFx(bool clear)
    {
        if (fx == null) return;
        fx.Stop();
        if (clear) fx.Clear();
    }
}
