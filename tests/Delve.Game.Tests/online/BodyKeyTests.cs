/*
 * Checks which texts BodyKey accepts and how it scrambles a body: TryCreate gives null for an
 * invalid key, ASCIIOR_ENC handles a whole body, and Apply handles one piece at a given offset.
 * Scrambling is a repeating XOR, so the same call also restores the data.
 */
using System.Text;

namespace Delve.Game.Tests;

public class BodyKeyTests
{
    private const string Key = "ya2KrrcYs6CQDSjq5yF4AWm0Ibistl_94tzqDXZLuniHMj7czMK8zUUxUu_MmYydwiWHhKbSj5CUSLbTrGMN5gZWS6kO8LUq";

    /// <summary>
    /// The last two rows keep the right length and change only the first character, so they fail on
    /// the character and not on the count.
    /// </summary>
    [Theory]
    [InlineData(Key, true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(Key + "a", false)]
    [InlineData("-a2KrrcYs6CQDSjq5yF4AWm0Ibistl_94tzqDXZLuniHMj7czMK8zUUxUu_MmYydwiWHhKbSj5CUSLbTrGMN5gZWS6kO8LUq", false)]
    [InlineData("éa2KrrcYs6CQDSjq5yF4AWm0Ibistl_94tzqDXZLuniHMj7czMK8zUUxUu_MmYydwiWHhKbSj5CUSLbTrGMN5gZWS6kO8LUq", false)]
    public void AKeyIsNinetySixLettersDigitsOrUnderscores(string? key, bool valid)
    {
        Assert.Equal(valid, BodyKey.IsValid(key));
        Assert.Equal(valid, BodyKey.TryCreate(key) != null);
    }

    /// <summary>
    /// The lengths lie around one key round: at 97, byte 96 starts again with Key[0].
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(95)]
    [InlineData(96)]
    [InlineData(97)]
    [InlineData(40_000)]
    public void EachByteIsXoredWithTheKeyByteOfItsPlaceModuloNinetySix(int length)
    {
        var key = BodyKey.TryCreate(Key)!;
        var data = new byte[length];
        // Seeding with the length gives the same bytes on each run of a row.
        new Random(length).NextBytes(data);

        var scrambled = key.ASCIIOR_ENC(data);

        Assert.Equal(length, scrambled.Length);
        for (int i = 0; i < length; i++)
        {
            Assert.Equal((byte)(data[i] ^ (byte)Key[i % 96]), scrambled[i]);
        }

        Assert.Equal(data, key.ASCIIOR_ENC(scrambled));
    }

    [Fact]
    public void ABodyScrambledInPiecesKeysEachByteByItsPlaceInTheWholeBody()
    {
        var key = BodyKey.TryCreate(Key)!;
        var data = Encoding.ASCII.GetBytes(new string('x', 1000));
        var whole = key.ASCIIOR_ENC(data);
        var pieces = new byte[data.Length];

        int offset = 0;
        // The sizes add up to 1000. The second piece starts at offset 7 and so at Key[7]; without
        // the offset it would restart at Key[0] and differ from the whole.
        foreach (var size in new[] { 7, 100, 33, 500, 360 })
        {
            key.Apply(data.AsSpan(offset, size), pieces.AsSpan(offset, size), offset);
            offset += size;
        }

        Assert.Equal(whole, pieces);
    }

    [Fact]
    public void ScrambledAsciiStaysAscii()
    {
        var key = BodyKey.TryCreate(Key)!;
        var text = Encoding.ASCII.GetBytes("{\"rc\":\"login\",\"uuid\":\"abc\"}");
        // Text and key bytes are both below 0x80, so their XOR cannot set the top bit.
        Assert.All(key.ASCIIOR_ENC(text), b => Assert.True(b < 0x80));
    }
}
