using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tovalo.Desktop;

/// <summary>
/// Every press and release of the left mouse button, in the order the window system delivered them. raylib keeps only
/// the button's state at each frame, so a press and its release that both arrive between two frames (a touchpad
/// tap, a quick click) leave no trace there. Its window library calls one function per button event, though: this
/// class puts itself in front of that function and passes every call on, so raylib sees what it saw before.
/// </summary>
/// <remarks>
/// The function sits in the window library's window record, which raylib does not publish. On Linux raylib's window
/// handle is that record; the slot is found by the record's layout in the pinned raylib build (the title where it
/// belongs, the callbacks that raylib sets and leaves empty in their order) and is left alone when anything differs.
/// Elsewhere, or when the layout differs, the host reads the button's state per frame as before.
/// </remarks>
internal static unsafe class ButtonEvents
{
    public readonly record struct Event(bool Down, Vector2 Position, long Timestamp);

    // the window record of the window library raylib 5.5 builds in (GLFW 3.4, 64 bits): the title pointer, and
    // the callbacks from the window position one to the file drop one, seventeen pointers
    const int TitleOffset = 96, SearchFrom = 512, SearchTo = 1536, Callbacks = 17;
    const int CloseSlot = 2, RefreshSlot = 3, MouseButtonSlot = 9, CharModsSlot = 15;
    static readonly int[] SetByRaylib = [1, 4, 5, 6, 9, 10, 11, 12, 13, 14, 16];

    static readonly List<Event> Pending = new(8);
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _original;
    static nint* _slot;

    /// <summary>True once the window's button events come here.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the hook in front of raylib's button function of the open window; false with the reason when
    /// it cannot, and then nothing was changed.</summary>
    public static bool Install(string title, out string why)
    {
        why = "";
        if (Installed) return true;
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            why = "the window system's button events are read on 64-bit Linux only";
            return false;
        }
        var window = (byte*)Raylib.GetWindowHandle();
        var code = RaylibCode();
        if (window == null || code.Count == 0)
        {
            why = "raylib's window or code was not found";
            return false;
        }
        var titleText = Marshal.PtrToStringUTF8(*(nint*)(window + TitleOffset));
        if (titleText != title)
        {
            why = "raylib's window record is not laid out as expected";
            return false;
        }
        int found = -1;
        for (int at = SearchFrom; at + Callbacks * 8 <= SearchTo; at += 8)
        {
            if (!LooksLikeCallbacks((nint*)(window + at), code)) continue;
            if (found >= 0)
            {
                why = "raylib's window record has two places that look like its callbacks";
                return false;
            }
            found = at;
        }
        if (found < 0)
        {
            why = "raylib's callbacks were not found in its window record";
            return false;
        }
        _slot = (nint*)(window + found) + MouseButtonSlot;
        _original = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)*_slot;
        *_slot = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
        Installed = true;
        return true;
    }

    /// <summary>Gives raylib its function back before its window closes: a window opened later gets its own hook.</summary>
    public static void Uninstall()
    {
        if (!Installed) return;
        *_slot = (nint)_original;
        _slot = null;
        Installed = false;
        Pending.Clear();
    }

    static bool LooksLikeCallbacks(nint* slots, List<(nint Start, nint End)> code)
    {
        if (slots[CloseSlot] != 0 || slots[RefreshSlot] != 0 || slots[CharModsSlot] != 0) return false;
        foreach (var i in SetByRaylib)
            if (!InCode(slots[i], code)) return false;
        return true;
    }

    static bool InCode(nint p, List<(nint Start, nint End)> code)
    {
        foreach (var (start, end) in code)
            if (p >= start && p < end) return true;
        return false;
    }

    /// <summary>The executable mappings of raylib's library in this process.</summary>
    static List<(nint Start, nint End)> RaylibCode()
    {
        var ranges = new List<(nint, nint)>();
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // "start-end perms offset dev inode path"
                var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (f.Length < 6 || f[1].Length < 3 || f[1][2] != 'x' || !f[5].Contains("libraylib", StringComparison.Ordinal)) continue;
                var se = f[0].Split('-');
                ranges.Add(((nint)Convert.ToInt64(se[0], 16), (nint)Convert.ToInt64(se[1], 16)));
            }
        }
        catch (IOException) { }
        return ranges;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // the window library calls this on the main thread from inside raylib's event poll
        if (button == (int)MouseButton.Left && action is 0 or 1)
            Pending.Add(new Event(action == 1, Raylib.GetMousePosition(), Stopwatch.GetTimestamp()));
        _original(window, button, action, mods);
    }

    /// <summary>The events since the last call, oldest first; the list is reused.</summary>
    public static List<Event> Take(List<Event> into)
    {
        into.Clear();
        into.AddRange(Pending);
        Pending.Clear();
        return into;
    }
}
