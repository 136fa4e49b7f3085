/*
 * Checks the rows that the item description panel draws, by filling it with FillItemDesc and
 * reading the labels, colours and sizes back from its nodes. Items are made loose, outside any
 * package, since the panel needs only the item itself. The row nodes stay in place and are
 * switched on or off, so Shown reads the active ones while Rows returns them all. Two tests put
 * their own item data at the front of the shared table and must do so before creating an item from
 * it.
 */
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

/// <summary>The rows the description panel draws for each kind of item, in town and in a run.</summary>
public class ItemDescPanelTests
{
    private const uint Sword = 101001;
    private const uint Potion = 401001;
    private const uint Soul = 409001; // no sell price
    private const uint Gem = 301001;

    private static uiItemDescInfo Panel(uiManager ui) => ui.GetItemDescInfoDlg()!;

    /// <summary>
    /// Includes hidden rows. Shown rows fill the list from the top, so an index into Shown names
    /// the same row here, and the tests use that to get from a text to its colour.
    /// </summary>
    private static List<SceneNode> Rows(uiItemDescInfo panel) => panel._arrAttrLine!.Children.ToList();

    /// <summary>The shown rows as name and value texts.</summary>
    private static (string Name, string Val)[] Shown(uiItemDescInfo panel) =>
        Rows(panel).Where(r => r.ActiveSelf)
            .Select(r => (r.Find("name")!.GetComponent<UiLabel>()!.text, r.Find("val")!.GetComponent<UiLabel>()!.text)).ToArray();

    private static System.Numerics.Vector4 NameColor(SceneNode row) => row.Find("name")!.GetComponent<UiLabel>()!.color;

    /// <summary>
    /// Expected captions are looked up in the language in use, so the tests do not depend on any
    /// one wording.
    /// </summary>
    private static string T(uint id) => DataManager.Instance!.GetGameText(id, DataManager.Instance.GetLanguageCode(), "?");

    /// <summary>
    /// Create reads the item's data by id, so a test with its own data must insert it before
    /// calling this.
    /// </summary>
    private static Item Make(uint id)
    {
        var item = new Item();
        item.Create(id);
        return item;
    }

    /// <summary>
    /// Expects the base rows, then one random row, two sockets, one enchant row and the price. With
    /// b base rows these sit at b, b + 1 and b + 2, b + 3, and b + 4.
    /// </summary>
    [Fact]
    public void AnEquipmentItemShowsBaseRandomSocketEnchantAndPriceRowsInThatOrder()
    {
        using var scope = new PromptScope();
        var panel = Panel(scope.Ui);
        var data = DataManager.Instance!.GetItemData(Sword)!;
        var item = Make(Sword);
        item._arrRandomType[1] = (uint)eRoleAttr.eRAHpVal;
        item._arrRandomVal[1] = 40f;
        item._uGemSlotCnt = 2;
        item._arrGem[0] = Gem;
        item._uDemonAttrType = (uint)eRoleAttr.eRADefenseVal;
        item._fDemonAttrVal = 7f;
        // The random, gem and enchant fields were set by hand, so the totals behind the fight
        // value must be rebuilt.
        item.ReCalaculateAttr();
        panel.FillItemDesc(item);

        var rows = Shown(panel);
        // Counts an attribute once, whether it has a flat value, a percentage or both. Index 0 is
        // left out because it never gets a row of its own.
        int bases = Enumerable.Range(1, 28).Count(g => data._attrBase._arrAttrVal[g] != 0f || data._attrBase._arrAttrPercent[g] != 0f);
        Assert.Equal(bases + 1 + 2 + 1 + 1, rows.Length);
        // Holds nothing but the random 40, so the expected text is that of the random line alone
        // and not of the item's total hit points.
        var scratch = new RoleAttr();
        scratch._arrAttrVal[(int)eRoleAttr.eRAHpVal] = 40f;
        Assert.Equal((scratch.GetDesc(eRoleAttr.eRAHpVal, true, true), scratch.GetDesc(eRoleAttr.eRAHpVal, false, false)), rows[bases]);
        var lines = Rows(panel);
        Assert.Equal(uiItemDescBaseInfo.RandomColor, NameColor(lines[bases]));
        Assert.True(lines[bases].Find("selectbg")!.ActiveSelf);
        Assert.False(lines[bases].Find("selectbg/select")!.ActiveSelf);
        var gem = DataManager.Instance.GetItemData(Gem)!;
        // The filled socket takes its colour from the gem's own grade; the empty one after it has
        // a fixed colour and no value text.
        Assert.Equal(TextColors.OnPanel(Item.GetItemColorLevColor(gem._uNoEquipColorLev)), NameColor(lines[bases + 1]));
        Assert.Equal((T(uiItemDescBaseInfo.TextGemSocket), string.Empty), rows[bases + 2]);
        Assert.Equal(uiItemDescBaseInfo.EmptySocketColor, NameColor(lines[bases + 2]));
        Assert.Equal(uiItemDescBaseInfo.DemonColor, NameColor(lines[bases + 3]));
        Assert.Equal((T(uiItemDescBaseInfo.TextSellPrice), "22"), rows[bases + 4]);
        Assert.True(panel._imgCombat!.ActiveSelf);
        Assert.Equal(T(uiItemDescBaseInfo.TextFightValue) + IPlayer.CalaculateFightValue(item.GetItemAttr(), true), panel._txtCombat!.text);
        Assert.Equal(TextColors.OnPanel(Item.GetItemColorLevColor(1)), panel._uiItemName!.color); // one random line: grade 1
    }

    [Fact]
    public void TheAttackRangeIsOneRowWithTheStrengthenBonusInsideAndIndexZeroNeverHasARow()
    {
        using var scope = new PromptScope();
        var panel = Panel(scope.Ui);
        // Strengthen group 1 ties this item to the data looked up below with group 1 and level 1.
        var row = new ItemData { _id = 990101, _type = (uint)eItemType.eItemTypeEquip, _uOverlayCnt = 1, _uStrengthGroupID = 1 };
        row._attrBase._arrAttrVal[(int)eRoleAttr.eRAAttackMinVal] = 5f;
        row._attrBase._arrAttrVal[(int)eRoleAttr.eRAAttackMaxVal] = 9f;
        DataManager.Instance!._arrItemData.Insert(0, row);
        var item = Make(990101);
        item.SetStrengthenLevel(1);
        panel.FillItemDesc(item);

        // The expectation follows the loaded data: the level may be absent, in which case no bonus
        // applies.
        var strengthen = DataManager.Instance.GetStrengthenData(1, 1);
        var bonus = new RoleAttr();
        if (strengthen != null)
        {
            bonus._arrAttrVal[strengthen._uBaseAttrType0] = strengthen._fBaseAttrVal0;
            bonus._arrAttrVal[strengthen._uBaseAttrType1] = strengthen._fBaseAttrVal1;
        }

        // The bonus belongs in the range text only if one of its two attributes is index 1;
        // otherwise the plain range of 5 to 9 is expected.
        bool ranged = strengthen != null && (strengthen._uBaseAttrType0 == 1 || strengthen._uBaseAttrType1 == 1);
        var rows = Shown(panel);
        Assert.Equal(row._attrBase.GetBaseAttackDesc(true, true, null), rows[0].Name);
        Assert.Equal(row._attrBase.GetBaseAttackDesc(false, false, ranged ? bonus : null), rows[0].Val);
        Assert.Single(rows); // no price, no level limit; the range is the only base row
    }

    /// <summary>
    /// The potion's only row in town is its price, so in a run it has none at all. The sword may
    /// keep its other rows, so only the price caption is ruled out.
    /// </summary>
    [Fact]
    public void InARunNoItemHasASellPriceRow()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1))));
        var panel = Panel(run.Scope.Game.Ui);
        panel.FillItemDesc(Make(Potion));
        Assert.Empty(Shown(panel));
        panel.FillItemDesc(Make(Sword));
        Assert.DoesNotContain(Shown(panel), r => r.Name == T(uiItemDescBaseInfo.TextSellPrice));
    }

    [Fact]
    public void AnItemOtherThanEquipmentInTownShowsOnlyItsPriceAndWithoutOneTheBackgroundShrinksByEveryRow()
    {
        using var scope = new PromptScope();
        var panel = Panel(scope.Ui);
        panel.FillItemDesc(Make(Potion));
        Assert.Equal(new[] { (T(uiItemDescBaseInfo.TextSellPrice), "10") }, Shown(panel));
        Assert.False(panel._imgCombat!.ActiveSelf);
        float withPrice = panel._imgAttrWnd!.size.Y;

        panel.FillItemDesc(Make(Soul));
        Assert.Empty(Shown(panel));
        var rows = Rows(panel);
        // The distance between two neighbouring rows, which hidden rows keep as well. The
        // background loses one such step for each hidden row: with no row shown it is shorter by
        // step times the number of rows, and by exactly one step than with the price.
        float step = rows[1].GetComponent<UiRect>()!.offset.Y - rows[0].GetComponent<UiRect>()!.offset.Y;
        Assert.Equal(panel._nInitializePosHeight - (int)(step * rows.Count), panel._imgAttrWnd.size.Y);
        Assert.Equal(withPrice - step, panel._imgAttrWnd.size.Y);
        Assert.True(panel._uiItemDesc!.Node.ActiveSelf);
    }

    [Fact]
    public void AMissingItemEmptiesThePanel()
    {
        using var scope = new PromptScope();
        var panel = Panel(scope.Ui);
        // Filled with a real item first, so that rows, name or description left over from it would
        // show up.
        panel.FillItemDesc(Make(Sword));
        panel.FillItemDesc(null);
        Assert.Empty(Shown(panel));
        Assert.False(panel._uiItemName!.Node.ActiveSelf);
        Assert.False(panel._uiItemDesc!.Node.ActiveSelf);
    }

    [Fact]
    public void TheRequiredLevelRowIsRedWhileTheHeroIsBelowIt()
    {
        using var scope = new PromptScope();
        var panel = Panel(scope.Ui);
        // Has no sell price, so the level row comes last.
        var row = new ItemData { _id = 990102, _type = (uint)eItemType.eItemTypeEquip, _uOverlayCnt = 1, _uUseLimitLevel = 50 };
        row._attrBase._arrAttrVal[(int)eRoleAttr.eRADefenseVal] = 3f;
        DataManager.Instance!._arrItemData.Insert(0, row);
        panel.FillItemDesc(Make(990102));

        var rows = Shown(panel);
        Assert.Equal((T(uiItemDescBaseInfo.TextNeedLevel), "50"), rows[^1]);
        // Shown holds texts only, so the node of the last shown row is fetched by the same index.
        var line = Rows(panel)[rows.Length - 1];
        Assert.Equal(uiItemDescBaseInfo.NeedLevelColor, NameColor(line));
        Assert.False(line.Find("icon")!.ActiveSelf);
    }
}
