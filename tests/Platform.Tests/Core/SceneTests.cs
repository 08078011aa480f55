/*
 * Tests how a runtime's scene manager loads and unloads scenes registered by name with a build
 * callback. LoadAdditive and Unload only queue a request, which is carried out at the end of the
 * next Step; LoadNow and LoadPendingNow act at once, and prebuilding runs the callback early
 * without bringing the scene to life. Probes in the built scenes show when hooks run, and a build
 * counter shows how often a callback runs.
 */
using Platform;

namespace Platform.Tests.Core;

public class SceneTests
{
    [Fact]
    public void AnAdditiveLoadAppearsAtTheEndOfTheFrameAndAnUnloadDestroysItsObjects()
    {
        var (runtime, _) = TestScenes.Empty();
        using (runtime)
        {
            var journal = new List<string>();
            runtime.Scenes.Register("Level", s =>
            {
                var p = s.Create("LevelObject").AddComponent<Probe>();
                p.Journal = journal;
                p.Label = "lvl";
            });
            Assert.True(runtime.Scenes.CanLoad("Level"));
            Assert.False(runtime.Scenes.CanLoad("Nope"));

            runtime.Scenes.LoadAdditive("Level");
            // The load is only queued here, so the scene can't be found until a frame has ended.
            Assert.Null(runtime.Scenes.GetSceneByName("Level"));
            runtime.Step(TestScenes.FRAME);
            Scene level = runtime.Scenes.GetSceneByName("Level")!;
            // The scene comes in after the frame's start and update phases, so its probe has been
            // created and enabled but has not started.
            Assert.Equal(["lvl.create", "lvl.enable"], journal);

            runtime.Scenes.Unload("Level");
            runtime.Step(TestScenes.FRAME);
            Assert.Null(runtime.Scenes.GetSceneByName("Level"));
            // A reference kept from before the unload stays usable and reports that the scene is
            // gone.
            Assert.False(level.IsLoaded);
            // Contains, not Equal: the Step that unloads first runs a whole frame, so the journal
            // also holds the probe's start, update and late update.
            Assert.Contains("lvl.destroy", journal);
        }
    }

    [Fact]
    public void APrebuiltLoadIsBuiltAtOnceButComesAliveAtTheEndOfTheFrameAsAnyOther()
    {
        var (runtime, _) = TestScenes.Empty();
        using (runtime)
        {
            var journal = new List<string>();
            int builds = 0;
            runtime.Scenes.Register("Level", s =>
            {
                builds++;
                var p = s.Create("LevelObject").AddComponent<Probe>();
                p.Journal = journal;
                p.Label = "lvl";
            });
            runtime.Scenes.LoadAdditive("Level");

            runtime.Scenes.PrebuildPending();
            // The second call finds the pending load already built and must not run the callback
            // again.
            runtime.Scenes.PrebuildPending();

            Assert.Equal(1, builds);
            // Building creates the objects but runs no hook, and the scene can't be found by name
            // yet.
            Assert.Empty(journal);
            Assert.Null(runtime.Scenes.GetSceneByName("Level"));
            runtime.Step(TestScenes.FRAME);
            Assert.Equal(1, builds);
            Assert.Equal(["lvl.create", "lvl.enable"], journal);
            // A single root object shows that the load took over the prebuilt scene and did not
            // build into it a second time.
            Assert.Equal("LevelObject", Assert.Single(runtime.Scenes.GetSceneByName("Level")!.RootObjects).Name);

            // Loaded again later, it is built afresh; built ahead by name, it is built once, before its load.
            runtime.Scenes.Unload("Level");
            runtime.Step(TestScenes.FRAME);
            runtime.Scenes.LoadAdditive("Level");
            runtime.Step(TestScenes.FRAME);
            Assert.Equal(2, builds);
            runtime.Scenes.Unload("Level");
            runtime.Scenes.Prebuild("Level");
            // A name that was never registered must pass without an exception and without a build.
            runtime.Scenes.Prebuild("Nope");
            runtime.Step(TestScenes.FRAME);
            Assert.Equal(3, builds);
            // Built is not loaded: no load was asked for, so the Step leaves the prebuilt scene
            // out of reach.
            Assert.Null(runtime.Scenes.GetSceneByName("Level"));
            runtime.Scenes.LoadAdditive("Level");
            runtime.Step(TestScenes.FRAME);
            // Still 3, because the load uses up the scene that Prebuild made.
            Assert.Equal(3, builds);
            Assert.NotNull(runtime.Scenes.GetSceneByName("Level"));
        }
    }

    [Fact]
    public void ALoadTheMainSceneAsksForAtItsCreationCanComeInBeforeTheFirstFrameAndStartsInIt()
    {
        var journal = new List<string>();
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        using (runtime)
        {
            runtime.Scenes.Register("Level", s =>
            {
                var p = s.Create("LevelObject").AddComponent<Probe>();
                p.Journal = journal;
                p.Label = "lvl";
            });
            runtime.Scenes.Register("Main", s =>
            {
                var p = s.Create("Manager").AddComponent<Probe>();
                p.Journal = journal;
                p.Label = "main";
                // Runs inside LoadNow, when the main scene's hooks are called, so the Level load
                // is pending by the time LoadNow returns.
                p.OnCreateAction = _ => runtime.Scenes.LoadAdditive("Level");
            });
            runtime.Scenes.LoadNow("Main");

            // Called before the first Step; otherwise Level would come in only at the end of the
            // first frame and start in the second.
            runtime.Scenes.LoadPendingNow();

            Assert.Equal(["Main", "Level"], runtime.Scenes.LoadedScenes.Select(s => s.Name));
            Assert.Equal(["main.create", "main.enable", "lvl.create", "lvl.enable"], journal);
            runtime.Step(TestScenes.FRAME);
            // Both start and update in the first frame, the main scene's objects first; nothing loads twice.
            Assert.Equal(["main.start", "lvl.start", "main.update", "lvl.update"], journal.Skip(4).Take(4));
            Assert.Single(runtime.Scenes.GetSceneByName("Level")!.RootObjects);
            // After a frame has run, the call is refused with an exception.
            Assert.Throws<InvalidOperationException>(runtime.Scenes.LoadPendingNow);
        }
    }

    [Fact]
    public void LoadingOneSceneAndUnloadingAnotherInTheSameFrameFollowsTheAskedOrder()
    {
        var (runtime, _) = TestScenes.Empty();
        using (runtime)
        {
            runtime.Scenes.Register("L1", s => s.Create("One"));
            runtime.Scenes.Register("L2", s => s.Create("Two"));
            runtime.Scenes.LoadAdditive("L1");
            runtime.Step(TestScenes.FRAME);
            runtime.Scenes.LoadAdditive("L2");
            // Both requests are queued in one frame and carried out by the same Step, leaving Main
            // and L2.
            runtime.Scenes.Unload("L1");
            runtime.Step(TestScenes.FRAME);
            Assert.Equal(["Main", "L2"], runtime.Scenes.LoadedScenes.Select(s => s.Name));
        }
    }

    [Fact]
    public void ObjectsMarkedToSurviveStayWhenTheirSceneUnloads()
    {
        var (runtime, _) = TestScenes.Empty();
        using (runtime)
        {
            SceneObject? keeper = null;
            // The callback hands the object out when the scene is built, so keeper is null until
            // the Step below has run.
            runtime.Scenes.Register("L", s => keeper = s.Create("Keeper"));
            runtime.Scenes.LoadAdditive("L");
            runtime.Step(TestScenes.FRAME);
            keeper!.SurviveSceneLoads();
            runtime.Scenes.Unload("L");
            runtime.Step(TestScenes.FRAME);
            Assert.False(keeper.IsDestroyed);
            // The object now belongs to the persistent scene, which is why unloading L does not
            // destroy it.
            Assert.Equal(SceneManager.PERSISTENT_SCENE_NAME, keeper.Scene!.Name);
        }
    }

    [Fact]
    public void AnUnknownSceneNameIsLoggedAndNothingLoads()
    {
        var (runtime, _) = TestScenes.Empty();
        using (runtime)
        {
            runtime.Scenes.LoadAdditive("Missing");
            runtime.Step(TestScenes.FRAME);
            // Only Main is left in the list, and the unknown name raised no exception, neither at
            // the request nor in the Step.
            Assert.Single(runtime.Scenes.LoadedScenes);
            Assert.True(Log.Captured.Contains("Missing"));
        }
    }
}
