/*
 * Checks that WavHeader.Seconds divides the sound data really present by the byte rate, and gives
 * 0 for bytes it cannot read. Wave builds the input by hand, chunk by chunk.
 */
using System.Buffers.Binary;

namespace Delve.Platform.Tests;

public class WavHeaderTests
{
    private static byte[] Wave(uint byteRate, uint dataSize, int dataPresent, bool extraChunk = false)
    {
        var list = new List<byte>();
        list.AddRange("RIFF"u8.ToArray());
        list.AddRange(new byte[4]);
        list.AddRange("WAVEfmt "u8.ToArray());
        // Four bytes of chunk size followed by a 16-byte body; the byte rate lies 8 bytes into the
        // body, hence offset 12.
        var fmt = new byte[20];
        BinaryPrimitives.WriteUInt32LittleEndian(fmt, 16);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(12), byteRate);
        list.AddRange(fmt);
        if (extraChunk)
        {
            list.AddRange("LIST"u8.ToArray());
            // Size 3, three bytes, then a padding byte: RIFF chunks start at even offsets, so a
            // reader that skips only 3 misses "data".
            list.AddRange(new byte[] { 3, 0, 0, 0, 1, 2, 3, 0 });
        }

        list.AddRange("data"u8.ToArray());
        var size = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(size, dataSize);
        list.AddRange(size);
        list.AddRange(new byte[dataPresent]);
        return list.ToArray();
    }

    [Theory]
    [InlineData(8000u, 8000u, 8000, false, 1f)]
    [InlineData(8000u, 4000u, 4000, true, 0.5f)]
    [InlineData(8000u, 8000u, 2000, false, 0.25f)]
    [InlineData(0u, 8000u, 8000, false, 0f)]
    public void TheLengthIsTheDataThatIsThereOverTheByteRate(uint byteRate, uint dataSize, int present, bool extra, float seconds)
    {
        // With 8000 bytes declared but 2000 present the result is 0.25 s; a byte rate of 0 gives
        // 0.
        Assert.Equal(seconds, WavHeader.Seconds(Wave(byteRate, dataSize, present, extra)), 4);
    }

    [Theory]
    [InlineData("")]
    [InlineData("RIFF")]
    [InlineData("RIFF0000AVIfmt ")]
    [InlineData("RIFF0000WAVEfmt \u00ff\u00ff\u00ff\u00ff")]
    public void BytesThatAreNotAReadableWaveHaveNoLength(string text)
    {
        // Latin1 turns each character into one byte, so the last case declares a chunk size of
        // 0xFFFFFFFF with nothing behind it.
        Assert.Equal(0f, WavHeader.Seconds(System.Text.Encoding.Latin1.GetBytes(text)));
    }
}
