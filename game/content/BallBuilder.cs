using Parcel.Game.Taping;

namespace Parcel.Game.Content;

/// <summary>
/// The poured ball: small, in one of six bright colours, drawn as a shaded impostor, with a body tuned so that 750
/// of them settle in the box and fall asleep a few seconds after the last one.
/// </summary>
public static class BallBuilder
{
    public const float Radius = 0.05f;

    static readonly Color[] Colors =
    {
        Color.Hex("#ff6b6b"), Color.Hex("#ffd43b"), Color.Hex("#51cf66"),
        Color.Hex("#4dabf7"), Color.Hex("#cc5de8"), Color.Hex("#ff922b"),
    };

    /// <summary>The body of a poured ball: the game's and the physics demo's pour simulate the same thing.</summary>
    public static void ConfigureBody(Rigidbody rb)
    {
        rb.mass = 0.05f;
        rb.friction = 0.5f;
        rb.drag = 0.1f;
        rb.angularDrag = 0.5f;
        rb.sleepThreshold = 0.25f;
        // Impostors show no spin, and a ball wedged against a wall may spin on: it must not keep the pile awake.
        rb.sleepAngularThreshold = 20f;
        rb.sleepDelay = 0.5f;
    }

    public static GameObject Build()
    {
        var ball = new GameObject("Ball") { tag = Tags.Ball };
        ball.AddComponent<SphereCollider>().radius = Radius;
        ConfigureBody(ball.AddComponent<Rigidbody>());
        var r = ball.AddComponent<MeshRenderer>();
        r.mesh = MeshFactory.Sphere(Radius, lowPoly: true);
        r.castShadows = false;
        var materials = Colors.Select(c => new Material("ball", c, ShaderKind.SphereImpostor) { smoothness = 0.7f }).ToArray();
        r.sharedMaterial = materials[0];
        var made = ball.AddComponent<Taping.ball>();
        made.colors = materials;
        made.pour = new Taping.ball.Pour();
        return ball;
    }
}
