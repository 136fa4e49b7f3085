/*
 * Checks the achievement window against the hero's record: the order of its list, the content of
 * its cells and what a claim changes. Open sets the record's values through Reach, then shows the
 * window and runs a frame; steps a test wants already claimed are written to the record before
 * that. Cell fetches a row of the scrolling list, and taps on its button go through the probe. The
 * effects are then read from the hero, the saved hero and the window.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiAchievementTests
{
    /// <summary>Opens the window; with <paramref name="reached"/>, only those kinds' next steps are reached.</summary>
    private static uiAchievement Open(InventoryScope scope, params eAchievementType[] reached)
    {
        var record = scope.Hero.GetArchievement();
        // Only the values are cleared. Claimed steps stay, so a test can set them before calling
        // Open.
        Array.Clear(record._arrVal);
        foreach (var kind in reached)
        {
            Reach(record, kind);
        }

        scope.Ui.ShowDialog(eUIGameWndType.eDialogAchievementType);
        scope.Frame();
        return scope.Ui.GetAchievementWnd()!;
    }

    /// <summary>Makes the next step of a kind reached.</summary>
    private static void Reach(Archievement record, eAchievementType kind)
    {
        var row = DataManager.Instance!.GetAchievementDataByType((uint)kind)!;
        // The claimed count doubles as the index of the next step, so a kind with every step
        // claimed must not be passed in.
        uint s = record._arrStep[(int)kind];
        // A value equal to the step's target is enough. Arena rank is the exception: a lower rank
        // is better, so 1 meets any step.
        record._arrVal[(int)kind] = kind == eAchievementType.eATArenaRank ? 1 : row._arrData1[s];
    }

    /// <summary>
    /// Tests fetch the cell again after a claim, so that they check what the list shows then and
    /// not a cell held from before.
    /// </summary>
    private static uiAchievementCellCallback Cell(InventoryScope scope, uiAchievement wnd, int index) =>
        scope.Cell(wnd._loopScrollRect!, index).GetComponent<uiAchievementCellCallback>()!;

    [Fact]
    public void AFreshHeroReadsNoneOfAllStepsAndEveryKindIsListedOnce()
    {
        using var scope = new InventoryScope();
        var wnd = Open(scope);
        Assert.Equal("0/220", wnd._txtFinishTxt!.text);
        // Sorting first makes this a check that no kind is missing or doubled, whatever order the
        // window chose.
        Assert.Equal(Enumerable.Range(0, Archievement.KindCount).Select(k => (uint)k), wnd._arrArchievementList.Order());
        Assert.Equal(Archievement.KindCount, wnd._loopScrollRect!.Count);
        // An index just past the end yields the end marker instead of throwing.
        Assert.Equal((uint)eAchievementType.eATAchievementTypeMax, wnd.GetAchievementType(Archievement.KindCount));
    }

    [Fact]
    public void EachCellShowsThePictureOfItsOwnKind()
    {
        using var scope = new InventoryScope();
        var wnd = Open(scope);
        var shown = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            var cell = Cell(scope, wnd, i);
            string sprite = cell.icon!.GetComponent<UiImage>()!.sprite;
            Assert.Equal("icons/achievement/" + wnd.GetAchievementType(i), sprite);
            shown.Add(sprite);
        }

        Assert.Equal(shown.Count, shown.Distinct().Count());
    }

    [Fact]
    public void ClaimableKindsComeFirstAndFullyClaimedOnesLast()
    {
        using var scope = new InventoryScope();
        var record = scope.Hero.GetArchievement();
        record._arrStep[0] = CommonDefine._maxAchievementLevel;
        var wnd = Open(scope, (eAchievementType)3, (eAchievementType)10);
        var order = wnd._arrArchievementList;
        // Kinds 3 and 10 are claimable and lead in number order; the rest follow from 1, as kind 0
        // has all its steps claimed and drops to the end.
        Assert.Equal(new uint[] { 3, 10, 1, 2, 4 }, order.Take(5));
        Assert.Equal(0u, order[^1]);
        Assert.Equal(Archievement.KindCount, order.Count);
    }

    [Fact]
    public void AClaimPaysTheStepsGemsSavesAndKeepsTheCellInPlaceWithADeadButton()
    {
        using var scope = new InventoryScope();
        var record = scope.Hero.GetArchievement();
        var kind = (eAchievementType)4;
        // No step is claimed yet, so the first claim pays the reward at index 0.
        uint gems = DataManager.Instance!.GetAchievementDataByType(4)!._arrGemReward[0];
        int before = scope.Hero.GetGem();
        var wnd = Open(scope, kind);
        var cell = Cell(scope, wnd, 0);
        Assert.True(cell.btnReceive!.GetComponent<UiButton>()!.interactable);

        scope.Probe.Tap(cell.btnReceive!);

        Assert.Equal(before + (int)gems, scope.Hero.GetGem());
        Assert.Equal(1u, record.GetArchievementStep(kind));
        Assert.Equal(1u, scope.SavedHero().GetArchievement().GetArchievementStep(kind));
        Assert.Equal("1/220", wnd._txtFinishTxt!.text);
        // Kind 4 has nothing left to claim but keeps row 0: a claim does not sort the open list
        // again, so rows do not jump under the player's finger.
        Assert.Equal(4u, wnd.GetAchievementType(0));
        cell = Cell(scope, wnd, 0);
        // The value was set to the first step's target only, which does not reach the second, so
        // the next tap must change nothing.
        Assert.False(cell.btnReceive!.GetComponent<UiButton>()!.interactable);
        Assert.True(cell.icon!.FindChild("star (0)")!.ActiveSelf);
        Assert.False(cell.icon!.FindChild("star (1)")!.ActiveSelf);

        scope.Probe.Tap(cell.btnReceive!);
        Assert.Equal(1u, record.GetArchievementStep(kind));
    }

    [Fact]
    public void AfterTheFifthClaimTheCellShowsFiveStarsAndTheDoneMark()
    {
        using var scope = new InventoryScope();
        var record = scope.Hero.GetArchievement();
        var kind = (eAchievementType)4;
        // One step short of the maximum, so a single claim takes the kind from 4 to 5 and
        // completes it.
        record._arrStep[4] = CommonDefine._maxAchievementLevel - 1;
        var wnd = Open(scope, kind);
        var cell = Cell(scope, wnd, 0);

        scope.Probe.Tap(cell.btnReceive!);

        cell = Cell(scope, wnd, 0);
        Assert.Equal(5u, record.GetArchievementStep(kind));
        Assert.False(cell.btnReceive!.ActiveSelf);
        Assert.False(cell.imgRewardIcon!.ActiveSelf);
        Assert.True(cell.imgRewardIcon!.Parent!.FindChild("finish")!.ActiveSelf);
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(cell.icon!.FindChild($"star ({i})")!.ActiveSelf));
        Assert.Equal(record.GetFinishStep() + "/220", wnd._txtFinishTxt!.text);
    }
}
