using Platform;

namespace VTGameplay;

/// <summary>Small operations over scene loading by name.</summary>
public static class SceneHelper
{
    public enum LoadSceneMode
    {
        SINGLE = 0,
        ADDITIVE = 1,
    }

    /// <summary>Loads the active scene again, replacing every loaded scene (objects kept across loads stay).</summary>
    public static void ReloadScene()
    {
        string? name = ActiveSceneName();
        if (name != null)
        {
            LoadSceneByName(name, LoadSceneMode.SINGLE);
        }
    }

    /// <summary>Loads the named scene at the end of the frame; false, loading nothing, when no such scene can be loaded.</summary>
    public static bool LoadSceneByName(string m_name, LoadSceneMode mode)
    {
        SceneManager scenes = Engine.Scenes;
        if (!scenes.CanLoad(m_name))
        {
            return false;
        }
        if (mode == LoadSceneMode.SINGLE)
        {
            foreach (Scene loaded in scenes.LoadedScenes)
            {
                if (loaded.Name != SceneManager.PERSISTENT_SCENE_NAME)
                {
                    scenes.Unload(loaded);
                }
            }
        }
        scenes.LoadAdditive(m_name);
        return true;
    }

    public static bool IsSceneValid(string m_name) => Engine.Scenes.CanLoad(m_name);

    /// <summary>Starts the unload of a loaded scene; false when none of that name is loaded.</summary>
    public static bool UnloadScene(string m_name)
    {
        Scene? scene = Engine.Scenes.GetSceneByName(m_name);
        if (scene == null || !scene.IsLoaded)
        {
            return false;
        }
        Engine.Scenes.Unload(scene);
        return true;
    }

    // Once the first scene is gone the engine's active scene is the one of kept objects, which cannot
    // be loaded; the first loaded scene that can stands in for it.
    private static string? ActiveSceneName()
    {
        SceneManager scenes = Engine.Scenes;
        if (scenes.CanLoad(scenes.ActiveScene.Name))
        {
            return scenes.ActiveScene.Name;
        }
        foreach (Scene loaded in scenes.LoadedScenes)
        {
            if (scenes.CanLoad(loaded.Name))
            {
                return loaded.Name;
            }
        }
        return null;
    }
}
