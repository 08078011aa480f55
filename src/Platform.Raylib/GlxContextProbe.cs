using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Asks the X display for the OpenGL context the window will ask for (3.3, core profile) and
/// throws it away again. raylib does not survive a driver that refuses that context (it goes on
/// with no window and crashes), so the refusal has to be seen before the window opens.
/// </summary>
internal static unsafe class GlxContextProbe
{
    public const int MAJOR = 3;
    public const int MINOR = 3;

    private const int NONE = 0;
    private const int TRUE = 1;
    private const int GLX_DOUBLEBUFFER = 5;
    private const int GLX_DRAWABLE_TYPE = 0x8010;
    private const int GLX_RENDER_TYPE = 0x8011;
    private const int GLX_X_RENDERABLE = 0x8012;
    private const int GLX_WINDOW_BIT = 0x1;
    private const int GLX_RGBA_BIT = 0x1;
    private const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091;
    private const int GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    private const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126;
    private const int GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 0x1;

    // Counted by the error handler while a probe runs; the probe runs on one thread at a time.
    private static int s_errors;

    /// <summary>
    /// Null when <paramref name="display"/> (an open X connection) makes an OpenGL 3.3 core context;
    /// otherwise why not, in a few words. Nothing is made current and nothing stays behind.
    /// </summary>
    public static string? Check(IntPtr display)
    {
        const string LACKS = "the graphics driver lacks OpenGL 3.3";
        int screen = XDefaultScreen(display);
        string extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, screen)) ?? "";
        if (!HasExtension(extensions, "GLX_ARB_create_context") || !HasExtension(extensions, "GLX_ARB_create_context_profile"))
        {
            return LACKS;
        }
        var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
        if (create == null)
        {
            return LACKS;
        }
        int* configAttributes = stackalloc int[]
        {
            GLX_X_RENDERABLE, TRUE,
            GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT,
            GLX_RENDER_TYPE, GLX_RGBA_BIT,
            GLX_DOUBLEBUFFER, TRUE,
            NONE,
        };
        IntPtr* configs = glXChooseFBConfig(display, screen, configAttributes, out int count);
        if (configs == null || count <= 0)
        {
            if (configs != null)
            {
                XFree((IntPtr)configs);
            }
            return "the display offers no OpenGL frame buffer for a window";
        }
        try
        {
            int* contextAttributes = stackalloc int[]
            {
                GLX_CONTEXT_MAJOR_VERSION_ARB, MAJOR,
                GLX_CONTEXT_MINOR_VERSION_ARB, MINOR,
                GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB,
                NONE,
            };
            // A refused context arrives as an X error, whose default handler ends the process.
            s_errors = 0;
            IntPtr previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&CountError);
            IntPtr context;
            try
            {
                context = create(display, configs[0], IntPtr.Zero, TRUE, contextAttributes);
                XSync(display, 0);
            }
            finally
            {
                XSetErrorHandler(previous);
            }
            if (context == IntPtr.Zero || s_errors > 0)
            {
                if (context != IntPtr.Zero)
                {
                    glXDestroyContext(display, context);
                }
                return LACKS;
            }
            glXDestroyContext(display, context);
            return null;
        }
        finally
        {
            XFree((IntPtr)configs);
        }
    }

    private static bool HasExtension(string extensions, string name)
    {
        foreach (string part in extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == name)
            {
                return true;
            }
        }
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CountError(IntPtr display, IntPtr errorEvent)
    {
        s_errors++;
        return 0;
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libGL.so.1")]
    private static extern IntPtr* glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [DllImport("libGL.so.1")]
    private static extern void glXDestroyContext(IntPtr display, IntPtr context);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);
}
