using Platform;

namespace VTGameplay;

/// <summary>Sets the frame rate and starts the social and analytics SDKs; app activation is reported at start and on every resume.</summary>
public sealed class Analytics : Behaviour
{
    protected override void OnCreate()
    {
        Engine.Time.TargetFrameRate = 60;
        SocialSdk.Init(InitCallback);
    }

    protected override void OnStart()
    {
        AnalyticsSdk.Initialize();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
        }
    }

    private static void InitCallback()
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
        }
    }
}
