using Parcel.Game.Flow;

namespace Parcel.Game.Tools;

/// <summary>
/// Swings its object along one local axis on a sine of amplitude <see cref="range"/> around the parent's origin on
/// that axis, only while a level is played: in any other game status it stands still and its phase waits, so the
/// swing resumes where it paused.
/// </summary>
public sealed class moveMe : Component
{
    public enum axisType { X = 0, Y = 1, Z = 2 }

    public axisType axis;
    /// <summary>Amplitude in the parent's units.</summary>
    public float range;
    /// <summary>Radians of phase a second: a period of 2π / speed seconds.</summary>
    public float speed;
    float a;

    /// <summary>Speed along <see cref="axis"/> now, in the parent's units a second; its sign is the way it is going.</summary>
    public float along => range * speed * MathF.Cos(a);

    /// <summary>Goes back the way it came from where it stands: the swing's phase is mirrored, its place kept.</summary>
    public void turnBack() => a = MathF.PI - a;

    protected override void Update()
    {
        if (global.gameStatus != GameStatus.play) return;
        a += speed * Time.deltaTime;
        float v = range * MathF.Sin(a);
        var p = transform.localPosition;
        transform.localPosition = axis switch
        {
            axisType.X => p with { X = v },
            axisType.Y => p with { Y = v },
            _ => p with { Z = v },
        };
    }
}
