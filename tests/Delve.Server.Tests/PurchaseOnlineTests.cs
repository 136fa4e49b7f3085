/*
 * Buys gems in a running game whose store is in sandbox mode and follows the purchase to the
 * server and back. Started writes the store setting into a data folder, starts a game on it and
 * returns once the hero is in play. One test expects a single grant that a restart on the same
 * folder does not repeat; the other runs a server without the sandbox and expects no grant.
 */
using Delve.Game;
using Delve.Platform;

namespace Delve.Server.Tests;

public class PurchaseOnlineTests
{
    private const string StartWindow = "UI/Wnd(28)";

    /// <summary>A hero started from the start window against the server, with the data folder's store setting.</summary>
    private static OnlineGameScope Started(ServerScope server, DataFolder data, bool sandbox)
    {
        // Written before the game is created on this folder, so the setting is there when the
        // configuration loads. The words are spelled out because a C# bool would join the text as
        // "True", which is not JSON.
        data.WriteText(GameSettings.OverrideFile, "{\"store\":{\"sandbox\":" + (sandbox ? "true" : "false") + "}}");
        var game = new OnlineGameScope(server.Server.BaseAddress, data);
        game.LoadConfiguration();
        game.Runtime.RunFrame(1f / 30f);
        var probe = new UiProbe(game.Runtime);
        // A folder that already holds a hero shows the StartGame button, and a fresh one the
        // CreateRole button, so one helper serves both the first start and the restart.
        probe.Tap(probe.IsVisible(probe.Find(StartWindow + "/StartGame")!) ? StartWindow + "/StartGame/Button" : StartWindow + "/CreateRole/Create");
        game.RunUntil(() => game.App.GetPlayer() != null && game.Hero._idPlayer != 0, "the hero in play with a player id");
        game.RunUntilReplied("the login replies");
        return game;
    }

    [Fact]
    public async Task ASandboxPurchaseRunsTheWholeRoadToTheGrantOnceAndARestartedGameDoesNotGetItAgain()
    {
        await using var server = await ServerScope.StartAsync(storeSandbox: true);
        var data = DataFolder.CreateTemporary();
        try
        {
            int gems;
            // The block disposes the first game before the second opens the same data folder.
            using (var game = Started(server, data, sandbox: true))
            {
                gems = game.Hero.GetGem();
                var iap = game.App.Node.GetComponent<MyIAPManager>()!;
                Assert.Equal("$5.00", iap.GetLocalizedPriceString(MyIAPManager.iap_gems_5dollar, "$5"));

                game.App.IAPBuy(MyIAPManager.iap_gems_5dollar);
                game.RunUntil(() => game.Hero.GetGem() == gems + 850, "the gems of the purchase");
                game.RunUntilReplied("the upload after the grant");

                // An empty product id means no purchase is left waiting, so the restarted game has
                // nothing to send again.
                Assert.Equal(string.Empty, game.Hero._sLastIAPProductId);
                Assert.DoesNotContain(game.Log, l => l.Contains("sbx1.", StringComparison.Ordinal));
            }

            using (var again = Started(server, data, sandbox: true))
            {
                // Ten frames, a third of a second of game time, give a re-send the chance to start
                // before the wait for replies.
                for (int i = 0; i < 10; i++)
                {
                    again.Runtime.RunFrame(1f / 30f);
                }

                again.RunUntilReplied("any re-send");
                Assert.Equal(gems + 850, again.Hero.GetGem());
                Assert.Equal(string.Empty, again.Hero._sLastIAPProductId);
            }
        }
        finally
        {
            data.DeleteFolder();
        }
    }

    [Fact]
    public async Task AServerWithoutTheSandboxRefusesTheGameSandboxPurchaseAndNothingIsGranted()
    {
        await using var server = await ServerScope.StartAsync(storeSandbox: false);
        var data = DataFolder.CreateTemporary();
        try
        {
            // Disposed at the end of the try block, so the game has let go of the folder when the
            // finally block deletes it.
            using var game = Started(server, data, sandbox: true);
            int gems = game.Hero.GetGem();

            game.App.IAPBuy(MyIAPManager.iap_gems_1dollar);
            // The gems are not expected to change, so the wait is for the product id, which is set
            // once the purchase is under way.
            game.RunUntil(() => game.Hero._sLastIAPProductId.Length > 0, "the purchase sent");
            game.RunUntilReplied("the pay reply");

            Assert.Equal(gems, game.Hero.GetGem());
            // After a refusal the product id stays on the hero, whereas a granted purchase empties
            // it.
            Assert.Equal(MyIAPManager.iap_gems_1dollar, game.Hero._sLastIAPProductId);
        }
        finally
        {
            data.DeleteFolder();
        }
    }
}
