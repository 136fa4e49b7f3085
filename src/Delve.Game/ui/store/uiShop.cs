using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The shop window (window 5): the hero's gem, money and gem-equipment shops, six lines each, with a
/// quantity per line, the buy button, the item on a tap, an early refresh for gems and the time to the
/// next renewal. The stock and its rules stay on the hero's <see cref="Shop"/> records.
/// </summary>
public class uiShop : uiGameWnd
{
    public const int LineCount = Shop.RarityCount;
    public const string LinePrefix = "line (";
    public const string BuyButton = "Button (Buy)";
    /// <summary>The stock a line shows when it never runs out.</summary>
    public const string UnlimitedMark = "\u221e";

    public const string AddButton = "Count/Button (add)";
    public const string DecButton = "Count/Button (dec)";
    public const string SlotName = "slot";
    public const uint TextSoldOut = 1041003;
    public const string TextSoldOutDefault = "已售空";

    public SceneNode? _grid;
    public readonly SceneNode?[] _lines = new SceneNode?[LineCount];
    public UiToggle? _tabGemShop;
    public UiToggle? _tabMoneyShop;
    public UiToggle? _tabEquipShop;
    public UiToggle? _tabLeave;
    public UiLabel? _nextTimeTxt;
    public UiLabel? _gemTxt;
    public UiLabel? _moneyTxt;
    public eShopType _eCurrentShopType;

    protected override void OnCreated()
    {
        _eCurrentShopType = eShopType.eShopTypeGem;
        for (int i = 0; i < LineCount; i++)
        {
            var line = _grid == null ? null : GetChild(_grid, LinePrefix + i.ToString(CultureInfo.InvariantCulture) + ")");
            _lines[i] = line;
            if (line == null)
            {
                continue;
            }

            Wire(line, AddButton, OnClickAddCnt);
            Wire(line, DecButton, OnClickDecCnt);
            Wire(line, BuyButton, OnClickBuy);
            Wire(line, SlotName, OnClickSlot);
        }

        WireTab(_tabGemShop, OnClickGemShop);
        WireTab(_tabMoneyShop, OnClickMoneyShop);
        WireTab(_tabEquipShop, OnClickEquipShop);
        WireTab(_tabLeave, OnClickLeave);
    }

    private static void Wire(SceneNode line, string path, Action<SceneNode> handler)
    {
        if (GetChild(line, path) is { } node && node.GetComponent<UiButton>() is { } button)
        {
            button.AddListener(() => handler(node));
        }
    }

    private static void WireTab(UiToggle? tab, Action<UiToggle> handler) => tab?.AddListener(_ => handler(tab));

    /// <summary>Renews the shops that are due and always opens on the money shop.</summary>
    public override void Show()
    {
        base.Show();
        CheckShopReflash();
        SetTab(_tabGemShop, false);
        SetTab(_tabMoneyShop, true);
        SetTab(_tabEquipShop, false);
        UpdateUIInfo(eShopType.eShopTypeMoney);
    }

    protected override void OnFrame()
    {
        if (Runtime == null || Runtime.Times.FrameCount % 10 != 1 || !IsShow)
        {
            return;
        }

        CheckShopReflash();
        if (_nextTimeTxt != null && CurrentShop() is { } shop)
        {
            _nextTimeTxt.text = uiManager.Instance?.GetLeaveTimeTxt(shop.GetNextReflashTime()) ?? string.Empty;
        }

        PackageScreen.ShowWallet(_gemTxt, _moneyTxt);
    }

    /// <summary>The shop of a type: the gem shop (0), the gem-equipment shop (2), else the money shop.</summary>
    public static Shop? ShopOf(eShopType type)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        return type switch
        {
            eShopType.eShopTypeGem => hero?.GetGemShop(),
            eShopType.eShopTypeGemEquip => hero?.GetEquipShop(),
            _ => hero?.GetMoneyShop(),
        };
    }

    public Shop? CurrentShop() => ShopOf(_eCurrentShopType);

    /// <summary>Redraws the shop that shows (after a paid refresh).</summary>
    public virtual void UpdateCurrentUIInfo() => UpdateUIInfo(_eCurrentShopType);

    /// <summary>Makes the type the shop shown and draws its lines and the hero's wallet.</summary>
    public void UpdateUIInfo(eShopType type)
    {
        PackageScreen.ShowWallet(_gemTxt, _moneyTxt);
        _eCurrentShopType = type;
        var shop = CurrentShop();
        var data = DataManager.Instance;
        for (int i = 0; i < LineCount; i++)
        {
            if (_lines[i] is not { } line)
            {
                continue;
            }

            var item = shop?.GetShopItem(i);
            if (shop == null || item?.GetItemData() is not { } itemData || data?.GetShopsData(shop.GetShopID(i)) is not { } row)
            {
                line.SetActive(false);
                continue;
            }

            DrawLine(line, item, itemData, row, shop.GetShopCnt(i), shop.GetShopBuyCnt(i), type);
        }
    }

    private static void DrawLine(SceneNode line, Item item, ItemData itemData, ShopData row, uint stock, uint quantity, eShopType type)
    {
        SetChildText(line, "title", itemData.getName());
        if (GetChild(line, SlotName) is { } slot)
        {
            UpdateItemSlot(slot, item, false, false);
        }

        bool soldOut = stock == 0;
        bool gems = type is eShopType.eShopTypeGem or eShopType.eShopTypeGemEquip;
        long price = (long)row.uPrice * quantity;
        if (GetChild(line, BuyButton) is { } buy)
        {
            GetChild(buy, "gem")?.SetActive(!soldOut && gems);
            GetChild(buy, "money")?.SetActive(!soldOut && !gems);
            if (soldOut)
            {
                string text = Player.GameText(TextSoldOut, TextSoldOutDefault);
                SetChildText(buy, "gem/txt", text);
                SetChildText(buy, "money/txt", text);
            }
            else
            {
                var hero = GameApplication.Instance?.GetPlayer();
                uiPriceBadge.Show(GetChild(buy, gems ? "gem" : "money"), gems ? ePriceCurrency.ePCGem : ePriceCurrency.ePCCoin, price, hero);
            }

            GetChild(buy, "txtEmpty")?.SetActive(soldOut);
            if (buy.GetComponent<UiButton>() is { } button)
            {
                button.interactable = !soldOut;
            }

            uiManager.SetMaterial(buy.GetComponent<UiImage>(), soldOut ? uiManager.Instance?.GetGrayMaterial() : null);
        }

        // "+" takes taps while more of the stock is left to add, "-" while more than one is chosen.
        bool more = (int)stock < 0 || quantity < stock;
        if (GetChild(line, AddButton) is { } add)
        {
            ShowStep(add, !soldOut && more);
        }

        if (GetChild(line, DecButton) is { } dec)
        {
            ShowStep(dec, !soldOut && quantity > 1);
        }

        string left = (int)stock < 0 ? UnlimitedMark : stock.ToString(CultureInfo.InvariantCulture);
        SetChildText(line, "Count", quantity.ToString(CultureInfo.InvariantCulture) + "/" + left);
        line.SetActive(true);
    }

    /// <summary>A quantity button live or grey: a sold-out line, or one at the end of its range, has no quantity to change that way.</summary>
    private static void ShowStep(SceneNode step, bool live)
    {
        if (step.GetComponent<UiButton>() is { } button)
        {
            button.interactable = live;
        }

        uiManager.SetMaterial(step.GetComponent<UiImage>(), live ? null : uiManager.Instance?.GetGrayMaterial());
    }

    /// <summary>Renews each shop whose time has come (the money shop also when it is flagged), then redraws and saves.</summary>
    public void CheckShopReflash()
    {
        var app = GameApplication.Instance;
        if (app?.GetPlayer() is not { } hero)
        {
            return;
        }

        uint now = app.GetServerTime();
        uint best = hero.GetMaxMapLev();
        bool renewed = false;
        if (now >= hero.GetGemShop().GetNextReflashTime())
        {
            hero.GetGemShop().ReflashShop(best);
            renewed = true;
        }

        if (now >= hero.GetMoneyShop().GetNextReflashTime() || hero.IsAutoReflashNormalShop())
        {
            hero.SetAutoReflashNormalShop(false);
            hero.GetMoneyShop().ReflashShop(best);
            renewed = true;
        }

        if (now >= hero.GetEquipShop().GetNextReflashTime())
        {
            hero.GetEquipShop().ReflashShop(best);
            renewed = true;
        }

        if (renewed)
        {
            UpdateUIInfo(_eCurrentShopType);
            DataManager.Instance?.SaveUserData();
        }
    }

    public void OnClickGemShop(UiToggle tab) => OnShopTab(tab, eShopType.eShopTypeGem);

    public void OnClickMoneyShop(UiToggle tab) => OnShopTab(tab, eShopType.eShopTypeMoney);

    public void OnClickEquipShop(UiToggle tab) => OnShopTab(tab, eShopType.eShopTypeGemEquip);

    private void OnShopTab(UiToggle tab, eShopType type)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiTab");
        ShowTabs();
        if (tab.isOn)
        {
            UpdateUIInfo(type);
        }
    }

    public void OnClickLeave(UiToggle tab)
    {
        if (!tab.isOn)
        {
            return;
        }

        PackageScreen.Click();
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogShopType);
        tab.SetIsOn(false);
    }

    /// <summary>Shows the line's item in the item dialog as seen from the shop.</summary>
    public void OnClickSlot(SceneNode slot)
    {
        PackageScreen.Click();
        if (CurrentShop()?.GetShopItem(LineIndex(slot.Parent)) is { } item && item.GetItemData() != null)
        {
            var ui = uiManager.Instance;
            ui?.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
            ui?.GetItemDescInfoDlg()?.ShowItemInfo(item, eUIGameWndType.eDialogShopType, 0);
        }
    }

    public void OnClickAddCnt(SceneNode sender) => ChangeCount(sender, true);

    public void OnClickDecCnt(SceneNode sender) => ChangeCount(sender, false);

    private void ChangeCount(SceneNode sender, bool more)
    {
        if (CurrentShop() is not { } shop)
        {
            return;
        }

        int line = LineIndex(sender.Parent?.Parent);
        if (more ? shop.AddBuyCnt(line) : shop.DecBuyCnt(line))
        {
            AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiChangeResCount");
        }

        UpdateUIInfo(_eCurrentShopType);
    }

    /// <summary>Buys the chosen quantity of the pressed line; a refusal's hint or prompt comes from the shop's rules.</summary>
    public void OnClickBuy(SceneNode sender)
    {
        PackageScreen.Click();
        if (CurrentShop() is not { } shop || !shop.OnBuy(LineIndex(sender.Parent), false))
        {
            return;
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioUI, shop.GetShopType() == eShopType.eShopTypeGem ? "gem" : "getcoin");
        UpdateUIInfo(_eCurrentShopType);
        DataManager.Instance?.SaveUserData();
    }

    /// <summary>Asks for the paid refresh of the shop that shows.</summary>
    public void OnClickReflash()
    {
        var kind = _eCurrentShopType switch
        {
            eShopType.eShopTypeGem => eCommonTipType.eCommonTipsReflashGemShop,
            eShopType.eShopTypeGemEquip => eCommonTipType.eCommonTipsReflashEquipShop,
            _ => eCommonTipType.eCommonTipsReflashMoneyShop,
        };
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowCommonTips(kind, 0, string.Empty);
    }

    /// <summary>The line a "line (i)" node stands for: the one digit after the prefix; -1 for any other name.</summary>
    public static int LineIndex(SceneNode? line)
    {
        var name = line?.Name;
        return name != null && name.Length > LinePrefix.Length && name.StartsWith(LinePrefix, StringComparison.Ordinal) && char.IsAsciiDigit(name[LinePrefix.Length])
            ? name[LinePrefix.Length] - '0'
            : -1;
    }

    private void ShowTabs()
    {
        foreach (var tab in new[] { _tabGemShop, _tabMoneyShop, _tabEquipShop })
        {
            if (tab?.Node.GetComponent<UiImage>() is { } image)
            {
                image.sprite = tab.isOn ? "tab/on" : "tab/off";
            }
        }
    }

    private void SetTab(UiToggle? tab, bool on)
    {
        if (tab != null)
        {
            tab.isOn = on;
        }

        ShowTabs();
    }
}
