/*
 * Chooses, shows and pays out one gift at a time, with GetKind as the single point of decision.
 * SetInfo stores the server's values, GetKind compares them with the hero's and the device's
 * records, UpdateUIInfo draws the result, and OnClickRecieveReward pays it, marks it claimed,
 * redraws and saves. The choice is not stored, so marking a gift claimed is what brings up the
 * next one. Until SetInfo has run, the version and gem total are zero and only the energy and
 * follow gifts can come up.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The notice board (window 31): one pending gift at a time, in order the server's notice, the
/// compensation gems, the energy gift and the follow reward; a thank-you text when none waits.
/// </summary>
public class uiBoard : uiGameWnd
{
    public const string ComGemKey = "COMGEM";
    public const string FollowKey = "FOLLOWFB";

    /// <summary>
    /// Marks _ComGemSave as not yet loaded, so GetComGem reads the preference on first use and then
    /// keeps it in memory.
    /// </summary>
    private const uint Unread = uint.MaxValue;

    public enum eKind
    {
        None,
        Notice,
        Compensation,
        Energy,
        Follow,
    }

    /// <summary>
    /// GetKind compares this with the hero's own _uNoticeVersion; claiming copies it to the hero,
    /// so the same notice is not offered again.
    /// </summary>
    public uint _uNoticeVersion;
    public uint _uNoticeGem;
    public uint _uNoticeItemID;
    public uint _uNoticeItemOverlay;
    /// <summary>
    /// A running total, not the amount due: what is owed is this minus GetComGem().
    /// </summary>
    public uint _uComGem;
    public string _NoticeTxt = string.Empty;
    public uint _ComGemSave = Unread;

    /// <summary>Takes the login reply's notice values.</summary>
    public void SetInfo(uint version, string text, uint gem, uint itemid, uint itemamount, uint comgem)
    {
        _uNoticeVersion = version;
        _NoticeTxt = text;
        _uNoticeGem = gem;
        _uNoticeItemID = itemid;
        _uNoticeItemOverlay = itemamount;
        _uComGem = comgem;
        SetText("desc", text);
        SetText("Gem/Text", "x" + GameApplication.GetKMBTxt((int)Math.Min(gem, int.MaxValue)));
        // The inner Min keeps the unsigned subtraction from wrapping: a total of 50 with 80
        // already granted shows x0, and a total of 300 with 200 granted shows 100 due.
        SetText("Comgem/Text", "x" + GameApplication.GetKMBTxt((int)Math.Min(comgem - Math.Min(comgem, GetComGem()), int.MaxValue)));
        if (Node.Find("Slot") is { } slot)
        {
            Item? item = null;
            // An item id without item data leaves the item null, and the slot is updated with
            // that.
            if (DataManager.Instance?.GetItemData(itemid) != null)
            {
                item = new Item();
                item.Create(itemid);
                item.SetCount(itemamount);
            }

            UpdateItemSlot(slot, item, false, false);
        }
    }

    /// <summary>True when a gift waits, the server holds reward items for the hero or the hero holds units that found no room.</summary>
    public virtual bool hasNew()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        return hero != null && (GetKind() != eKind.None || hero.GetRewardFlag() != 0 || hero.GetHeldItemAmount() > 0);
    }

    /// <summary>The gift shown and granted next.</summary>
    public eKind GetKind()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null)
        {
            return eKind.None;
        }

        // The first match wins, so a later gift waits until the earlier ones are claimed. A hero
        // at notice version 3 against 4 gets the notice; at 4 the check moves on to the gems.
        return hero._uNoticeVersion < _uNoticeVersion ? eKind.Notice
            : GetComGem() < _uComGem ? eKind.Compensation
            : hero._uCanGet12HourEnergy != 0 ? eKind.Energy
            : !GetFollowFB() && HasMakerPage() ? eKind.Follow
            : eKind.None;
    }

    public override void Show()
    {
        base.Show();
        UpdateUIInfo();
        PopInWindow();
        var hero = GameApplication.Instance?.GetPlayer();
        // Held units are placed before the free-slot check below, so that check sees the room left
        // after them. The user data is saved only when some were placed, and the tip appears if
        // others still wait.
        if (hero != null && hero.GetHeldItemAmount() > 0)
        {
            if (hero.GrantHeldItems() > 0)
            {
                DataManager.Instance?.SaveUserData();
            }

            if (hero.GetHeldItemAmount() > 0)
            {
                hero.TipItemslotNotEnough();
            }
        }

        if (hero == null || hero.GetRewardFlag() == 0)
        {
            return;
        }

        // With no free slot the request is not sent; the flag remains set, so a later Show tries
        // again.
        if (hero.GetItemPackage().GetEmptySlotAmount() == 0)
        {
            var data = DataManager.Instance;
            uiManager.Instance?.HintText(data?.GetGameText(TextNoFreeSlot, data.GetLanguageCode(), "没有空余的物品栏!") ?? "没有空余的物品栏!", new Vector4(1f, 0f, 0f, 1f));
            return;
        }

        // The flag stays set until a successful reward-list reply clears it, so a failed request loses nothing.
        if (GameApplication.Instance?.GetNetwork() is not { } network || !network.RequestRewardItemList())
        {
            Runtime?.Log.Warning("uiBoard: the reward items could not be asked for; the reward flag stays set.");
        }
    }

    public const uint TextNoFreeSlot = 1130;

    /// <summary>Shows the pending gift.</summary>
    public void UpdateUIInfo()
    {
        var kind = GetKind();
        var data = DataManager.Instance;
        // The fallback is used directly when there is no DataManager to ask.
        string Text(uint id, string fallback) => data?.GetGameText(id, data.GetLanguageCode(), fallback) ?? fallback;
        Node.Find("Energy")?.SetActive(kind == eKind.Energy);
        Node.Find("Comgem")?.SetActive(kind is eKind.Compensation or eKind.Follow);
        Node.Find("Gem")?.SetActive(kind == eKind.Notice);
        Node.Find("Slot")?.SetActive(kind == eKind.Notice);
        Node.Find("Button")?.SetActive(kind != eKind.None);
        switch (kind)
        {
            case eKind.Notice:
                SetText("Title", Text(981000, "公告"));
                SetText("desc", _NoticeTxt);
                break;
            case eKind.Energy:
                SetText("Title", Text(981005, "精力赠送"));
                SetText("desc", Text(981006, "午餐时间到，送你6个大鸡腿!"));
                break;
            case eKind.Follow:
                // Follow shares the Comgem node with compensation, so its amount replaces the one
                // SetInfo wrote there.
                SetText("Comgem/Text", "x" + (data?.GetGameConfig()._uFollowFBRewardGem ?? 0).ToString(CultureInfo.InvariantCulture));
                SetText("Title", Text(981003, "关注我们"));
                SetText("desc", Text(981004, "我们将定期在facebook上发布新的更新内容与游戏相关信息!点击领取并关注我们!谢谢!"));
                break;
            // Serves both Compensation and None; for None the gift nodes and the button are
            // already hidden, leaving only the text.
            default:
                SetText("Title", Text(981001, "补尝包"));
                SetText("desc", Text(981002, "感谢你的支持与谅解!"));
                break;
        }
    }

    /// <summary>Grants the pending gift.</summary>
    public void OnClickRecieveReward()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var config = DataManager.Instance?.GetGameConfig();
        if (hero == null || config == null)
        {
            return;
        }

        switch (GetKind())
        {
            case eKind.Notice:
                // Checked before anything is changed, so a refusal leaves the whole notice
                // claimable. Max demands one empty slot even when the reward needs none.
                if (hero.GetItemPackage().GetEmptySlotAmount() < Math.Max(1, uiManager.GetRewardSlotCount(_uNoticeItemID, _uNoticeItemOverlay)))
                {
                    hero.TipItemslotNotEnough();
                    return;
                }

                hero._uNoticeVersion = _uNoticeVersion;
                GrantGem(hero, _uNoticeGem);
                if (_uNoticeItemID != 0 && _uNoticeItemOverlay != 0)
                {
                    uiManager.Instance?.GetReward(_uNoticeItemID, _uNoticeItemOverlay, false);
                }

                break;
            case eKind.Compensation:
                // Cannot wrap, because GetKind picks this case only while GetComGem() is below the
                // total. The difference must be paid before SaveComGem raises the count, or it
                // would be zero.
                GrantGem(hero, _uComGem - GetComGem());
                SaveComGem(_uComGem);
                break;
            case eKind.Energy:
                PopAmount("icons/food", config._u12HoursEnergyReward);
                hero.AddEnergy((int)config._u12HoursEnergyReward);
                hero._uCanGet12HourEnergy = 0;
                break;
            case eKind.Follow:
                // A negative configured reward becomes 0 instead of a huge unsigned number.
                GrantGem(hero, (uint)Math.Max(0, config._uFollowFBRewardGem));
                // Must come before UpdateUIInfo, or GetKind would still offer the follow gift. The
                // claim is recorded and saved before the page opens.
                SetFollowFB();
                UpdateUIInfo();
                DataManager.Instance?.SaveUserData();
                Runtime?.App.OpenAddress(GameSettings.Instance.Social.MakerPageUrl);
                return;
            default:
                return;
        }

        UpdateUIInfo();
        DataManager.Instance?.SaveUserData();
    }

    public void OnClickLeave()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogBoardType);
    }

    /// <summary>Compensation gems granted: the larger of the hero's count and this device's.</summary>
    public uint GetComGem()
    {
        if (_ComGemSave == Unread)
        {
            // The preference holds an int, so the cast restores the bits SaveComGem stored:
            // 3000000000 is kept as -1294967296 and reads back as 3000000000.
            _ComGemSave = unchecked((uint)(Runtime?.Preferences.GetInt(ComGemKey) ?? 0));
        }

        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null)
        {
            return _ComGemSave;
        }

        // Reading can change the hero: with 100 on the hero and 200 on the device, the hero is
        // raised to 200, so a hero with a lower count is not paid those gems again on this device.
        if (hero._uComGem < _ComGemSave)
        {
            hero._uComGem = _ComGemSave;
        }

        return hero._uComGem;
    }

    /// <summary>
    /// Updates the cached count, the hero and the preference together; the hero's part reaches the
    /// saved data through the caller's SaveUserData.
    /// </summary>
    public void SaveComGem(uint uGem)
    {
        _ComGemSave = uGem;
        if (GameApplication.Instance?.GetPlayer() is { } hero)
        {
            hero._uComGem = uGem;
        }

        if (Runtime?.Preferences is { } prefs)
        {
            prefs.SetInt(ComGemKey, unchecked((int)uGem));
            prefs.Save();
        }
    }

    /// <summary>Whether the maker's page has an address to open: without one the "Follow us" claim is not offered.</summary>
    public static bool HasMakerPage() => HouseAdvertConfig.IsWebAddress(GameSettings.Instance.Social.MakerPageUrl);

    /// <summary>
    /// Language code 0 counts as already followed, which withholds the gift. Otherwise the key's
    /// presence decides, not its value.
    /// </summary>
    public bool GetFollowFB() => DataManager.Instance?.GetLanguageCode() == 0 || (Runtime?.Preferences.HasKey(FollowKey) ?? false);

    public void SetFollowFB()
    {
        if (Runtime?.Preferences is { } prefs)
        {
            prefs.SetInt(FollowKey, 1);
            prefs.Save();
        }
    }

    private static void GrantGem(Player hero, uint gem)
    {
        PopAmount("icons/gem", gem);
        hero._uNoAchvGem = unchecked(hero._uNoAchvGem + gem);
        // AddGem takes an int, so larger amounts are capped rather than cast to a negative number.
        hero.AddGem((int)Math.Min(gem, int.MaxValue));
    }

    private static void PopAmount(string pic, uint amount) =>
        uiManager.Instance?.AddScreenPopTxt(pic, " +" + amount.ToString(CultureInfo.InvariantCulture), Item.GetItemColorLevColor(0))
            ?.GetComponent<uiFightValueEffect>()?.SetMoveOffset(new Vector3(0f, -40f, 0f));

    /// <summary>
    /// A path without a node or label is skipped silently.
    /// </summary>
    private void SetText(string path, string text)
    {
        if (Node.Find(path)?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }
}
