using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Animation;

/// <summary>
/// One animator's receivers of its clips' events: the methods of that name on the object's other
/// components, bound when the animator starts or its controller changes and bound again once
/// components are added or removed, so firing an event only looks its receivers up.
/// </summary>
internal sealed class EventReceivers
{
    private static readonly ConcurrentDictionary<(Type, string), Handler> s_handlers = new();

    private readonly Dictionary<string, EventCall[]> m_calls = new(StringComparer.Ordinal);
    private int m_version = -1;

    /// <summary>Forgets the receivers, for a new controller.</summary>
    public void Invalidate() => m_version = -1;

    /// <summary>Binds the receivers of every event of the controller's states unless they are bound as of the object's components.</summary>
    public void Prepare(Animator animator)
    {
        SceneObject? obj = animator.m_owner;
        if (obj == null || m_version == obj.ComponentsVersion)
        {
            return;
        }
        m_version = obj.ComponentsVersion;
        m_calls.Clear();
        AnimatorController? controller = animator.Controller;
        if (controller == null)
        {
            return;
        }
        foreach (AnimatorState state in controller.States)
        {
            if (state.IsBlend || state.Clip == null)
            {
                continue;
            }
            foreach (AnimationEvent e in state.Clip.Events)
            {
                if (!m_calls.ContainsKey(e.FunctionName))
                {
                    m_calls[e.FunctionName] = Resolve(obj, e.FunctionName);
                }
            }
        }
    }

    /// <summary>The receivers of an event, in component order.</summary>
    public EventCall[] For(Animator animator, string functionName)
    {
        SceneObject obj = animator.SceneObject;
        if (m_version != obj.ComponentsVersion)
        {
            Prepare(animator);
        }
        if (!m_calls.TryGetValue(functionName, out EventCall[]? calls))
        {
            // A state added to the controller after it was set.
            calls = Resolve(obj, functionName);
            m_calls[functionName] = calls;
        }
        return calls;
    }

    private static EventCall[] Resolve(SceneObject obj, string functionName)
    {
        var calls = new List<EventCall>();
        foreach (Component c in obj.Components)
        {
            if (c is Animator || c.IsDestroyed)
            {
                continue;
            }
            Handler handler = s_handlers.GetOrAdd((c.GetType(), functionName), static key => FindMethod(key.Item1, key.Item2));
            if (handler.Method == null)
            {
                continue;
            }
            var call = new EventCall { Owner = c };
            if (handler.Argument == null)
            {
                call.NoArgument = handler.Method.CreateDelegate<Action>(c);
            }
            else if (handler.Argument == typeof(string))
            {
                call.WithString = handler.Method.CreateDelegate<Action<string>>(c);
            }
            else if (handler.Argument == typeof(float))
            {
                call.WithFloat = handler.Method.CreateDelegate<Action<float>>(c);
            }
            else
            {
                call.WithInt = handler.Method.CreateDelegate<Action<int>>(c);
            }
            calls.Add(call);
        }
        return [.. calls];
    }

    private static Handler FindMethod(Type type, string name)
    {
        const BindingFlags FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(FLAGS))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    return new Handler(m, null);
                }
                if (ps.Length == 1 && (ps[0].ParameterType == typeof(string)
                    || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int)))
                {
                    return new Handler(m, ps[0].ParameterType);
                }
            }
        }
        return default;
    }

    private readonly record struct Handler(MethodInfo? Method, Type? Argument);
}
