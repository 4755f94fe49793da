namespace Parcel.Engine.Raylib;

/// <summary>An installed font face: its file, its index in a collection, and its family and style names as known.</summary>
public sealed record FontCandidate(string path, int faceIndex, string family, string style);

/// <summary>Lists the installed fonts; the window uses the system's, tests inject their own.</summary>
public interface IFontSearch
{
    IReadOnlyList<FontCandidate> Find();
}
