/*
 * Drives the pet window of a game started on the shipped content and checks feeding, upgrades,
 * reset, following, the list and the guides. The constructor logs a hero in and marks both pet
 * guides as learned, and Dispose ends that game, so each test starts from its own. Many tests
 * prepare one pet through Open, call the window's click handlers directly and then compare the
 * nodes, the hero in memory and the hero read back from the save. The order matters: the pet and
 * its food or orbs are granted before the window is shown, and a train slot is clicked before its
 * dialog is confirmed.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>The pet window: feeding, re-training, star and colour upgrades and the following pet.</summary>
public sealed class uiPetTests : IDisposable
{
    /// <summary>
    /// An id divided by 10000 gives the pet's kind, 100 here, which also names its model and icon.
    /// Small offsets such as Fox + 3 are later stages of the same pet, and a reset brings them back
    /// to Fox.
    /// </summary>
    private const uint Fox = 1000000;
    private const uint Second = 1010000;

    private readonly GameScope _game;

    public uiPetTests()
    {
        _game = new GameScope(shippedContent: true);
        _game.LoadConfiguration();
        _game.LogInAtHome();
        var data = DataManager.Instance!;
        // With both flags set the pet guides do not start over the window. They are ORed into the
        // present value so that other learned flags stay as they are.
        data.SetLearnFlagEX(data.GetLearnFlagEX() | (uint)(eLearnFlagEXType.eLearnAboutPetInfo | eLearnFlagEXType.eLearnAboutPetTrain));
    }

    public void Dispose() => _game.Dispose();

    private Player Hero => _game.App.GetPlayer()!;

    private uiPet Wnd => _game.Ui.GetPetWnd()!;

    private SceneNode Find(string path) => Wnd.Node.Find(path)!;

    private bool Shown(string path) => Find(path).ActiveSelf;

    /// <summary>
    /// Reads the hero from the user data file instead of from memory, so an assertion on the result
    /// also proves that the change was written.
    /// </summary>
    private static Player SavedHero(GameScope game) =>
        new UserData(SavedObject.ReadFrom(game.Runtime.Data, DataManager.UserDataFileName, UserData.SavedKind)).GetPlayer();

    private Pet Open(uint id = Fox, int food = 100, int balls = 0)
    {
        Hero.OnGetPet(id);
        // Adds the difference between wanted and held, so the hero ends on the exact amount
        // whatever he had: with 30 held and 100 wanted, 70 are added.
        Hero.AddPetFood(food - Hero.GetPetFoods());
        Hero.AddPetBall(balls - Hero.GetPetBall());
        _game.Ui.ShowDialog(eUIGameWndType.eDialogPet);
        _game.Runtime.RunFrame(1f / 30f);
        Wnd.OnClickSelectPet(0);
        return Hero.GetPetByIdx(0)!;
    }

    [Fact]
    public void AFirstFeedStoresTheValueAtOnceSpendsTheFoodShowsTheOldTrainViewAndSaves()
    {
        var pet = Open();
        uint cost = pet.GetData()!._uTrainConsume;
        Assert.True(Shown("Info"));
        Assert.NotNull(Wnd.GetPetModel());
        Assert.Same(Wnd.PreviewStage.World, Wnd._view!.state);
        Assert.Same(Wnd._cameraPlayView!.target, Wnd.GetPetModel()!.Parent);
        Assert.Equal("fight", Wnd.PreviewStage.Figure!.Animation);
        _game.RunUntil(() => Wnd.PreviewStage.Figure!.Animation == "idle", 45, "the figure's attack to end a second after it was shown");
        // The star bar is read before feeding because the test only knows that a feed must raise
        // it, not by how much.
        float before = Find("Info/Star Bar/Fill").GetComponent<UiImage>()!.fillAmount;

        // The slot click only opens the dialog; the confirm after it spends the food and trains.
        Wnd.OnClickTrainSlot(0);
        Assert.True(Shown("Dlg/Common/context(new train)"));
        Wnd.OnClickDlgConfirm(false);

        // Attribute type 0 marks a slot that was never trained, so any other type proves the feed
        // took effect.
        Assert.NotEqual(0u, pet._arrTrainSlotAttrType[0]);
        Assert.Equal(Wnd.GetTrainCandidate(), (pet._arrTrainSlotAttrType[0], pet._arrTrainSlotAttrVal[0]));
        Assert.Equal(100 - (int)cost, Hero.GetPetFoods());
        // The dialog stays open and switches to the view of a trained slot, so another confirm
        // from here is a re-train.
        Assert.True(Shown("Dlg/Common/context(old train)"));
        Assert.True(Find("Info/Star Bar/Fill").GetComponent<UiImage>()!.fillAmount > before);
        var saved = SavedHero(_game);
        Assert.Equal(100 - (int)cost, saved.GetPetFoods());
        Assert.Equal(pet._arrTrainSlotAttrVal[0], saved.GetPetByIdx(0)!._arrTrainSlotAttrVal[0]);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1000, false)]
    public void TheStarUpPriceStandsOnItsButtonRedWhileTheOrbsFallShortAndEachTrainSlotNamesWhatItTrains(int balls, bool shortOfOrbs)
    {
        // No orbs must fall short of the price and 1000 must cover it, so the second case depends
        // on the shipped price being at most 1000.
        var pet = Open(balls: balls);
        uint cost = pet.GetData()!._uUpgradeColorConsume;
        var price = Find("Info/Button (UpgradeStar)/UpgradeStarConsumeIcon/Text").GetComponent<UiLabel>()!;
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), price.text);
        Assert.Equal(shortOfOrbs, price.color == TextColors.Bad);

        string Name(int i) => Find($"Info/TrainSlot ({i})/Name").GetComponent<UiLabel>()!.text;
        Assert.Equal("Not trained", Name(0));
        Wnd.OnClickTrainSlot(0);
        Wnd.OnClickDlgConfirm(true);
        Assert.Equal(new RoleAttr().GetDesc((eRoleAttr)pet._arrTrainSlotAttrType[0], true, true), Name(0));
        Assert.NotEqual("Not trained", Name(0));
        // Slot 1 was left alone and shows that the new name went only to the slot that was
        // trained.
        Assert.Equal("Not trained", Name(1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReTrainOffersTheChoiceAndTheChosenValueIsSavedWhileTheFoodIsSpentEitherWay(bool takeNew)
    {
        // The 100 food must cover two trainings, since both confirms below are charged.
        var pet = Open();
        uint cost = pet.GetData()!._uTrainConsume;
        Wnd.OnClickTrainSlot(0);
        Wnd.OnClickDlgConfirm(false);
        // Taken before the second confirm, so it still holds the first value when the player
        // chooses to keep the old one.
        var old = (pet._arrTrainSlotAttrType[0], pet._arrTrainSlotAttrVal[0]);

        // On a trained slot the confirm does not replace the value; it rolls a candidate and waits
        // for the choice between the two.
        Wnd.OnClickDlgConfirm(false);
        Assert.True(Shown("Dlg/Common/context(train select)"));
        Assert.False(Shown("Dlg/Common/Button(confirm)"));
        Wnd.OnClickCloseDlg();
        Assert.True(Shown("Dlg"), "the choice closes only through its buttons");
        var candidate = Wnd.GetTrainCandidate();
        if (takeNew)
        {
            Wnd.OnClickSelectNewAttr();
        }
        else
        {
            Wnd.OnClickSelectOldAttr();
        }

        var kept = takeNew ? candidate : old;
        Assert.Equal(kept, (pet._arrTrainSlotAttrType[0], pet._arrTrainSlotAttrVal[0]));
        // The counter goes up for every paid training, including one whose result is turned down.
        Assert.Equal(2u, pet._arrTrainTimes[0]);
        Assert.True(Shown("Dlg/Common/context(old train)"));
        var saved = SavedHero(_game).GetPetByIdx(0)!;
        Assert.Equal(kept, (saved._arrTrainSlotAttrType[0], saved._arrTrainSlotAttrVal[0]));
        Assert.Equal(100 - 2 * (int)cost, SavedHero(_game).GetPetFoods());
    }

    [Fact]
    public void FeedingWithoutFoodAsksTheOneKeyPriceAndItsConfirmFeedsWithTheFoodHeld()
    {
        // Two food must be less than one training costs, or the confirm would feed directly and no
        // price would be asked.
        var pet = Open(food: 2);
        uint cost = pet.GetData()!._uTrainConsume;
        Hero.AddGem(1000);
        Wnd.OnClickTrainSlot(0);
        Wnd.OnClickDlgConfirm(false);
        Assert.Equal(0u, pet._arrTrainSlotAttrType[0]);
        var tip = _game.Ui.GetTipWnd()!;
        Assert.True(tip.IsShow);
        float rate = DataManager.Instance!.GetGameConfig()._fPetFoodExchangeGem;
        // The price is the missing food times the rate, rounded up and at least 1. For example, a
        // cost of 10 with 2 held at 0.25 gems each gives 8 * 0.25 = 2 gems.
        Assert.Equal(uiPet.OnekeyPrice(cost, 2, rate), Math.Max(1u, (uint)MathF.Ceiling((cost - 2) * rate)));

        int gems = Hero.GetGem();
        tip.onClickCommonAction();
        Assert.NotEqual(0u, pet._arrTrainSlotAttrType[0]);
        // The food held goes first and gems pay only for the rest, so both end exactly where the
        // price formula puts them.
        Assert.Equal(0, Hero.GetPetFoods());
        Assert.Equal(gems - (int)uiPet.OnekeyPrice(cost, 2, rate), Hero.GetGem());
    }

    [Fact]
    public void TheStarRequestAsksTheOneKeyPriceAndTheUpgradeEmptiesTheBallsAndRaisesTheStar()
    {
        var pet = Open(balls: 0);
        // Writes a high value straight into slot 0, which makes the pet ready for a star without
        // many feeds. The window does not learn of it until UpdatePetInfo runs.
        pet.SetTrain(0, 5, 100000);
        uint cost = pet.GetData()!._uUpgradeColorConsume;
        Wnd.UpdatePetInfo();
        Assert.True(pet.IsCanUpgradeStar());
        Assert.True(Find("Info/Button (UpgradeStar)").GetComponent<UiButton>()!.interactable);
        Assert.Equal(600u, uiPet.OnekeyPrice(100, 40, 10f)); // 60 missing balls at 10 gems each

        // With false and too few orbs the click only asks for the price, so the star is still 0
        // afterwards.
        Wnd.OnClickUpgradeStar(false);
        Assert.True(_game.Ui.GetTipWnd()!.IsShow);
        Assert.Equal(0, pet.GetStar());

        // Leaves the hero one orb short, for example 19 for a cost of 20. Passing true upgrades in
        // spite of the shortage and uses up the orbs held.
        Hero.AddPetBall(Math.Max(0, (int)cost - 1));
        Wnd.UpgradeStar(true);
        Assert.Equal(1, pet.GetStar());
        Assert.Equal(0, Hero.GetPetBall());
        // A star upgrade clears the training that earned it, so slot 0 is back to untrained.
        Assert.Equal(0u, pet._arrTrainSlotAttrType[0]);
        Assert.Equal(1, SavedHero(_game).GetPetByIdx(0)!.GetStar());
    }

    [Fact]
    public void TheColourUpgradeHappensAtOnceWithEnoughBallsAndSaves()
    {
        var pet = Open(Fox + 5, balls: 1000);
        pet.SetTrain(0, 5, 1000000);
        uint cost = pet.GetData()!._uUpgradeColorConsume;
        Assert.True(pet.IsCanUpgradeColor());

        // Enough orbs are held, so even with false no price is asked and only the cost is taken
        // from the 1000.
        Wnd.OnClickUpgradeColor(false);

        Assert.Equal(1, pet.GetColorLev());
        Assert.Equal(0, pet.GetStar());
        Assert.Equal(1000 - (int)cost, Hero.GetPetBall());
        Assert.Equal(1, SavedHero(_game).GetPetByIdx(0)!.GetColorLev());
    }

    [Fact]
    public void TheFollowButtonMarksOnePetAndTheHeroFollowsItAfterTheWindowCloses()
    {
        Hero.OnGetPet(Fox);
        Hero.OnGetPet(Second);
        _game.Ui.ShowDialog(eUIGameWndType.eDialogPet);
        _game.Runtime.RunFrame(1f / 30f);
        // Before any click the first pet won is the one that follows.
        Assert.Same(Hero.GetPetByIdx(0), Hero.GetCurrentFollowPet());

        var home = _game.Ui.GetHomeWnd()!;
        home.ShowHomePet();
        Assert.StartsWith("pet100", home._objPetModel!.Name);

        Wnd.OnClickFollow(1);
        // The home screen's model changes at the click, while the pet window is still open.
        Assert.StartsWith("pet101", home._objPetModel!.Name);
        Assert.False(Hero.GetPetByIdx(0)!.IsFollow());
        Assert.True(Hero.GetPetByIdx(1)!.IsFollow());
        Assert.Same(Hero.GetPetByIdx(1), Hero.GetCurrentFollowPet());
        Assert.True(Find("List/Content/Scroll Rect/Grid/line (0)/unlock/Button (Follow)").GetComponent<UiImage>()!.grey == false);
        Assert.True(Find("List/Content/Scroll Rect/Grid/line (1)/unlock/Button (Follow)").GetComponent<UiImage>()!.grey);

        _game.Ui.HideDialog(eUIGameWndType.eDialogPet);
        Assert.Same(Hero.GetPetByIdx(1), Hero.GetCurrentFollowPet());
        Assert.Null(Wnd.GetPetModel());
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void TheListShowsOwnedPetsFirstThenTheKindsStillToWinInTheirOrder()
    {
        Hero.OnGetPet(Fox);
        _game.Ui.ShowDialog(eUIGameWndType.eDialogPet);
        _game.Runtime.RunFrame(1f / 30f);
        var rows = Wnd.GetListPetData().Select(r => r._id / 10000).ToArray();
        // Only kind 100 is owned and leads the list. The rest keep a set display order that is not
        // numeric, so a line number cannot be worked out from an id.
        Assert.Equal(new uint[] { 100, 101, 107, 104, 102, 105, 103, 106 }, rows);
        Assert.True(Shown("List/Content/Scroll Rect/Grid/line (0)/unlock"));
        Assert.True(Shown("List/Content/Scroll Rect/Grid/line (1)/lock"));
        Assert.Equal("icons/pet101", Find("List/Content/Scroll Rect/Grid/line (1)/petlock").GetComponent<UiImage>()!.sprite);
    }
    [Theory]
    [InlineData(false, eUIGameWndType.eDialogOffsaleType)]
    [InlineData(true, eUIGameWndType.eDialogStorePackageType)]
    public void ALockedLineLeadsToItsGiftBoxOfferOrToStorageOnceTheBoxWasBought(bool bought, eUIGameWndType opened)
    {
        Hero.OnGetPet(Fox);
        if (bought)
        {
            Hero.OnBuyLimitSellGiftBox(16);
        }

        _game.Ui.ShowDialog(eUIGameWndType.eDialogPet);
        _game.Runtime.RunFrame(1f / 30f);
        int line = Wnd.GetListPetData().ToList().FindIndex(r => r._id == 1040000);

        Wnd.OnClickSelectPet(line);

        Assert.True(_game.Ui.GetWnd(opened)!.IsShow);
        // The offer opens over the pet window, while going to storage closes it.
        Assert.Equal(!bought, Wnd.IsShow);
        Assert.False(Shown("Info"));
    }

    [Fact]
    public void AResetTakesTheGemsAndRefundsWhatTheStageBeforeTheResetGivesBack()
    {
        var pet = Open(Fox + 3);
        // The row is fetched before the reset because the refund belongs to the stage the pet is
        // leaving, Fox + 3, and not to Fox.
        var row = pet.GetData()!;
        int gem = DataManager.Instance!.GetGameConfig()._uPetResetGem;
        // Leaves 5 gems above the price, so the 5 left at the end show that exactly the price was
        // taken.
        Hero.AddGem(gem + 5 - Hero.GetGem());
        int food = Hero.GetPetFoods(), balls = Hero.GetPetBall();

        Wnd.OnClickResetPet();
        Assert.True(Shown("Dlg/Common/context(reset)"));
        Wnd.OnClickDlgConfirm(false);

        Assert.Equal(Fox, pet.GetID());
        Assert.Equal(5, Hero.GetGem());
        Assert.Equal(food + (int)row._uResetGetFoods, Hero.GetPetFoods());
        Assert.Equal(balls + (int)row._uResetGetBall, Hero.GetPetBall());
        Assert.False(Shown("Dlg"));
        Assert.Equal(Fox, SavedHero(_game).GetPetByIdx(0)!.GetID());
    }

    [Fact]
    public void TheExplanationButtonOpensThePetPageOfTheHelpBook()
    {
        Open();
        Wnd.OnClickShowSystemExplain();
        Assert.True(_game.Ui.GetLearnHelp()!.IsSystemExplainShown);
    }
    [Fact]
    public void TheGuideChainLeadsFromTheFirstLineToTheFirstTrainSlotsDialog()
    {
        var data = DataManager.Instance!;
        // Clears the two flags the constructor set, since a guide that counts as learned would not
        // start.
        data.SetLearnFlagEX(data.GetLearnFlagEX() & ~(uint)(eLearnFlagEXType.eLearnAboutPetInfo | eLearnFlagEXType.eLearnAboutPetTrain));
        Hero.OnGetPet(Fox);
        _game.Ui.ShowDialog(eUIGameWndType.eDialogPet);
        var help = _game.Ui.GetLearnHelp()!;
        _game.RunUntil(() => help.IsGuideShowing, 60, "the pet-info guide on the first line");
        // The flag is set as soon as the guide shows, before the player follows it.
        Assert.True(data.HasLearnFlagEX(eLearnFlagEXType.eLearnAboutPetInfo));

        help.OnClickGuide();
        Assert.True(Shown("Info"));
        Assert.True(help.IsGuideShowing, "the pet-train guide follows on the info view");
        Assert.True(data.HasLearnFlagEX(eLearnFlagEXType.eLearnAboutPetTrain));

        help.OnClickGuide();
        Assert.True(Shown("Dlg/Common/context(new train)"));
    }
}
