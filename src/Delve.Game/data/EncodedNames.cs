using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Delve.Game;

/// <summary>
/// Member names encoded once, found by the string object itself: the literal names of the records'
/// code are the same object at every write. A fixed open-addressed table, read without a lock;
/// once half full it takes no more names, so names built at each write cannot make it grow.
/// </summary>
internal static class EncodedNames
{
    private const int Size = 8192;

    private static readonly Entry?[] Slots = new Entry?[Size];
    private static readonly Lock Adding = new();
    private static int _count;

    /// <summary>The name's encoded form; false once the table is full and the name is not in it.</summary>
    public static bool TryGet(string name, out JsonEncodedText encoded)
    {
        int slot = RuntimeHelpers.GetHashCode(name) & (Size - 1);
        for (var entry = Volatile.Read(ref Slots[slot]); entry != null; entry = Volatile.Read(ref Slots[slot]))
        {
            if (ReferenceEquals(entry.Name, name))
            {
                encoded = entry.Encoded;
                return true;
            }

            slot = (slot + 1) & (Size - 1);
        }

        return TryAdd(name, out encoded);
    }

    private static bool TryAdd(string name, out JsonEncodedText encoded)
    {
        encoded = default;
        lock (Adding)
        {
            if (_count >= Size / 2)
            {
                return false;
            }

            int slot = RuntimeHelpers.GetHashCode(name) & (Size - 1);
            for (; Slots[slot] != null; slot = (slot + 1) & (Size - 1))
            {
                if (ReferenceEquals(Slots[slot]!.Name, name))
                {
                    encoded = Slots[slot]!.Encoded;
                    return true;
                }
            }

            encoded = JsonEncodedText.Encode(name);
            Volatile.Write(ref Slots[slot], new Entry(name, encoded));
            _count++;
            return true;
        }
    }

    private sealed record Entry(string Name, JsonEncodedText Encoded);
}
