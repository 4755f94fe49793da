using System.Runtime.InteropServices;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// The one OpenGL switch rlgl does not offer: alpha to coverage, which lets the impostor balls' edges use the
/// window's multisampling (a discarded fragment has no partial coverage). Looked up in the system's OpenGL library;
/// when it is not found the balls keep hard edges.
/// </summary>
static unsafe class GlExtras
{
    const int SampleAlphaToCoverage = 0x809E;
    static delegate* unmanaged<int, void> enable, disable;
    static bool tried;

    public static bool available
    {
        get
        {
            Load();
            return enable != null && disable != null;
        }
    }

    static void Load()
    {
        if (tried) return;
        tried = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out var e) && NativeLibrary.TryGetExport(lib, "glDisable", out var d))
            {
                enable = (delegate* unmanaged<int, void>)e;
                disable = (delegate* unmanaged<int, void>)d;
                return;
            }
        }
    }

    public static void AlphaToCoverage(bool on)
    {
        if (!available) return;
        if (on) enable(SampleAlphaToCoverage);
        else disable(SampleAlphaToCoverage);
    }
}
