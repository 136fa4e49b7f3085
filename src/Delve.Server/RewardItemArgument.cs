/*
 * Turns one reward argument into three numbers, so that "7:1001:3" gives player 7, item 1001 and
 * count 3, or reports false with a default tuple.
 */
using System.Globalization;

namespace Delve.Server;

/// <summary>The command line's "PLAYER:ITEM:COUNT" of an item the server holds for a player.</summary>
public static class RewardItemArgument
{
    public static bool TryParse(string? text, out (long Player, long Item, long Count) reward)
    {
        reward = default;
        var parts = text?.Split(':') ?? [];
        // Null text gives no parts and fails here. NumberStyles.None refuses signs and spaces;
        // item and count must also fit a uint.
        if (parts.Length != 3
            || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var player)
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var item)
            || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var count)
            || player <= 0 || item <= 0 || item > uint.MaxValue || count <= 0 || count > uint.MaxValue)
        {
            return false;
        }

        reward = (player, item, count);
        return true;
    }
}
