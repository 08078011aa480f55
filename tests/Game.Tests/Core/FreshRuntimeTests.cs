using Platform;
using VTCore;
using VTGameplay;

namespace Game.Tests.Core;

/// <summary>What one game run sets up (subscribers, managers, registered services, counters) stays with it.</summary>
public class FreshRuntimeTests
{
    [Fact]
    public void ASecondRuntimeOnTheSameThreadStartsAsAFreshGame()
    {
        using var first = new Runtime();
        int heard = 0;
        GameplayEvents.LevelComplete += () => heard++;
        SimpleBank firstBank = SimpleBank.Instance!;
        Canopy.Instance.InitialiseHapticsCanopy(null);
        AnalyticsSdk.Initialize();

        using var second = new Runtime();
        GameplayEvents.SendLevelCompleteEvent();
        Assert.Equal(0, heard);
        Assert.Null(Canopy.Instance.Haptics);
        Assert.False(AnalyticsSdk.IsInitialized);
        SimpleBank secondBank = SimpleBank.Instance!;
        Assert.NotSame(firstBank, secondBank);
        Assert.Same(second, secondBank.SceneObject.Scene!.Runtime);

        // Stepping the first makes it current again: its own subscriber, manager and services answer.
        first.Step(1f / 60f);
        GameplayEvents.SendLevelCompleteEvent();
        Assert.Equal(1, heard);
        Assert.Same(firstBank, SimpleBank.Instance);
        Assert.NotNull(Canopy.Instance.Haptics);
        Assert.Equal(1, AnalyticsSdk.InitializeCount);
    }
}
