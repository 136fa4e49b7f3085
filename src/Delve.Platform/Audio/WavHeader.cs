using System.Buffers.Binary;

namespace Delve.Platform;

/// <summary>Reads the playing time of a RIFF/WAVE file from its "fmt " and "data" chunks.</summary>
public static class WavHeader
{
    /// <summary>Seconds of sound, or 0 when the bytes are not a wave file whose chunks can be read.</summary>
    public static float Seconds(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return 0f;
        }

        uint byteRate = 0;
        long dataSize = -1;
        int at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= file.Length)
            {
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataSize = Math.Min(size, (long)(file.Length - body));
                break;
            }

            long next = (long)body + size + (size & 1);
            if (next > file.Length)
            {
                break;
            }

            at = (int)next;
        }

        return byteRate == 0 || dataSize < 0 ? 0f : (float)(dataSize / (double)byteRate);
    }
}
