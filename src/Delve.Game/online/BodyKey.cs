using System.Runtime.Intrinsics;
using System.Text;

namespace Delve.Game;

/// <summary>
/// The repeating XOR of request and reply bodies: byte i of a body is XORed with key byte
/// (i mod 96). Scrambling and unscrambling are the same operation. Client and server share it.
/// </summary>
public sealed class BodyKey
{
    public const int Length = 96;

    // The key repeated three times, so a vector load may start anywhere in the first 96 bytes.
    private readonly byte[] _repeated = new byte[Length * 3];

    private BodyKey(ReadOnlySpan<byte> key)
    {
        for (int i = 0; i < 3; i++)
        {
            key.CopyTo(_repeated.AsSpan(i * Length));
        }
    }

    /// <summary>True for exactly 96 characters of A–Z, a–z, 0–9 and the underscore.</summary>
    public static bool IsValid(string? key)
    {
        if (key == null || key.Length != Length)
        {
            return false;
        }

        foreach (var c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The key of a valid key text, else null.</summary>
    public static BodyKey? TryCreate(string? key) => IsValid(key) ? new BodyKey(Encoding.ASCII.GetBytes(key!)) : null;

    /// <summary>A new array of the same length, scrambled (or unscrambled) from the start of a body.</summary>
    public byte[] ASCIIOR_ENC(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty)
        {
            return Array.Empty<byte>();
        }

        var result = GC.AllocateUninitializedArray<byte>(data.Length);
        Apply(data, result, 0);
        return result;
    }

    /// <summary>
    /// Scrambles a piece of a body that begins at <paramref name="offset"/> bytes into it, so a
    /// body read in pieces keys every byte by its place in the whole body.
    /// </summary>
    public void Apply(ReadOnlySpan<byte> source, Span<byte> destination, long offset)
    {
        if (destination.Length < source.Length)
        {
            throw new ArgumentException("The destination is shorter than the source.", nameof(destination));
        }

        int k = (int)(offset % Length);
        int i = 0;
        int n = source.Length;
        var key = _repeated.AsSpan();
        if (Vector256.IsHardwareAccelerated)
        {
            while (i + Vector256<byte>.Count <= n)
            {
                var v = Vector256.Create(source.Slice(i, Vector256<byte>.Count)) ^ Vector256.Create(key.Slice(k, Vector256<byte>.Count));
                v.CopyTo(destination.Slice(i, Vector256<byte>.Count));
                i += Vector256<byte>.Count;
                k = (k + Vector256<byte>.Count) % Length;
            }
        }

        while (i + Vector128<byte>.Count <= n)
        {
            var v = Vector128.Create(source.Slice(i, Vector128<byte>.Count)) ^ Vector128.Create(key.Slice(k, Vector128<byte>.Count));
            v.CopyTo(destination.Slice(i, Vector128<byte>.Count));
            i += Vector128<byte>.Count;
            k = (k + Vector128<byte>.Count) % Length;
        }

        for (; i < n; i++)
        {
            destination[i] = (byte)(source[i] ^ key[k]);
            k = k + 1 == Length ? 0 : k + 1;
        }
    }
}
