using Platform.Raylib;

namespace Platform.Tests.Window;

public sealed class GamepadRumbleTests
{
    [Theory]
    // A pad with rumble, periodic effects and gain, as the kernel lists its force-feedback bits.
    [InlineData("107030000 0", true)]
    [InlineData("107030000 0\n", true)]
    [InlineData("107020000 0", false)]
    [InlineData("0 10000", false)]
    [InlineData("30000", false)]
    [InlineData("", false)]
    [InlineData("zz 0", false)]
    public void TheRumbleBitIsReadFromTheKernelBitmap(string bitmap, bool rumbles)
    {
        Assert.Equal(rumbles, GamepadRumble.HasBit(bitmap, 0x50));
    }
}
