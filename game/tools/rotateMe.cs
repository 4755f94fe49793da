using System.Numerics;

namespace Parcel.Game.Tools;

/// <summary>
/// Spins its object about one of its own axes at <see cref="speed"/> × 10 degrees a second, in every game status.
/// Spinners that share their authored values start at different angles unless <see cref="randomStart"/> is cleared.
/// </summary>
public sealed class rotateMe : Component
{
    public enum axisType { X = 0, Y = 1, Z = 2 }

    public axisType axis;
    /// <summary>Tens of degrees a second; negative spins the other way.</summary>
    public float speed;
    public bool randomStart = true;

    protected override void Start()
    {
        if (!randomStart) return;
        int r = Random.Range(0, 360);
        var e = transform.localEulerAngles;
        transform.localEulerAngles = axis switch
        {
            axisType.X => new Vector3(r, e.Y, e.Z),
            axisType.Y => new Vector3(e.X, r, e.Z),
            _ => new Vector3(e.X, e.Y, r),
        };
    }

    protected override void Update() => transform.Rotate(Axis(axis), speed * 10f * Time.deltaTime);

    static Vector3 Axis(axisType a) => a switch
    {
        axisType.X => Vector3.UnitX,
        axisType.Y => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };
}
