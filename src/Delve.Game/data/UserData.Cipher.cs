using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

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
            var key = KeyBytes(keyText);
            var cipher = RunCipher(key, Encoding.Unicode.GetBytes(str), encipher: true);
            return Convert.ToBase64String(cipher);
        }
        catch (Exception ex) when (ex is CryptographicException or ArgumentException or CryptoException)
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
            var plain = RunCipher(KeyBytes(keyText), cipher, encipher: false);
            text = StrictUtf16.GetString(plain);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException or ArgumentException or DecoderFallbackException or CryptoException)
        {
            text = string.Empty;
            return false;
        }
    }

    /// <summary>The key text's UTF-16LE code units: the 8 key bytes, which are also the initialisation vector.</summary>
    private static byte[] KeyBytes(string keyText)
    {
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

        return key;
    }

    private static byte[] RunCipher(byte[] key, byte[] input, bool encipher)
    {
        // The platform's DES refuses weak and semi-weak keys; plain DES is defined for them all.
        if (DES.IsWeakKey(key) || DES.IsSemiWeakKey(key))
        {
            return RunPlainDes(key, input, encipher);
        }

        using var des = DES.Create();
        des.Key = key;
        return encipher ? des.EncryptCbc(input, key, PaddingMode.PKCS7) : des.DecryptCbc(input, key, PaddingMode.PKCS7);
    }

    private static byte[] RunPlainDes(byte[] key, byte[] input, bool encipher)
    {
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new DesEngine()), new Pkcs7Padding());
        cipher.Init(encipher, new ParametersWithIV(new KeyParameter(key), key));
        return cipher.DoFinal(input);
    }
}
