namespace Delve.Game.Tests;

public class SaveCipherTests
{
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

        Assert.Equal(12, cipher.Length);
        Assert.Equal(string.Empty, UserData.Decrypt(cipher));
    }

    [Theory]
    [InlineData("{\"NAME\":\"Rän\",\"LEV\":12}")]
    [InlineData("龍の洞窟 — 深層")]
    [InlineData("1234567")]
    [InlineData("12345678")]
    public void TextsRoundTrip(string plain)
    {
        var cipher = UserData.Encrypt(plain, "k3y!");

        Assert.Equal(plain, UserData.Decrypt(cipher, "k3y!"));
        Assert.NotEqual(plain, UserData.Decrypt(cipher, "k3y?"));
    }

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
}
