using Platform.Input;

namespace Platform.UI;

/// <summary>Routes pointer presses to UI elements.</summary>
public sealed class UISystem
{
    private readonly Runtime m_runtime;

    internal UISystem(Runtime runtime)
    {
        m_runtime = runtime;
    }

    /// <summary>Frame step 1, after input is read.</summary>
    internal void ProcessInput(InputState input)
    {
        _ = m_runtime;
        _ = input;
    }
}
