using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ReefBounce.Desktop;

/// <summary>
/// On Linux the sound library prints a page of errors when the machine has no sound card (a virtual screen, CI),
/// before the game can say once that it runs silently. This gives it a handler that says nothing.
/// </summary>
public static unsafe class AlsaQuiet
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
            return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
            return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export;
        setHandler(&Ignore);
    }

    // Called with more (variadic) arguments than it names; on the C calling convention the extra ones are simply left unread.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
