namespace Platform;

/// <summary>A device that can rumble, such as a gamepad's two motors. Called on the main thread.</summary>
public interface IRumbleOutput
{
    /// <summary>Whether a device that rumbles is connected now; asked often, so it must be cheap.</summary>
    bool IsConnected { get; }

    /// <summary>
    /// Rumbles for <paramref name="milliseconds"/>, replacing a rumble still running. The motors go
    /// from 0 to 1: <paramref name="lowMotor"/> is the heavy, slow one, <paramref name="highMotor"/>
    /// the light, quick one. Does nothing when no device is connected.
    /// </summary>
    void Rumble(float lowMotor, float highMotor, int milliseconds);

    /// <summary>Once a frame on the main thread: ends a rumble whose time is up where the device cannot time it itself.</summary>
    void Update()
    {
    }
}
