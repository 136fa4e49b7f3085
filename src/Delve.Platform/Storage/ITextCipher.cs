namespace Delve.Platform;

/// <summary>Enciphers and deciphers texts with a key its owner chose.</summary>
public interface ITextCipher
{
    /// <summary>The enciphered form of a text; empty when it cannot be enciphered.</summary>
    string Encipher(string text);

    /// <summary>False when the text is not one this cipher made with its key.</summary>
    bool TryDecipher(string text, out string plain);
}
