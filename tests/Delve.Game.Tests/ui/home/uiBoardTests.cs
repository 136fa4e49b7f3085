/*
 * Exercises the notice board dialog, which holds one pending kind of reward at a time: a claim
 * through OnClickRecieveReward pays that kind and moves on to the next one due, ending at
 * eKind.None. A test builds a Fixture, describes the offer with SetInfo, may open the dialog,
 * claims, and then compares the hero's gems, energy or bag with the values before. Preferences on
 * the device and fields on the hero both record what was already taken, so the tests set and read
 * both. Where server data matters, a canned reply is handed straight to the network's finish
 * handler.
 */
namespace Delve.Game.Tests;

public class uiBoardTests
{
    private const string Window = "UI/Wnd(31)";

    /// <summary>
    /// Owns one PromptScope per test and starts it with the story dialog closed and the rewards a
    /// test does not ask for out of the way, so that GetKind can reach None.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture(bool followDone = true)
        {
            Scope.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
            // A stored FollowKey of 1 marks the follow claim as taken. The follow tests pass
            // false, which leaves that claim open.
            if (followDone)
            {
                Scope.Runtime.Preferences.SetInt(uiBoard.FollowKey, 1);
            }

            // A value other than zero makes the energy gift due and would add another reward to
            // the sequence; the energy test sets it again after construction.
            Hero._uCanGet12HourEnergy = 0;
        }

        /// <summary>
        /// The initializer runs before the constructor body, which already needs Scope and Hero.
        /// </summary>
        public PromptScope Scope { get; } = new();

        public Player Hero => Scope.Hero;

        public uiBoard Board => Scope.Ui.GetNoticeWnd()!;

        /// <summary>
        /// The path is relative to the window. A path that finds no node throws here instead of
        /// giving false, so a misspelt name cannot pass as hidden.
        /// </summary>
        public bool Shown(string path) => Scope.Probe.Find(Window + "/" + path)!.ActiveSelf;

        public string Label(string path) => Scope.Probe.Find(Window + "/" + path)!.GetComponent<Delve.Platform.UiLabel>()!.text;

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void ANewNoticeIsGrantedFirstThenTheCompensationThenTheThanksShowWithoutAButton()
    {
        using var f = new Fixture();
        // A version one above the hero's makes the notice new. The numbers that follow are 10
        // gems, item 0 with count 0 (no item), and 100 compensation gems.
        f.Board.SetInfo(f.Hero._uNoticeVersion + 1, "Spring news", 10, 0, 0, 100);
        f.Scope.Ui.ShowDialog(eUIGameWndType.eDialogBoardType);
        Assert.True(f.Board.hasNew());
        Assert.Equal("Spring news", f.Label("desc"));
        Assert.Equal("Notice", f.Label("Title"));
        Assert.True(f.Shown("Gem") && f.Shown("Slot") && f.Shown("Button"));
        long gems = f.Hero.GetGem();

        f.Board.OnClickRecieveReward();
        Assert.Equal(gems + 10, f.Hero.GetGem());
        Assert.True(f.Shown("Comgem"));
        Assert.Equal("Compensation pack", f.Label("Title"));
        Assert.False(f.Shown("Gem"));

        f.Board.OnClickRecieveReward();
        // The notice paid 10 and the compensation 100, so the total is 110 above the start.
        Assert.Equal(gems + 110, f.Hero.GetGem());
        // The compensation paid is stored on the device as well, which is what stops a second hero
        // on it from being paid.
        Assert.Equal(100, f.Scope.Runtime.Preferences.GetInt(uiBoard.ComGemKey));
        Assert.Equal(uiBoard.eKind.None, f.Board.GetKind());
        Assert.False(f.Shown("Button"));
        Assert.False(f.Board.hasNew());

        // With nothing pending a further claim must leave the gems alone.
        f.Board.OnClickRecieveReward();
        Assert.Equal(gems + 110, f.Hero.GetGem());
    }

    [Fact]
    public void CompensationTakenOnThisDeviceIsNotPaidAgainToANewHero()
    {
        using var f = new Fixture();
        // The device has already recorded 300, the same amount the board offers below, so nothing
        // is owed; the new hero's own _uComGem is still brought up to 300.
        f.Scope.Runtime.Preferences.SetInt(uiBoard.ComGemKey, 300);
        f.Board.SetInfo(f.Hero._uNoticeVersion, string.Empty, 0, 0, 0, 300);
        Assert.Equal(uiBoard.eKind.None, f.Board.GetKind());
        Assert.Equal(300u, f.Hero._uComGem);
    }

    [Fact]
    public void TheEnergyGiftGrantsTheSetAmountWhateverThePendingValue()
    {
        using var f = new Fixture();
        // This value only marks the gift as due. The grant comes from _u12HoursEnergyReward in the
        // configuration, and starting from 0 energy makes the final energy equal to the grant.
        f.Hero._uCanGet12HourEnergy = 99;
        f.Hero.SetEnergy(0);
        f.Board.SetInfo(f.Hero._uNoticeVersion, string.Empty, 0, 0, 0, 0);
        f.Scope.Ui.ShowDialog(eUIGameWndType.eDialogBoardType);
        Assert.True(f.Shown("Energy"));

        f.Board.OnClickRecieveReward();
        Assert.Equal((int)DataManager.Instance!.GetGameConfig()._u12HoursEnergyReward, f.Hero.GetEnergy());
        Assert.Equal(0u, f.Hero._uCanGet12HourEnergy);
    }

    [Fact]
    public void ANoticeWithABagTooFullForItsItemsStaysPending()
    {
        using var f = new Fixture();
        var package = f.Hero.GetItemPackage();
        // Fills the bag until two slots are free; the null check ends the loop if an item can't be
        // created, which would otherwise repeat without end.
        while (package.GetEmptySlotAmount() > 2 && package.CreateNewItem(101013, -1) != null)
        {
        }

        // Three of item 101013 do not fit in the two free slots, so the claim has to be refused.
        f.Board.SetInfo(f.Hero._uNoticeVersion + 1, "Gear", 5, 101013, 3, 0);
        long gems = f.Hero.GetGem();
        f.Board.OnClickRecieveReward();
        Assert.Equal(uiBoard.eKind.Notice, f.Board.GetKind());
        // The claim is all or nothing: the 5 gems are held back together with the items, and both
        // free slots stay empty instead of taking two of the three.
        Assert.Equal(gems, f.Hero.GetGem());
        Assert.Equal(2u, package.GetEmptySlotAmount());
    }

    [Fact]
    public void OpeningTheBoardKeepsTheRewardFlagUntilTheServerAnswers()
    {
        using var f = new Fixture();
        f.Hero.SetRewardFlag(1);
        // Opening must not clear the flag by itself: if it did, a request that failed afterwards
        // would leave the hero with no sign of the waiting rewards.
        f.Scope.Ui.ShowDialog(eUIGameWndType.eDialogBoardType);
        Assert.Equal(1u, f.Hero.GetRewardFlag());
        Assert.True(f.Board.hasNew());
    }

    /// <summary>
    /// Rows give a label, the reply and the reward flag expected afterwards. An empty list still
    /// counts as success and clears the flag, while a success whose data is not an array leaves it
    /// at 1.
    /// </summary>
    public static TheoryData<string, NetworkResponse, uint> RewardListReplies() => new()
    {
        { "two items", Replies.Ok("{\"result\":\"success\",\"data\":[{\"idmix\":1,\"amount\":5},{\"idmix\":1,\"amount\":7}]}"), 0u },
        { "an empty list", Replies.Ok("{\"result\":\"success\",\"data\":[]}"), 0u },
        { "a refusal", Replies.Ok("{\"result\":\"denied\"}"), 1u },
        { "no data array", Replies.Ok("{\"result\":\"success\",\"data\":7}"), 1u },
        { "a server error", Replies.Status(500, "Internal Server Error", "{}"), 1u },
        { "a time-out", Replies.Failed(NetworkRequestState.ConnectionTimedOut), 1u },
    };

    [Theory]
    [MemberData(nameof(RewardListReplies))]
    public void OnlyASuccessfulRewardListReplyClearsTheFlagAndGrantsItsItems(string what, NetworkResponse reply, uint flagAfter)
    {
        using var f = new Fixture();
        f.Hero.SetRewardFlag(1);
        long gems = f.Hero.GetGem();
        f.Scope.Game.App.GetNetwork().OnRequestRewardItemListFinish(reply);

        // The label is passed as the message so that a failure names its row.
        Assert.True(flagAfter == f.Hero.GetRewardFlag(), what);
        // The two entries of idmix 1 pay 5 + 7 = 12 gems; the other rows must pay nothing.
        Assert.Equal(what == "two items" ? gems + 12 : gems, f.Hero.GetGem());
    }

    [Fact]
    public void TheNoticesItemShowsItsCountAndKeepsTheSlotsFace()
    {
        using var f = new Fixture();
        f.Board.SetInfo(f.Hero._uNoticeVersion + 1, "Spring news", 10, InventoryScope.Potion, 5, 0);
        f.Scope.Ui.ShowDialog(eUIGameWndType.eDialogBoardType);

        Assert.True(f.Shown("Slot/Text"));
        Assert.Equal("5", f.Label("Slot/Text"));
        // The picture goes on the slot's icon; the slot keeps its own face around it.
        var slot = f.Scope.Probe.Find(Window + "/Slot")!;
        Assert.Equal(InventoryScope.Potion, slot.GetComponent<uiItemSlot>()!.Info!._idItem);
        Assert.Equal("slot/item", slot.GetComponent<Delve.Platform.UiImage>()!.sprite);
    }

    [Fact]
    public void TheLoginReplysNoticeReachesTheBoard()
    {
        using var f = new Fixture();
        f.Scope.Game.App.GetNetwork().OnRequestLoginFinish(Replies.Ok(Replies.Login("newplayer", "\"noticeversion\":9,\"noticetext\":\"Hello\",\"noticegem\":7,\"comgem\":40")));

        Assert.Equal(9u, f.Board._uNoticeVersion);
        Assert.Equal("Hello", f.Board._NoticeTxt);
        Assert.Equal(7u, f.Board._uNoticeGem);
        Assert.Equal(40u, f.Board._uComGem);
        // A notice and 40 compensation gems are both on offer here, and the notice comes first.
        Assert.Equal(uiBoard.eKind.Notice, f.Board.GetKind());
    }

    [Fact]
    public void TheFollowClaimGrantsTheGemsItShowsOnceAndOpensTheMakersPage()
    {
        using var f = new Fixture(followDone: false);
        f.Board.SetInfo(f.Hero._uNoticeVersion, string.Empty, 0, 0, 0, 0);
        f.Scope.Ui.ShowDialog(eUIGameWndType.eDialogBoardType);
        f.Scope.Runtime.RunFrame(1f / 30f);
        Assert.Equal(uiBoard.eKind.Follow, f.Board.GetKind());
        Assert.True(f.Shown("Comgem") && f.Shown("Button"));
        // The label reads like "x50"; stripping the x lets the amount shown be compared with the
        // amount paid.
        int shown = int.Parse(f.Label("Comgem/Text").TrimStart('x'), System.Globalization.CultureInfo.InvariantCulture);
        long gems = f.Hero.GetGem();

        // Thirty frames of 1/30 s let one second pass before the tap, which goes through the probe
        // to the button and not straight to the handler.
        for (int i = 0; i < 30; i++)
        {
            f.Scope.Runtime.RunFrame(1f / 30f);
        }

        f.Scope.Probe.Tap(Window + "/Button");
        f.Scope.Runtime.RunFrame(1f / 30f);
        f.Scope.Runtime.RunFrame(1f / 30f);

        Assert.Equal(50, shown);
        Assert.Equal(gems + shown, f.Hero.GetGem());
        Assert.Single(f.Scope.Runtime.App.OpenedAddresses);
        Assert.Equal(uiBoard.eKind.None, f.Board.GetKind());
        // A repeated claim must neither pay the 50 gems again nor change the pending kind's
        // result.
        f.Board.OnClickRecieveReward();
        Assert.Equal(gems + shown, f.Hero.GetGem());
    }
    [Fact]
    public void WithoutAMakersPageTheFollowClaimIsNotOffered()
    {
        using var f = new Fixture(followDone: false);
        // FollowKey is unset, so the claim would be open; taking away the page address is what
        // withdraws it.
        GameSettings.Instance.Social.MakerPageUrl = string.Empty;
        f.Board.SetInfo(f.Hero._uNoticeVersion, string.Empty, 0, 0, 0, 0);
        f.Scope.Ui.ShowDialog(eUIGameWndType.eDialogBoardType);
        f.Scope.Runtime.RunFrame(1f / 30f);
        Assert.Equal(uiBoard.eKind.None, f.Board.GetKind());
        Assert.False(f.Shown("Comgem"));
    }
}
