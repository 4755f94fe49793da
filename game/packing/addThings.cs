using System.Numerics;

namespace Parcel.Game.Packing;

/// <summary>Developer aid: each press of L drops a random item at a random spot and turn above this object.</summary>
public sealed class addThings : Component
{
    public GameObject[] m_item = Array.Empty<GameObject>();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.L)) addItem();
    }

    void addItem()
    {
        if (m_item.Length == 0) return;
        int r = Random.Range(0, Math.Min(7, m_item.Length));
        var copy = scene.Instantiate(m_item[r], transform);
        int a = Random.Range(0, 360);
        int b = Random.Range(0, 360);
        copy.transform.localRotation = Mathx.Euler(0, a, b);
        float u = Random.Range(-1f, 1f);
        float v = Random.Range(-0.5f, 0.5f);
        copy.transform.localPosition = new Vector3(u, 3, v);
    }
}
