/*
 * Drives the shop window with simulated taps and checks what reaches the hero, the shop lists, the
 * labels, the sounds and the saved hero. A test first fills a shop through Stock, then calls Open,
 * which holds off renewals, starts collecting hints and shows the window. Hero values that the
 * first draw or a purchase depends on are therefore set before Open, while gold is often read
 * again just before the tap as the base for the sums. After a tap the outcome is read either from
 * the shop and hero or from the window's nodes through Line and Text.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiShopTests
{
    /// <summary>
    /// Log entries that begin with this text count as hints; Open cuts it off, so tests compare the
    /// bare message.
    /// </summary>
    private const string HintPrefix = "Hint: ";

    /// <summary>Gives the shop exactly these lines (shop row ids, stock) and no renewal for a long while.</summary>
    private static void Stock(Shop shop, params (uint Row, uint Stock)[] lines)
    {
        // The four lists run in parallel: index i in each describes the same shop line. They are
        // cleared and refilled together, because a list left longer or shorter would pair an id
        // with another line's stock or item.
        shop._arrShopID.Clear();
        shop._arrShopCnt.Clear();
        shop._arrShopItem.Clear();
        shop._arrBuyCnt.Clear();
        foreach (var (row, stock) in lines)
        {
            var item = new Item();
            // The row has to exist in the shop data, since a missing one is dereferenced here and
            // throws. A test that wants an unknown row must change the id after calling Stock.
            item.Create(DataManager.Instance!.GetShopsData(row)!.idItem);
            shop._arrShopID.Add(row);
            shop._arrShopCnt.Add(stock);
            shop._arrShopItem.Add(item);
            // The quantity to buy starts at 1, or at 0 for a line without stock, so a stock of 20
            // first reads "1/20" and a stock of 0 reads "0/0".
            shop._arrBuyCnt.Add(stock == 0 ? 0u : 1u);
        }

        shop._nextFlashTime = uint.MaxValue;
    }

    private static (uiShop Wnd, List<string> Hints) Open(InventoryScope scope)
    {
        var hero = scope.Hero;
        foreach (var shop in new[] { hero.GetGemShop(), hero.GetMoneyShop(), hero.GetEquipShop() })
        {
            if (shop.GetNextReflashTime() != uint.MaxValue)
            {
                // Stock has already put off the renewal of the shops it filled; this does the same
                // for the others, so none falls due in the middle of a test. Only the time
                // changes, and their lines stay as they are.
                shop._nextFlashTime = uint.MaxValue;
            }
        }

        var hints = new List<string>();
        // Subscribing before the window is shown also catches hints raised while it opens. The
        // returned list keeps filling after Open returns, so a test reads it after its tap.
        scope.Game.Runtime.Log.Subscribe(e =>
        {
            if (e.Text.StartsWith(HintPrefix, StringComparison.Ordinal))
            {
                hints.Add(e.Text[HintPrefix.Length..]);
            }
        });
        scope.Ui.ShowDialog(eUIGameWndType.eDialogShopType);
        scope.Frame();
        return (scope.Ui.GetShopWnd()!, hints);
    }

    private static SceneNode Line(uiShop wnd, int i) => wnd._lines[i]!;

    /// <summary>
    /// Reads the label whether or not its node is visible; a wrong path or a node without a label
    /// throws and so fails the test.
    /// </summary>
    private static string Text(SceneNode parent, string path) => parent.Find(path)!.GetComponent<UiLabel>()!.text;

    private static void Tab(InventoryScope scope, UiToggle? tab) => scope.Probe.Tap(tab!.Node);

    [Fact]
    public void TheWindowAlwaysOpensOnTheMoneyShopWhateverTabWasLastUsed()
    {
        using var scope = new InventoryScope();
        Stock(scope.Hero.GetGemShop(), (8, 10));
        Stock(scope.Hero.GetMoneyShop(), (1, Shop.Unlimited), (3, 20));
        var (wnd, _) = Open(scope);
        Assert.Equal(eShopType.eShopTypeMoney, wnd._eCurrentShopType);
        Assert.True(Line(wnd, 1).ActiveSelf);

        Tab(scope, wnd._tabGemShop);
        Assert.Equal(eShopType.eShopTypeGem, wnd._eCurrentShopType);
        Assert.Equal("uiTab", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
        Assert.True(Line(wnd, 0).ActiveSelf);
        Assert.False(Line(wnd, 1).ActiveSelf);
        Assert.True(Line(wnd, 0).Find("Button (Buy)/gem")!.ActiveSelf);
        Assert.False(Line(wnd, 0).Find("Button (Buy)/money")!.ActiveSelf);

        // Leaving is a toggle in the tab row as well. It has to hide the window and be off again
        // afterwards, and the reopening that follows starts with the gem shop as the last tab
        // used.
        Tab(scope, wnd._tabLeave);
        Assert.False(wnd.IsShow);
        Assert.False(wnd._tabLeave!.isOn);
        scope.Ui.ShowDialog(eUIGameWndType.eDialogShopType);
        Assert.Equal(eShopType.eShopTypeMoney, wnd._eCurrentShopType);
        Assert.True(wnd._tabMoneyShop!.isOn);
        Assert.False(wnd._tabGemShop!.isOn);
        Assert.True(Line(wnd, 0).Find("Button (Buy)/money")!.ActiveSelf);
    }

    /// <summary>Each case: the shop, its line rows, the line tapped, the sound of a purchase.</summary>
    [Theory]
    [InlineData(eShopType.eShopTypeMoney, 2, "getcoin")]
    [InlineData(eShopType.eShopTypeGem, 1, "gem")]
    [InlineData(eShopType.eShopTypeGemEquip, 0, "getcoin")]
    public void TheTappedLineIsTheOneBoughtPaidInItsShopsCurrencyAndSaved(eShopType type, int tapped, string sound)
    {
        using var scope = new InventoryScope();
        var hero = scope.Hero;
        // ShopOf is given only the type and no hero, so the scope has to exist before this call.
        var shop = uiShop.ShopOf(type)!;
        (uint, uint)[] rows = type switch
        {
            eShopType.eShopTypeMoney => new[] { (1u, Shop.Unlimited), (3u, 20u), (4u, 10u) },
            eShopType.eShopTypeGem => new[] { (8u, 10u), (9u, 10u) },
            _ => new[] { (16u, 1u), (17u, 1u) },
        };
        Stock(shop, rows);
        // Gems are set to an exact figure, so the expected rest is 1000 less the price. Gold is
        // only added to what the hero already has, which is why its base is read later, just
        // before the purchase.
        hero._nGem = 1000;
        hero.AddMoney(5000);
        var (wnd, _) = Open(scope);
        int money = hero.GetMoney();
        // The window opens on the money shop, so the other two types need their tab tapped before
        // a line of theirs can be bought.
        if (type != eShopType.eShopTypeMoney)
        {
            Tab(scope, type == eShopType.eShopTypeGem ? wnd._tabGemShop : wnd._tabEquipShop);
        }

        var row = DataManager.Instance!.GetShopsData(shop.GetShopID(tapped))!;
        uint stock = shop.GetShopCnt(tapped);
        scope.Probe.Tap(Line(wnd, tapped).FindChild(uiShop.BuyButton)!);

        bool gems = type != eShopType.eShopTypeMoney;
        Assert.Equal(gems ? 1000 - (int)row.uPrice : 1000, hero.GetGem());
        Assert.Equal(gems ? money : money - (int)row.uPrice, hero.GetMoney());
        Assert.Equal(stock - 1, shop.GetShopCnt(tapped));
        for (int i = 0; i < rows.Length; i++)
        {
            if (i != tapped)
            {
                Assert.Equal(rows[i].Item2, shop.GetShopCnt(i));
            }
        }

        Assert.Equal(1u, scope.Package.GetItemOverlayAmount(row.idItem, false));
        Assert.Equal(sound, AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
        // The saved hero matches the live one in a gem purchase only if saving came after the gems
        // were taken.
        Assert.Equal(hero.GetGem(), scope.SavedHero().GetGem());
        Assert.Equal(hero.GetGem().ToString(System.Globalization.CultureInfo.InvariantCulture), wnd._gemTxt!.text);
    }

    /// <summary>Each case: gold enough, free slots, then the hint, or none when bought.</summary>
    [Theory]
    [InlineData(false, 0u, "You don't have enough gold!")]
    [InlineData(false, 5u, "You don't have enough gold!")]
    [InlineData(true, 0u, "Not enough free slots in your storage!")]
    [InlineData(true, 5u, null)]
    public void ARefusalComesInTheShopsOrderPriceFirstThenBagRoomAndChangesNothing(bool rich, uint free, string? hint)
    {
        using var scope = new InventoryScope();
        var hero = scope.Hero;
        Stock(hero.GetMoneyShop(), (3, 20));
        // Taking off the current gold first leaves exactly 1000 or 149. The line costs 150, so 149
        // is one short, and 1000 leaves 850 after the purchase.
        hero.AddMoney(-hero.GetMoney() + (rich ? 1000 : 149));
        // With 149 gold and no free slot both refusals apply, yet the gold hint alone is expected;
        // that case pins the price check ahead of the room check.
        scope.LeaveFree(free);

        var (wnd, hints) = Open(scope);
        int money = hero.GetMoney();
        scope.Probe.Tap(Line(wnd, 0).FindChild(uiShop.BuyButton)!);

        Assert.Equal(hint == null ? money - 150 : money, hero.GetMoney());
        Assert.Equal(hint == null ? 19u : 20u, hero.GetMoneyShop().GetShopCnt(0));
        if (hint == null)
        {
            Assert.Empty(hints);
        }
        else
        {
            Assert.Equal(new[] { hint }, hints);
        }

        // The label reads quantity, slash, stock, so the part after the slash is the stock: "19"
        // once one of 20 is sold.
        Assert.Equal(hint == null ? "19" : "20", Text(Line(wnd, 0), "Count").Split('/')[1]);
    }

    [Fact]
    public void AGemShortageInTheGemShopShowsTheHintAndOpensTheStoreOverTheShop()
    {
        using var scope = new InventoryScope();
        Stock(scope.Hero.GetGemShop(), (8, 10));
        // Nine gems do not cover a single piece of row 8, so the tap must end in a refusal with
        // the gems untouched.
        scope.Hero._nGem = 9;
        var (wnd, hints) = Open(scope);
        Tab(scope, wnd._tabGemShop);

        scope.Probe.Tap(Line(wnd, 0).FindChild(uiShop.BuyButton)!);

        Assert.Equal(9, scope.Hero.GetGem());
        Assert.Equal(new[] { "You don't have enough gems!" }, hints);
        Assert.True(scope.Shown(eUIGameWndType.eDialogStoreType));
        Assert.True(wnd.IsShow);
    }

    [Fact]
    public void ThePriceFollowsTheQuantityWithinOneAndTheStockAndASoldOutLineIsGreyAndDead()
    {
        using var scope = new InventoryScope();
        // Row 5 costs 200 apiece: quantity 1 shows "200" and quantity 2 shows "400". With a stock
        // of 2, the second tap on the add button is already over the limit.
        Stock(scope.Hero.GetMoneyShop(), (5, 2), (1, Shop.Unlimited));
        scope.Hero.AddMoney(10000);
        var (wnd, _) = Open(scope);
        var line = Line(wnd, 0);
        Assert.Equal("200", Text(line, "Button (Buy)/money/txt"));
        Assert.Equal("1/2", Text(line, "Count"));
        // A stock that never runs out shows as endless, not as a letter.
        Assert.Equal("1/\u221e", Text(Line(wnd, 1), "Count"));
        scope.Probe.Tap(Line(wnd, 1).Find(uiShop.AddButton)!);
        Assert.Equal("2/\u221e", Text(Line(wnd, 1), "Count"));

        scope.Probe.Tap(line.Find(uiShop.AddButton)!);
        Assert.Equal("400", Text(line, "Button (Buy)/money/txt"));
        Assert.Equal("2/2", Text(line, "Count"));
        Assert.Equal("uiChangeResCount", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));

        // Puts a different sound on the layer, so the next check can tell whether the tap at the
        // limit played the quantity sound: a tap that changes nothing leaves "uiclick" in place.
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        scope.Probe.Tap(line.Find(uiShop.AddButton)!);
        Assert.Equal("2/2", Text(line, "Count"));
        Assert.Equal("uiclick", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));

        // The quantity stands at 2, so one tap buys both pieces. Stock falls to 0 and takes the
        // quantity with it, giving "0/0".
        scope.Probe.Tap(line.FindChild(uiShop.BuyButton)!);
        Assert.Equal(2u, scope.Package.GetItemOverlayAmount(DataManager.Instance!.GetShopsData(5)!.idItem, false));
        var buy = line.FindChild(uiShop.BuyButton)!;
        Assert.Equal("0/0", Text(line, "Count"));
        Assert.True(buy.FindChild("txtEmpty")!.ActiveSelf);
        Assert.False(buy.FindChild("money")!.ActiveSelf);
        Assert.False(buy.FindChild("gem")!.ActiveSelf);
        // This label sits under the money node that was just found hidden; its text is still set
        // to the sold-out wording.
        Assert.Equal("Sold out", Text(buy, "money/txt"));
        Assert.False(buy.GetComponent<UiButton>()!.interactable);
        Assert.True(buy.GetComponent<UiImage>()!.grey);

        // The lower bound of one holds only while there is stock; a sold-out line stays at 0 when
        // decreased.
        scope.Probe.Tap(line.Find(uiShop.DecButton)!);
        Assert.Equal("0/0", Text(line, "Count"));
    }

    [Fact]
    public void HoldingAQuantityButtonRepeatsItUpToTheStockAndDownToOne()
    {
        using var scope = new InventoryScope();
        Stock(scope.Hero.GetMoneyShop(), (5, 20));
        var (wnd, _) = Open(scope);
        var line = Line(wnd, 0);
        var ui = scope.Game.Runtime.Ui;

        // The centre is worked out once and used for both press and release, so both land on the
        // same button.
        var add = ui.GetBox(line.Find(uiShop.AddButton)!).Center;
        scope.Probe.Pointer(UiInputKind.Down, add);
        // Thirty steps of 1/30 s are one second of holding, and the next 90 make it four. From 1
        // the count needs 19 repeats to reach 20, so it must hit the cap within that time.
        scope.Game.Runtime.Step(30, 1f / 30f);
        string held = Text(line, "Count");
        scope.Game.Runtime.Step(90, 1f / 30f);
        scope.Probe.Pointer(UiInputKind.Up, add);
        scope.Game.Runtime.Step(10, 1f / 30f);

        // Some ten repeats in the first second (a tap gives one), and the stock caps a longer hold.
        Assert.InRange(int.Parse(held.Split('/')[0]), 6, 14);
        Assert.Equal("20/20", Text(line, "Count"));

        var dec = ui.GetBox(line.Find(uiShop.DecButton)!).Center;
        scope.Probe.Pointer(UiInputKind.Down, dec);
        // Four seconds again, enough for the 19 repeats from 20 down to 1, where the count must
        // stop.
        scope.Game.Runtime.Step(120, 1f / 30f);
        scope.Probe.Pointer(UiInputKind.Up, dec);
        scope.Game.Runtime.Step(10, 1f / 30f);
        Assert.Equal("1/20", Text(line, "Count"));

        // A tap is one click.
        scope.Probe.Tap(line.Find(uiShop.AddButton)!);
        Assert.Equal("2/20", Text(line, "Count"));
    }

    [Fact]
    public void ALineWithoutItsShopRowIsHiddenAndATappedSlotShowsItsItemAsSeenFromTheShop()
    {
        using var scope = new InventoryScope();
        Stock(scope.Hero.GetMoneyShop(), (3, 20), (4, 10));
        scope.Hero.GetMoneyShop()._arrShopID[1] = 99999;
        var (wnd, _) = Open(scope);
        Assert.True(Line(wnd, 0).ActiveSelf);
        Assert.False(Line(wnd, 1).ActiveSelf);
        // Index 5 lies beyond the two stocked lines: the window has more line nodes than the shop
        // has lines, and the spare ones must be hidden.
        Assert.False(Line(wnd, 5).ActiveSelf);

        scope.Probe.Tap(Line(wnd, 0).FindChild(uiShop.SlotName)!);

        var dialog = scope.Ui.GetItemDescInfoDlg()!;
        Assert.True(dialog.IsShow);
        Assert.Equal(eUIGameWndType.eDialogShopType, dialog.actionWndType);
    }

    [Fact]
    public void ARenewalFallingDueWhileOpenRedrawsWithinTenFramesAndSaves()
    {
        using var scope = new InventoryScope();
        scope.Hero._uMaxMapLevel = 1;
        Stock(scope.Hero.GetMoneyShop(), (3, 20));
        var (wnd, _) = Open(scope);
        Assert.False(Line(wnd, 1).ActiveSelf);

        // Setting the time to the current server time makes the renewal due at once. The window is
        // then given up to ten frames to notice, so it need not look on every frame.
        scope.Hero.GetMoneyShop()._nextFlashTime = scope.Game.App.GetServerTime();
        for (int f = 0; f < 10; f++)
        {
            scope.Frame();
        }

        Assert.True(scope.Hero.GetMoneyShop().GetLineAmount() > 1);
        Assert.True(Line(wnd, 1).ActiveSelf);
        Assert.True(scope.Hero.GetMoneyShop().GetNextReflashTime() > scope.Game.App.GetServerTime());
        // The saved time equals the new one only if the hero was saved after the renewal.
        Assert.Equal(scope.Hero.GetMoneyShop().GetNextReflashTime(), scope.SavedHero().GetMoneyShop().GetNextReflashTime());
        Assert.NotEqual(string.Empty, wnd._nextTimeTxt!.text);
    }

    /// <summary>Each case: the tab, the refresh prompt it asks for and the shop that prompt renews.</summary>
    [Theory]
    [InlineData(0, eCommonTipType.eCommonTipsReflashGemShop)]
    [InlineData(1, eCommonTipType.eCommonTipsReflashMoneyShop)]
    [InlineData(2, eCommonTipType.eCommonTipsReflashEquipShop)]
    public void TheRefreshButtonAsksForItsShopsPaidRefreshAndTheConfirmRedrawsTheWindow(int tab, eCommonTipType kind)
    {
        using var scope = new InventoryScope();
        // The number is cast straight to the shop type, so 0, 1 and 2 must stay gem, money and
        // equipment, in step with the tab switch below.
        var type = (eShopType)tab;
        var shop = uiShop.ShopOf(type)!;
        // One line per shop, so more than one after the confirm proves that the stock was renewed.
        Stock(shop, type == eShopType.eShopTypeGem ? (8u, 10u) : type == eShopType.eShopTypeMoney ? (3u, 20u) : (16u, 1u));
        scope.Hero._nGem = 1000;
        scope.Hero._uMaxMapLevel = 1;
        var (wnd, _) = Open(scope);
        Tab(scope, tab switch { 0 => wnd._tabGemShop, 1 => wnd._tabMoneyShop, _ => wnd._tabEquipShop });

        scope.Probe.Tap(wnd.Node.FindChild("Button (Reflash)")!);
        var tip = scope.Ui.GetTipWnd()!;
        Assert.True(tip.IsShow);
        Assert.Equal(kind, tip.GetCommonTipType());

        // The tap only brought up the prompt; this call stands for its confirm button and is what
        // spends the gems.
        tip.onClickCommonAction();

        int price = DataManager.Instance!.GetGameConfig()._shopReflashCostGem;
        Assert.Equal(1000 - price, scope.Hero.GetGem());
        Assert.True(shop.GetLineAmount() > 1);
        Assert.True(Line(wnd, 1).ActiveSelf);
        // The redraw keeps the current tab, unlike opening the window, which goes to the money
        // shop.
        Assert.Equal(type, wnd._eCurrentShopType);
    }

    [Fact]
    public void ThePotionPromptsConfirmOpensTheShopOnTheMoneyShop()
    {
        using var scope = new InventoryScope();
        Stock(scope.Hero.GetMoneyShop(), (1, Shop.Unlimited));
        // The prompt window is shown first and then given its kind, since the kind decides what
        // the confirm does.
        scope.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        scope.Ui.GetTipWnd()!.ShowCommonTips(eCommonTipType.eCommonTipGotoBuyHPMPItem, 0, string.Empty);

        scope.Ui.GetTipWnd()!.onClickCommonAction();

        Assert.True(scope.Shown(eUIGameWndType.eDialogShopType));
        Assert.Equal(eShopType.eShopTypeMoney, scope.Ui.GetShopWnd()!._eCurrentShopType);
        Assert.True(scope.Ui.GetShopWnd()!._lines[0]!.ActiveSelf);
    }
}
