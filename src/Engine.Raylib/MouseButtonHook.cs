using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Mouse button events as the window system sends them. The window library only keeps whether a button is down,
/// read once per poll, so a click shorter than one poll would vanish. Its windowing layer does report each press
/// and release through a callback, but does not export the call that installs one; on Linux we find that call in
/// the library's symbol table, put our callback in front of the library's own and pass every event on to it.
/// When the symbol cannot be found (another build, another system), nothing is installed and the polls remain.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;
    private static Action<int, bool>? _sink;

    /// <summary>Installs the hook on the open window; false when it could not be installed.</summary>
    public static bool Install(Action<int, bool> sink)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            string? path = LoadedLibraryPath("libraylib.so");
            if (path == null || !NativeLibrary.TryLoad(path, out nint library)) return false;
            var symbols = LocalSymbols(path, "glfwSetMouseButtonCallback", "PollInputEvents");
            if (symbols.Count != 2 || !NativeLibrary.TryGetExport(library, "PollInputEvents", out nint poll)) return false;
            nint loadBase = poll - (nint)symbols["PollInputEvents"];
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadBase + (nint)symbols["glfwSetMouseButtonCallback"]);
            nint window = (nint)RL.GetWindowHandle();
            if (window == 0) return false;
            _sink = sink;
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnMouseButton;
            _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, (nint)ours);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or OverflowException or IndexOutOfRangeException)
        {
            Log.Info($"Mouse button events are read by polling ({e.Message})");
            return false;
        }
    }

    public static void Uninstall() => _sink = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        try
        {
            if (action is 0 or 1) _sink?.Invoke(button, action == 1);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        if (_previous != null) _previous(window, button, action, mods);
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string path = line[slash..].Trim();
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }

    /// <summary>The values of the named symbols in an ELF64 little-endian file's full symbol table.</summary>
    private static Dictionary<string, ulong> LocalSymbols(string path, params string[] names)
    {
        byte[] elf = File.ReadAllBytes(path);
        var found = new Dictionary<string, ulong>();
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        ReadOnlySpan<byte> span = elf;
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names);
        for (int s = 0; s < sectionCount; s++)
        {
            var header = span.Slice(checked((int)sectionTable + s * sectionSize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != 2) continue; // SHT_SYMTAB
            int offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]));
            int size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            int entrySize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]));
            var strings = span.Slice(checked((int)sectionTable + link * sectionSize), 64);
            int stringsOffset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]));
            if (entrySize < 24) return found;
            for (int e = offset; e + entrySize <= offset + size; e += entrySize)
            {
                var symbol = span.Slice(e, 24);
                if ((symbol[4] & 0xF) != 2) continue; // STT_FUNC
                int nameAt = stringsOffset + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                int end = span[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                string name = System.Text.Encoding.ASCII.GetString(span.Slice(nameAt, end));
                if (wanted.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }
}
