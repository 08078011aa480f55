/*
 * Checks how FocusPause turns a change of window focus into a pause of the runtime. The tests hand
 * it one focus value per Update and read runtime.IsPaused, while PauseRecorder sits in the scene
 * and logs the pause notices it gets, so a repeated notice shows up as an extra entry.
 */
using Platform.Raylib;

namespace Platform.Tests.Rendering;

public class FocusPauseTests
{
    private sealed class PauseRecorder : Behaviour
    {
        public List<bool> Calls { get; } = [];

        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void LosingFocusPausesOnceAndRegainingItResumes()
    {
        var (runtime, scene) = RenderScenes.Empty();
        using (runtime)
        {
            var recorder = scene.Create("Recorder").AddComponent<PauseRecorder>();
            var focus = new FocusPause();
            focus.Update(runtime, true);
            focus.Update(runtime, false);
            // A second frame without focus must not notify again, or the list would hold true
            // twice.
            focus.Update(runtime, false);
            Assert.True(runtime.IsPaused);
            focus.Update(runtime, true);
            Assert.False(runtime.IsPaused);
            Assert.Equal([true, false], recorder.Calls);
        }
    }

    [Fact]
    public void RegainingFocusDoesNotUndoAPauseSomeoneElseMade()
    {
        var (runtime, _) = RenderScenes.Empty();
        using (runtime)
        {
            var focus = new FocusPause();
            // The pause exists before focus is lost, so FocusPause did not cause it and must not
            // lift it.
            runtime.SetPaused(true);
            focus.Update(runtime, false);
            focus.Update(runtime, true);
            Assert.True(runtime.IsPaused);
        }
    }
}
