using Parcel.Game.Packing;

namespace Parcel.Game.Content;

/// <summary>Gives each of the box's flaps a collider over its board ("Flap" under the flap's pivot), solid while the flaps stand open.</summary>
public static class FlapBoards
{
    public static void Add(GameObject cover)
    {
        for (int i = 0; i < cover.transform.childCount; i++)
        {
            var board = cover.transform.GetChild(i).gameObject;
            var mesh = board.GetComponent<MeshRenderer>()?.mesh;
            if (board.name != "Flap" || mesh == null) continue;
            var c = board.AddComponent<BoxCollider>();
            c.center = mesh.boundsCenter;
            c.size = mesh.boundsMax - mesh.boundsMin;
            c.enabled = false;
            board.AddComponent<openFlap>().board = c;
        }
    }
}
