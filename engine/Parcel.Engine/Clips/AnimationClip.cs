namespace Parcel.Engine.Clips;

/// <summary>
/// An authored clip: keyframed curves on properties of objects under the player's object, and events that call
/// operations at given times. Plain data, loaded from a clip file or built from object initialisers.
/// </summary>
public sealed class AnimationClip
{
    public string name = "";
    /// <summary>Seconds; when 0 the last key's time is used.</summary>
    public float length;
    /// <summary>Start again from the beginning at the end, until stopped.</summary>
    public bool loop;
    public List<ClipCurve> curves = new();
    public List<ClipEvent> events = new();

    /// <summary>The clip's duration: <see cref="length"/>, else the latest key or event.</summary>
    public float duration
    {
        get
        {
            if (length > 0) return length;
            float d = 0;
            foreach (var c in curves)
                foreach (var k in c.keys) d = MathF.Max(d, k.time);
            foreach (var e in events) d = MathF.Max(d, e.time);
            return d;
        }
    }
}

/// <summary>One animated property: the object (a slash path from the player's object, "" for itself) and the keys.</summary>
public sealed class ClipCurve
{
    public string path = "";
    /// <summary>A name from <see cref="ClipProperty.Names"/>, e.g. "anchoredPosition", "localScale.x", "alpha", "active".</summary>
    public string property = "";
    public List<ClipKey> keys = new();
}

/// <summary>A key: its time, its value (one number per component of the property) and how it moves on to the next key.</summary>
public sealed class ClipKey
{
    public float time;
    public float[] value = Array.Empty<float>();
    public ClipEase ease = ClipEase.Linear;

    public ClipKey() { }

    /// <summary>A key that moves on to the next one in a straight line.</summary>
    public ClipKey(float time, params float[] value)
    {
        this.time = time;
        this.value = value;
    }

    /// <summary>A key that eases in and out towards the next one.</summary>
    public static ClipKey Smooth(float time, params float[] value) => new(time, value) { ease = ClipEase.EaseInOut };

    /// <summary>A key held until the next one.</summary>
    public static ClipKey Hold(float time, params float[] value) => new(time, value) { ease = ClipEase.Step };
}

/// <summary>How a key moves to the next one.</summary>
public enum ClipEase
{
    Linear,
    /// <summary>Smooth start and stop (cubic smoothstep).</summary>
    EaseInOut,
    /// <summary>Holds the value until the next key.</summary>
    Step,
}

/// <summary>At <see cref="time"/> seconds, calls the parameterless operation <see cref="function"/> on the components of the player's object.</summary>
public sealed class ClipEvent
{
    public float time;
    public string function = "";

    public ClipEvent() { }
    public ClipEvent(float time, string function) { this.time = time; this.function = function; }
}
