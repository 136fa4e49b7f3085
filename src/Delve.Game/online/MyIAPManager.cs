using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The purchase manager on the application's scene object: the 27 products sold for real money,
/// bought through the store on the channel "googleplay" and through the channel's own payment
/// otherwise. The purchase in progress is kept on the hero (and saved) until the server confirms
/// it; only then are its goods granted.
/// </summary>
public class MyIAPManager : IAPManager
{
    public const string StorePrefix = "quillstorm_";
    public const string TablePrefix = "iap_";

    public const string iap_gems_1dollar = "quillstorm_gems_1dollar";
    public const string iap_gems_5dollar = "quillstorm_gems_5dollar";
    public const string iap_gems_15dollar = "quillstorm_gems_15dollar";
    public const string iap_gems_30dollar = "quillstorm_gems_30dollar";
    public const string iap_gems_50dollar = "quillstorm_gems_50dollar";
    public const string iap_gems_100dollar = "quillstorm_gems_100dollar";
    public const string iap_vip = "quillstorm_vip";
    public const string iap_newplayer = "quillstorm_newplayer";
    public const string iap_commonmaterialbox = "quillstorm_commonmaterialbox";
    public const string iap_materialboxstep1 = "quillstorm_materialboxstep1";
    public const string iap_materialboxstep2 = "quillstorm_materialboxstep2";
    public const string iap_materialboxstep3 = "quillstorm_materialboxstep3";
    public const string iap_weekgemboxstep1 = "quillstorm_weekgemboxstep1";
    public const string iap_weekgemboxstep2 = "quillstorm_weekgemboxstep2";
    public const string iap_weekgemboxstep3 = "quillstorm_weekgemboxstep3";
    public const string iap_weekgemboxstep4 = "quillstorm_weekgemboxstep4";

    /// <summary>The relive pack offered in the relive prompt.</summary>
    public const string iap_deadrelifepack = "quillstorm_deadrelifepack";

    public const string iap_limitoffsalestep1 = "quillstorm_limitoffsalestep1";
    public const string iap_limitoffsalestep2 = "quillstorm_limitoffsalestep2";
    public const string iap_limitoffsalestep3 = "quillstorm_limitoffsalestep3";
    public const string iap_petbox1 = "quillstorm_petbox1";
    public const string iap_petbox2 = "quillstorm_petbox2";
    public const string iap_petbox3 = "quillstorm_petbox3";
    public const string iap_petfoodlimit = "quillstorm_petfood_limit";
    public const string iap_petfood100dollar = "quillstorm_petfood_100dollar";
    public const string iap_petbox4 = "quillstorm_petbox4";
    public const string iap_petbox5 = "quillstorm_petbox5";

    /// <summary>The relive pack's gems.</summary>
    public const uint RelivePackGem = 1500;

    /// <summary>The VIP pass's dollar value handed to the VIP contact offer.</summary>
    public const uint VipDollar = 5;

    /// <summary>"The store is not available."</summary>
    public const uint TextStoreNotAvailable = 2601;

    /// <summary>The channel whose purchases go through the store.</summary>
    public const string StoreChannel = "googleplay";

    /// <summary>The gem packs: product id, gems, dollar value.</summary>
    public static readonly IReadOnlyList<(string Product, uint Gem, uint Dollar)> GemPacks = new[]
    {
        (iap_gems_1dollar, 150u, 1u),
        (iap_gems_5dollar, 850u, 5u),
        (iap_gems_15dollar, 2850u, 15u),
        (iap_gems_30dollar, 5950u, 30u),
        (iap_gems_50dollar, 10000u, 50u),
        (iap_gems_100dollar, 20200u, 100u),
    };

    /// <summary>The 27 products in catalogue order.</summary>
    public static readonly IReadOnlyList<string> Products = new[]
    {
        iap_gems_1dollar, iap_gems_5dollar, iap_gems_15dollar, iap_gems_30dollar, iap_gems_50dollar, iap_gems_100dollar,
        iap_vip, iap_newplayer, iap_commonmaterialbox, iap_materialboxstep1, iap_materialboxstep2, iap_materialboxstep3,
        iap_weekgemboxstep1, iap_weekgemboxstep2, iap_weekgemboxstep3, iap_weekgemboxstep4, iap_deadrelifepack,
        iap_limitoffsalestep1, iap_limitoffsalestep2, iap_limitoffsalestep3, iap_petbox1, iap_petbox2, iap_petbox3,
        iap_petfoodlimit, iap_petfood100dollar, iap_petbox4, iap_petbox5,
    };

    /// <summary>The product ids of the catalogue, in order.</summary>
    public List<string> listPID { get; } = new();

    /// <summary>The product of the purchase last started, empty before the first.</summary>
    public string BuyingProductId { get; private set; } = string.Empty;

    /// <summary>The store form of a product id: "iap_" becomes "quillstorm_".</summary>
    public static string ToStoreId(string productId) =>
        productId.StartsWith(TablePrefix, StringComparison.Ordinal) ? StorePrefix + productId[TablePrefix.Length..] : productId;

    /// <summary>The table form of a product id: "quillstorm_" becomes "iap_".</summary>
    public static string ToTableId(string productId) =>
        productId.StartsWith(StorePrefix, StringComparison.Ordinal) ? TablePrefix + productId[StorePrefix.Length..] : productId;

    /// <summary>The dollar price of a product: a pack's, the VIP pass's, the relive pack's, or its gift box's; 0 when unknown.</summary>
    public static uint DollarOf(string productId)
    {
        productId = ToStoreId(productId);
        foreach (var pack in GemPacks)
        {
            if (pack.Product == productId)
            {
                return pack.Dollar;
            }
        }

        return productId switch
        {
            iap_vip => VipDollar,
            iap_deadrelifepack => 1,
            _ => DataManager.Instance?.GetGiftBoxByProductID(ToTableId(productId))?._uDollarCost ?? 0,
        };
    }

    /// <summary>The store starts once the tables are read, so the catalogue carries every price.</summary>
    protected override bool CanInitialize() => GameApplication.Instance?.IsLoadingCfgFinish() == true;

    /// <summary>A paid purchase is taken only by a hero whose pending slot is free.</summary>
    protected override bool IsReadyForPurchase() =>
        GameApplication.Instance?.GetPlayer() is { } hero && hero._sLastIAPProductId.Length == 0;

    public override PurchaseCatalog GenerateProductList()
    {
        listPID.Clear();
        listPID.AddRange(Products);
        var catalog = new PurchaseCatalog();
        foreach (var id in listPID)
        {
            catalog.AddProduct(id, PurchaseProductType.Consumable, new Dictionary<string, string> { [GooglePlay] = id + "_google", [AppleAppStore] = id + "_ios" }, DollarOf(id));
        }

        return catalog;
    }

    /// <summary>The store's price text of a product (either id form) when it names a price above 0.01; otherwise the default.</summary>
    public string GetLocalizedPriceString(string productId, string defaulttxt) =>
        GetProductMetadata(ToStoreId(productId)) is { } meta && (float)meta.LocalizedPrice > 0.01f ? meta.LocalizedPriceString : defaulttxt;

    public override void BuyProductID(string productId)
    {
        productId = ToStoreId(productId);
        BuyingProductId = productId;
        var app = GameApplication.Instance;
        if (app?.GetPlayer() is not { } hero)
        {
            return;
        }

        if (hero._sLastIAPProductId.Length > 0)
        {
            // The unsettled purchase goes first; this one can be bought once it is settled.
            app.GetNetwork().RequestPay(hero._sLastIAPProductId, hero._sLastIAPToken, hero._sLastIAPOrderId, hero._sLastIAPStoreId);
            return;
        }

        if (string.Equals(app.GetDownloadChannelInfo(), StoreChannel, StringComparison.OrdinalIgnoreCase))
        {
            if (!IsInitialized())
            {
                TipStoreNotAvailable();
            }

            base.BuyProductID(productId);
            return;
        }

        if (!app.CallActivity("Pay", hero._idPlayer.ToString(CultureInfo.InvariantCulture), productId, "1"))
        {
            TipStoreNotAvailable();
        }
    }

    /// <summary>The red hint that purchases cannot be made here.</summary>
    public static void TipStoreNotAvailable() => Player.Hint(TextStoreNotAvailable, "商店暂不可用。", MonsterPopText.Red);

    public override void OnBuyProductFinish(string productId, string transactionID, string token, string storeId)
    {
        Runtime?.Log.Error($"ProcessPurchase: PASS. Product: '{productId}' Transaction: '{transactionID}' Store id: '{storeId}'");
        // The pay request records the purchase on the hero and saves it at once; the limits are counted at the grant.
        GameApplication.Instance?.GetNetwork().RequestPay(productId, token, transactionID, storeId);
    }

    public override void OnPurchaseFailed(PurchaseProduct product, PurchaseFailure reason)
    {
        base.OnPurchaseFailed(product, reason);
        if (reason == PurchaseFailure.PurchasingUnavailable)
        {
            TipStoreNotAvailable();
        }
    }

    // ----- the channel's payment -----

    /// <summary>The channel announces a payment: five characters, player id, "[ITEMS]", product id, "[PRICE]", price.</summary>
    public void PREPAY(string param)
    {
        var app = GameApplication.Instance;
        if (app?.GetPlayer() is not { } hero || hero._sLastIAPStoreId.Length > 0)
        {
            return;
        }

        int items = param.IndexOf("[ITEMS]", StringComparison.Ordinal);
        int price = param.IndexOf("[PRICE]", StringComparison.Ordinal);
        if (items < 5 || price < items)
        {
            return;
        }

        var player = param[5..items];
        var product = param[(items + 7)..price];
        app.GetNetwork().RequestPrePay(player, product, param[(price + 7)..]);
        hero.SetPendingPurchase(product, product, string.Empty, string.Empty);
        DataManager.Instance?.SaveUserData();
    }

    /// <summary>The server accepted the channel's pre-payment.</summary>
    public void OnPrePayFinish(string productid, string orderid)
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        hero._sLastIAPProductId = productid;
        hero._sLastIAPOrderId = orderid;
        DataManager.Instance?.SaveUserData();
    }

    /// <summary>The channel's payment is done: five characters, product id, "[ORDER]", order id, "[TOKEN]", token.</summary>
    public void OnChannelIAP(string productAndorderidAndtoken)
    {
        var text = productAndorderidAndtoken;
        var app = GameApplication.Instance;
        int order = text.IndexOf("[ORDER]", StringComparison.Ordinal);
        int token = text.IndexOf("[TOKEN]", StringComparison.Ordinal);
        if (app == null || order < 5 || token < order)
        {
            return;
        }

        var product = text[5..order];
        var orderId = text[(order + 7)..token];
        if (orderId.Length == 0)
        {
            orderId = string.Join(
                "_",
                app.GetDownloadChannelInfo(),
                (app.GetPlayer()?._idPlayer ?? 0).ToString(CultureInfo.InvariantCulture),
                app.GetServerTime().ToString(CultureInfo.InvariantCulture),
                app.GetRandom().Range(1, 1000000).ToString(CultureInfo.InvariantCulture));
        }

        app.GetNetwork().RequestPay(product, text[(token + 7)..], orderId, product);
    }

    /// <summary>The channel's payment was cancelled or refused: the pending purchase is dropped.</summary>
    public void OnChannelIAPCancel()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        hero.SetPendingPurchase(string.Empty, string.Empty, string.Empty, string.Empty);
        DataManager.Instance?.SaveUserData();
    }

    // ----- the grant -----

    /// <summary>The server confirmed the purchase: its goods, the purchase counted and reported.</summary>
    public void OnVerifyIAPFinish(string productId)
    {
        var app = GameApplication.Instance;
        if (app?.GetPlayer() is not { } hero)
        {
            return;
        }

        // Step 1: the transaction goes to the analytics service when the store knows the product.
        if (GetProductMetadata(ToStoreId(productId)) is { } meta)
        {
            Analytics.Transaction(Runtime?.Log, productId, meta.LocalizedPrice, meta.IsoCurrencyCode);
        }

        int gemBefore = hero.GetGem();
        if (!Grant(hero, productId, out uint dollar))
        {
            DataManager.LogError($"Purchase: the confirmed product '{productId}' grants nothing; nothing is given.");
            return;
        }

        int gained = hero.GetGem() - gemBefore;
        if (gained > 0)
        {
            Player.PopText("icons/gem", " +" + gained.ToString(CultureInfo.InvariantCulture), Item.GetItemColorLevColor(0));
        }

        hero.GetTask().OnValChange(eTaskType.eTTRMBPay, 1);
        hero.SetIAPInMap();
        if (hero._vipSubscription.Length == 0)
        {
            uiManager.Instance?.GetLearnHelp()?.ShowVipSub(dollar);
        }
        else if (hero._vipSubscription != uiHelp.VipNoAccept)
        {
            app.GetNetwork().RequestVipSubscription(hero._vipSubscription, dollar);
        }

        app.GetNetwork().RequestUploadData(true);
    }

    private static bool Grant(Player hero, string productId, out uint dollar)
    {
        foreach (var pack in GemPacks)
        {
            if (pack.Product == productId)
            {
                AddBoughtGem(hero, pack.Gem);
                dollar = pack.Dollar;
                return true;
            }
        }

        var ui = uiManager.Instance;
        switch (productId)
        {
            case iap_vip:
                hero.OnBuyVip();
                ui?.GetOffsaleWnd()?.ShowVIP();
                dollar = VipDollar;
                return true;
            case iap_deadrelifepack:
                AddBoughtGem(hero, RelivePackGem);
                hero.OnBuyLimitSellGiftBox(uiTip.RelivePackMark);
                dollar = 1;
                return true;
        }

        dollar = 0;
        if (DataManager.Instance?.GetGiftBoxByProductID(ToTableId(productId)) is not { } box)
        {
            return false;
        }

        hero.OnBuyGiftBox(box._id);
        ui?.HideDialog(eUIGameWndType.eDialogOffsaleType);
        ui?.GetStoreWnd()?.OnVerifyIAPFinish();
        dollar = box._uDollarCost;
        if (ui?.GetGameWnd() is { IsLive: true } game)
        {
            game.ShowGiftBoxBtn();
        }

        if (ui?.GetPetWnd() is { IsLive: true } pet)
        {
            pet.UpdatePetInfo();
        }

        return true;
    }

    private static void AddBoughtGem(Player hero, uint gem)
    {
        hero.AddGem((int)gem);
        hero._uIAPGem = unchecked(hero._uIAPGem + gem);
    }
}
