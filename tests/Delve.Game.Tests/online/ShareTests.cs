/*
 * Exercises SnsManager against the fake platform of a PromptScope, which records shares and opened
 * addresses instead of performing them. Text shares and page openings are checked right after the
 * call, while screenshots and downloads need frames stepped before their outcome can be read.
 * Tests that touch the screenshot file find it through the scope's own data folder.
 */
using System.Buffers.Binary;
using Delve.Platform;

namespace Delve.Game.Tests;

public class ShareTests
{
    [Fact]
    public void NoSocialNetworkIsLinkedSoTheIdentityAndFriendsStayEmpty()
    {
        using var scope = new PromptScope();
        var sns = SnsManager.Instance!;
        // The calls come first, so the empty answers below hold even after a login and a friends
        // request were tried.
        sns.FB_INIT();
        sns.FB_Login();
        sns.FB_RequestFriendsList();

        Assert.False(sns.FB_IsLoggedIn());
        Assert.False(sns.FB_IsInitialize());
        Assert.Equal(string.Empty, sns.GetSNSKey());
        Assert.Equal(string.Empty, sns.GetSNSName());
        Assert.Equal(0, sns.GetFriendAmount());
        Assert.Null(sns.GetFriendByIdx(0));
        Assert.Null(sns.GetFriendByIdx(-1));
        Assert.Null(sns.GetFriendBySNSKey(string.Empty));

        // Two entries share the key k2, so the lookup has to return the earlier one in list order.
        sns._arrFriendList.Add(new stFriend { _strSNSKey = "k1" });
        sns._arrFriendList.Add(new stFriend { _strSNSKey = "k2", _strSNSName = "first" });
        sns._arrFriendList.Add(new stFriend { _strSNSKey = "k2", _strSNSName = "second" });
        Assert.Equal("first", sns.GetFriendBySNSKey("k2")!._strSNSName);
    }

    [Fact]
    public void ATextShareIsOfferedAndMoreGamesOpensTheSettingsAddressOnlyWhenItIsAWebAddress()
    {
        using var scope = new PromptScope();
        var sns = SnsManager.Instance!;
        sns.CommonShare("Come and delve with me");
        Assert.Equal(new[] { ("text", "Come and delve with me") }, scope.Runtime.App.Shares);

        // As shipped there is no more-games page: nothing opens.
        sns.OpenMoreGamePage();
        Assert.Empty(scope.Runtime.App.OpenedAddresses);

        GameSettings.Instance.Store.MoreGamesUrl = "https://example.org/more";
        sns.OpenMoreGamePage();
        Assert.Equal(new[] { GameSettings.Instance.Store.MoreGamesUrl }, scope.Runtime.App.OpenedAddresses);

        // A file address must add nothing: the list still holds the single web address opened
        // before.
        GameSettings.Instance.Store.MoreGamesUrl = "file:///etc/passwd";
        sns.OpenMoreGamePage();
        Assert.Single(scope.Runtime.App.OpenedAddresses);
    }

    [Fact]
    public void TwoScreenshotSharesWriteTheScreenAsPngTwiceAndShareTheSamePath()
    {
        using var scope = new PromptScope();
        var sns = SnsManager.Instance!;
        var path = scope.Runtime.Data.PathOf(SnsManager.ScreenshotFile);

        sns.Common_ScreenshotUpload();
        // The call only asks for the picture; the file appears once frames have run.
        Assert.False(File.Exists(path));
        scope.Runtime.Step(2, 1f / 30f);
        var png = File.ReadAllBytes(path);
        // Deleting the first file makes its later existence proof that the second share wrote it
        // again.
        File.Delete(path);
        sns.Common_ScreenshotUpload();
        scope.Runtime.Step(2, 1f / 30f);

        Assert.True(File.Exists(path));
        Assert.True(PngEncoder.IsPng(png));
        var size = scope.Runtime.Ui.ScreenSize;
        // A PNG has 8 signature bytes, then the header chunk's length and name at 4 bytes each, so
        // the big-endian width starts at 16 and the height at 20.
        Assert.Equal((int)size.X, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal((int)size.Y, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        // Byte 25 is the PNG colour type; 2 means RGB without alpha.
        Assert.Equal(2, png[25]);
        Assert.Equal(new[] { ("file", path), ("file", path) }, scope.Runtime.App.Shares);
    }

    [Fact]
    public void APictureThatIsNotAPngSharesNothing()
    {
        using var scope = new PromptScope();
        // Nine bytes are longer than the PNG signature, so it is their content and not a short
        // length that rules them out.
        scope.Runtime.Screen.Source = done => done(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 });
        SnsManager.Instance!.Common_ScreenshotUpload();
        scope.Runtime.Step(2, 1f / 30f);

        Assert.Empty(scope.Runtime.App.Shares);
        Assert.False(scope.Runtime.Data.Exists(SnsManager.ScreenshotFile));
    }

    [Fact]
    public void AFacePictureThatFailsToDownloadIsLoggedAndChangesNothing()
    {
        using var scope = new PromptScope();
        var log = new List<string>();
        // Subscribed before the download starts, so that the error line is caught whenever it is
        // written.
        scope.Runtime.Log.Subscribe(e => log.Add(e.Text));
        var friend = new stFriend();

        SnsManager.Instance!.DownloadFaceTexture(friend, "https://pics.example/face.png");
        scope.Runtime.Step(2, 1f / 30f);

        Assert.Null(friend._texture);
        Assert.Contains(log, l => l.StartsWith("DownloadFaceTexture error :", StringComparison.Ordinal));
    }
}
