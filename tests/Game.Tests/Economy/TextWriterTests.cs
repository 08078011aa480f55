/*
 * Checks how TextWriter types a message into a TextLabel over successive frames, including tags,
 * sounds, callbacks and interruptions. Make puts both components on one object, and Type starts a
 * message and advances the world one frame at a time, collecting the distinct texts shown. SetText
 * shows the first step at once, so frame counts begin with one step already visible. Tests that
 * interrupt typing call the writer directly instead of using Type.
 */
using Platform;
using Platform.UI;
using VTGameplay;
using TextWriter = VTGameplay.TextWriter;

namespace Game.Tests.Economy;

public class TextWriterTests
{
    private static (TextWriter Writer, TextLabel Label) Make(EconomyWorld world, bool richText = true)
    {
        var obj = new SceneObject("Writer");
        TextLabel label = obj.AddComponent<TextLabel>();
        label.RichText = richText;
        TextWriter writer = obj.AddComponent<TextWriter>();
        world.Scene.Add(obj);
        return (writer, label);
    }

    /// <summary>The label after SetText and after each frame until the callback ran (plus one frame).</summary>
    private static List<string> Type(EconomyWorld world, TextWriter writer, TextLabel label, string message, out int callbackFrame)
    {
        var shown = new List<string>();
        // The callback captures this variable, so it records the frame in which it ran. The value
        // -1 means it has not run, and 0 means it ran inside SetText.
        int frame = 0;
        int called = -1;
        writer.SetText(message, () => called = frame);
        shown.Add(label.Text);
        // The limit of 200 frames ends the loop with -1 if the callback never comes, instead of
        // hanging the test.
        for (frame = 1; frame < 200 && called < 0; frame++)
        {
            world.Frames(1);
            // A text is recorded when it differs from the last one, so the count of the list
            // equals the number of visible typing steps.
            if (shown[^1] != label.Text)
            {
                shown.Add(label.Text);
            }
        }
        callbackFrame = called;
        return shown;
    }

    [Fact]
    public void AOneLetterTagPairAppearsWholeOnARichTextLabel()
    {
        using var world = new EconomyWorld();
        (TextWriter writer, TextLabel label) = Make(world);
        List<string> shown = Type(world, writer, label, "a<b>bold</b>c", out int callbackFrame);
        Assert.Equal(["a", "a<b>bold</b>", "a<b>bold</b>c"], shown);
        // One character per frame at this pause; the callback follows one pause after the last character.
        Assert.Equal(3, callbackFrame);
    }

    [Fact]
    public void APlainLabelTypesEveryCharacter()
    {
        using var world = new EconomyWorld();
        (TextWriter writer, TextLabel label) = Make(world, richText: false);
        List<string> shown = Type(world, writer, label, "a<b>c</b>", out _);
        // The message has nine characters, tags included, and each one is a step when rich text is
        // off.
        Assert.Equal(9, shown.Count);
        Assert.Equal("a<", shown[1]);
        Assert.Equal("a<b>c</b>", shown[^1]);
    }

    /// <summary>
    /// The step counts equal the message lengths: 15 + 1 + 8 = 24 for the colour tag, 12 for the
    /// unclosed one and 8 for the mismatched pair.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>x</color>", 24)]
    [InlineData("x<b>unclosed", 12)]
    [InlineData("<i>x</b>", 8)]
    public void LongerOrUnmatchedTagsAreTypedCharacterByCharacter(string message, int steps)
    {
        using var world = new EconomyWorld();
        (TextWriter writer, TextLabel label) = Make(world);
        List<string> shown = Type(world, writer, label, message, out _);
        Assert.Equal(steps, shown.Count);
        Assert.Equal(message, shown[^1]);
    }

    [Fact]
    public void AnEmptyMessageCallsBackAtOnce()
    {
        using var world = new EconomyWorld();
        (TextWriter writer, TextLabel label) = Make(world);
        label.Text = "old";
        bool called = false;
        // No frame is advanced, so the callback must run inside SetText, and the old text must
        // already be gone.
        writer.SetText("", () => called = true);
        Assert.True(called);
        Assert.Equal("", label.Text);
    }

    /// <summary>
    /// Seven steps give three sounds when the flag starts false and four when it starts true. The
    /// tagged message has just three steps, because the pair with its content counts as one, and so
    /// plays one sound.
    /// </summary>
    [Theory]
    [InlineData(false, "abcdefg", 3)]
    [InlineData(true, "abcdefg", 4)]
    [InlineData(false, "a<b>xy</b>c", 1)]
    public void TheTalkSoundPlaysOnEveryOtherStep(bool startFlag, string message, int expected)
    {
        using var world = new EconomyWorld();
        (TextWriter writer, TextLabel label) = Make(world);
        writer.m_sound = startFlag;
        Type(world, writer, label, message, out _);
        Assert.Equal(expected, writer.m_talkSoundsPlayed);
    }

    [Fact]
    public void FinishShowsEverythingAndDropsTheCallback()
    {
        using var world = new EconomyWorld();
        (TextWriter writer, TextLabel label) = Make(world);
        bool called = false;
        writer.SetText("hello there", () => called = true);
        world.Frames(2);
        writer.FinishMessage();
        Assert.Equal("hello there", label.Text);
        // Thirty frames are more than the eleven characters need, so a callback that was still
        // pending would have run by now.
        world.Frames(30);
        Assert.False(called);
        Assert.Equal("hello there", label.Text);
    }

    [Fact]
    public void ANewMessageReplacesTheRunningOneAndClearKeepsTyping()
    {
        using var world = new EconomyWorld();
        (TextWriter writer, TextLabel label) = Make(world);
        int firstCalls = 0;
        writer.SetText("first message", () => firstCalls++);
        world.Frames(3);
        // The new message shows its first letter at once, and the first message's callback is
        // dropped for good.
        writer.SetText("xyz");
        Assert.Equal("x", label.Text);
        world.Frames(1);
        // Clearing empties the label but not the typing position: x and y have been typed, so z
        // alone appears afterwards.
        writer.ClearMessage();
        Assert.Equal("", label.Text);
        world.Frames(10);
        Assert.Equal("z", label.Text);
        Assert.Equal(0, firstCalls);
    }
}
