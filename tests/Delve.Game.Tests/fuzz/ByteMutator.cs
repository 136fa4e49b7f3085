/*
 * Turns one valid file into a repeatable series of damaged ones for the fuzz suites. Cases first
 * yields plain cuts, then copies that went through one to three rounds of MutateOnce, and all
 * choices are drawn from the one seeded generator. The cases are made lazily and advance that
 * generator, so a repeat needs a new instance with the same seed and the same order of calls.
 */
namespace Delve.Game.Tests;

/// <summary>
/// Seeded damage for binary files: truncation at spread offsets, bit flips, bytes inserted,
/// removed, overwritten with random or extreme values, and spans duplicated. The same seed gives
/// the same cases on every run.
/// </summary>
internal sealed class ByteMutator
{
    private static readonly byte[][] Extremes = { new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, new byte[] { 0, 0, 0, 0 }, new byte[] { 0xFF, 0xFF, 0xFF, 0x7F }, new byte[] { 0x80 }, new byte[] { 0xC3 }, new byte[] { 0xED, 0xA0, 0x80 } };

    private readonly Random _random;

    public ByteMutator(int seed) => _random = new Random(seed);

    /// <summary>count damaged copies of bytes; the first quarter cuts them at spread offsets, from 0 on.</summary>
    public IEnumerable<byte[]> Cases(byte[] bytes, int count)
    {
        // At least one cut, even for a count below 4; that one is the empty file.
        int cuts = Math.Max(1, count / 4);
        for (int i = 0; i < count; i++)
        {
            // With 100 bytes and 8 cases the two cuts keep 0 and 50 bytes; the whole file is never
            // among them. The product is taken as long so that a large file can't overflow it.
            yield return i < cuts ? bytes[..(int)((long)bytes.Length * i / cuts)] : Mutate(bytes);
        }
    }

    private byte[] Mutate(byte[] bytes)
    {
        var result = bytes;
        int damages = 1 + _random.Next(3);
        for (int i = 0; i < damages; i++)
        {
            result = MutateOnce(result);
        }

        return result;
    }

    private byte[] MutateOnce(byte[] bytes)
    {
        // An earlier round may have removed every byte. The array returned here is the table's
        // own, so callers must not write to it.
        if (bytes.Length == 0)
        {
            return Extremes[_random.Next(Extremes.Length)];
        }

        // Damage is done on a copy, which leaves the caller's bytes intact for the next case.
        var list = new List<byte>(bytes);
        int at = _random.Next(bytes.Length);
        switch (_random.Next(6))
        {
            case 0:
                list[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1:
                list.InsertRange(at, RandomBytes(1 + _random.Next(8)));
                break;
            case 2:
                list.RemoveRange(at, Math.Min(bytes.Length - at, 1 + _random.Next(16)));
                break;
            case 3:
                var extreme = Extremes[_random.Next(Extremes.Length)];
                // Stops at the end of the data, so overwriting never changes the length.
                for (int i = 0; i < extreme.Length && at + i < list.Count; i++)
                {
                    list[at + i] = extreme[i];
                }

                break;
            case 4:
                // The span is clipped to the bytes left after its start, and its copy goes in
                // before an existing byte, never after the last.
                int span = Math.Min(bytes.Length - at, 1 + _random.Next(64));
                list.InsertRange(_random.Next(bytes.Length), bytes.Skip(at).Take(span));
                break;
            default:
                var noise = RandomBytes(Math.Min(bytes.Length - at, 1 + _random.Next(8)));
                for (int i = 0; i < noise.Length; i++)
                {
                    list[at + i] = noise[i];
                }

                break;
        }

        return list.ToArray();
    }

    private byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        _random.NextBytes(bytes);
        return bytes;
    }
}
