using System.Runtime.InteropServices;

namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// The OpenGL calls rlgl does not offer. Alpha to coverage lets the impostor balls' edges use the window's
/// multisampling (a discarded fragment has no partial coverage); a framebuffer blit resolves the multisampled picture
/// into the renderer's still-picture cache; depth comparison on the shadow map lets one filtered fetch compare four
/// texels; flush and finish start and await the rasterizer's work. Looked up in the system's OpenGL library; without
/// them the balls keep hard edges, every frame is drawn in full and the shadows take more fetches.
/// </summary>
static unsafe class GlExtras
{
    const int SampleAlphaToCoverage = 0x809E;
    static delegate* unmanaged<int, void> enable, disable;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;
    static delegate* unmanaged<uint, uint, void> bindTexture;
    static delegate* unmanaged<uint, void> clear;
    static delegate* unmanaged<float, float, float, float, void> clearColor;
    static delegate* unmanaged<int, void> clearStencil;
    static delegate* unmanaged<uint, uint, int, void> texParameter;
    static delegate* unmanaged<uint, int*, void> getInteger;
    static delegate* unmanaged<void> flush, finish;
    static delegate* unmanaged<uint, void> depthFunc;
    static bool tried;

    public static bool canAlphaToCoverage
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
                blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Lookup(lib, "glBlitFramebuffer");
                bindTexture = (delegate* unmanaged<uint, uint, void>)Lookup(lib, "glBindTexture");
                texParameter = (delegate* unmanaged<uint, uint, int, void>)Lookup(lib, "glTexParameteri");
                clear = (delegate* unmanaged<uint, void>)Lookup(lib, "glClear");
                clearColor = (delegate* unmanaged<float, float, float, float, void>)Lookup(lib, "glClearColor");
                clearStencil = (delegate* unmanaged<int, void>)Lookup(lib, "glClearStencil");
                getInteger = (delegate* unmanaged<uint, int*, void>)Lookup(lib, "glGetIntegerv");
                flush = (delegate* unmanaged<void>)Lookup(lib, "glFlush");
                finish = (delegate* unmanaged<void>)Lookup(lib, "glFinish");
                depthFunc = (delegate* unmanaged<uint, void>)Lookup(lib, "glDepthFunc");
                return;
            }
        }
    }

    // Newer entry points come from the loader's lookup where the library does not export them.
    static IntPtr Lookup(IntPtr lib, string name)
    {
        if (NativeLibrary.TryGetExport(lib, name, out var f)) return f;
        if (NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var gpa))
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return ((delegate* unmanaged<byte*, IntPtr>)gpa)(p);
        }
        if (NativeLibrary.TryGetExport(lib, "wglGetProcAddress", out var wgl))
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return ((delegate* unmanaged<byte*, IntPtr>)wgl)(p);
        }
        return IntPtr.Zero;
    }

    public static bool canBlit
    {
        get
        {
            Load();
            return blit != null;
        }
    }

    /// <summary>Copies a rectangle of the read framebuffer into the draw framebuffer (resolving multisampling), colour only.</summary>
    public static void BlitColor(int srcX, int srcY, int width, int height, int dstX, int dstY)
    {
        if (!canBlit) return;
        const uint ColorBufferBit = 0x4000, Nearest = 0x2600;
        blit(srcX, srcY, srcX + width, srcY + height, dstX, dstY, dstX + width, dstY + height, ColorBufferBit, Nearest);
    }

    public static bool canCompareDepth
    {
        get
        {
            Load();
            return bindTexture != null && texParameter != null;
        }
    }

    /// <summary>Makes a depth texture compare on fetch (less or equal) with bilinear filtering of the results.</summary>
    public static void CompareDepth(uint texture)
    {
        if (!canCompareDepth) return;
        const uint Texture2D = 0x0DE1, MinFilter = 0x2801, MagFilter = 0x2800, CompareMode = 0x884C, CompareFunc = 0x884D;
        const int Linear = 0x2601, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
        bindTexture(Texture2D, texture);
        texParameter(Texture2D, MinFilter, Linear);
        texParameter(Texture2D, MagFilter, Linear);
        texParameter(Texture2D, CompareMode, CompareRefToTexture);
        texParameter(Texture2D, CompareFunc, LessOrEqual);
        bindTexture(Texture2D, 0);
    }

    /// <summary>
    /// Clears colour, depth and stencil of the current target at once. rlgl leaves stencil out, which makes the
    /// software rasterizer keep the stencil bits of every sample with a masked write, several times slower than a
    /// plain fill. False when the call is missing (the caller clears through rlgl then).
    /// </summary>
    public static bool ClearAll(float r, float g, float b, float a)
    {
        Load();
        if (clear == null || clearColor == null || clearStencil == null) return false;
        const uint ColorBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;
        clearColor(r, g, b, a);
        clearStencil(0);
        clear(ColorBit | DepthBit | StencilBit);
        return true;
    }

    /// <summary>Samples per pixel of the current draw framebuffer (1 when single-sampled or unknown).</summary>
    public static int samples
    {
        get
        {
            Load();
            if (getInteger == null) return 1;
            const uint Samples = 0x80A9;
            int n = 0;
            getInteger(Samples, &n);
            return Math.Max(1, n);
        }
    }

    /// <summary>Starts the rasterizing of everything drawn so far without waiting for it.</summary>
    public static void Flush()
    {
        Load();
        if (flush != null) flush();
    }

    /// <summary>Waits until everything drawn so far is rasterized.</summary>
    public static void Finish()
    {
        Load();
        if (finish != null) finish();
    }

    public static bool canDepthFunc
    {
        get
        {
            Load();
            return depthFunc != null && enable != null;
        }
    }

    /// <summary>The depth test's comparison: always passing (to write a mask), less than, or rlgl's less or equal.</summary>
    public enum DepthTest : uint { Less = 0x0201, LessOrEqual = 0x0203, Always = 0x0207 }

    public static void SetDepthTest(DepthTest test)
    {
        if (canDepthFunc) depthFunc((uint)test);
    }

    public static void AlphaToCoverage(bool on)
    {
        if (!canAlphaToCoverage) return;
        if (on) enable(SampleAlphaToCoverage);
        else disable(SampleAlphaToCoverage);
    }
}
