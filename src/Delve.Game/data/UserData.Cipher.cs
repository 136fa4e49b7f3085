using System.Security.Cryptography;
using System.Text;

namespace Delve.Game;

public partial class UserData
{
    private static readonly UnicodeEncoding StrictUtf16 = new(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true);

    /// <summary>Enciphers a text with the key of this install; any failure gives the empty text.</summary>
    public static string Encrypt(string str) => Encrypt(str, GetEncryptKey());

    /// <summary>Deciphers a text with the key of this install; any failure gives the empty text.</summary>
    public static string Decrypt(string str) => Decrypt(str, GetEncryptKey());

    /// <summary>The first four characters of the device id, or the fallback key text of the settings.</summary>
    public static string GetEncryptKey() => EncryptKeyFor(GetUUID(), GameSettings.Instance.Save.CipherFallbackKey);

    internal static string EncryptKeyFor(string deviceId, string fallbackKey) =>
        deviceId.Length >= 4 ? deviceId.Substring(0, 4) : fallbackKey;

    /// <summary>DES-CBC with PKCS #7 padding over the UTF-16LE bytes, key and vector alike; Base64 out.</summary>
    internal static string Encrypt(string str, string keyText)
    {
        try
        {
            using var des = CreateCipher(keyText, out var iv);
            var cipher = des.EncryptCbc(Encoding.Unicode.GetBytes(str), iv, PaddingMode.PKCS7);
            return Convert.ToBase64String(cipher);
        }
        catch (Exception ex) when (ex is CryptographicException or ArgumentException)
        {
            return string.Empty;
        }
    }

    internal static string Decrypt(string str, string keyText) => TryDecrypt(str, keyText, out var text) ? text : string.Empty;

    /// <summary>Deciphers a text; false when it does not decipher, which tells that apart from an enciphered empty text.</summary>
    internal static bool TryDecrypt(string str, string keyText, out string text)
    {
        try
        {
            var cipher = Convert.FromBase64String(str);
            using var des = CreateCipher(keyText, out var iv);
            var plain = des.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
            text = StrictUtf16.GetString(plain);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException or ArgumentException or DecoderFallbackException)
        {
            text = string.Empty;
            return false;
        }
    }

    private static DES CreateCipher(string keyText, out byte[] iv)
    {
        // The key text's UTF-16LE code units are the 8 key bytes and the initialisation vector.
        if (keyText.Length != 4)
        {
            throw new CryptographicException("The save cipher's key text must have four characters.");
        }

        var key = new byte[8];
        for (int i = 0; i < 4; i++)
        {
            key[2 * i] = (byte)keyText[i];
            key[(2 * i) + 1] = (byte)(keyText[i] >> 8);
        }

        var des = DES.Create();
        try
        {
            des.Key = key;
        }
        catch
        {
            des.Dispose();
            throw;
        }

        iv = key;
        return des;
    }
}
