using System.Buffers;
using System.Globalization;
using System.Text;

namespace Delve.Game;

/// <summary>Indexed member names of the saved JSON records ("RD" + 3 + "_name"), built without a new text.</summary>
internal static class JsonKeys
{
    /// <summary>The UTF-8 bytes of prefix, index and suffix in buffer, or in a new array when it is too short.</summary>
    public static ReadOnlySpan<byte> Format(byte[] buffer, string prefix, int index, string suffix)
    {
        // Member names are ASCII: copied as they are; anything else goes through the encoder.
        var target = buffer.AsSpan();
        if (prefix.Length + suffix.Length + 11 <= target.Length
            && Ascii.FromUtf16(prefix, target, out int length) == OperationStatus.Done
            && index.TryFormat(target[length..], out int digits, default, CultureInfo.InvariantCulture)
            && Ascii.FromUtf16(suffix, target[(length + digits)..], out int tail) == OperationStatus.Done)
        {
            return target[..(length + digits + tail)];
        }

        return Encoding.UTF8.GetBytes(prefix + index.ToString(CultureInfo.InvariantCulture) + suffix);
    }
}
