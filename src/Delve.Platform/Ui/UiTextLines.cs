namespace Delve.Platform;

/// <summary>
/// The drawn lines of a label as the page gets them: per line, the start and end of its part of
/// the text (markup included, in UTF-16 units) and its middle below the box's top in tenths of a
/// pixel. Empty when the whole text is one line in the middle of the box. Equal when the values are.
/// </summary>
public readonly struct UiTextLines : IEquatable<UiTextLines>
{
    private readonly int[]? _values;

    public UiTextLines(int[] values) => _values = values;

    /// <summary>Start, end and middle of each line, one after another.</summary>
    public ReadOnlySpan<int> Values => _values;

    public int Count => (_values?.Length ?? 0) / 3;

    public bool Equals(UiTextLines other) =>
        ReferenceEquals(_values, other._values) || Values.SequenceEqual(other.Values);

    public override bool Equals(object? obj) => obj is UiTextLines other && Equals(other);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(Values));
        return hash.ToHashCode();
    }

    public static bool operator ==(UiTextLines left, UiTextLines right) => left.Equals(right);

    public static bool operator !=(UiTextLines left, UiTextLines right) => !left.Equals(right);
}
