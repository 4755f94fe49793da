using Parcel.Engine.Core;

namespace Parcel.Engine.UI;

/// <summary>Fades a whole branch of the canvas at once, and can let presses pass through it.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplies the alpha of every graphic in this branch.</summary>
    public float alpha = 1f;
    /// <summary>When false, nothing in this branch takes a press.</summary>
    public bool blocksRaycasts = true;
}
