/*
 * Checks the static SceneHelper calls against a bare runtime with two small registered scenes, of
 * which "First" is loaded at the start. xUnit builds a new instance for each test, so none sees
 * scenes left by another. The tests ask for a load, reload or unload, end a frame so that it takes
 * effect, and then compare the names in Loaded, whose order matters.
 */
using Platform;
using VTGameplay;

namespace Game.Tests.Flow;

public class SceneHelperTests : IDisposable
{
    private readonly Runtime m_runtime = new();

    public SceneHelperTests()
    {
        m_runtime.Scenes.Register("First", scene => scene.Create("FirstThing"));
        m_runtime.Scenes.Register("Second", scene => scene.Create("SecondThing"));
        m_runtime.Scenes.LoadNow("First");
    }

    public void Dispose() => m_runtime.Dispose();

    private void EndFrame() => m_runtime.Step(1f / 60f);

    private string[] Loaded => [.. m_runtime.Scenes.LoadedScenes.Select(s => s.Name)];

    [Fact]
    public void OnlyRegisteredScenesLoad()
    {
        Assert.True(SceneHelper.IsSceneValid("Second"));
        Assert.False(SceneHelper.IsSceneValid("Third"));
        Assert.False(SceneHelper.LoadSceneByName("Third", SceneHelper.LoadSceneMode.ADDITIVE));
        Assert.True(SceneHelper.LoadSceneByName("Second", SceneHelper.LoadSceneMode.ADDITIVE));
        EndFrame();
        Assert.Equal(["First", "Second"], Loaded);
    }

    [Fact]
    public void SingleModeReplacesTheLoadedScenesButKeepsSurvivors()
    {
        SceneObject keeper = m_runtime.Scenes.ActiveScene.Create("Keeper");
        // The mark must be set before the single load, which would otherwise take the object away
        // with "First". Survivors show up in a scene of their own, listed ahead of "Second".
        keeper.SurviveSceneLoads();
        Assert.True(SceneHelper.LoadSceneByName("Second", SceneHelper.LoadSceneMode.SINGLE));
        EndFrame();
        Assert.Equal([SceneManager.PERSISTENT_SCENE_NAME, "Second"], Loaded);
        Assert.False(keeper.IsDestroyed);

        // A reload leaves the list of names unchanged, so only the old scene object can show that
        // it happened.
        Scene second = m_runtime.Scenes.GetSceneByName("Second")!;
        SceneHelper.ReloadScene();
        EndFrame();
        Assert.Equal([SceneManager.PERSISTENT_SCENE_NAME, "Second"], Loaded);
        Assert.False(second.IsLoaded);
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void UnloadNeedsALoadedScene()
    {
        // "Second" is registered but not loaded, and that is not enough for an unload.
        Assert.False(SceneHelper.UnloadScene("Second"));
        Assert.True(SceneHelper.UnloadScene("First"));
        EndFrame();
        Assert.Empty(Loaded);
    }
}
