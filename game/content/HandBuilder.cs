using System.Numerics;
using Parcel.Game.Taping;

namespace Parcel.Game.Content;

/// <summary>
/// The pouring hand: a cartoon hand in a blue sleeve holding a candy tube upside down over the box. Its skinned mesh
/// has one blend shape, "grip": at 100 the fingers close round the tube and its lid is shut (the rest pose), at 0
/// the fingers spread, the thumb lifts and the lid hangs open (the pouring pose). The balls appear at the tube's
/// mouth, which is the origin of "HandRotatePivot" and of "BallsPivot".
/// </summary>
public static class HandBuilder
{
    const float TubeRadius = 0.15f, TubeTop = 0.9f;
    static readonly Color Skin = Color.Hex("#ffcfa3");
    static readonly Color Lid = Color.Hex("#ffd43b");
    static readonly Color Sleeve = Color.Hex("#5c7cfa");
    static readonly Color Cuff = Color.White;

    public static GameObject Build(GameObject ballTemplate)
    {
        var root = new GameObject("Hand");
        var pivot = Child(root, Names.BallsPivot);
        var press = pivot.AddComponent<BoxCollider>();
        // Above the mouth, where the balls appear, so that they fall clear of it.
        press.center = new Vector3(0, 0.55f, 0);
        press.size = new Vector3(0.8f, 0.95f, 0.8f);
        var pour = pivot.AddComponent<balls>();

        var turn = Child(root, Names.HandRotatePivot);
        turn.transform.localPosition = new Vector3(1, 0, 6);
        Tube(turn);
        var hand = Child(turn, "Hand");
        var skinned = hand.AddComponent<SkinnedMeshRenderer>();
        var pouring = Pose(0f);
        skinned.sharedMesh = pouring;
        skinned.blendShapes.Add(BlendShape.FromTarget("grip", pouring, Pose(1f)));
        skinned.sharedMaterial = new Material("hand", Color.White) { smoothness = 0.35f };

        pour.m_ball = ballTemplate;
        pour.handRotatePivot = turn;
        pour.hand = hand;
        return root;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    static void Tube(GameObject parent)
    {
        void Part(string name, float radius, float height, float y, Color c)
        {
            var go = Child(parent, name);
            go.transform.localPosition = new Vector3(0, y, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = MeshFactory.Cylinder(radius, height, 28);
            r.sharedMaterial = new Material(name, c) { smoothness = 0.6f };
        }
        Part("Tube", TubeRadius, TubeTop - 0.03f, (TubeTop + 0.03f) / 2, Color.Hex("#ff6b9d"));
        Part("Band", TubeRadius + 0.004f, 0.07f, 0.16f, Color.White);
        Part("Cap", TubeRadius + 0.012f, 0.06f, TubeTop + 0.02f, Lid);
    }

    /// <summary>
    /// The hand's mesh at a grip between 0 (pouring) and 1 (rest); every grip gives the same parts in the same
    /// order, so two poses blend vertex by vertex.
    /// </summary>
    static Mesh Pose(float grip)
    {
        var m = new MeshMerge();
        float open = 1f - grip;

        // Palm against the back right of the tube, where the arm comes in from.
        const float palmAngle = 125f;
        var palmOut = Around(palmAngle, 1f, 0f);
        var palmTangent = Tangent(palmAngle);
        var palmCentre = Around(palmAngle, TubeRadius + 0.07f, 0.5f);
        m.Add(Round(new Vector3(0.3f, 0.4f, 0.13f)), palmCentre, Skin, Basis(palmTangent, Vector3.UnitY));

        // Four fingers from the palm's front edge round the front of the tube, top to bottom.
        float[] heights = { 0.66f, 0.55f, 0.44f, 0.33f };
        float[] lengths = { 1f, 1.08f, 1f, 0.85f };
        for (int f = 0; f < 4; f++)
            Finger(m, 86f, TubeRadius + 0.05f, heights[f], lengths[f], open);

        // The thumb over the back left, lifted off the tube while pouring.
        Thumb(m, open);

        // Wrist and sleeve, reaching back up out of the picture.
        var arm = Vector3.Normalize(new Vector3(0.55f, 0.55f, 0.65f));
        var wrist = palmCentre + palmOut * 0.06f + Vector3.UnitY * 0.02f;
        var armTurn = AlongY(arm);
        m.Add(Round(new Vector3(0.2f, 0.34f, 0.16f)), wrist + arm * 0.12f, Skin, armTurn);
        m.Add(MeshFactory.Cylinder(0.15f, 0.07f, 20), wrist + arm * 0.3f, Cuff, armTurn);
        m.Add(MeshFactory.Cylinder(0.14f, 3f, 20), wrist + arm * 1.83f, Sleeve, armTurn);

        // The lid on the tube's mouth, hinged on its left edge: shut at rest, hanging open while pouring.
        var hinge = new Vector3(-TubeRadius, 0f, 0f);
        var lidTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -open * 105f * Mathx.Deg2Rad);
        var lidCentre = hinge + Vector3.Transform(new Vector3(TubeRadius, 0.015f, 0f), lidTurn);
        m.Add(MeshFactory.Cylinder(TubeRadius + 0.01f, 0.03f, 24), lidCentre, Lid, lidTurn);
        return m.Build("hand");
    }

    /// <summary>A finger of three segments walking round the tube from <paramref name="startAngle"/> towards the front.</summary>
    static void Finger(MeshMerge m, float startAngle, float radius, float y, float scale, float open)
    {
        float[] lengths = { 0.12f * scale, 0.11f * scale, 0.09f * scale };
        var pos = Around(startAngle, radius, y);
        var dir = -Tangent(startAngle);
        // Spread away from the tube while pouring.
        dir = Turn(dir, -open * 14f);
        float previous = 0f;
        for (int i = 0; i < lengths.Length; i++)
        {
            // A chord of the circle turns by half its own angle and half the previous one's.
            float chord = lengths[i] / radius * Mathx.Rad2Deg;
            float bend = (chord + previous) / 2f * (1f - 0.7f * open);
            dir = Turn(dir, bend);
            previous = chord;
            float thick = i == 2 ? 0.092f : 0.1f;
            m.Add(Round(new Vector3(thick, thick, lengths[i] + 0.03f)), pos + dir * (lengths[i] / 2f), Skin, Facing(dir));
            pos += dir * lengths[i];
        }
    }

    static void Thumb(MeshMerge m, float open)
    {
        const float radius = TubeRadius + 0.055f;
        var pos = Around(150f, radius, 0.7f);
        var dir = Tangent(150f);
        dir = Vector3.Normalize(dir + Vector3.UnitY * (0.15f + 0.9f * open));
        float previous = 0f;
        foreach (var length in new[] { 0.13f, 0.1f })
        {
            float chord = length / radius * Mathx.Rad2Deg;
            float bend = (chord + previous) / 2f * (1f - 0.6f * open);
            dir = Turn(dir, -bend);
            previous = chord;
            m.Add(Round(new Vector3(0.11f, 0.11f, length + 0.03f)), pos + dir * (length / 2f), Skin, Facing(dir));
            pos += dir * length;
        }
    }

    static Mesh Round(Vector3 size) => MeshFactory.RoundedBox(size, Math.Min(size.X, Math.Min(size.Y, size.Z)) * 0.5f, 4);

    // Angles round the tube run from the front (−z, towards the camera) to the right (+x).
    static Vector3 Around(float degrees, float radius, float y)
    {
        float a = degrees * Mathx.Deg2Rad;
        return new Vector3(radius * MathF.Sin(a), y, -radius * MathF.Cos(a));
    }

    static Vector3 Tangent(float degrees)
    {
        float a = degrees * Mathx.Deg2Rad;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    /// <summary>Turns a direction about y; positive turns forward into right, and here towards the tube's axis.</summary>
    static Vector3 Turn(Vector3 dir, float degrees) =>
        Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathx.Deg2Rad));

    /// <summary>The turn that takes a part's own z axis to <paramref name="dir"/>, keeping its x axis level.</summary>
    static Quaternion Facing(Vector3 dir)
    {
        var z = Vector3.Normalize(dir);
        var x = Vector3.Cross(Vector3.UnitY, z);
        if (x.LengthSquared() < 1e-6f) x = Vector3.UnitX;
        return Basis(Vector3.Normalize(x), Vector3.Cross(z, Vector3.Normalize(x)));
    }

    /// <summary>The turn that takes a part's own y axis (a cylinder's) to <paramref name="dir"/>.</summary>
    static Quaternion AlongY(Vector3 dir)
    {
        var y = Vector3.Normalize(dir);
        var x = Vector3.Cross(y, Vector3.UnitZ);
        if (x.LengthSquared() < 1e-6f) x = Vector3.UnitX;
        return Basis(Vector3.Normalize(x), y);
    }

    /// <summary>The rotation whose own x and y axes are <paramref name="x"/> and <paramref name="y"/> (z follows).</summary>
    static Quaternion Basis(Vector3 x, Vector3 y)
    {
        var z = Vector3.Cross(x, y);
        var rows = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rows));
    }
}
