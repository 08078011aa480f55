using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Input;
using Rl = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Sees every mouse button event the window system delivers. raylib keeps only the button's latest
/// state, so a press and release handled in the same event poll (a quick click, or one sent by a
/// tool) leave no trace. The window library inside raylib reports each event to a callback; it is
/// not exported, so on Linux its setter is found in the library's symbol table, checked against an
/// exported function, and our callback is put in front of raylib's, which it still calls. Where
/// that cannot be done safely the hook stays off and input falls back to sampling.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int GLFW_PRESS = 1;
    private const int GLFW_RELEASE = 0;
    private const string ANCHOR = "GetWindowHandle";
    private const string SETTER = "glfwSetMouseButtonCallback";

    // The native callback has no state of its own; there is one window per process.
    private static DeviceInput? s_target;
    private static delegate* unmanaged<IntPtr, int, int, int, void> s_previous;
    private static delegate* unmanaged<IntPtr, IntPtr, IntPtr> s_setter;
    private static IntPtr s_window;
    private static Task<IntPtr>? s_lookUp;

    /// <summary>
    /// Starts finding the callback's setter in raylib's library on another thread (it needs no window),
    /// so that <see cref="Install"/> does not wait for it; optional, call before the window opens.
    /// </summary>
    public static void StartLookingUp()
    {
        if (OperatingSystem.IsLinux() && s_lookUp == null)
        {
            s_lookUp = Task.Run(FindSetter);
        }
    }

    /// <summary>Installs the hook for the open window, sending button 0's events to <paramref name="target"/>; false when it cannot.</summary>
    public static bool Install(DeviceInput target)
    {
        if (s_setter != null || !OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            // Where the setter is does not change within a process: one look-up serves every window.
            StartLookingUp();
            IntPtr setter = s_lookUp!.GetAwaiter().GetResult();
            IntPtr window = (IntPtr)Rl.GetWindowHandle();
            if (setter == IntPtr.Zero || window == IntPtr.Zero)
            {
                return false;
            }
            s_target = target;
            s_window = window;
            s_setter = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setter;
            delegate* unmanaged<IntPtr, int, int, int, void> ours = &OnMouseButton;
            s_previous = (delegate* unmanaged<IntPtr, int, int, int, void>)s_setter(window, (IntPtr)ours);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            Log.Info($"Quick clicks are sampled per frame: {e.Message}");
            return false;
        }
    }

    /// <summary>Gives raylib its callback back; call before the window closes.</summary>
    public static void Uninstall()
    {
        if (s_setter != null && s_window != IntPtr.Zero)
        {
            s_setter(s_window, (IntPtr)s_previous);
        }
        s_setter = null;
        s_previous = null;
        s_window = IntPtr.Zero;
        s_target = null;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (button == 0)
        {
            if (action == GLFW_PRESS)
            {
                s_target?.PointerPressed();
            }
            else if (action == GLFW_RELEASE)
            {
                s_target?.PointerReleased();
            }
        }
        if (s_previous != null)
        {
            s_previous(window, button, action, mods);
        }
    }

    private static IntPtr FindSetter()
    {
        IntPtr library = NativeLibrary.Load("raylib", typeof(Rl).Assembly, null);
        IntPtr anchor = NativeLibrary.GetExport(library, ANCHOR);
        Dl_info info;
        if (dladdr(anchor, &info) == 0 || info.dli_fname == IntPtr.Zero)
        {
            return IntPtr.Zero;
        }
        string path = Marshal.PtrToStringUTF8(info.dli_fname)!;
        Dictionary<string, ulong> symbols = ElfSymbols.Read(path, [ANCHOR, SETTER]);
        if (!symbols.TryGetValue(ANCHOR, out ulong anchorValue) || !symbols.TryGetValue(SETTER, out ulong setterValue))
        {
            return IntPtr.Zero;
        }
        // The table must describe the very file that is loaded: the exported function sits where it says.
        if ((ulong)info.dli_fbase + anchorValue != (ulong)anchor)
        {
            return IntPtr.Zero;
        }
        return (IntPtr)((ulong)info.dli_fbase + setterValue);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Dl_info
    {
        public IntPtr dli_fname;
        public IntPtr dli_fbase;
        public IntPtr dli_sname;
        public IntPtr dli_saddr;
    }

    [DllImport("libc.so.6")]
    [SkipLocalsInit]
    private static extern int dladdr(IntPtr address, Dl_info* info);
}
