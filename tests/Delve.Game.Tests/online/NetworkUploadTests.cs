/*
 * Tests the upload of the player's data, from the request to the recovery code in the reply.
 * RequestUploadData takes a flag that marks an automatic upload. Sending raises the uploading
 * state and the wait display, and neither may remain when nothing could be sent.
 */
namespace Delve.Game.Tests;

public class NetworkUploadTests
{
    [Fact]
    public void AfterAnOfflineStartAnUploadThatCannotBeSentLeavesNoUploadPendingAndNoWaitUp()
    {
        using var scope = new PromptScope();
        var network = scope.Game.App.GetNetwork();
        // Read before the call, because the mask must come back to whatever it was, not to a fixed
        // state.
        var mask = scope.Ui.IsDialogMaskShown;

        network.RequestUploadData(true);

        Assert.Empty(scope.Transport.Posts);
        Assert.False(network.IsUploading());
        Assert.False(scope.Tip.IsShow);
        Assert.False(scope.Tip.IsNetworkLoadingShown);
        Assert.Equal(mask, scope.Ui.IsDialogMaskShown);

        // Once the world address is known the next upload goes out behind the wait.
        network.SetServerBaseUrl("http://127.0.0.1:9/");
        network.RequestUploadData(false);

        Assert.Single(scope.Transport.Posts);
        Assert.True(network.IsUploading());
        Assert.True(scope.Tip.IsNetworkLoadingShown);
    }

    /// <summary>
    /// The code panel opens for a manual upload with a code, not for an automatic one or an empty
    /// code. Storing is separate: the automatic upload keeps its code too.
    /// </summary>
    [Theory]
    [InlineData(false, "{\"result\":\"success\",\"code\":\"7@abc\"}", true)]
    [InlineData(true, "{\"result\":\"success\",\"code\":\"7@abc\"}", false)]
    [InlineData(false, "{\"result\":\"success\",\"code\":\"\"}", false)]
    public void AManualUploadsCodeIsShownOnTheSettingsWindowAndEveryCodeIsKeptProtected(bool auto, string reply, bool shown)
    {
        using var scope = new PromptScope();
        var network = scope.Game.App.GetNetwork();
        network.SetServerBaseUrl("http://127.0.0.1:9/");
        scope.Ui.ShowDialog(eUIGameWndType.eDialogSettingType);

        network.RequestUploadData(auto);
        // Takes the newest post, so the reply reaches the upload even if something was posted
        // earlier.
        scope.Transport.Posts[^1].Reply(reply);

        var panel = scope.Ui.GetSettingWnd()!.Node.Find(uiSetting.RecoveryCodePanel)!;
        Assert.Equal(shown, panel.ActiveSelf);
        bool kept = reply.Contains("7@abc", StringComparison.Ordinal);
        Assert.Equal(kept ? "7@abc" : string.Empty, Credentials.GetRecoveryCode());
        // The code must not also appear under the old preference key.
        Assert.False(scope.Runtime.Preferences.HasKey(Credentials.OldRecoveryCodePreference));
    }
}
