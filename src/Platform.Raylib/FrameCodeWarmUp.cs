using System.Reflection;
using System.Runtime.CompilerServices;
using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>
/// Readies, on a thread of its own while the window opens, the code of the first frame that the
/// precompiled images leave to the JIT: methods that turn vectors by rotations use processor-specific
/// instructions, and the physics, the transforms and the 3D pass are full of them. The first frame
/// would otherwise compile them on the window's thread. Nothing is run: each method is only made ready.
/// </summary>
internal static class FrameCodeWarmUp
{
    private const BindingFlags DECLARED = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static int s_started;

    /// <summary>Starts it once a process; returns at once.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0)
        {
            return;
        }
        OwnThread.Run("frame code warm-up", () =>
        {
            foreach (Type type in typeof(Runtime).Assembly.GetTypes())
            {
                if (type.Namespace == "Platform.Physics" || type == typeof(Transform) || type == typeof(Frustum))
                {
                    Prepare(type);
                }
            }
            // The 3D pass, and what the window sets up around the first frame.
            foreach (Type type in (Type[])[typeof(ScenePass), typeof(ShadowPass), typeof(UiPass), typeof(StaticGeometry), typeof(RaylibSpace),
                typeof(MouseButtonHook), typeof(GamepadRumble), typeof(FocusPause), typeof(WindowInput)])
            {
                Prepare(type);
            }
            StartupTimeline.Mark("frame code ready");
            return true;
        });
    }

    private static void Prepare(Type type)
    {
        if (type.ContainsGenericParameters)
        {
            return;
        }
        foreach (MethodInfo method in type.GetMethods(DECLARED))
        {
            // Accessors of a library's insides have no body of their own: the runtime makes theirs, on first call if not here.
            if (method.IsAbstract || method.ContainsGenericParameters
                || (method.GetMethodBody() == null && !method.IsDefined(typeof(UnsafeAccessorAttribute), false)))
            {
                continue;
            }
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException or MissingMethodException)
            {
                // Left to the JIT when first called, as without the warm-up.
            }
        }
    }
}
