using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>The enchant window: the roll, what it costs, when it is refused and how the item keeps it.</summary>
public class EnchantTests
{
    private const uint Stone = 990701;
    private const uint BareStone = 990702;
    private const uint StoreFirst = 70;

    private static ItemData Material(eRoleAttr type, float val, float percent = 0f, uint id = Stone)
    {
        var row = new ItemData { _id = id, _type = (uint)eItemType.eItemTypeDemon, _uOverlayCnt = 999 };
        row._attrBase._arrAttrVal[(int)type] = val;
        row._attrBase._arrAttrPercent[(int)type] = percent;
        return row;
    }

    [Theory]
    [InlineData(eRoleAttr.eRAAttackVal, 100f, 0f, 10, 0.0, 20f, 0f)]
    [InlineData(eRoleAttr.eRAAttackVal, 100f, 0f, 10, 0.9999, 49f, 0f)]
    [InlineData(eRoleAttr.eRAAttackVal, 100f, 0f, 1, 0.0, 2f, 0f)]
    [InlineData(eRoleAttr.eRAAttackVal, 100f, 0f, 1, 0.5, 3f, 0f)]
    [InlineData(eRoleAttr.eRADodgeRating, 10f, 0f, 1, 0.0, 0.2f, 0f)]
    [InlineData(eRoleAttr.eRADodgeRating, 10f, 0f, 1, 0.5, 0.35f, 0f)]
    [InlineData(eRoleAttr.eRADodgeRating, 100f, 0f, 1, 0.5, 3f, 0f)]
    [InlineData(eRoleAttr.eRAHpVal, 0f, 0.5f, 1, 0.5, 1f, 0.0175f)]
    public void TheRollLiesBetweenAFiftiethAndATwentiethOfTheMaterialTimesItsCount(
        eRoleAttr type, float val, float percent, int n, double m, float wantVal, float wantPercent)
    {
        var roll = uiEquipmentDemon.RollAt(Material(type, val, percent), n, m)!.Value;
        Assert.Equal((uint)type, roll.Type);
        Assert.Equal(wantVal, roll.Val, 4);
        Assert.Equal(wantPercent, roll.Percent, 4);
    }

    [Fact]
    public void TheRangeLabelShowsBothEndsAndAMaterialWithoutAnAttributeRollsNothing()
    {
        var attack = Material(eRoleAttr.eRAAttackVal, 100f);
        string name = new RoleAttr().GetDesc(eRoleAttr.eRAAttackVal, true, true);
        Assert.Equal(name + "+20~50", uiEquipmentDemon.RangeText(attack, 10));
        Assert.Equal(name + "+2~5", uiEquipmentDemon.RangeText(attack, 1));
        Assert.Null(uiEquipmentDemon.RollAt(Material(eRoleAttr.eRAAttackVal, 0f), 1, 0.5));
    }

    [Theory]
    [InlineData(7, 0f, 0f, 1)] // the default settings: the first draw is kept
    [InlineData(7, 1f, 1f, 3)] // every first draw in the low band, always re-drawn: the third draw
    [InlineData(11, 1f, 0f, 1)] // in the band but never re-drawn
    public void TheSeededRollUsesTheDrawTheBandLeaves(int seed, float side1, float rate1, int draw)
    {
        var config = new GameConfig { _demonSide1 = side1, _demonRerandomRate1 = rate1, _demonSide2 = 1f };
        var reference = new RandomSource(seed);
        double m = 0;
        for (int i = 0; i < draw; i++)
        {
            m = reference.NextDouble();
        }

        var material = Material(eRoleAttr.eRAAttackVal, 100f);
        Assert.Equal(uiEquipmentDemon.RollAt(material, 10, m), uiEquipmentDemon.Roll(material, 10, config, new RandomSource(seed)));
    }

    private sealed class Bench : IDisposable
    {
        public Bench(int materials, int money)
        {
            Scope = new InventoryScope();
            DataManager.Instance!._arrItemData.Insert(0, Material(eRoleAttr.eRAAttackVal, 100f));
            DataManager.Instance._arrItemData.Insert(0, Material(eRoleAttr.eRAAttackMinVal, 100f, 0f, BareStone));
            Armour = Scope.Put(StoreFirst, InventoryScope.Armour);
            if (materials > 0)
            {
                Scope.Put(StoreFirst + 1, Stone, (uint)materials);
            }

            Hero.AddMoney(-Hero.GetMoney());
            Hero.AddMoney(money);
            Scope.Ui.ShowDialog(eUIGameWndType.eDialogEquipmentDemonType);
            Screen = Scope.Ui.GetEquipmentDemonWnd()!;
            Screen.OnSelectEquipment(StoreFirst);
            if (materials > 0)
            {
                Screen.OnSelectDemonMaterial(StoreFirst + 1);
            }
        }

        public InventoryScope Scope { get; }

        public Item Armour { get; }

        public uiEquipmentDemon Screen { get; }

        public Player Hero => Scope.Hero;

        public uint Stones => Scope.Package.GetItemOverlayAmount(Stone, false);

        public uiTip Tip => Scope.Ui.GetTipWnd()!;

        public void Enchant(bool oneKey = false)
        {
            Screen.OnClickMakeItem(oneKey);
            Scope.Game.RunUntil(() => !Screen.IsRunning(), 90, "the enchant light to fade in");
        }

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void AFirstEnchantTakesTheMaterialsAndMoneyOnceAndIsSavedOnTheItem()
    {
        using var bench = new Bench(materials: 5, money: 1000);
        bench.Screen.OnClickChangeDemonItemAmout(1);
        bench.Screen.OnClickChangeDemonItemAmout(7);
        Assert.Equal(3, bench.Screen._nDemonItemAmount);
        uint demonCnt = bench.Hero._uDemonCnt;
        uint achieved = bench.Hero.GetArchievement().GetCurrentValue(eAchievementType.eATEquipmentDemonTimes);
        GameApplication.Instance!.GetRandom().Reseed(5);
        double m = new RandomSource(5).NextDouble();

        bench.Enchant();

        Assert.Equal(2u, bench.Stones);
        Assert.Equal(700, bench.Hero.GetMoney());
        var want = uiEquipmentDemon.RollAt(DataManager.Instance!.GetItemData(Stone)!, 3, m)!.Value;
        Assert.Equal((uint)eRoleAttr.eRAAttackVal, bench.Armour._uDemonAttrType);
        Assert.Equal(want.Val, bench.Armour._fDemonAttrVal);
        Assert.InRange(bench.Armour._fDemonAttrVal, 6f, 15f);
        Assert.Equal(demonCnt + 1, bench.Hero._uDemonCnt);
        Assert.Equal(achieved + 1, bench.Hero.GetArchievement().GetCurrentValue(eAchievementType.eATEquipmentDemonTimes));
        Assert.Equal(2, bench.Screen._nDemonItemAmount); // the two stones left stay in the slot
        Assert.False(bench.Tip.IsShow);
        var saved = bench.Scope.SavedHero().GetItemPackage().GetItemBySlot(StoreFirst)!;
        Assert.Equal(want.Val, saved._fDemonAttrVal);
        Assert.Equal(2u, bench.Scope.SavedHero().GetItemPackage().GetItemOverlayAmount(Stone, false));

        // The fade-out ends and nothing more is spent.
        for (int i = 0; i < 30; i++)
        {
            bench.Scope.Frame();
        }

        Assert.Equal(2u, bench.Stones);
        Assert.Equal(700, bench.Hero.GetMoney());
    }

    [Theory]
    [InlineData(2, 1, 1)]
    [InlineData(5, 3, 2)]
    [InlineData(3, 3, 0)]
    public void AfterAnEnchantTheMaterialSlotKeepsTheMaterialLeftAtMostTheAmountUsedAndEmptiesOnlyWithNoneLeft(int materials, int used, int after)
    {
        using var bench = new Bench(materials, money: 1000);
        for (int i = 1; i < used; i++)
        {
            bench.Screen.OnClickChangeDemonItemAmout(1);
        }

        bench.Enchant();

        uint left = (uint)(materials - used);
        Assert.Equal(left, bench.Stones);
        Assert.Equal(after, bench.Screen._nDemonItemAmount);
        var key = bench.Screen._nDemonSrcUniqueSrcIdx;
        Assert.Equal(left > 0 ? Stone : 0u, key < 0 ? 0u : uiGameWnd.GetItemByUniqueKey((uint)key)!.GetID());
        Assert.Equal(left > 0 ? after + "/" + left : string.Empty, bench.Screen._txtDemonCnt!.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEnchantedItemKeepsItsEnchantUntilTheNewOneIsTaken(bool take)
    {
        using var bench = new Bench(materials: 4, money: 1000);
        bench.Armour._uDemonAttrType = (uint)eRoleAttr.eRAHpVal;
        bench.Armour._fDemonAttrVal = 7f;
        bench.Armour.ReCalaculateAttr();

        bench.Enchant();

        Assert.Equal(3u, bench.Stones);
        Assert.True(bench.Tip.IsShow);
        Assert.Same(bench.Armour, bench.Tip.GetEquipmentDemonItem());
        Assert.Equal(7f, bench.Armour._fDemonAttrVal);
        Assert.Equal((uint)eRoleAttr.eRAAttackVal, bench.Armour._uTmpDemonAttrType);
        var val = bench.Tip.Node.Find("EquipmentDemon/line (1)/val")!.GetComponent<UiLabel>()!;
        Assert.Equal(uiTip.EnchantColor, val.color);
        Assert.Contains("+", val.text);

        if (take)
        {
            bench.Tip.OnClickEquipmentDemon();
            bench.Tip.OnClickEquipmentDemon(); // a second tap after closing does nothing
            Assert.Equal((uint)eRoleAttr.eRAAttackVal, bench.Armour._uDemonAttrType);
            Assert.Equal(bench.Armour._fTmpDemonAttrVal, bench.Armour._fDemonAttrVal);
        }
        else
        {
            bench.Tip.OnCancelEquipmentDemon();
            Assert.Equal((uint)eRoleAttr.eRAHpVal, bench.Armour._uDemonAttrType);
            Assert.Equal(7f, bench.Armour._fDemonAttrVal);
        }

        Assert.False(bench.Tip.IsShow);
        Assert.Null(bench.Tip.GetEquipmentDemonItem());
        var saved = bench.Scope.SavedHero().GetItemPackage().GetItemBySlot(StoreFirst)!;
        Assert.Equal(bench.Armour._uDemonAttrType, saved._uDemonAttrType);
        Assert.Equal(3u, bench.Scope.SavedHero().GetItemPackage().GetItemOverlayAmount(Stone, false));
    }

    [Fact]
    public void ShortOfMoneyTheOneKeyPromptPricesTheGoldAndItsConfirmEnchantsDownToNoMoney()
    {
        using var bench = new Bench(materials: 2, money: 50);
        bench.Hero.AddGem(100 - bench.Hero.GetGem());
        bench.Screen.OnClickChangeDemonItemAmout(1);

        bench.Screen.OnClickMakeItem(false);

        Assert.False(bench.Screen.IsRunning());
        Assert.Equal(eCommonTipType.eCommonTipsOnekeyDemon, bench.Tip.GetCommonTipType());
        Assert.Equal(15u, bench.Tip.GetExtData()); // (200 - 50) gold at 0.1 gem each
        Assert.Equal(2u, bench.Stones);
        Assert.Equal(50, bench.Hero.GetMoney());
        Assert.Equal(0f, bench.Armour._fTmpDemonAttrVal);

        bench.Tip.onClickCommonAction();
        bench.Scope.Game.RunUntil(() => !bench.Screen.IsRunning(), 90, "the enchant light to fade in");

        Assert.Equal(85, bench.Hero.GetGem());
        Assert.Equal(0, bench.Hero.GetMoney());
        Assert.Equal(0u, bench.Stones);
        Assert.NotEqual(0f, bench.Armour._fDemonAttrVal);
    }

    [Fact]
    public void TheOneKeyPriceIsAtLeastOneGem()
    {
        using var bench = new Bench(materials: 1, money: 99);
        bench.Screen.OnClickMakeItem(false);
        Assert.Equal(1u, bench.Tip.GetExtData());
    }

    [Fact]
    public void MaterialsOutsideTheOpenSlotsAreNotCountedAndTheRequestSpendsNothing()
    {
        using var bench = new Bench(materials: 0, money: 1000);
        bench.Scope.Put(3, Stone, 5); // the bag, closed in town
        bench.Screen.OnSelectDemonMaterial(3);
        Assert.Equal(1, bench.Screen._nDemonItemAmount);

        bench.Screen.OnClickMakeItem(false);
        bench.Scope.Frame();

        Assert.False(bench.Screen.IsRunning());
        Assert.Equal(5u, bench.Scope.Package.GetItemBySlot(3)!.GetCount());
        Assert.Equal(1000, bench.Hero.GetMoney());
        Assert.Equal(0f, bench.Armour._fDemonAttrVal);
        Assert.Equal("0/1", bench.Screen._txtDemonCnt!.text);
        Assert.Equal(WorkshopLabels.ShortColor, bench.Screen._txtDemonCnt.color);
    }

    [Fact]
    public void AMaterialThatGivesNoEnchantIsRefusedWithARedHintAndALogLineAndSpendsNothing()
    {
        using var bench = new Bench(materials: 0, money: 1000);
        var lines = new List<string>();
        bench.Scope.Game.Runtime.Log.Subscribe(e => lines.Add(e.Text));
        bench.Scope.Put(StoreFirst + 2, BareStone, 3);
        bench.Screen.OnSelectDemonMaterial(StoreFirst + 2);

        bench.Screen.OnClickMakeItem(false);
        bench.Scope.Frame();

        Assert.False(bench.Screen.IsRunning());
        Assert.Equal(3u, bench.Scope.Package.GetItemOverlayAmount(BareStone, false));
        Assert.Equal(1000, bench.Hero.GetMoney());
        Assert.Contains(lines, l => l.Contains("gives no enchant attribute", StringComparison.Ordinal));
        var notify = bench.Scope.Ui.GetNotify()!;
        Assert.Equal(DataManager.Instance!.GetGameText(uiEquipmentDemon.TextNoEnchantAttr, 0, string.Empty), notify.TipText);
        Assert.NotEqual(string.Empty, notify.TipText);
        Assert.Equal(WorkshopLabels.Red, notify.TipColor);
    }

    [Fact]
    public void TheAmountStaysBetweenOneAndTheOwnedCountAndTheLeaveWaitsForTheEnchant()
    {
        using var bench = new Bench(materials: 2, money: 1000);
        bench.Screen.OnClickChangeDemonItemAmout(-1);
        Assert.Equal(1, bench.Screen._nDemonItemAmount);
        bench.Screen.OnClickChangeDemonItemAmout(0);
        bench.Screen.OnClickChangeDemonItemAmout(0);
        Assert.Equal(2, bench.Screen._nDemonItemAmount);
        Assert.Equal("2/2", bench.Screen._txtDemonCnt!.text);
        Assert.Equal("200", bench.Screen._txtCost!.text);

        bench.Screen.OnClickMakeItem(false);
        Assert.True(bench.Screen.IsRunning());
        Assert.False(bench.Screen.CanOnPressBack());
        bench.Screen.OnClickLeave();
        Assert.True(bench.Screen.IsShow);
        bench.Scope.Game.RunUntil(() => !bench.Screen.IsRunning(), 90, "the enchant light to fade in");
        bench.Screen.OnClickLeave();
        Assert.False(bench.Screen.IsShow);
    }

    [Fact]
    public void TheSlotsOpenThePickerWhoseSelectHandsTheEquipmentAndTheMaterialToTheScreen()
    {
        using var bench = new Bench(materials: 0, money: 1000);
        bench.Scope.Put(StoreFirst + 2, Stone, 4);
        bench.Scope.Frame();
        var picker = bench.Scope.Ui.GetSlotSelectFilterWnd()!;

        bench.Scope.Probe.Tap(bench.Screen._slot!);
        Assert.Equal(eSlotSelectFilterType.eSlotSelectFilterDemonEquipment, picker.GetFilterType());
        Assert.Contains(StoreFirst, picker.GetItemList());
        Pick(bench.Scope, picker, StoreFirst);
        Assert.Equal((int)StoreFirst, bench.Screen._nEquipmentUniqueSrcIdx);

        bench.Scope.Frame();
        bench.Scope.Probe.Tap(bench.Screen._demonItemSlot!);
        Assert.Equal(eSlotSelectFilterType.eSlotSelectFilterDemonMaterial, picker.GetFilterType());
        Pick(bench.Scope, picker, StoreFirst + 2);
        Assert.Equal((int)StoreFirst + 2, bench.Screen._nDemonSrcUniqueSrcIdx);
        Assert.Equal(1, bench.Screen._nDemonItemAmount);
        Assert.False(picker.IsShow);
    }

    /// <summary>Taps the picker's cell of the key and its Select.</summary>
    internal static void Pick(InventoryScope scope, uiSlotSelectFilter picker, uint key)
    {
        scope.Frame();
        var cells = picker.Node.Find(uiSlotSelectFilter.SlotsPath)!.GetComponent<UiList>()!.Cells.Where(c => c.ActiveSelf).ToArray();
        picker.OnClickItemSlot(cells[picker.GetItemList().ToList().IndexOf(key)]);
        picker.OnSelect();
    }
}
