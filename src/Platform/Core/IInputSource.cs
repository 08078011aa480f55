using Platform.Input;

namespace Platform;

/// <summary>Fills the input state at the start of each frame (the window, or a scripted source).</summary>
public interface IInputSource
{
    /// <summary>Frame step 1: writes this frame's pointer and keys into <paramref name="state"/>.</summary>
    void Fill(InputState state, int frame);
}
