using Platform;

/// <summary>
/// Find-or-create for the flow's managers until they move onto the shared singleton base: the
/// registered instance while it lives, else the first active one in the loaded scenes, else a new
/// object named after the type. The instance is kept across scene loads.
/// </summary>
internal static class InterimSingleton<T> where T : Behaviour, new()
{
    private static T? s_instance;

    public static T? Instance
    {
        get
        {
            if (s_instance != null && !s_instance.IsDestroyed && s_instance.SceneObject.Scene?.Runtime == Runtime.Current)
            {
                return s_instance;
            }
            Runtime? runtime = Runtime.Current;
            if (runtime == null || runtime.HasQuit)
            {
                return null;
            }
            s_instance = runtime.FindFirst<T>();
            if (s_instance == null)
            {
                var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                s_instance = obj.AddComponent<T>();
                runtime.Scenes.ActiveScene.Add(obj);
            }
            if (s_instance.Transform.Parent == null)
            {
                s_instance.SceneObject.SurviveSceneLoads();
            }
            return s_instance;
        }
    }
}
