/*
 * Plays two clients against one test server to check that starting a level fetches the record of
 * an arena player and that the next-level panel then shows that player. Ann is created first and
 * so holds the first arena place; Bob then enters level 1 and reads her name from his own panel.
 * Each client's state is touched only inside its entered context.
 */
using Delve.Game;

namespace Delve.Server.Tests;

public class ArenaGuardOnlineTests
{
    [Fact]
    public async Task ARunAsksTheServerForTheArenaPlayerOfItsLevelAndTheNextLevelPanelShowsThatPlayer()
    {
        await using var server = await ServerScope.StartAsync();
        using var ann = WorldMessageTests.NewHero(server, "device-ann-0002");
        string annName;
        uint annId;
        using (ann.Context.Enter())
        {
            (annName, annId) = (ann.Hero.GetName(), ann.Hero._idPlayer);
        }

        using var bob = WorldMessageTests.NewHero(server, "device-bob-0002");
        using (bob.Context.Enter())
        {
            var data = DataManager.Instance!;
            Assert.Equal(annId, data.GetPVPRankPlayerByIdx(0)!._idPlayer);
            // Bob knows Ann's id before the run but not her record, so the filled record checked
            // later must have arrived during it.
            Assert.Empty(data.GetPVPRankPlayerByIdx(0)!._playerdata);
            data.SetLearnFlag(uint.MaxValue);
            data.SetLearnFlagEX(uint.MaxValue);
            bob.Hero.AddEnergy(10);
            bob.App.EnterGame(1, true);
        }

        // The reply has to arrive before the record and the panel are read.
        bob.RunUntilReplied("the arena player's record");
        bob.RunUntil(bob.App.IsLoadingFinish, "level 1 to load");
        using (bob.Context.Enter())
        {
            Assert.NotEmpty(DataManager.Instance!.GetPVPRankPlayerByIdx(0)!._playerdata);
            bob.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
            var tip = bob.Ui.GetTipWnd()!;
            tip.ShowNextMapLevWnd();

            Assert.Equal(annName, tip.GetPreviewPlayerInfo()!._name);
            Assert.Equal(annName, tip.GetPreviewPlayer()!.GetName());
        }

        Assert.DoesNotContain(bob.Log, l => l.Contains("Network:", StringComparison.Ordinal));
    }
}
