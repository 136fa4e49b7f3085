using System.Security.Cryptography;
using System.Text;

namespace Delve.Platform;

/// <summary>
/// The purchase token of the sandbox store: the product id and transaction id, signed with
/// HMAC-SHA256 under a key both the store and the checking server hold.
/// Form: "sbx1." + base64url(product "\n" transaction) + "." + base64url(signature).
/// </summary>
public static class SandboxReceipt
{
    private const string Prefix = "sbx1.";

    /// <summary>The longest token read; anything longer is refused unread.</summary>
    public const int MaxTokenLength = 1024;

    /// <summary>The signed token of a purchase.</summary>
    public static string Sign(string key, string productId, string transactionId)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var payload = Encoding.UTF8.GetBytes(productId + "\n" + transactionId);
        return Prefix + Base64Url(payload) + "." + Base64Url(Mac(key, payload));
    }

    /// <summary>
    /// Reads a token signed under the key; false for an empty key, a token of another form or
    /// a signature that does not match.
    /// </summary>
    public static bool TryRead(string key, string token, out string productId, out string transactionId)
    {
        productId = string.Empty;
        transactionId = string.Empty;
        if (key.Length == 0 || token.Length > MaxTokenLength || !token.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return false;
        }

        var parts = token[Prefix.Length..].Split('.');
        if (parts.Length != 2 || !TryBase64Url(parts[0], out var payload) || !TryBase64Url(parts[1], out var signature)
            || !CryptographicOperations.FixedTimeEquals(signature, Mac(key, payload)))
        {
            return false;
        }

        var text = Encoding.UTF8.GetString(payload);
        int split = text.IndexOf('\n', StringComparison.Ordinal);
        if (split <= 0 || split == text.Length - 1)
        {
            return false;
        }

        productId = text[..split];
        transactionId = text[(split + 1)..];
        return true;
    }

    private static byte[] Mac(string key, byte[] payload) => HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), payload);

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static bool TryBase64Url(string text, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += new string('=', (4 - (padded.Length % 4)) % 4);
        var buffer = new byte[padded.Length];
        if (text.Length == 0 || !Convert.TryFromBase64String(padded, buffer, out int written))
        {
            return false;
        }

        bytes = buffer[..written];
        return true;
    }
}
