using Platform;
using Platform.Animation;

/// <summary>Receives the medic animator's events: once the get-up has played, the running blend takes over again.</summary>
public sealed class MedicAnimationEvents : Behaviour
{
    public const string RUN_STATE = "Run";

    public void GotUp()
    {
        GetComponent<Animator>()?.Play(RUN_STATE, 0, 0f);
    }
}
