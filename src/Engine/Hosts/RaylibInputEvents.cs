// Every button, key and character event the window received, in one stream in arrival order.
// raylib keeps only the current and the previous state of a button, so a click whose press and
// release both arrive within one poll leaves no trace in its state queries, and its key and
// character queues are apart, so a Backspace typed between two characters loses its place. Its
// GLFW layer still sees every event: this module puts its own callbacks in front of raylib's (and
// forwards every event to them), so the host can replay them in order. GLFW is linked into
// raylib's library without exported names; on Linux the functions needed are found through the
// library's ELF symbol table and its load address. Where that is not possible (another system, a
// stripped library) Install returns false and the host falls back to raylib's queries.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

static unsafe class RaylibInputEvents
{
    public enum Kind : byte { Button, Key, Character }

    /// <summary>GLFW's actions: release 0, press 1, repeat 2.</summary>
    public const int Release = 0, Press = 1, Repeat = 2;

    const int Capacity = 256;

    static readonly Kind[] s_kinds = new Kind[Capacity];
    static readonly int[] s_codes = new int[Capacity];
    static readonly int[] s_actions = new int[Capacity];
    static int s_count;
    static bool s_overflow;
    static IntPtr s_previousButton, s_previousKey, s_previousChar;
    static bool s_installed;

    /// <summary>True once the callback is in place.</summary>
    public static bool Installed => s_installed;

    /// <summary>Hooks the current GLFW window's button callback (call after the window opened).</summary>
    public static bool Install()
    {
        if (s_installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) return false;
            if (!TryFindLibrary(out var path, out var exported)) return false;
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback",
                "glfwSetKeyCallback", "glfwSetCharCallback");
            if (symbols is null || Array.IndexOf(symbols, 0UL) >= 0) return false;
            nint bias = exported - (nint)symbols[0];
            var getContext = (delegate* unmanaged[Cdecl]<IntPtr>)(bias + (nint)symbols[1]);
            var setButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (nint)symbols[2]);
            var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (nint)symbols[3]);
            var setChar = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (nint)symbols[4]);
            var window = getContext();
            if (window == IntPtr.Zero) return false;
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> onButton = &OnButton;
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> onKey = &OnKey;
            delegate* unmanaged[Cdecl]<IntPtr, uint, void> onChar = &OnChar;
            s_previousButton = setButton(window, (IntPtr)onButton);
            s_previousKey = setKey(window, (IntPtr)onKey);
            s_previousChar = setChar(window, (IntPtr)onChar);
            s_installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning("RaylibHost: input comes from raylib's queries only (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>Events recorded since the last <see cref="Clear"/>, in arrival order.</summary>
    public static int Count => s_count;
    public static Kind KindAt(int i) => s_kinds[i];
    /// <summary>The button (0 left), the key (GLFW's and raylib's key code) or the code point.</summary>
    public static int CodeAt(int i) => s_codes[i];
    /// <summary>Release, Press or Repeat (characters: Press).</summary>
    public static int ActionAt(int i) => s_actions[i];
    /// <summary>More events arrived than were kept since the last clear.</summary>
    public static bool Overflowed => s_overflow;

    public static void Clear()
    {
        s_count = 0;
        s_overflow = false;
    }

    static void Record(Kind kind, int code, int action)
    {
        if (s_count == Capacity)
        {
            s_overflow = true;
            return;
        }
        s_kinds[s_count] = kind;
        s_codes[s_count] = code;
        s_actions[s_count] = action;
        s_count++;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        Record(Kind.Button, button, action);
        if (s_previousButton != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)s_previousButton)(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        Record(Kind.Key, key, action);
        if (s_previousKey != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)s_previousKey)(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnChar(IntPtr window, uint codePoint)
    {
        Record(Kind.Character, (int)codePoint, Press);
        if (s_previousChar != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, uint, void>)s_previousChar)(window, codePoint);
    }

    // The loaded raylib library's file and the address of one of its exported functions.
    static bool TryFindLibrary(out string path, out nint exported)
    {
        path = "";
        exported = 0;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle)) return false;
        if (!NativeLibrary.TryGetExport(handle, "InitWindow", out exported)) return false;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            int slash = line.IndexOf('/');
            if (dash <= 0 || space <= dash || slash < 0) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var start)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var end)) continue;
            if ((ulong)exported >= start && (ulong)exported < end)
            {
                path = line[slash..].Trim();
                return File.Exists(path);
            }
        }
        return false;
    }
}
