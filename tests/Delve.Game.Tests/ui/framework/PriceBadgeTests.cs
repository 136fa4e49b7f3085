/*
 * Checks that prices in the game's windows are drawn by a uiPriceBadge with the right icon, short
 * amount and colour. The Windows table maps a case name to an opener, which brings up one window
 * in a given InventoryScope and returns the badge node, the currency and the expected amount.
 * Cases pairs each name with a rich and a poor hero, and the theory fills the wallet, runs the
 * opener, steps some frames and then inspects node, text and layout. Two further tests call the
 * badge directly, for its state changes and for nodes that carry no badge.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class PriceBadgeTests
{
    private const uint Sword = 110001;
    /// <summary>
    /// Slot numbers run through bag and storage together: the bag takes 0 to 69, so 70 is the first
    /// storage slot.
    /// </summary>
    private const uint StoreFirst = 70;

    /// <summary>Opens a window that shows a price; gives the badge node, its currency and the amount it stands for.</summary>
    private delegate (SceneNode Badge, ePriceCurrency Currency, long Amount) Opener(InventoryScope scope);

    /// <summary>
    /// The key doubles as the test case name and as the prefix of failure messages. Openers keep no
    /// state of their own, since they work on the scope they are given, so the static table can
    /// serve each case.
    /// </summary>
    private static readonly Dictionary<string, Opener> Windows = new()
    {
        ["prompt one-key"] = s => Prompt(s, eCommonTipType.eCommonTipsOnekeyDemon, 1500, uiTip.BuyButton),
        ["prompt leave dungeon"] = s => Prompt(s, eCommonTipType.eCommonTipsReturnCityCostGem, 0, uiTip.BuyButton),
        ["arena tickets"] = s =>
        {
            s.Ui.ShowDialog(eUIGameWndType.eDialogArenaType);
            s.Ui.GetArenaWnd()!.OnClickBuyPvpToken();
            // The click moves on to the tip dialog, so both the node and the expected price are
            // read from there and not from the arena window.
            return (TipNode(s, uiTip.CommonPanel + "/" + uiTip.BuyButton + "/price"), ePriceCurrency.ePCGem, s.Ui.GetTipWnd()!.GetPromptPrice());
        },
        ["energy fill"] = s =>
        {
            s.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
            s.Ui.GetTipWnd()!.ShowEnergyFillWnd();
            // The expected amount is worked out from hero and configuration, apart from the badge,
            // so a badge fed with a wrong price is caught.
            return (TipNode(s, "EnergyFill/Button(BUY)/cost"), ePriceCurrency.ePCGem, uiTip.EnergyPrice(s.Hero, DataManager.Instance!.GetGameConfig()));
        },
        ["shop"] = s =>
        {
            var shop = s.Hero.GetMoneyShop();
            foreach (var any in new[] { s.Hero.GetGemShop(), shop, s.Hero.GetEquipShop() })
            {
                // The largest possible time keeps the next flash from coming due during the test,
                // so the stock planted below stays in place.
                any._nextFlashTime = uint.MaxValue;
            }

            var item = new Item();
            item.Create(DataManager.Instance!.GetShopsData(5)!.idItem);
            shop._arrShopID.Clear();
            shop._arrShopCnt.Clear();
            shop._arrShopItem.Clear();
            shop._arrBuyCnt.Clear();
            shop._arrShopID.Add(5);
            shop._arrShopCnt.Add(2);
            shop._arrShopItem.Add(item);
            shop._arrBuyCnt.Add(1);
            s.Ui.ShowDialog(eUIGameWndType.eDialogShopType);
            return (s.Ui.GetShopWnd()!._lines[0]!.Find(uiShop.BuyButton + "/money")!, ePriceCurrency.ePCCoin, DataManager.Instance.GetShopsData(5)!.uPrice);
        },
        ["lucky wheel"] = s =>
        {
            s.Ui.ShowDialog(eUIGameWndType.eDialogSlotType);
            return (s.Ui.GetWnd(eUIGameWndType.eDialogSlotType)!.Node.Find("Button (Roll)/price")!, ePriceCurrency.ePCGem,
                DataManager.Instance!.GetGameConfig()._uRollSlotCostGem);
        },
        ["workshop strengthen"] = s =>
        {
            s.Hero._uLevel = 30;
            var sword = s.Put(StoreFirst, Sword);
            s.Ui.ShowDialog(eUIGameWndType.eDialogEquipmentAddonType);
            var addon = s.Ui.GetEquipmentAddon()!;
            addon.OnSelectEquipment(StoreFirst);
            // The cost depends on the item's strengthen group and its present level, so the row is
            // looked up from the sword itself instead of being a fixed number.
            var row = DataManager.Instance!.GetStrengthenData(sword.GetItemData()!._uStrengthGroupID, sword.GetStrengthenLevel())!;
            return (addon._costMoney!.Node, ePriceCurrency.ePCCoin, row._ConsumeMoney);
        },
        ["constellation"] = s =>
        {
            s.Ui.ShowDialog(eUIGameWndType.eDialogRuledType);
            return (s.Ui.GetRuleWnd()!._gemCost!.Node, ePriceCurrency.ePCGem, s.Hero.GetRuled().GetGemRuledCostNeed());
        },
    };

    /// <summary>
    /// Yields two rows per window, so eight windows give sixteen cases. Only the name and the flag
    /// travel as test data; the opener is looked up when the test runs, so a new entry in Windows
    /// is covered without a change here.
    /// </summary>
    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Windows.Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }

        return data;
    }

    /// <summary>
    /// The expected amount is the dialog's own prompt price, not uData: the leave dungeon case
    /// passes 0 and must still end with a price above zero.
    /// </summary>
    private static (SceneNode, ePriceCurrency, long) Prompt(InventoryScope s, eCommonTipType kind, uint uData, string button)
    {
        s.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        s.Ui.GetTipWnd()!.ShowCommonTips(kind, uData, string.Empty);
        return (TipNode(s, uiTip.CommonPanel + "/" + button + "/price"), ePriceCurrency.ePCGem, s.Ui.GetTipWnd()!.GetPromptPrice());
    }

    /// <summary>
    /// The path is relative to the tip dialog's root node. A path that matches nothing gives null
    /// here and fails at the caller's first use of the node.
    /// </summary>
    private static SceneNode TipNode(InventoryScope s, string path) => s.Ui.GetTipWnd()!.Node.Find(path)!;

    private static void Wallet(Player hero, bool rich)
    {
        hero._nGem = rich ? 10_000_000 : 0;
        // Taking away the present balance and then setting the ext money makes the hero's coins
        // depend on the flag alone, whatever the loaded hero started with.
        hero.AddMoney(-hero.GetMoney());
        hero.SetExtMoney(rich ? 10_000_000u : 0u);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void APriceShowsAsOneBadgeOfItsCurrencyIconThenTheShortAmountRedWhenTheHeroLacksIt(string window, bool rich)
    {
        using var scope = new InventoryScope();
        // The wallet comes before the opener, so the window already sees the final balance when it
        // chooses the badge's colour.
        Wallet(scope.Hero, rich);
        var (node, currency, amount) = Windows[window](scope);
        // Thirty frames give the window time to open and lay itself out before visibility and
        // boxes are measured.
        for (int f = 0; f < 30; f++)
        {
            scope.Frame();
        }

        // A price of zero would make the poor case meaningless, because a hero with nothing can
        // still afford it.
        Assert.True(amount > 0, $"{window}: the price shown is {amount}");
        var badge = node.GetComponent<uiPriceBadge>();
        Assert.NotNull(badge);
        Assert.True(new UiProbe(scope.Game.Runtime).IsVisible(node), $"{window}: the badge does not show");
        var icon = badge.Icon!;
        var text = badge.Text!;
        Assert.True(icon.Node.ActiveSelf && text.Node.ActiveSelf);
        Assert.Equal(uiPriceBadge.IconSprite(currency), icon.sprite);
        Assert.Equal(GameApplication.GetKMBTxt((int)amount), text.text);
        Assert.Equal(rich ? badge._enoughColor : badge._shortColor, text.color);

        var ui = scope.Game.Runtime.Ui;
        UiBox box = ui.GetBox(node), iconBox = ui.GetBox(icon.Node), textBox = ui.GetBox(text.Node);
        Assert.True(box.Contains(iconBox), $"{window}: icon {iconBox} leaves the badge {box}");
        Assert.True(box.Contains(textBox), $"{window}: amount {textBox} leaves the badge {box}");
        var overlap = iconBox.Intersect(textBox);
        // Boxes that merely touch are accepted: their intersection has no width or no height.
        Assert.True(overlap.Width == 0f || overlap.Height == 0f, $"{window}: icon {iconBox} and amount {textBox} overlap");
        Assert.True(iconBox.Right <= textBox.X, $"{window}: the icon is not before the amount");
        // Laying the text out again in its own box shows whether it wraps or spills over, which
        // the box positions alone do not tell.
        var layout = text.Layout(textBox.Width, textBox.Height);
        Assert.True(layout.Fits && layout.Lines.Count == 1, $"{window}: '{text.text}' does not fit its box {textBox} on one line (size {layout.Size}, lines {layout.Lines.Count}, fits {layout.Fits})");
    }

    [Fact]
    public void TheShortFormComesFromTheSharedShortenerAndANoteHidesTheIcon()
    {
        using var scope = new InventoryScope();
        Wallet(scope.Hero, rich: false);
        scope.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        scope.Ui.GetTipWnd()!.ShowCommonTips(eCommonTipType.eCommonTipsOnekeyDemon, 1500, string.Empty);
        var badge = TipNode(scope, "Common/Button(buy)/price").GetComponent<uiPriceBadge>()!;
        Assert.Equal("1.5K", badge.Text!.text);
        Assert.False(badge.Affordable);

        scope.Hero._nGem = 1500;
        // Set takes the affordable flag as given and does not look at the wallet: the hero was
        // left without coins, yet the amount gets the enough colour.
        badge.Set(ePriceCurrency.ePCCoin, 2_500_000, affordable: true);
        Assert.Equal(("2.5M", "currency/gold"), (badge.Text.text, badge.Icon!.sprite));
        Assert.Equal(badge._enoughColor, badge.Text.color);

        badge.Note("x0", new Vector4(0.5f, 0.5f, 0.5f, 1f));
        Assert.False(badge.Icon.Node.ActiveSelf);
        // A badge is reused after a note, so the next Set has to bring the hidden icon back.
        badge.Set(ePriceCurrency.ePCGem, 50, affordable: false);
        Assert.True(badge.Icon.Node.ActiveSelf);
        Assert.Equal(("50", badge._shortColor), (badge.Text.text, badge.Text.color));
    }

    [Fact]
    public void ANodeWithoutABadgeIsLoggedAndLeftAlone()
    {
        using var scope = new InventoryScope();
        var lines = new List<string>();
        scope.Game.Runtime.Log.Subscribe(e => lines.Add(e.Text));
        var plain = scope.Ui.GetTipWnd()!.Node.Find("Common/title")!;
        string before = plain.GetComponent<UiLabel>()!.text;

        Assert.False(uiPriceBadge.Show(plain, ePriceCurrency.ePCGem, 10, scope.Hero));
        // A null node is refused with false as well, without an exception.
        Assert.False(uiPriceBadge.Show(null, ePriceCurrency.ePCGem, 10, scope.Hero));
        Assert.Equal(before, plain.GetComponent<UiLabel>()!.text);
        Assert.Contains(lines, l => l.Contains("'title' has no price badge", StringComparison.Ordinal));
    }
}
