using System.Numerics;
using Parcel.Game.Audio;
using Parcel.Game.Flow;

namespace Parcel.Game.Truck;

/// <summary>
/// The truck's engine as it is heard, on "Truck". While it idles ("EngineLoop") its pitch and level wander a little
/// and slowly, it idles a touch lower the more weight is aboard, and it lugs for a moment as each box is set down.
/// When the truck drives off, "EngineDrive" takes over: its pitch and level rise with the truck's speed and its
/// level falls away with the distance; it stops when the stage is cleared or the truck has long gone.
/// </summary>
public sealed class truckEngine : Component
{
    public const string Idle = Sounds.EngineLoop, Drive = Sounds.EngineDrive;
    const float WanderPitch = 0.025f, WanderLevel = 0.1f;
    const float PitchPerWeight = 0.006f;
    const float LugPitch = -0.05f, LugLevel = 0.25f, LugRate = 4f;
    /// <summary>The speed (world units a second) at which the drive's pitch and level stop rising.</summary>
    const float TopSpeed = 30f;
    const float DrivePitchRise = 0.8f, DriveLevelBase = 0.55f, DriveLevelRise = 0.6f, FallOffDistance = 30f, GoneDistance = 120f;

    public truck? truck;
    /// <summary>The idle's pitch and level factors as last set (1 is the loop as drawn).</summary>
    public float idlePitch = 1f, idleLevel = 1f;
    /// <summary>How hard the engine lugs under a box just set down, 1 falling to 0.</summary>
    public float lug;
    /// <summary>Whether this drive-off's sound was started, and whether it still sounds.</summary>
    public bool driving, driveSounding;
    public float drivePitch = 1f, driveLevel;
    int lastWeight;
    // Held from the start: the shaping is asked for every frame, and every access to the manager's Instance applies
    // the saved settings again.
    AudioManager? manager;
    // The wander's three slow waves start at these phases: fixed, so that the engine takes nothing from the game's
    // random draws (a draw here would move every later one, the pour's scatter included).
    const float phase1 = 1.3f, phase2 = 4.1f, phase3 = 2.6f;

    protected override void Start()
    {
        truck = GetComponent<truck>();
        manager = AudioManager.Instance;
    }

    /// <summary>A slow wander in −1..1: three waves whose rates never line up, so it never repeats within a stage.</summary>
    public static float Wander(float t, float a, float b, float c) =>
        (MathF.Sin(2 * MathF.PI * 0.23f * t + a) + 0.6f * MathF.Sin(2 * MathF.PI * 0.41f * t + b) + 0.35f * MathF.Sin(2 * MathF.PI * 0.67f * t + c)) / 1.95f;

    protected override void Update()
    {
        if (truck == null || manager == null) return;
        float dt = Time.deltaTime, t = Time.time;
        int weight = truck.weightLeft + truck.weightRight;
        if (weight > lastWeight) lug = 1f;
        lastWeight = weight;
        lug = MathF.Max(0f, lug - dt * LugRate);

        if (truck.activeState != 4)
        {
            if (driveSounding) StopDrive();
            driving = false;
            idlePitch = (1f + WanderPitch * Wander(t, phase1, phase2, phase3) + LugPitch * lug) * (1f - PitchPerWeight * weight);
            idleLevel = 1f + WanderLevel * Wander(t * 1.3f, phase3, phase1, phase2) + LugLevel * lug;
            manager.ShapeAudio(Idle, idleLevel, idlePitch);
            return;
        }

        if (!driving)
        {
            driving = true;
            driveSounding = !global.soundMute;
            if (driveSounding) manager.PlayAudio(Drive);
        }
        float speed = truck.truckAccelerate / MathF.Max(dt, 1e-4f);
        float pace = Math.Clamp(speed / TopSpeed, 0f, 1f);
        float distance = MathF.Max(0f, transform.localPosition.Z);
        drivePitch = 1f + DrivePitchRise * pace;
        driveLevel = (DriveLevelBase + DriveLevelRise * pace) / (1f + distance / FallOffDistance);
        if (!driveSounding) return;
        if (distance > GoneDistance || global.soundMute) StopDrive();
        else manager.ShapeAudio(Drive, driveLevel, drivePitch, transform.position);
    }

    void StopDrive()
    {
        driveSounding = false;
        manager?.StopAudio(Drive);
    }
}
