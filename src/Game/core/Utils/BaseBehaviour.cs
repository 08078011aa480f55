using Platform;

namespace VTCore.Utils;

/// <summary>The framework's base behaviour; it would cancel this object's pending web-image requests when destroyed, and this build has none.</summary>
public abstract class BaseBehaviour : Behaviour
{
}
