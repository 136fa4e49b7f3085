using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The real-money store (window 29): a paged strip of up to five recommended offers (gift boxes on
/// offer now, or the VIP pass), six gem packs with their prices, and the hero's gems and gold.
/// A tap on an offer buys the offer drawn in that cell while it is still on offer.
/// </summary>
public class uiStore : uiGameWnd
{
    /// <summary>Cells and page dots of the offer strip.</summary>
    public const int MaxRecommend = 5;

    public const uint TextOfferEnded = 1211001;

    public const float CellWidth = 674f;
    public const float CellHeight = 325f;

    /// <summary>The six gem packs' dollar amounts, in button order.</summary>
    public static readonly uint[] GemPackDollars = { 1, 5, 15, 30, 50, 100 };

    public UiLabel? _gemTxt;
    public UiLabel? _moneyTxt;

    private readonly List<GiftBoxData> _drawn = new();
    private bool _bound;

    /// <summary>The offers as last drawn, cell by cell.</summary>
    public IReadOnlyList<GiftBoxData> DrawnOffers => _drawn;

    public override void Show()
    {
        base.Show();
        BindButtons();
        UpdateUIInfo();
    }

    /// <summary>The gift boxes on offer now (none in a dungeon run), else the VIP pass, highest priority first.</summary>
    public static List<GiftBoxData> GetRecommendList()
    {
        var list = new List<GiftBoxData>();
        if (GameApplication.Instance is { } app && !app.IsInGame() && app.GetPlayer() is { } hero)
        {
            hero.GetGiftBoxRecommend(out list, false);
        }

        if (list.Count == 0 && DataManager.Instance?.GetVipGiftBox() is { } vip)
        {
            list.Add(vip);
        }

        for (int i = 0; i < list.Count; i++)
        {
            for (int j = i + 1; j < list.Count; j++)
            {
                if (list[i]._uPriority < list[j]._uPriority)
                {
                    (list[i], list[j]) = (list[j], list[i]);
                }
            }
        }

        return list;
    }

    /// <summary>Redraws the offers and every price.</summary>
    public void UpdateUIInfo()
    {
        var iap = GameApplication.Instance?.Node.GetComponent<MyIAPManager>();
        _drawn.Clear();
        _drawn.AddRange(GetRecommendList());
        int n = _drawn.Count;
        int page = Node.Find("Recomond")?.GetComponent<ScrollPage>()?.GetCurrentPageIdx() ?? 0;
        for (int i = 0; i < MaxRecommend; i++)
        {
            Node.Find($"Recomond/Grid/Cell ({i})")?.SetActive(i < n);
            Node.Find($"Recomond/pages/page ({i})")?.SetActive(i < n);
            Node.Find($"Recomond/pages/page ({i})/in")?.SetActive(i == page);
        }

        if (Node.Find("Recomond/Grid")?.GetComponent<UiRect>() is { } grid)
        {
            grid.size = new Vector2(n * CellWidth, CellHeight);
        }

        for (int i = 0; i < n && i < MaxRecommend; i++)
        {
            if (Node.Find($"Recomond/Grid/Cell ({i})") is { } cell)
            {
                DrawOffer(cell, _drawn[i], iap);
            }
        }

        for (int k = 0; k < GemPackDollars.Length; k++)
        {
            SetText(Node, $"Menu(Items)/item ({k})/gem", MyIAPManager.GemPacks[k].Gem.ToString(CultureInfo.InvariantCulture));
        }

        if (iap == null)
        {
            return;
        }

        for (int k = 0; k < GemPackDollars.Length; k++)
        {
            var dollar = "$" + GemPackDollars[k].ToString(CultureInfo.InvariantCulture);
            SetText(Node, $"Menu(Items)/item ({k})/dollar", iap.GetLocalizedPriceString(MyIAPManager.GemPacks[k].Product, dollar));
        }
    }

    private static void DrawOffer(SceneNode cell, GiftBoxData box, MyIAPManager? iap)
    {
        var icon = string.IsNullOrEmpty(box._iconMain) ? "icons/giftbox001" : box._iconMain;
        if (GameApplication.Load<PictureAsset>(icon) != null && cell.Find("img001")?.GetComponent<UiImage>() is { } picture)
        {
            picture.sprite = icon;
        }

        bool vip = box._uVIPDayGEM != 0;
        cell.Find("giftbox")?.SetActive(!vip);
        cell.Find("vip")?.SetActive(vip);
        cell.Find("vip/gemtxt (0)")?.GetComponent<languageSwitch>()?.Switch();
        cell.Find("vip/gemtxt (1)")?.GetComponent<languageSwitch>()?.Switch();
        SetText(cell, "Title", box.GetName());
        SetText(cell, "giftbox/desc", box.GetDesc());
        SetText(cell, "giftbox/Gem/Text", GameApplication.GetKMBTxt((int)Math.Min(box._uGiftBoxGem, int.MaxValue)));
        cell.Find("giftbox/Gem")?.SetActive(box._uGiftBoxGem != 0);
        cell.Find("effect")?.GetComponent<uiAlphaTween>()?.StartNow();
        for (int k = 0; k < GiftBoxData.GIFTBOXITEM_MAX; k++)
        {
            var slot = cell.Find($"giftbox/slot ({k})");
            bool shown = box._arrItemID[k] != 0;
            slot?.SetActive(shown);
            if (shown && slot != null)
            {
                UpdateItemSlot(slot, box.GetItem(k), false, false);
            }
        }

        if (iap != null)
        {
            SetText(cell, "Button (Buy)/txt", iap.GetLocalizedPriceString(box._sProductId, "$" + box._uDollarCost.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>A gem pack's button: buys the pack of that dollar amount; any other amount only clicks.</summary>
    public void OnClickBuyGem(uint gem)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        int k = Array.IndexOf(GemPackDollars, gem);
        if (k >= 0)
        {
            GameApplication.Instance?.IAPBuy(MyIAPManager.GemPacks[k].Product);
        }
    }

    /// <summary>
    /// An offer's buy button: buys the offer drawn in that cell while it is still on offer; one
    /// that ended since is refused with a red hint and the strip redraws. A gift box needs four
    /// free bag slots (the red hint otherwise); the VIP pass is bought regardless.
    /// </summary>
    public void OnClickBuyRecommend(int idx)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        if (idx < 0 || idx >= _drawn.Count || GameApplication.Instance is not { } app)
        {
            return;
        }

        var box = _drawn[idx];
        if (box._type != (uint)eGiftBoxType.eGiftBoxVIP && !GetRecommendList().Contains(box))
        {
            Player.Hint(TextOfferEnded, "该优惠已结束。", MonsterPopText.Red);
            UpdateUIInfo();
            return;
        }

        if (box._uVIPDays == 0 && app.GetPlayer() is { } hero && hero.GetItemPackage().GetEmptySlotAmount() < GiftBoxData.GIFTBOXITEM_MAX)
        {
            hero.TipItemslotNotEnough();
            return;
        }

        app.IAPBuy(box._sProductId);
    }

    /// <summary>The close button.</summary>
    public void OnClickLeave()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogStoreType);
    }

    /// <summary>A gift box was granted: the window redraws while it shows.</summary>
    public void OnVerifyIAPFinish()
    {
        if (Node.ActiveInHierarchy)
        {
            UpdateUIInfo();
        }
    }

    protected override void OnFrame()
    {
        if (Runtime is not { } runtime || runtime.Times.FrameCount % 10 != 1 || GameApplication.Instance?.GetPlayer() == null)
        {
            return;
        }

        PackageScreen.ShowWallet(_gemTxt, _moneyTxt);

        int page = Node.Find("Recomond")?.GetComponent<ScrollPage>()?.GetCurrentPageIdx() ?? 0;
        for (int i = 0; i < MaxRecommend; i++)
        {
            Node.Find($"Recomond/pages/page ({i})/in")?.SetActive(i == page);
        }
    }

    /// <summary>The gem-pack buttons with their amounts and each cell's buy button with its index.</summary>
    private void BindButtons()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        for (int k = 0; k < GemPackDollars.Length; k++)
        {
            uint dollar = GemPackDollars[k];
            Node.Find($"Menu(Items)/item ({k})")?.GetComponent<UiButton>()?.AddListener(() => OnClickBuyGem(dollar));
        }

        for (int i = 0; i < MaxRecommend; i++)
        {
            int idx = i;
            Node.Find($"Recomond/Grid/Cell ({i})/Button (Buy)")?.GetComponent<UiButton>()?.AddListener(() => OnClickBuyRecommend(idx));
        }
    }

    private static void SetText(SceneNode root, string path, string text)
    {
        if (root.Find(path)?.GetComponent<UiLabel>() is { } label)
        {
            label.SetPlainText(text);
        }
    }
}
