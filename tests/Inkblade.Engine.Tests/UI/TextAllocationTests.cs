/*
 * Counts the bytes allocated on this thread while three short lines are set and encoded, then
 * checks that each comes out as UTF-8 with a zero byte behind it. The count is taken before the
 * checks, which allocate themselves.
 */
using System.Text;
using Inkblade.Engine.UI;

namespace Inkblade.Engine.Tests.UI;

[Collection(MeasuredAllocation.Name)]
public class TextAllocationTests
{
    [Fact]
    public void AShortLineIsReadyToDrawWithoutAllocatingAndALongOneGrowsItsRoomOnce()
    {
        // A bubble's mark, a counter, a failure line: each first drawn in the middle of play.
        string[] lines = ["?", "+12", "HOSTAGE HIT!"];
        // Made before the first reading, so that only setting Value and reading Utf8 is counted.
        var drawn = new byte[lines.Length][];
        var texts = new Text[lines.Length];
        for (int i = 0; i < texts.Length; i++) texts[i] = new Text();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i].Value = lines[i];
            drawn[i] = texts[i].Utf8;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        for (int i = 0; i < lines.Length; i++)
        {
            var expected = Encoding.UTF8.GetBytes(lines[i]);
            Assert.Equal(expected, drawn[i].AsSpan(0, expected.Length).ToArray());
            Assert.Equal(0, drawn[i][expected.Length]);
        }
        var text = texts[0];
        text.Value = new string('x', 100);
        Assert.Equal(0, text.Utf8[100]);
        text.Value = "?";
        // The zero must move up to index 1, or x bytes left from the longer line would read as
        // text.
        Assert.Equal(new byte[] { (byte)'?', 0 }, text.Utf8.AsSpan(0, 2).ToArray());
        Assert.Equal(0, bytes);
    }
}
