using Parcel.Engine.Core;

namespace Parcel.Engine.Tweening;

/// <summary>A running tween: it advances once per frame until it completes or is killed.</summary>
public abstract class Tweener
{
    /// <summary>True once the tween has finished or been killed.</summary>
    public bool isDone { get; private set; }
    public float elapsed { get; private set; }
    public float duration { get; protected init; }

    /// <summary>Called once when the tween ends, whether it completed or was killed.</summary>
    public Action? onComplete;

    /// <summary>Ends the tween now; its object is put back as at the end.</summary>
    public void Kill()
    {
        if (isDone) return;
        Finish();
    }

    internal void Advance(float deltaTime)
    {
        if (isDone) return;
        if (!Alive()) { isDone = true; return; }
        elapsed += deltaTime;
        if (elapsed >= duration) { Finish(); return; }
        Apply(elapsed);
    }

    void Finish()
    {
        isDone = true;
        if (Alive()) End();
        onComplete?.Invoke();
    }

    internal abstract Transform target { get; }
    protected abstract bool Alive();
    protected abstract void Apply(float time);
    protected abstract void End();
}
