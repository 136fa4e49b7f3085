/*
 * Builds a PNG in memory from tightly packed RGB rows. Encode compresses the rows, then writes the
 * signature and the IHDR, IDAT and IEND chunks in that order; Chunk frames each one with a
 * checksum from Crc, which reads a table filled once. ScreenCapture uses Blank when it has no
 * source and IsPng to filter answers.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Delve.Platform;

/// <summary>Writes 24-bit RGB PNG pictures and recognises the PNG signature.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// The length test is strict, so the eight signature bytes alone do not count.
    /// </summary>
    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.Length > Signature.Length && bytes[..Signature.Length].SequenceEqual(Signature);

    /// <summary>A black picture of that size.</summary>
    public static byte[] Blank(int width, int height) => Encode(width, height, new byte[width * height * 3]);

    /// <summary>Rows of RGB bytes, top first, as PNG.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgb)
    {
        using var raw = new MemoryStream();
        // Disposed before raw is read, since closing writes the last compressed block and the zlib
        // checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Each row starts with its filter type, 0 for none: a row 2 pixels wide takes 1 +
                // 2 * 3 = 7 bytes.
                z.WriteByte(0);
                z.Write(rgb.Slice(y * width * 3, width * 3));
            }
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per sample and colour type 2 (RGB); the last three bytes stay 0: deflate,
        // standard filtering, no interlace.
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data only, while the checksum covers type and data: IEND has length 0
    /// but a checksum over 4 bytes.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        png.Write(four);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++)
        {
            typed[i] = (byte)type[i];
        }

        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        png.Write(four);
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // One step per bit, lowest first, hence the bit-reversed CRC-32 polynomial and the
                // right shifts in Crc.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
