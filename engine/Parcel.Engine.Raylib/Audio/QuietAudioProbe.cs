using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Parcel.Engine.Raylib.Audio;

/// <summary>
/// Opens the sound card without the sound libraries' own chatter. On a machine without a card, ALSA prints some
/// thirty lines of configuration errors on standard error while the sound library tries its devices, and raylib adds
/// a warning of its own; the device's one log line says all of that. So while the card is opened, ALSA's error
/// handler and raylib's log are pointed at handlers that drop the messages, and both are given back afterwards, so
/// that errors of a card that did open are still heard of.
/// </summary>
static unsafe class QuietAudioProbe
{
    /// <summary>Opens the sound card if it is not open yet; true when a card is ready.</summary>
    public static bool Open()
    {
        var setAlsaHandler = AlsaErrorHandlerSetter();
        if (setAlsaHandler != null) setAlsaHandler(&DropAlsaMessage);
        SetTraceLogCallback(&DropRaylibMessage);
        try
        {
            InitAudioDevice();
            return IsAudioDeviceReady();
        }
        finally
        {
            // Null gives raylib its own printing back, and ALSA its default handler.
            SetTraceLogCallback(null);
            if (setAlsaHandler != null) setAlsaHandler(null);
        }
    }

    // snd_lib_error_set_handler of the ALSA library the sound library will load (the same one, by its soname); none
    // where there is no ALSA (other systems, or a Linux without it, where nothing would print either).
    static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int> AlsaErrorHandlerSetter()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return null;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setter)) return null;
        return (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setter;
    }

    // ALSA's handler is variadic (file, line, function, err, fmt, ...); the extra arguments are never read, which the
    // C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void DropAlsaMessage(byte* file, int line, byte* function, int err, byte* fmt) { }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void DropRaylibMessage(int level, sbyte* text, sbyte* args) { }
}
