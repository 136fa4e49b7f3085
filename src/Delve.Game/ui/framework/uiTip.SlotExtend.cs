using Delve.Platform;

namespace Delve.Game;

public partial class uiTip
{
    public const string SlotExtendPanel = "SlotExtend";

    /// <summary>Game texts of the panel's title.</summary>
    public const uint TextExtendStorage = 1191000;
    public const uint TextExtendBag = 1191001;

    /// <summary>Slots one purchase opens.</summary>
    public const uint SlotsPerExtend = 5;

    private bool _bExtendItempackage;

    /// <summary>True while the panel extends the bag, false for the storage.</summary>
    public bool IsExtendItempackage() => _bExtendItempackage;

    /// <summary>Switches to the slot-extension panel of the bag or the storage, with the price of five more slots.</summary>
    public void ShowBuyItemSlot(bool bItempackage)
    {
        SetMaskInteractable(true);
        _bExtendItempackage = bItempackage;
        HideAllWnd();
        int? price = SlotExtendPrice(bItempackage, log: true);
        PopIn(SlotExtendPanel, nameof(ShowExtendSlotComplete));
        var data = DataManager.Instance;
        if (data != null)
        {
            SetLabel(SlotExtendPanel + "/title", bItempackage
                ? data.GetGameText(TextExtendBag, data.GetLanguageCode(), "扩展背包")
                : data.GetGameText(TextExtendStorage, data.GetLanguageCode(), "扩展仓库"));
        }

        bool badge = price is not 0;
        Node.Find(SlotExtendPanel + "/Button(buy)/slot")?.SetActive(badge);
        Node.Find(SlotExtendPanel + "/Button(buy)/txt")?.SetActive(!badge);
        var slot = Node.Find(SlotExtendPanel + "/Button(buy)/slot");
        if (price is { } gems)
        {
            uiPriceBadge.Show(slot, ePriceCurrency.ePCGem, gems, GameApplication.Instance?.GetPlayer());
        }
        else
        {
            SetLabel(SlotExtendPanel + "/Button(buy)/slot/txt", "-");
        }
        if (Node.Find(SlotExtendPanel + "/Button(buy)")?.GetComponent<UiButton>() is { } buy)
        {
            buy.interactable = price != null;
        }
    }

    /// <summary>Pays the gems and opens five more slots; short of gems the store opens and the panel stays.</summary>
    public void OnClickExtendSlot()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var hero = GameApplication.Instance?.GetPlayer();
        var data = DataManager.Instance;
        bool bag = _bExtendItempackage;
        int? price = SlotExtendPrice(bag, log: true);
        if (hero == null || data == null || price == null)
        {
            return;
        }

        if (hero.GetGem() < price.Value)
        {
            hero.OnGemOrMoneyNotEnough(false);
            return;
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "gem");
        hero.AddGem(-price.Value);
        hero.ExtendItempackage(bag, SlotsPerExtend);
        Hide();
        data.SaveUserData();
        data.SetLearnFlag(data.GetLearnFlag() | (uint)eLearnFlagType.eLearnAboutExtendBackpackage);
        var ui = uiManager.Instance;
        if (bag)
        {
            hero.GetArchievement().OnValAdd(eAchievementType.eATPlayerExtendPackageTimes, 1);
            hero.GetTask().OnValChange(eTaskType.eTTExtendItempackage, 1);
            ui?.GetBackPackage()?.UpdateUIInfo();
        }
        else
        {
            hero.GetArchievement().OnValAdd(eAchievementType.eATPlayerExtendStorePackageTimes, 1);
            hero.GetTask().OnValChange(eTaskType.eTTExtendStorepackage, 1);
            hero.GetItemPackage().CleanupToStorepackage();
            ui?.GetStoragePackage()?.UpdateUIInfo();
        }
    }

    /// <summary>The hero's price of five more bag or storage slots; null when there is none to buy (logged when asked).</summary>
    private int? SlotExtendPrice(bool bItempackage, bool log)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var config = DataManager.Instance?.GetGameConfig();
        if (hero == null || config == null)
        {
            return null;
        }

        uint size = bItempackage ? hero.GetPackageSize() : hero.GetStorePackageSize();
        var price = SlotExtendPrice(config, bItempackage, size, out string? why);
        if (why != null && log)
        {
            Runtime?.Log.Warning("uiTip: " + why);
        }

        return price;
    }

    /// <summary>
    /// The price of the five slots after size: the entry size / 5 of the bag's or storage's price rows.
    /// Null, with the reason, when the package is full or the table gave no such entry.
    /// </summary>
    public static int? SlotExtendPrice(GameConfig config, bool bItempackage, uint size, out string? why)
    {
        string what = bItempackage ? "bag" : "storage";
        uint max = (uint)(bItempackage ? CommonDefine._packageSize : CommonDefine._storeSize);
        if (size >= max)
        {
            why = $"the {what} has all its {max} slots; nothing to buy.";
            return null;
        }

        var costs = bItempackage ? config._arrBackSlotExtendCost : config._arrStoreSlotExtendCost;
        var read = bItempackage ? config._arrBackSlotExtendCostRead : config._arrStoreSlotExtendCostRead;
        uint entry = size / SlotsPerExtend;
        if (entry >= costs.Length || entry >= read.Length || !read[entry])
        {
            why = $"the configuration has no {what} extension price {entry} (for {size} slots); not sold.";
            return null;
        }

        why = null;
        return costs[entry];
    }
}
