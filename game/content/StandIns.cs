using Parcel.Engine;
using Parcel.Game.Taping;

namespace Parcel.Game.Content;

/// <summary>Templates of the pouring hand and the tape dispenser, as far as the box stage needs them now.</summary>
public static class StandIns
{
    public static GameObject Hand()
    {
        var root = new GameObject("Hand");
        var pivot = new GameObject("BallsPivot");
        pivot.transform.SetParent(root.transform, false);
        pivot.AddComponent<balls>();
        return root;
    }

    public static GameObject Dispenser()
    {
        var root = new GameObject("Dispenser");
        root.AddComponent<tape>();
        return root;
    }
}
