namespace VTCore.Interface;

/// <summary>What the haptics facade forwards to; the haptics manager implements it and registers through <see cref="Canopy.InitialiseHapticsCanopy"/>.</summary>
public interface IHapticsManager
{
    bool GetSupported();

    bool GetEnabled();

    void SetEnabled(bool enabled);
}
