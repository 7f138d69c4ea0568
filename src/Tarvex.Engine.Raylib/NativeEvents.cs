using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// The window's mouse-button and key events as they arrive, through the windowing layer built into raylib.
/// raylib itself keeps only each button's state at the end of a poll, so a press and its release that arrive in
/// the same poll (a touchpad's tap, a quick click) leave no trace there, and its automation-event recording is
/// made from the same state. The layer's callbacks see every event: they are taken over here and hand each event
/// on to raylib's own callback, so raylib's state stays as it was.
/// The layer's functions are not exported by raylib's library, but its symbol table names them; where it does not
/// (another build of the library, another system), <see cref="Install"/> says so and the caller reads state.
/// </summary>
internal static unsafe class NativeEvents
{
    private const string Anchor = "GetWindowHandle";
    private const string SetMouseButton = "glfwSetMouseButtonCallback";
    private const string SetKey = "glfwSetKeyCallback";

    private static delegate* unmanaged<nint, int, int, int, void> previousMouse;
    private static delegate* unmanaged<nint, int, int, int, int, void> previousKey;
    private static bool installed;

    /// <summary>Raised for a mouse button: button (0 left, 1 right), down.</summary>
    public static Action<int, bool>? Mouse;

    /// <summary>Raised for a key press and for each repeat of a held key: raylib's key code, shift held, a repeat.</summary>
    public static Action<int, bool, bool>? KeyPressed;

    /// <summary>Takes over the callbacks of the open window; null when done, else why it could not be.</summary>
    public static string? Install()
    {
        if (installed) return null;
        try
        {
            var path = LoadedLibraryPath();
            if (path == null) return "raylib's library is not mapped from a file this process can read";
            var symbols = ElfSymbols.Read(path, Anchor, SetMouseButton, SetKey);
            if (symbols == null) return $"{path} is not a library whose symbol table can be read";
            if (!symbols.TryGetValue(Anchor, out var anchor) || !symbols.TryGetValue(SetMouseButton, out var setMouse) ||
                !symbols.TryGetValue(SetKey, out var setKey))
            {
                return $"{path} does not name its windowing layer's callbacks";
            }
            var library = NativeLibrary.Load(path);
            var loadedAnchor = NativeLibrary.GetExport(library, Anchor);
            var bias = loadedAnchor - (nint)anchor;
            var window = (nint)GetWindowHandle();
            if (window == 0) return "no window is open";
            var setMouseFn = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(bias + (nint)setMouse);
            var setKeyFn = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>>)(bias + (nint)setKey);
            previousMouse = setMouseFn(window, &OnMouseButton);
            previousKey = setKeyFn(window, &OnKey);
            installed = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return e.Message;
        }
    }

    /// <summary>A new window gets raylib's callbacks again: forget the old ones.</summary>
    public static void Reset()
    {
        installed = false;
        Mouse = null;
        KeyPressed = null;
        previousMouse = null;
        previousKey = null;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (previousMouse != null) previousMouse(window, button, action, mods);
        // 1 is a press, 0 a release; nothing else is sent for buttons.
        if (action is 0 or 1) Mouse?.Invoke(button, action == 1);
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (previousKey != null) previousKey(window, key, scancode, action, mods);
        const int press = 1, repeat = 2, shift = 0x0001;
        if (action is press or repeat) KeyPressed?.Invoke(key, (mods & shift) != 0, action == repeat);
    }

    private static string? LoadedLibraryPath()
    {
        const string maps = "/proc/self/maps";
        if (!File.Exists(maps)) return null;
        foreach (var line in File.ReadLines(maps))
        {
            var slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

/// <summary>Reads named symbols' values from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 0x40 || b[0] != 0x7f || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1) return null;
        var sectionsAt = (long)BitConverter.ToUInt64(b, 0x28);
        var entrySize = BitConverter.ToUInt16(b, 0x3A);
        var count = BitConverter.ToUInt16(b, 0x3C);
        var found = new Dictionary<string, ulong>();
        const uint symbolTable = 2;
        const int symbolSize = 24;
        for (var i = 0; i < count; i++)
        {
            var sh = sectionsAt + (long)i * entrySize;
            if (sh + 0x40 > b.Length || BitConverter.ToUInt32(b, (int)sh + 4) != symbolTable) continue;
            var offset = (long)BitConverter.ToUInt64(b, (int)sh + 0x18);
            var size = (long)BitConverter.ToUInt64(b, (int)sh + 0x20);
            var link = BitConverter.ToUInt32(b, (int)sh + 0x28);
            var strings = (long)BitConverter.ToUInt64(b, (int)(sectionsAt + link * entrySize) + 0x18);
            for (var s = offset; s + symbolSize <= offset + size && s + symbolSize <= b.Length; s += symbolSize)
            {
                var start = strings + BitConverter.ToUInt32(b, (int)s);
                var end = start;
                while (end < b.Length && b[end] != 0) end++;
                var name = global::System.Text.Encoding.ASCII.GetString(b, (int)start, (int)(end - start));
                if (Array.IndexOf(names, name) >= 0) found[name] = BitConverter.ToUInt64(b, (int)s + 8);
            }
        }
        return found;
    }
}
