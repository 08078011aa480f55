/*
 * Checks when the analytics component calls each SDK: adding it to the active scene sets the frame
 * rate and starts the social SDK at once, the analytics SDK follows within the first frame, and
 * resuming activates the app again while pausing does not.
 */
using Platform;
using VTGameplay;

namespace Game.Tests.Core;

public class AnalyticsTests
{
    [Fact]
    public void StartsTheSdksInOrderAndActivatesOnEveryResume()
    {
        using var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.Time.TargetFrameRate = -1;
        var obj = new SceneObject("Analytics");
        obj.AddComponent<Analytics>();
        runtime.Scenes.ActiveScene.Add(obj);

        Assert.Equal(60, runtime.Time.TargetFrameRate);
        Assert.Equal(["Init", "ActivateApp"], SocialSdk.Calls);
        Assert.False(AnalyticsSdk.IsInitialized);
        runtime.RunFrames(1);
        Assert.Equal(1, AnalyticsSdk.InitializeCount);

        runtime.SetPaused(true);
        Assert.Equal(2, SocialSdk.Calls.Count);
        runtime.SetPaused(false);
        Assert.Equal(["Init", "ActivateApp", "ActivateApp"], SocialSdk.Calls);
    }
}
