namespace Parcel.Engine.Raylib.Rendering;

/// <summary>A drawer that wants to know where the picture sits in the window.</summary>
public interface ILetterboxAware
{
    Letterbox letterbox { get; set; }
}
