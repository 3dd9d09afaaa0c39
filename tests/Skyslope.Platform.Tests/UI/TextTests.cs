/*
 * Checks that a text label raises its version only for a real change of characters, and that
 * rewriting it within reserved space allocates no memory.
 */
namespace Skyslope.Platform.Tests;

public sealed class TextTests
{
    [Fact]
    public void SetText_ChangesTheTextAndItsVersion_OnlyWhenTheCharactersDiffer()
    {
        // No recipe is running here, so the engine is passed to the GameObject explicitly.
        var label = new GameObject(new HeadlessHost().Engine, "label").AddComponent<Text>();
        label.text = "TIME  0:42.31";
        int version = label.TextVersion;

        label.SetText("TIME  0:42.31");
        Assert.Equal(version, label.TextVersion);

        label.SetText("TIME  1:05.00");
        Assert.Equal(version + 1, label.TextVersion);
        Assert.Equal("TIME  1:05.00", label.Chars.ToString());
        Assert.Equal("TIME  1:05.00", label.text);

        // Back to a string: equal text is no change, other text is.
        label.text = "TIME  1:05.00";
        Assert.Equal(version + 1, label.TextVersion);
        label.text = "—";
        Assert.Equal(version + 2, label.TextVersion);
        Assert.Equal("—", label.Chars.ToString());

        label.SetText("");
        Assert.Equal("", label.text);
    }

    [Fact]
    public void SetText_WithinTheReservedBuffer_AllocatesNothing()
    {
        var label = new GameObject(new HeadlessHost().Engine, "label").AddComponent<Text>();
        label.ReserveChars(16);
        // A first call before measuring keeps one-time costs out of the count.
        label.SetText("warm");
        Span<char> chars = stackalloc char[16];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // The letter changes on each pass, from 'a' to 'j', so no call is skipped as equal
            // text.
            chars.Fill((char)('a' + i));
            label.SetText(chars);
            // A plain break keeps assertions out of the measured stretch; leaving early still
            // fails the final comparison, which expects the last pass's sixteen 'j's.
            if (label.Chars.Length != 16) break;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(new string('j', 16), label.text);
    }
}
