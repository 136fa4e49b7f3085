/*
 * Pins the text cipher that UserData applies to save values: known cipher texts for given keys,
 * round trips, and the empty string as the answer when a text or key does not work. The tests that
 * leave the key out first open a DataTestScope, because the key then comes from the device id
 * preference or from the fallback in the settings. The last test takes the cipher through a whole
 * save and load, over two scopes that share one data folder.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class SaveCipherTests
{
    /// <summary>
    /// Four UTF-16 characters are eight bytes, the size of both a DES key and a DES block, so one
    /// string can serve as key and vector.
    /// </summary>
    [Theory]
    [InlineData("", "abcd", "lpGVebmnq/A=")]
    [InlineData("hi", "abcd", "rZXIEvwdAFA=")]
    public void EnciphersAsDesCbcOverUtf16WithKeyAsVector(string plain, string key, string expected)
    {
        var cipher = UserData.Encrypt(plain, key);

        Assert.Equal(expected, cipher);
        Assert.Equal(plain, UserData.Decrypt(cipher, key));
    }

    [Fact]
    public void EmptyTextGivesTwelveBase64CharactersAndBack()
    {
        using var scope = new DataTestScope();

        var cipher = UserData.Encrypt(string.Empty);

        // Padding always adds at least one byte, so empty text still fills one 8-byte block, which
        // base64 writes as 12 characters.
        Assert.Equal(12, cipher.Length);
        Assert.Equal(string.Empty, UserData.Decrypt(cipher));
    }

    /// <summary>
    /// The digit texts sit on either side of a block edge: seven characters are 14 bytes and pad to
    /// 16, while eight are exactly 16 and gain a whole padding block.
    /// </summary>
    [Theory]
    [InlineData("{\"NAME\":\"Rän\",\"LEV\":12}")]
    [InlineData("龍の洞窟 — 深層")]
    [InlineData("1234567")]
    [InlineData("12345678")]
    public void TextsRoundTrip(string plain)
    {
        var cipher = UserData.Encrypt(plain, "k3y!");

        Assert.Equal(plain, UserData.Decrypt(cipher, "k3y!"));
        // Only inequality is asserted here, because a wrong key can by chance leave valid padding
        // and so give garbage instead of an empty string.
        Assert.NotEqual(plain, UserData.Decrypt(cipher, "k3y?"));
    }

    /// <summary>
    /// The third text lacks its closing "=", and the fourth is valid base64 but decodes to six
    /// bytes, less than one block.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("lpGVebmnq/A")]
    [InlineData("lpGVebmn")]
    public void DecryptOfEmptyOrNonBase64OrBrokenTextIsEmpty(string text)
    {
        Assert.Equal(string.Empty, UserData.Decrypt(text, "abcd"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("hi")]
    [InlineData("{\"LEV\":1,\"NAME\":\"NONAME\"}")]
    public void DecryptWithAnotherKeyIsEmpty(string plain)
    {
        var cipher = UserData.Encrypt(plain, "abcd");

        Assert.Equal(string.Empty, UserData.Decrypt(cipher, "wxyz"));
    }

    /// <summary>
    /// Three characters are still too short for a key and select the fallback, while a longer id is
    /// cut to its first four.
    /// </summary>
    [Theory]
    [InlineData("", "dlv0")]
    [InlineData("a", "dlv0")]
    [InlineData("abc", "dlv0")]
    [InlineData("abcd", "abcd")]
    [InlineData("user@example.org-secret", "user")]
    public void KeyIsTheFirstFourCharactersOfTheDeviceIdElseTheFallback(string deviceId, string key)
    {
        using var scope = new DataTestScope();
        SaveTestData.UseSettings(scope);
        scope.Runtime.Preferences.SetText(UserData.DeviceIdKey, deviceId);

        Assert.Equal(key, UserData.GetEncryptKey());
        Assert.Equal(UserData.Encrypt("hero", key), UserData.Encrypt("hero"));
    }

    [Fact]
    public void AFallbackKeyOfTheWrongLengthFailsInsteadOfCipheringWeakly()
    {
        Assert.Equal(string.Empty, UserData.Encrypt("hero", "abc"));
        Assert.Equal(string.Empty, UserData.Encrypt("hero", string.Empty));
    }

    // Expected texts from the OpenSSL command line (des-cbc, key and vector alike) over "Hero" in UTF-16LE.
    [Theory]
    [InlineData("\u00e0\u00e0\u00f1\u00f1", "pWyKb9HqdkdkWhqvK7o3+A==")] // semi-weak key E000E000F100F100
    [InlineData("\u00fe\u00fe\u00fe\u00fe", "Yr3svsqASSyz8upyrtMxwA==")] // semi-weak key FE00FE00FE00FE00
    [InlineData("test", "NGlHDAAqp/CWjaCsZTY53A==")]
    public void WeakAndSemiWeakKeysGiveTheStandardCipher(string key, string expected)
    {
        var cipher = UserData.Encrypt("Hero", key);

        Assert.Equal(expected, cipher);
        Assert.Equal("Hero", UserData.Decrypt(cipher, key));
    }

    [Fact]
    public void ADeviceIdWithASemiWeakKeySavesAndReadsTheHero()
    {
        // The folder is made outside both scopes so that it outlives the first one. The second
        // scope is disposed at the end of the try block, before the finally block deletes the
        // folder.
        var data = DataFolder.CreateTemporary();
        try
        {
            using (var first = new DataTestScope(data: data, deviceId: "\u00fe\u00fe\u00fe\u00fe-phone"))
            {
                var mgr = SaveTestData.LoadSave(first);
                mgr.GetUserData()!.GetPlayer().SetName("Weak Key");
                mgr.SaveUserData();
                first.Runtime.Preferences.Save();
                Assert.Empty(first.Errors);
            }

            // No device id is passed this time, so the name comes back only if what the first
            // scope stored leads to the same key.
            using var next = new DataTestScope(data: data);
            Assert.Equal("Weak Key", SaveTestData.LoadSave(next).GetUserData()!.GetPlayer().GetName());
        }
        finally
        {
            Directory.Delete(data.Root, recursive: true);
        }
    }
}
