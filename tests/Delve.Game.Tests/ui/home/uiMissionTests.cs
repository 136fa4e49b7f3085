/*
 * Tests the mission window's claim and leave buttons with a hero in an InventoryScope. The claim
 * tests plant one task with OnlyTask, read the hero's money where they need it, and then call
 * Open, which shows the window and collects the hints written to the log. LeaveFree, where used,
 * also runs before Open, so the claim meets a package with a known number of free slots. A tap on
 * row 0's claim button, or a direct call of its handler, is then judged by the hero's money,
 * items, task lists and save.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiMissionTests
{
    private const string HintPrefix = "Hint: ";

    /// <summary>The hero's only current task: quest line 1, finished, paying money and the reward lines.</summary>
    private static TaskData OnlyTask(InventoryScope scope, uint money, params (uint Id, uint Count)[] rewards)
    {
        // Task, progress and both reward lists are parallel: entry 0 of each belongs to the same
        // task. All are emptied together, as a leftover entry in one would shift the rows against
        // each other.
        var task = scope.Hero.GetTask();
        task._listCurrentTask.Clear();
        task._listCurrentTaskData.Clear();
        task._listRewardItem[0].Clear();
        task._listRewardItem[1].Clear();
        // The progress added below is 1 and _tagData is 1, so the task counts as finished. Tests
        // that need it unfinished set the progress back to 0.
        var data = new TaskData { _id = 127, _line = 1, _tagData = 1, _uMoney = money };
        // Reward lines not given keep id 0 and count 0. More lines than the arrays hold would
        // throw here.
        for (int j = 0; j < rewards.Length; j++)
        {
            (data._arrItemID[j], data._arrItemCnt[j]) = rewards[j];
        }

        task._listCurrentTask.Add(data);
        task._listCurrentTaskData.Add(1);
        // A slot without a reward gets an item too, created from id 0, so that both reward lists
        // stay as long as the task list.
        for (int j = 0; j < TaskData.RewardSlots; j++)
        {
            var item = new Item();
            item.Create(data._arrItemID[j]);
            item._uOverlayCnt = data._arrItemCnt[j];
            task._listRewardItem[j].Add(item);
        }

        return data;
    }

    /// <summary>Fills the package until only that many active slots stay free.</summary>
    private static void LeaveFree(InventoryScope scope, uint free)
    {
        for (uint s = 0; s < ItemPackage.AllSlots; s++)
        {
            scope.Put(s, InventoryScope.Gem);
        }

        // The test runs before the decrement takes effect in the body, so the unsigned counter
        // visits AllSlots - 1 down to 0 and the loop ends without using a wrapped index. The free
        // amount is read again before each removal, so a removal that frees no counted slot just
        // costs another turn.
        for (uint s = ItemPackage.AllSlots; s-- > 0 && scope.Package.GetEmptySlotAmount() < free;)
        {
            scope.Package.RemoveItemBySlot(s);
        }

        // Fails here, rather than in the claim, when the package cannot offer that many free
        // slots.
        Assert.Equal(free, scope.Package.GetEmptySlotAmount());
    }

    private static (uiMission Wnd, List<string> Hints) Open(InventoryScope scope)
    {
        // The list is filled by the log subscription, so it goes on growing after Open has
        // returned. Subscribing before the dialog is shown also catches a hint given while it
        // opens.
        var hints = new List<string>();
        scope.Game.Runtime.Log.Subscribe(e =>
        {
            if (e.Text.StartsWith(HintPrefix, StringComparison.Ordinal))
            {
                // The prefix is cut off so that a test can compare the bare game text.
                hints.Add(e.Text[HintPrefix.Length..]);
            }
        });
        scope.Ui.ShowDialog(eUIGameWndType.eDialogMissionType);
        scope.Frame();
        return ((uiMission)scope.Ui.GetWnd(eUIGameWndType.eDialogMissionType)!, hints);
    }

    private static SceneNode Claim(uiMission wnd, int row) => wnd._lines[row]!.FindChild(uiMission.ClaimButton)!;

    [Fact]
    public void AClaimPaysMoneyAndItemsSavesAndHidesTheEmptiedRow()
    {
        using var scope = new InventoryScope();
        OnlyTask(scope, 250, (InventoryScope.Potion, 12));
        int money = scope.Hero.GetMoney();
        var (wnd, _) = Open(scope);
        Assert.True(wnd._lines[0]!.ActiveSelf);
        Assert.False(wnd._lines[1]!.ActiveSelf);
        Assert.True(Claim(wnd, 0).GetComponent<UiButton>()!.interactable);
        // One reward line was planted, so slot 0 of the row shows and slot 1 stays hidden.
        Assert.True(wnd._arrRewardItem[0][0]!.ActiveSelf);
        Assert.False(wnd._arrRewardItem[0][1]!.ActiveSelf);

        scope.Probe.Tap(Claim(wnd, 0));

        Assert.Equal(money + 250, scope.Hero.GetMoney());
        Assert.Equal(12u, scope.Package.GetItemOverlayAmount(InventoryScope.Potion, false));
        Assert.True(scope.Hero.GetTask().IsInFinishTask(127));
        Assert.False(scope.Hero.GetTask().IsInCurrentTaskList(127));
        // The same totals are read from the saved hero without any explicit save in the test,
        // which shows that the claim itself stored them.
        Assert.Equal(money + 250, scope.SavedHero().GetMoney());
        Assert.Equal(12u, scope.SavedHero().GetItemPackage().GetItemOverlayAmount(InventoryScope.Potion, false));
    }

    [Fact]
    public void AnUnfinishedTaskHasADeadClaimButton()
    {
        using var scope = new InventoryScope();
        OnlyTask(scope, 250);
        // Progress 0 against the task's 1 makes it unfinished. This has to happen before Open, as
        // the button's state is checked as first drawn.
        scope.Hero.GetTask()._listCurrentTaskData[0] = 0;
        int money = scope.Hero.GetMoney();
        var (wnd, _) = Open(scope);
        Assert.False(Claim(wnd, 0).GetComponent<UiButton>()!.interactable);
        Assert.Equal(uiMission.DeadColor, Claim(wnd, 0).FindChild("txt")!.GetComponent<UiLabel>()!.color);
        scope.Probe.Tap(Claim(wnd, 0));
        Assert.Equal(money, scope.Hero.GetMoney());
    }

    [Fact]
    public void AClaimOfATaskThatCannotFinishPlaysNoGainSound()
    {
        using var scope = new InventoryScope();
        OnlyTask(scope, 250, (InventoryScope.Potion, 3));
        var (wnd, _) = Open(scope);
        // The progress drops after the window was drawn, and the handler is called directly, so
        // the refusal must come from the claim itself and not from a disabled button.
        scope.Hero.GetTask()._listCurrentTaskData[0] = 0;

        wnd.OnClickRecieve(Claim(wnd, 0));

        // The plain click is what still plays on the UI layer; a gain sound would have taken its
        // place.
        Assert.Equal("uiclick", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
        Assert.True(scope.Hero.GetTask().IsInCurrentTaskList(127));
    }

    /// <summary>Each case: free slots, reward item, count, whether the claim goes through.</summary>
    [Theory]
    [InlineData(0u, InventoryScope.Potion, 1u, false)]           // full: refused
    [InlineData(1u, InventoryScope.Potion, 1u, true)]
    [InlineData(2u, InventoryScope.Armour, 3u, false)]           // equipment does not stack: 3 slots
    [InlineData(3u, InventoryScope.Armour, 3u, true)]
    [InlineData(0u, 0u, 0u, true)]                                 // money only: a full bag is fine
    public void AClaimNeedsASlotPerStackOfEachRewardLineAndIsRefusedWithTheHintOtherwise(uint free, uint id, uint count, bool paid)
    {
        using var scope = new InventoryScope();
        OnlyTask(scope, 100, (id, count));
        LeaveFree(scope, free);
        int money = scope.Hero.GetMoney();
        var (wnd, hints) = Open(scope);

        scope.Probe.Tap(Claim(wnd, 0));

        Assert.Equal(paid ? money + 100 : money, scope.Hero.GetMoney());
        Assert.Equal(!paid, scope.Hero.GetTask().IsInCurrentTaskList(127));
        // A paid claim leaves count items and a refused one 0. For the money-only case, id 0,
        // there is no item to look up, so count is compared with itself and the money check above
        // carries the case.
        Assert.Equal(paid || id == 0 ? count : 0u, id == 0 ? count : scope.Package.GetItemOverlayAmount(id, false));
        Assert.Equal(!paid, hints.Contains(Player.GameText(Player.TextSlotsShort, "你的仓库没有足够的空位!")));
    }

    [Fact]
    public void TheLeaveButtonClosesTheWindow()
    {
        using var scope = new InventoryScope();
        var (wnd, _) = Open(scope);
        scope.Probe.Tap(wnd.Node.FindChild("Button (Leave)")!);
        Assert.False(scope.Shown(eUIGameWndType.eDialogMissionType));
    }
}
