using Platform.Input;

namespace Platform.Tests.Input;

public sealed class ButtonLatchTests
{
    // Each step: the events since the last frame ('p' press, 'r' release, in order), then whether
    // the button is down when the frame samples it; the expected held value per frame.
    [Theory]
    [InlineData("pr:0,:0", "10")]             // a click inside one frame: held for one frame, released in the next
    [InlineData("p:1,:1,r:0", "110")]         // an ordinary press and release
    [InlineData("p:1,rp:1,:1", "101")]        // released and pressed again between frames: one frame up
    [InlineData(":0,:1,:0", "010")]           // no events (a device without callbacks): plain sampling
    [InlineData("prpr:0,:0", "10")]           // a double click inside one frame is still at least one press
    [InlineData("p:1,r:1", "10")]             // a release the sampler missed because the button is down again still releases
    public void PressesAndReleasesBetweenFramesAreKept(string steps, string expected)
    {
        var latch = new ButtonLatch();
        string held = "";
        foreach (string step in steps.Split(','))
        {
            string[] parts = step.Split(':');
            foreach (char e in parts[0])
            {
                if (e == 'p')
                {
                    latch.Press();
                }
                else
                {
                    latch.Release();
                }
            }
            held += latch.Sample(parts[1] == "1") ? '1' : '0';
        }

        Assert.Equal(expected, held);
    }

    [Fact]
    public void AKeyTappedBetweenFramesIsPressedOnceAndReleasedTheFrameAfter()
    {
        using var runtime = new Runtime(new RuntimeOptions());
        var device = new DeviceInput();
        runtime.InputSource = device;
        int enter = KeyNames.All.ToList().IndexOf(KeyNames.ENTER);

        device.KeyPressed(enter);
        device.KeyReleased(enter);
        runtime.Step(1f / 60f);
        Assert.True(runtime.Input.WasKeyPressed(KeyNames.ENTER));
        Assert.True(runtime.Input.IsKeyHeld("enter"));

        runtime.Step(1f / 60f);
        Assert.False(runtime.Input.WasKeyPressed(KeyNames.ENTER));
        Assert.True(runtime.Input.WasKeyReleased(KeyNames.ENTER));

        runtime.Step(1f / 60f);
        Assert.False(runtime.Input.WasKeyReleased(KeyNames.ENTER));
    }
}
