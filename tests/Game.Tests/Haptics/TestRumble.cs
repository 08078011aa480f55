using Platform;

namespace Game.Tests.Haptics;

/// <summary>Stands in for a gamepad with rumble motors: keeps every rumble asked of it.</summary>
internal sealed class TestRumble : IRumbleOutput
{
    public bool IsConnected { get; set; } = true;

    public List<(float Low, float High, int Milliseconds)> Rumbles { get; } = [];

    public void Rumble(float lowMotor, float highMotor, int milliseconds) => Rumbles.Add((lowMotor, highMotor, milliseconds));
}
