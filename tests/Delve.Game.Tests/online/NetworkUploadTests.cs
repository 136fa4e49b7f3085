namespace Delve.Game.Tests;

public class NetworkUploadTests
{
    [Fact]
    public void AfterAnOfflineStartAnUploadThatCannotBeSentLeavesNoUploadPendingAndNoWaitUp()
    {
        using var scope = new PromptScope();
        var network = scope.Game.App.GetNetwork();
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
}
