namespace Delve.Platform;

/// <summary>
/// Pictures that came to the program as bytes (downloads, screenshots), each named as the sprite
/// "picture/N" for a front end that draws it from its bytes. Only PNG and JPEG pictures are taken.
/// Names are given on the main thread; a front end may read the bytes from any thread.
/// </summary>
public sealed class UiPictures
{
    public const string Family = "picture";

    /// <summary>The most pictures kept; the oldest goes first.</summary>
    public const int MaxPictures = 32;

    private readonly Dictionary<byte[], int> _numbers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, byte[]> _pictures = new();
    private readonly Queue<int> _order = new();
    private int _last;

    /// <summary>The sprite name of the picture, the same for the same bytes; null when they are not a PNG or JPEG picture.</summary>
    public string? NameOf(byte[] picture) =>
        NumberOf(picture) is { } n ? Family + "/" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>The number of the picture, the same for the same bytes; null when they are not a PNG or JPEG picture.</summary>
    public int? NumberOf(byte[] picture)
    {
        if (ContentType(picture) == null)
        {
            return null;
        }

        lock (_pictures)
        {
            if (!_numbers.TryGetValue(picture, out int n))
            {
                n = ++_last;
                _numbers[picture] = n;
                _pictures[n] = picture;
                _order.Enqueue(n);
                if (_order.Count > MaxPictures && _pictures.Remove(_order.Dequeue(), out var old))
                {
                    _numbers.Remove(old);
                }
            }

            return n;
        }
    }

    /// <summary>The bytes of the picture of that number, or null.</summary>
    public byte[]? Get(int number)
    {
        lock (_pictures)
        {
            return _pictures.GetValueOrDefault(number);
        }
    }

    /// <summary>"image/png" or "image/jpeg" by the bytes' signature; null for anything else.</summary>
    public static string? ContentType(byte[] bytes)
    {
        if (PngEncoder.IsPng(bytes))
        {
            return "image/png";
        }

        return bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF ? "image/jpeg" : null;
    }
}
