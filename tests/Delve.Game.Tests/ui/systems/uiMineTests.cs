/*
 * Plays the mine screen through taps: upgrades, hiring and assigning workers, digging, locked
 * mines and the guides. Open prepares the hero, the clock and the first mine and shows the screen;
 * tests then tap nodes addressed by Path and compare the mine, the hero, the labels and the saved
 * hero. Where gold is short, the tap only raises a gem prompt, and calling the prompt's confirm
 * action carries out the purchase. Amounts are mostly read from the game data or the mine, so the
 * checks follow the data.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiMineTests
{
    /// <summary>
    /// The server clock starts here in each test, so what the workers dig is measured from a known
    /// second.
    /// </summary>
    private const uint Now = 1_800_000_000;

    /// <summary>A hero in town whose gold mine owns one field, with the given gold and gems; the mine screen open.</summary>
    private static InventoryScope Open(int gold, int gems = 0, uint fields = 1)
    {
        var scope = new InventoryScope();
        scope.Game.App.SetServerTime(Now);
        var mine = scope.Hero.GetMine(0)!;
        mine._uMineFieldAmount = fields;
        // The gold is put into the mine's own store and capped at what that holds, so 100_000 is
        // an upper limit, not the amount the hero ends up with. Tests that spend gold read
        // GetMoney first.
        mine._uProductValue = Math.Min((uint)gold, mine.GetStoreValueMax());
        scope.Hero._uExtMoney = 0;
        // Adds the difference to reach exactly the amount asked for: a hero with 30 gems asked for
        // 1000 gets 970, and one asked for 0 loses all 30.
        scope.Hero.AddGem(gems - scope.Hero.GetGem());
        scope.Ui.ShowDialog(eUIGameWndType.eDialogMineType);
        scope.Frame();
        return scope;
    }

    private static uiMine Screen(InventoryScope scope) => scope.Ui.GetMineWnd()!;

    private static string Path(string child) => "UI/" + UiScene.WindowNodeName(eUIGameWndType.eDialogMineType) + "/" + child;

    private static string Text(InventoryScope scope, string child) => scope.Probe.Find(Path(child))!.GetComponent<UiLabel>()!.text;

    /// <summary>
    /// Looks at the whole chain of parents, so a node under a hidden parent counts as inactive even
    /// if it is switched on itself.
    /// </summary>
    private static bool Active(InventoryScope scope, string child) => scope.Probe.Find(Path(child))!.ActiveInHierarchy;

    private const string GoldUpgrade = "Mine (0)/unlock/Button (Upgrade)";

    [Fact]
    public void AnUpgradeStartsForGoldCountsOnceAndAPressDuringTheCountDownRefusesWithoutCounting()
    {
        using var scope = Open(gold: 100_000);
        var mine = scope.Hero.GetMine(0)!;
        int gold = scope.Hero.GetMoney();
        uint cost = mine.GetUpgradeNeedCoin();
        // With a cost of zero the gold checks below would pass without anything being paid.
        Assert.NotEqual(0u, cost);
        Assert.Equal(GameApplication.GetKMBTxt((int)cost), Text(scope, GoldUpgrade + "/cost"));

        scope.Probe.Tap(Path(GoldUpgrade));
        Assert.NotEqual(0u, mine._uLevelUpgradeFinishTime);
        Assert.Equal(1u, scope.Hero._uMineUpgradeCnt);
        Assert.Equal(gold - (int)cost, scope.Hero.GetMoney());
        Assert.True(Active(scope, GoldUpgrade + "/time"));
        Assert.False(Active(scope, GoldUpgrade + "/cost"));
        Assert.Equal(1u, scope.SavedHero()._uMineUpgradeCnt);

        // The finish time is kept to show that the second press neither restarts the count-down
        // nor charges or counts again, and raises no gem prompt either.
        uint end = mine._uLevelUpgradeFinishTime;
        scope.Probe.Tap(Path(GoldUpgrade));
        Assert.Equal(end, mine._uLevelUpgradeFinishTime);
        Assert.Equal(1u, scope.Hero._uMineUpgradeCnt);
        Assert.Equal(gold - (int)cost, scope.Hero.GetMoney());
        Assert.False(scope.Shown(eUIGameWndType.eDialogTipsType));
    }

    [Fact]
    public void ShortOfGoldTheUpgradeIsOfferedForTheMinesGemPriceAndTheConfirmStartsItWithoutCounting()
    {
        using var scope = Open(gold: 0, gems: 1000);
        var mine = scope.Hero.GetMine(0)!;
        uint gems = mine.GetOnekeyUpgradeGem();

        scope.Probe.Tap(Path(GoldUpgrade));
        var tip = scope.Ui.GetTipWnd()!;
        Assert.True(scope.Shown(eUIGameWndType.eDialogTipsType));
        Assert.Equal(eCommonTipType.eCommonTipsOnekeyMineUpgrade, tip.GetCommonTipType());
        Assert.Equal(gems, tip.GetExtData());
        // The prompt alone must not start the upgrade; the finish time stays 0 until the confirm.
        Assert.Equal(0u, mine._uLevelUpgradeFinishTime);

        tip.onClickCommonAction();
        Assert.Equal(1000 - (int)gems, scope.Hero.GetGem());
        Assert.NotEqual(0u, mine._uLevelUpgradeFinishTime);
        // An upgrade paid with gems leaves this counter alone, while one paid with gold raises it
        // to 1.
        Assert.Equal(0u, scope.Hero._uMineUpgradeCnt);
        Assert.True(Active(scope, GoldUpgrade + "/time"));
        Assert.NotEqual(0u, scope.SavedHero().GetMine(0)!._uLevelUpgradeFinishTime);
    }

    [Fact]
    public void WhatTheWorkersDigIsCollectedIntoTheStoreAndItsReadOutFollows()
    {
        using var scope = Open(gold: 0);
        // Two workers are hired but not yet assigned; each tap on the add button sends one of them
        // to the mine.
        scope.Hero._uMineWorkTotal = 2;
        scope.Probe.Tap(Path("Mine (0)/unlock/Button (add)"));
        scope.Probe.Tap(Path("Mine (0)/unlock/Button (add)"));
        var mine = scope.Hero.GetMine(0)!;
        Assert.Equal(2u, mine.GetWorker());
        Assert.Equal("2/5", Text(scope, "Mine (0)/unlock/Text(Worker)"));
        uint rate = mine.GetData()!._uPerWorkPerMinuteProductValue;
        Assert.Equal("+" + GameApplication.GetKMBTxt((int)(2 * rate)) + "/m", Text(scope, "Mine (0)/unlock/Text(Production)"));
        Assert.StartsWith("0/", Text(scope, "Mine (0)/unlock/txt(Storage)"));

        // 180 seconds are three minutes, so two workers bring in 3 * 2 * rate; at a rate of 10
        // that would be 60.
        scope.Game.App.SetServerTime(Now + 180);
        // The hero's time event does the collecting; the frames after it only give the labels time
        // to follow.
        scope.Hero.UpdateTimeEvent();
        for (int i = 0; i < 10; i++)
        {
            scope.Frame();
        }

        Assert.Equal((int)(3 * 2 * rate), mine.GetValue());
        Assert.StartsWith(GameApplication.GetKMBTxt((int)(3 * 2 * rate)) + "/", Text(scope, "Mine (0)/unlock/txt(Storage)"));

        scope.Probe.Tap(Path("Mine (0)/unlock/Button (dec)"));
        Assert.Equal(1u, mine.GetWorker());
        // This counts workers without a mine: of the two hired, one still digs and the one just
        // taken off is free again.
        Assert.Equal(1u, scope.Hero.GetMineTotalWorker());
    }

    [Fact]
    public void ShortOfGoldAWorkerIsHiredAtTheHerosOneKeyPrice()
    {
        using var scope = Open(gold: 0, gems: 1000);
        // Read before the tap, since the price depends on how many workers are hired already.
        uint gems = scope.Hero.GetOnekeyEmpolyWorkerGem();
        Assert.True(gems >= 1);

        scope.Probe.Tap(Path("Button (Empoly)"));
        var tip = scope.Ui.GetTipWnd()!;
        Assert.Equal(eCommonTipType.eCommonTipsOnekeyEmpolyWorker, tip.GetCommonTipType());
        Assert.Equal(gems, tip.GetExtData());
        // Nobody is hired while the prompt is merely open.
        Assert.Equal(0u, scope.Hero.GetEmpolyWorkerTotal());

        tip.onClickCommonAction();
        Assert.Equal(1u, scope.Hero.GetMineTotalWorker());
        Assert.Equal(1000 - (int)gems, scope.Hero.GetGem());
        Assert.EndsWith("1", Text(scope, "txt(EmpolyTotal)"));
        Assert.Equal(1u, scope.Hero.GetArchievement().GetCurrentValue(eAchievementType.eATMineEmployWorkers));
    }

    [Fact]
    public void WithGoldAWorkerIsHiredAndSavedAndWithEveryFieldFullTheHireIsRefusedWithANotice()
    {
        using var scope = Open(gold: 100_000);
        // The price list is indexed by the number already hired: the first worker costs costs[0],
        // after which the button shows costs[1].
        var costs = DataManager.Instance!.GetGameConfig()._arrMineworkerCostMoney;
        int gold = scope.Hero.GetMoney();
        scope.Probe.Tap(Path("Button (Empoly)"));
        Assert.Equal(1u, scope.Hero.GetMineTotalWorker());
        Assert.Equal(gold - costs[0], scope.Hero.GetMoney());
        Assert.Equal(1u, scope.SavedHero().GetMineTotalWorker());
        Assert.Equal(1u, scope.Hero.GetArchievement().GetCurrentValue(eAchievementType.eATMineEmployWorkers));
        Assert.Equal("x" + GameApplication.GetKMBTxt(costs[1]), Text(scope, "Button (Empoly)/Prices"));

        // One field has room for five workers, so with five hired the next must be refused. Gold
        // is still there, which leaves the lack of room as the reason, and a notice appears
        // instead of the gem prompt.
        scope.Hero._uMineWorkTotal = 5;
        int money = scope.Hero.GetMoney();
        scope.Probe.Tap(Path("Button (Empoly)"));
        Assert.Equal(5u, scope.Hero.GetEmpolyWorkerTotal());
        Assert.Equal(money, scope.Hero.GetMoney());
        Assert.False(scope.Shown(eUIGameWndType.eDialogTipsType));
        var notify = scope.Ui.GetNotify()!;
        Assert.Equal(DataManager.Instance.GetGameText(uiMine.TextWorkersEnough, DataManager.Instance.GetLanguageCode(), ""), notify.TipText);
        Assert.Equal(new System.Numerics.Vector4(1f, 0f, 0f, 1f), notify.TipColor);
    }

    [Fact]
    public void AHireBeyondThePriceRowsIsRefusedWithoutAGemPrompt()
    {
        // Thirty fields leave plenty of room, so full fields cannot be what stops the hire.
        using var scope = Open(gold: 0, gems: 1000, fields: 30);
        var config = DataManager.Instance!.GetGameConfig();
        // Lifts the limit on workers above the number of price rows. With as many hired as there
        // are rows, the next price would sit one past the end of the array, and the hire must be
        // refused before any gem price is offered.
        config._mineEmpolyWorkerMax = config._arrMineworkerCostMoney.Length + 10;
        scope.Hero._uMineWorkTotal = (uint)config._arrMineworkerCostMoney.Length;

        scope.Probe.Tap(Path("Button (Empoly)"));
        Assert.False(scope.Shown(eUIGameWndType.eDialogTipsType));
        Assert.Equal((uint)config._arrMineworkerCostMoney.Length, scope.Hero.GetEmpolyWorkerTotal());
        Assert.Equal(1000, scope.Hero.GetGem());
    }

    [Fact]
    public void AMineWithoutFieldsShowsOnlyItsGreyLockAndTheFriendButtonIsInert()
    {
        // Only the first mine gets a field, one by default, so mine 1 has none and must show its
        // lock, while mine 0 shows one field picture and hides the second.
        using var scope = Open(gold: 100_000);
        var iron = scope.Probe.Find(Path("Mine (1)"))!;
        Assert.True(iron.FindChild("lock")!.ActiveSelf);
        Assert.False(iron.FindChild("unlock")!.ActiveSelf);
        Assert.True(iron.GetComponent<UiImage>()!.grey);
        Assert.False(scope.Probe.Find(Path("Mine (0)"))!.GetComponent<UiImage>()!.grey);
        Assert.True(Active(scope, "Mine (0)/unlock/mines/bg (0)"));
        Assert.False(Active(scope, "Mine (0)/unlock/mines/bg (1)"));
        Assert.Equal("+0%", Text(scope, "Mine (0)/unlock/txt(FriendAdd)"));

        scope.Probe.Tap(Path("Mine (0)/unlock/Button (addFriend)"));
        Assert.True(scope.Shown(eUIGameWndType.eDialogMineType));
        Assert.False(scope.Shown(eUIGameWndType.eDialogFriendType));

        Screen(scope).OnClickShowSystemExplain();
        Assert.True(scope.Ui.GetLearnHelp()!.IsSystemExplainShown);
        scope.Ui.GetLearnHelp()!.OnClickCloseSystemExplainBook();
        scope.Probe.Tap(Path("Button (Leave)"));
        Assert.False(scope.Shown(eUIGameWndType.eDialogMineType));
        // Leaving the screen and opening the explanation must not have logged errors along the
        // way.
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void TheMineGuidesHireThenAssignTheFirstWorker()
    {
        using var scope = Open(gold: 0);
        // Open has already shown the screen; it is closed again so that the guide has to bring it
        // up itself.
        scope.Ui.HideDialog(eUIGameWndType.eDialogMineType);
        var data = DataManager.Instance!;
        // Clears the learn flags, so the two checked below can only have been set by this run of
        // the guides.
        data.SetLearnFlag(0);
        var help = scope.Ui.GetLearnHelp()!;

        help.ShowGuide(eLearnFlagType.eLearnMine, null, true, false);
        AcknowledgeGuide(scope, help);
        Assert.True(scope.Shown(eUIGameWndType.eDialogMineType));
        Assert.True(help.IsGuideShowing);

        // The guides chain: the first acknowledgement opens the screen, this one hires a worker
        // and the next assigns it. The hire goes through although the hero was given neither gold
        // nor gems.
        AcknowledgeGuide(scope, help);
        Assert.True(data.HasLearnFlag(eLearnFlagType.eLearnMineEmpoly));
        Assert.Equal(1u, scope.Hero.GetMineTotalWorker());
        Assert.True(help.IsGuideShowing);

        AcknowledgeGuide(scope, help);
        Assert.True(data.HasLearnFlag(eLearnFlagType.eLearnMineAssignWorker));
        Assert.Equal(1u, scope.Hero.GetMine(0)!.GetWorker());
        Assert.Equal("1/5", Text(scope, "Mine (0)/unlock/Text(Worker)"));
    }

    /// <summary>Taps the guide's focus, or its know button once it unlocks.</summary>
    private static void AcknowledgeGuide(InventoryScope scope, uiHelp help)
    {
        // Moves the shown time to the end of the lock, so one frame is enough to unlock the know
        // button without waiting it out.
        help._fShowTime = uiHelp.KnowLockSeconds;
        scope.Frame();
        if (help._arrKnowBtn.FirstOrDefault(b => b.Node.ActiveInHierarchy) is { } know)
        {
            scope.Probe.Tap(know.Node);
        }
        else
        {
            // With no know button visible, the tap goes to the middle of the hole in the mask,
            // where the control the guide points at lies.
            scope.Probe.TapAt(help._mask!.GetComponent<UiHoleMask>()!.hole.Center);
        }
    }
}
