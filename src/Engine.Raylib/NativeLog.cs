using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Sends the window library's own messages into our <see cref="Log"/> instead of the terminal: its warnings as
/// info lines and its errors as warnings, each with the prefix "raylib: "; its chatter below warnings is not asked
/// for. The sound library's error printer (ALSA's, on Linux) is silenced: what it would print is covered by our one
/// line about the sound device.
/// </summary>
internal static unsafe class NativeLog
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnTrace);
        SilenceAlsa();
    }

    /// <summary>Our log's level for a message of the window library; null for one we drop.</summary>
    public static Log.Level? LevelOf(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning => Log.Level.Info,
        TraceLogLevel.Error or TraceLogLevel.Fatal => Log.Level.Warning,
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            if (LevelOf((TraceLogLevel)level) is not { } ours) return;
            string text = "raylib: " + Format(format, args);
            if (ours == Log.Level.Warning) Log.Warning(text); else Log.Info(text);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>The message with its arguments filled in by the C library; the bare format where that cannot be called.</summary>
    private static string Format(sbyte* format, sbyte* args)
    {
        if (format == null) return "";
        if (OperatingSystem.IsLinux())
        {
            try
            {
                const int size = 1024;
                byte* buffer = stackalloc byte[size];
                int n = vsnprintf(buffer, size, format, args);
                if (n >= 0) return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, size - 1));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return Marshal.PtrToStringUTF8((nint)format) ?? "";
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out nint alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint set)) return;
        delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> quiet = &OnAlsaError;
        ((delegate* unmanaged[Cdecl]<nint, int>)set)((nint)quiet);
    }

    /// <summary>Takes ALSA's error reports (a variadic call; the arguments after the format are not read) and drops them.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
