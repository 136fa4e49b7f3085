using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The platform's analytics service, which this build has no counterpart for: a stand-in of our own
/// that writes each report to the log as an informational line and keeps nothing else.
/// </summary>
public static class Analytics
{
    /// <summary>The line's beginning, by which a report is found in the log.</summary>
    public const string TransactionPrefix = "Analytics: transaction";

    /// <summary>A purchase's transaction: the product id, its localised price and the ISO currency code.</summary>
    public static void Transaction(PlatformLog? log, string productId, decimal price, string currency) =>
        log?.Message(TransactionPrefix + " of '" + productId + "' for " + price.ToString(CultureInfo.InvariantCulture) + " " + currency + ".");
}
