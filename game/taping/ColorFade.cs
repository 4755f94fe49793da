namespace Parcel.Game.Taping;

/// <summary>
/// Fades a strip piece out and removes it: after <see cref="waitTime"/> its alpha falls from 1 to 0 over
/// <see cref="fadeTime"/>, then the object is destroyed. During the wait the alpha it writes is above 1.
/// </summary>
public sealed class ColorFade : Component
{
    public MeshRenderer? mr;
    public float createTime;
    public float fadeTime = 1f;
    public float waitTime = 1f;
    public float t;

    protected override void Start()
    {
        mr = GetComponent<MeshRenderer>();
        createTime = Time.time + waitTime;
    }

    protected override void Update()
    {
        t = (Time.time - createTime) / fadeTime;
        if (t > 1f)
        {
            Destroy(gameObject);
            return;
        }
        if (mr == null) return;
        var m = mr.material;
        m.color = m.color.WithAlpha(1f - t);
    }
}
