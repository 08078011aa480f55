namespace Platform.Animation;

/// <summary>One receiver of an animation event: the component and its method bound for the event's parameter kind.</summary>
internal struct EventCall
{
    public Component Owner;
    public Action? NoArgument;
    public Action<string>? WithString;
    public Action<float>? WithFloat;
    public Action<int>? WithInt;
}
