using Delve.Platform;

namespace Delve.Game.Tests;

public class ForgingTests
{
    private const uint Ingot = 201101, Material = 201201, Helm = 101003, NoSuchItem = 999999;
    private const uint FirstStore = 70;

    private static RecipeData Equipment(uint product = Helm, uint gold = 500, params float[] rates)
    {
        var recipe = new RecipeData
        {
            _idRecipe = 12, _uType = (uint)eRecipeType.eRecipeArmorType, _uLevel = 1, _idBaseItem = Ingot, _idProductItem = product,
            _uAddExp = 10, _idMaterial = Material, _uCostGold = gold, _fMinRate = 0.3f, _fNormalRate = 0.6f,
        };
        var table = rates.Length == 0 ? new[] { 0.3f, 0.25f, 0.1f, 0.15f, 0.1f } : rates;
        Array.Copy(table, recipe._arrUpgradeRate, Math.Min(table.Length, recipe._arrUpgradeRate.Length));
        return recipe;
    }

    private static RecipeData Metal(uint gold, uint iron, uint tong, uint silver) => new()
    {
        _idRecipe = 8, _uType = (uint)eRecipeType.eRecipeIronBlockType, _uLevel = 1, _idProductItem = Ingot, _uAddExp = 13,
        _uCostGold = gold, _uCostIron = iron, _uCostTong = tong, _uCostSilver = silver,
    };

    private static uiEquipmentForging Open(InventoryScope scope, RecipeData recipe, int baseCount, int materialCount)
    {
        scope.Ui.ShowDialog(eUIGameWndType.eDialogEquipmentForgingType);
        var wnd = scope.Ui.GetEquipmentForgingWnd()!;
        wnd._currentRecipeData = recipe;
        wnd._nCurrentBaseItemAmount = baseCount;
        wnd._nCurrentMaterialItemAmount = materialCount;
        wnd.ShowMakeWnd(true);
        return wnd;
    }

    private static uint Held(InventoryScope scope, uint id) => scope.Package.GetItemOverlayAmount(id, false);

    private static Item[] Made(ItemPackage package, uint id) =>
        Enumerable.Range(0, ItemPackage.AllSlots).Select(s => package.GetItemBySlot((uint)s)!).Where(i => i.GetID() == id).ToArray();

    [Theory]
    [InlineData(3, 2, 19, 4)] // 0.1 × 2 materials: a roll below 20 wins the extra line
    [InlineData(3, 2, 20, 3)]
    [InlineData(3, 2, 99, 3)]
    [InlineData(1, 1, 29, 2)]
    [InlineData(1, 1, 31, 1)]
    [InlineData(0, 1, 0, 2)] // no base item counts as one: the first rate, not the entry before it
    [InlineData(5, 5, 0, 6)]
    [InlineData(6, 5, 0, 6)] // more than five base items counts as five: never a seventh line that re-rolls them all
    [InlineData(6, 5, 99, 5)]
    public void TheLinesAreOnePerBaseItemAndOneMoreWhenTheRollIsBelowTheChance(int n, int k, int roll, int lines)
    {
        Assert.Equal(lines, uiEquipmentForging.ForgedLines(Equipment(), n, k, roll));
    }

    [Fact]
    public void AShortChanceTableServesOnlyTheBaseCountsItHolds()
    {
        var recipe = Equipment();
        Assert.Equal(1, uiEquipmentForging.ClampBaseCount(0, recipe));
        Assert.Equal(5, uiEquipmentForging.ClampBaseCount(6, recipe));
        Assert.Equal(0f, uiEquipmentForging.UpgradeRate(recipe, 0));
        Assert.Equal(0f, uiEquipmentForging.UpgradeRate(recipe, 6));
    }

    [Theory]
    [InlineData(0u, 0u, 0f)]
    [InlineData(100u, 100u, 0f)]
    [InlineData(100u, 25u, 0.75f)]
    [InlineData(100u, 500u, 0f)]
    public void TheBarFillsByTheExperienceGainedInTheLevelAndAnEmptySpanFillsNothing(uint total, uint rest, float fill)
    {
        Assert.Equal(fill, uiEquipmentForging.BarFill(total, rest));
    }

    [Theory]
    [InlineData(3, 2, 1234)]
    [InlineData(3, 2, 77)]
    [InlineData(5, 5, 4)]
    [InlineData(0, 1, 9)]
    [InlineData(6, 5, 31)]
    public void AForgePaysGoldBaseItemsAndMaterialsOnceAndMakesTheRolledItemSaved(int n, int k, int seed)
    {
        using var scope = new InventoryScope();
        var recipe = Equipment();
        int spent = uiEquipmentForging.ClampBaseCount(n, recipe);
        scope.Put(FirstStore, Ingot, 10);
        scope.Put(FirstStore + 1, Material, 10);
        scope.Hero.AddMoney(1000 - scope.Hero.GetMoney());
        uint exp = scope.Hero.GetProduceExp(), forged = scope.Hero._uForgingCnt;
        var wnd = Open(scope, recipe, n, k);

        scope.Game.App.GetRandom().Reseed(seed);
        int roll = new Random(seed).Next(0, 100);
        wnd.OnClickMake(false);

        Assert.Equal(500, scope.Hero.GetMoney());
        Assert.Equal(10u - (uint)spent, Held(scope, Ingot));
        Assert.Equal(10u - (uint)k, Held(scope, Material));
        var item = Assert.Single(Made(scope.Package, Helm));
        int lines = uiEquipmentForging.ForgedLines(recipe, n, k, roll);
        Assert.Equal((uint)lines, item.GetItemColorLev());
        Assert.Equal(0u, item._uGemSlotCnt);
        Assert.Equal(exp + 10, scope.Hero.GetProduceExp());
        Assert.Equal(forged + 1, scope.Hero._uForgingCnt);
        Assert.Equal((1, 1), (wnd._nCurrentBaseItemAmount, wnd._nCurrentMaterialItemAmount));
        Assert.Equal("Forged!", scope.Ui.GetNotify()!.TipText);
        Assert.Equal((uint)lines, Assert.Single(Made(scope.SavedHero().GetItemPackage(), Helm)).GetItemColorLev());
        Assert.True(scope.Ui.GetItemDescInfoDlg()!.IsShow);
    }

    [Fact]
    public void ASixLineForgeIsAnnouncedToTheWorldAndAFiveLineOneIsNot()
    {
        using var scope = new InventoryScope();
        var transport = new RecordingTransport();
        scope.Game.App.GetNetwork().Transport = transport;
        scope.Game.App.GetNetwork().SetServerBaseUrl("http://world.test");
        scope.Put(FirstStore, Ingot, 20);
        scope.Put(FirstStore + 1, Material, 20);
        scope.Hero.AddMoney(10000);
        scope.Hero._sName = "<color=#00FF00>Rook</color>";
        var sure = Equipment(Helm, 500, 1f, 1f, 1f, 1f, 1f);
        var never = Equipment(Helm, 500, 0f, 0f, 0f, 0f, 0f);

        Open(scope, never, 5, 1).OnClickMake(false);
        Assert.DoesNotContain(transport.Posts, p => p.Text.Contains("forgingid", StringComparison.Ordinal));

        Open(scope, sure, 5, 1).OnClickMake(false);
        var post = Assert.Single(transport.Posts, p => p.Text.Contains("forgingid", StringComparison.Ordinal));
        Assert.Contains(Helm.ToString(System.Globalization.CultureInfo.InvariantCulture), post.Text, StringComparison.Ordinal);
        Assert.Contains("colorlev", post.Text, StringComparison.Ordinal);
        var notify = scope.Ui.GetNotify()!;
        Assert.True(notify.IsRollShown);
        Assert.Contains(Delve.Platform.UiRichText.Escape("<color=#00FF00>Rook</color>"), notify._txtRoll!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void AProductWithNoItemRowIsRefusedWithALogLineAndNothingIsSpent()
    {
        using var scope = new InventoryScope();
        var messages = new List<string>();
        scope.Game.Runtime.Log.Subscribe(e => messages.Add(e.Text));
        scope.Put(FirstStore, Ingot, 5);
        scope.Put(FirstStore + 1, Material, 5);
        scope.Hero.AddMoney(1000 - scope.Hero.GetMoney());
        scope.Hero.AddIron(100);
        int iron = scope.Hero.GetIron();

        Open(scope, Equipment(NoSuchItem), 2, 2).OnClickMake(false);
        Open(scope, Broken(Metal(100, 10, 0, 0)), 1, 1).OnClickMake(true);

        Assert.Equal(1000, scope.Hero.GetMoney());
        Assert.Equal(iron, scope.Hero.GetIron());
        Assert.Equal((5u, 5u), (Held(scope, Ingot), Held(scope, Material)));
        Assert.Equal(2, messages.Count(m => m.Contains("has no item row; nothing forged or spent.", StringComparison.Ordinal)));
        Assert.Equal(string.Empty, string.Join("|", scope.Game.Errors));
    }

    private static RecipeData Broken(RecipeData metal)
    {
        metal._idProductItem = NoSuchItem;
        return metal;
    }

    [Theory]
    [InlineData(1u, 5u, false)] // a base item short
    [InlineData(5u, 1u, false)] // a material short
    [InlineData(1u, 5u, true)] // the one-key flag buys no items
    public void ShortItemsRefuseTheForgeEvenAfterAOneKeyConfirmAndSpendNothing(uint ingots, uint materials, bool onekey)
    {
        using var scope = new InventoryScope();
        scope.Put(FirstStore, Ingot, ingots);
        scope.Put(FirstStore + 1, Material, materials);
        scope.Hero.AddMoney(1000 - scope.Hero.GetMoney());

        Open(scope, Equipment(), 2, 2).OnClickMake(onekey);

        Assert.Equal(1000, scope.Hero.GetMoney());
        Assert.Equal((ingots, materials), (Held(scope, Ingot), Held(scope, Material)));
        Assert.Empty(Made(scope.Package, Helm));
        Assert.Equal("Not enough materials!", scope.Ui.GetNotify()!.TipText);
    }

    [Fact]
    public void AnEquipmentRecipeNamingNoMaterialIsRefusedAndEmptySlotsAreNotCountedAsUnits()
    {
        using var scope = new InventoryScope();
        scope.Put(FirstStore, Ingot, 5);
        scope.Hero.AddMoney(1000 - scope.Hero.GetMoney());
        var recipe = Equipment();
        recipe._idMaterial = 0;

        Open(scope, recipe, 1, 1).OnClickMake(false);

        Assert.Equal(1000, scope.Hero.GetMoney());
        Assert.Equal(5u, Held(scope, Ingot));
        Assert.Empty(Made(scope.Package, Helm));
    }

    [Fact]
    public void ShortGoldAsksForGemsAndTheConfirmForgesSpendingTheGoldThereIs()
    {
        using var scope = new InventoryScope();
        scope.Put(FirstStore, Ingot, 2);
        scope.Put(FirstStore + 1, Material, 2);
        scope.Hero.AddMoney(300 - scope.Hero.GetMoney());
        scope.Hero._nGem = 100;
        Open(scope, Equipment(), 1, 1).OnClickMake(false);

        var tip = scope.Ui.GetTipWnd()!;
        Assert.True(tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsOnekeyForging, tip.GetCommonTipType());
        Assert.Equal(20, tip.GetPromptPrice()); // 200 gold at 0.1
        Assert.Empty(Made(scope.Package, Helm));

        tip.onClickCommonAction();

        Assert.Equal(80, scope.Hero.GetGem());
        Assert.Equal(0, scope.Hero.GetMoney());
        Assert.Single(Made(scope.Package, Helm));
        Assert.Equal((1u, 1u), (Held(scope, Ingot), Held(scope, Material)));
    }

    [Fact]
    public void AMetalRecipeShortOfIronAndSilverCostsTheirGemsAndTheConfirmEmptiesTheShortStocks()
    {
        using var scope = new InventoryScope();
        scope.Hero.AddMoney(1000 - scope.Hero.GetMoney());
        scope.Hero.AddIron(-scope.Hero.GetIron());
        scope.Hero.AddSilver(-scope.Hero.GetSilver());
        scope.Hero.AddIron(20);
        scope.Hero.AddSilver(15);
        scope.Hero._nGem = 100;
        var wnd = Open(scope, Metal(200, 30, 0, 20), 1, 1);
        Assert.True(wnd.Node.FindDeep("Cost (2)")!.ActiveSelf);
        Assert.True(wnd.Node.FindDeep("Cost (3)")!.ActiveSelf);
        Assert.False(wnd.Node.FindDeep("Cost (4)")!.ActiveSelf);

        wnd.OnClickMake(false);
        var tip = scope.Ui.GetTipWnd()!;
        Assert.Equal(25, tip.GetPromptPrice()); // 10 iron × 1 + 5 silver × 3
        Assert.Empty(Made(scope.Package, Ingot));

        tip.onClickCommonAction();

        Assert.Equal((0, 0), (scope.Hero.GetIron(), scope.Hero.GetSilver()));
        Assert.Equal(800, scope.Hero.GetMoney());
        Assert.Equal(75, scope.Hero.GetGem());
        Assert.Equal(1u, Held(scope, Ingot));
        Assert.Equal(1u, scope.SavedHero().GetItemPackage().GetItemOverlayAmount(Ingot, false));
    }

    [Fact]
    public void WithoutAnEmptyOpenSlotNothingIsForged()
    {
        using var scope = new InventoryScope();
        for (uint s = FirstStore; s < ItemPackage.AllSlots; s++)
        {
            scope.Put(s, Material, 1);
        }

        scope.Hero.AddMoney(1000 - scope.Hero.GetMoney());
        scope.Hero.AddIron(100);
        Open(scope, Metal(100, 10, 0, 0), 1, 1).OnClickMake(false);

        Assert.Equal(1000, scope.Hero.GetMoney());
        Assert.Equal("Not enough free slots in your storage!", scope.Ui.GetNotify()!.TipText);
    }

    [Theory]
    [InlineData(3, -1, 5, 2)]
    [InlineData(3, -3, 5, 1)]
    [InlineData(3, -9, 5, 1)]
    [InlineData(3, 1, 5, 4)]
    [InlineData(5, 1, 5, 5)]
    [InlineData(1, 1, 0, 0)]
    public void CountsStepDownToOneAndUpToTheLimit(int count, int step, int limit, int result)
    {
        using var scope = new InventoryScope();
        Assert.Equal(result, uiEquipmentForging.StepCount(count, step, limit));
    }

    [Theory]
    [InlineData("line (0)", 0)]
    [InlineData("line (11)", 11)]
    [InlineData("line ()", -1)]
    [InlineData("slot", -1)]
    public void LineNumbersAreReadWholeFromTheName(string name, int n)
    {
        Assert.Equal(n, uiEquipmentForging.LineNumber(name));
    }

    [Fact]
    public void TheListPutsLearntRecipesFirstAtTheirHighestAllowedRowWithOwnedLowerRowsAfter()
    {
        using var scope = new InventoryScope();
        var data = DataManager.Instance!;
        var armour = Enumerable.Range(0, data.GetRecipeTypeAmount((uint)eRecipeType.eRecipeArmorType))
            .Select(i => data.GetRecipeTypeByIdx((uint)eRecipeType.eRecipeArmorType, i)!).ToList();
        Assert.True(armour.Count >= 2);
        var learnt = armour[1];
        Array.Clear(scope.Hero._arrRecipeLearnFlag);
        scope.Hero.AddRecipe(learnt._idRecipe);

        scope.Hero._uMaxMapLevel = 15;
        var row1 = data.GetRecipeDataByIdx(learnt._idRecipe, 0)!;
        scope.Put(FirstStore, row1._idBaseItem, 1);

        var list = uiEquipmentForging.BuildRecipeList(scope.Hero, data, eRecipeType.eRecipeArmorType);

        var best = Enumerable.Range(0, data.GetRecipeDataAmount(learnt._idRecipe)).Select(i => data.GetRecipeDataByIdx(learnt._idRecipe, i)!)
            .Last(r => r._uPlayerLimtLevel <= 15);
        Assert.Same(best, list[0]);
        Assert.Equal(armour.Count + (best == row1 ? 0 : 1), list.Count);
        if (best != row1)
        {
            Assert.Same(row1, list[^1]);
        }
    }

    [Theory]
    [InlineData(720)]
    [InlineData(360)]
    public void EveryRecipeTabsCaptionLiesOnOneLineInEveryLanguage(int pageWidth)
    {
        using var scope = new InventoryScope();
        scope.Ui.ShowDialog(eUIGameWndType.eDialogEquipmentForgingType);
        var wnd = scope.Ui.GetEquipmentForgingWnd()!;
        int readable = ScreenCheck.ReadableLayoutSize(pageWidth);
        foreach (var tab in wnd._tabs.Take(4))
        {
            var caption = tab!.Node.FindChild("txt")!;
            var label = caption.GetComponent<UiLabel>()!;
            var box = tab.Node.GetComponent<UiRect>()!.size; // the caption fills its tab
            foreach (var text in ShippedTexts.Of((uint)caption.GetComponent<languageSwitch>()!._eGTIDS).All)
            {
                label.text = text;
                var layout = label.Layout(box.X, box.Y, readable);
                Assert.True(layout.Lines.Count == 1 && layout.Fits, $"{text}: {layout.Lines.Count} lines at {layout.Size} in {box}");
            }
        }
    }
}
