using System.Numerics;
using Parcel.Engine;
using Parcel.Game.Packing;

namespace Parcel.Game.Content;

/// <summary>The cardboard box: floor and walls, two hinged flaps, the grid of cells, the load volume and the forbidden zone above the rim.</summary>
public static class BoxBuilder
{
    public sealed record Parts(GameObject root, GameObject cover1, GameObject cover2, GameObject grid, GameObject load);

    public static Parts Build(GameObject stage)
    {
        var scene = stage.scene!;
        var box = scene.Create("Box", stage.transform);
        var cardboard = new Material("cardboard", Look.Cardboard);
        var inside = new Material("cardboard inside", Look.CardboardInside);

        var body = scene.Create("BoxBody", box.transform);
        body.tag = "BoxBody";
        float w = BoxGeometry.InnerWidth, d = BoxGeometry.InnerDepth, t = BoxGeometry.Wall, rim = BoxGeometry.Rim;
        float outerW = w + 2 * t, outerD = d + 2 * t;
        void Slab(string name, Vector3 center, Vector3 size, Material m)
        {
            var part = Look.Part(body, name, center, size, m);
            var c = part.AddComponent<BoxCollider>();
            c.size = size;
        }
        Slab("Floor", new Vector3(0, BoxGeometry.Floor / 2, 0), new Vector3(outerW, BoxGeometry.Floor, outerD), inside);
        Slab("WallLeft", new Vector3(-(w + t) / 2, rim / 2, 0), new Vector3(t, rim, outerD), cardboard);
        Slab("WallRight", new Vector3((w + t) / 2, rim / 2, 0), new Vector3(t, rim, outerD), cardboard);
        Slab("WallBack", new Vector3(0, rim / 2, (d + t) / 2), new Vector3(w, rim, t), cardboard);
        Slab("WallFront", new Vector3(0, rim / 2, -(d + t) / 2), new Vector3(w, rim, t), cardboard);

        // Flaps hinge on the long top edges; each flap reaches along its pivot's −x towards the seam.
        var flap = new Material("flap", Look.CardboardFlap);
        GameObject Cover(string name, float x)
        {
            var pivot = scene.Create(name, box.transform);
            pivot.transform.localPosition = new Vector3(x, rim, 0);
            var half = outerW / 2;
            Look.Part(pivot, "Flap", new Vector3(-half / 2, 0.02f, 0), new Vector3(half - 0.01f, 0.04f, outerD), flap);
            return pivot;
        }
        var cover1 = Cover("Cover1", outerW / 2);
        var cover2 = Cover("Cover2", -outerW / 2);

        var gridObj = scene.Create("Grid", box.transform);
        var g = gridObj.AddComponent<grid>();
        g.gridWidth = BoxGeometry.Columns;
        var cells = new GameObject?[BoxGeometry.Columns * BoxGeometry.Rows];
        var cellMesh = MeshFactory.Plane(BoxGeometry.CellX - 0.02f, BoxGeometry.CellZ - 0.02f);
        for (int row = 1; row <= BoxGeometry.Rows; row++)
            for (int col = 1; col <= BoxGeometry.Columns; col++)
            {
                var cell = scene.Create($"R{row}C{col}", gridObj.transform);
                cell.transform.localPosition = BoxGeometry.CellCenter(col, row);
                var r = cell.AddComponent<MeshRenderer>();
                r.mesh = cellMesh;
                r.castShadows = false;
                r.sharedMaterial = new Material("cell", Color.Clear, ShaderKind.CellOutline) { transparent = true };
                r.sharedMaterial.SetColor("_SColor", Color.Clear);
                cell.AddComponent<gridSection>();
                cells[BoxGeometry.Columns * (row - 1) + (col - 1)] = cell;
            }
        g.placeGrid = cells;

        var load = scene.Create("BoxLoad", box.transform);
        var volume = scene.Create("BoxTrigger", box.transform);
        volume.tag = "Box";
        var vc = volume.AddComponent<BoxCollider>();
        vc.isTrigger = true;
        vc.center = new Vector3(0, BoxGeometry.Floor + 1.1f, 0);
        vc.size = new Vector3(w - 0.05f, 2.2f, d - 0.05f);
        volume.AddComponent<bodyTrigger>().boxPivot = load;

        var zone = scene.Create("BoxChecker", box.transform);
        zone.transform.localPosition = new Vector3(0, rim + 0.06f, 0);
        var zc = zone.AddComponent<BoxCollider>();
        zc.isTrigger = true;
        zc.size = new Vector3(outerW, 0.08f, outerD);
        var zr = zone.AddComponent<MeshRenderer>();
        zr.mesh = MeshFactory.Box(zc.size);
        zr.castShadows = false;
        zr.sharedMaterial = new Material("avoid", Look.Avoid, ShaderKind.Unlit) { transparent = true };
        var pulse = zone.AddComponent<Animation>();
        pulse.playAutomatically = false;
        pulse.clip = AnimationClipLoader.LoadFile(Path.Combine(scene.services.resourcesFolder, "clips", "checker.json"), scene.services.log).FirstOrDefault();
        if (pulse.clip != null) pulse.AddClip(pulse.clip);
        zone.AddComponent<checker>();

        return new Parts(box, cover1, cover2, gridObj, load);
    }
}
