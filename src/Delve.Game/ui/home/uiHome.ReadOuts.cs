/*
 * Copies the hero's state into the home window's labels, pictures and red dots. UpdateUIInfo
 * redraws the read-outs and passes the energy countdown, gift box offer and head tip to helpers,
 * while UpdateNewFlag sets the dots separately, for instance after a dialog closes. The last face
 * and the last recommended box are remembered, so their pictures are set only on a change. The
 * friend and rank dots follow flags that the window's button handlers also change.
 */
using Delve.Platform;

namespace Delve.Game;

/// <summary>The read-outs and red dots of the home window, each read from its own system.</summary>
public partial class uiHome
{
    public const uint TextTowerUnlock = 1001017;
    public const string GiftBoxButtonSuffix = "_btn";

    /// <summary>Refreshes the read-outs; nothing without a hero.</summary>
    public void UpdateUIInfo()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var data = DataManager.Instance;
        if (hero == null || data == null)
        {
            return;
        }

        var config = data.GetGameConfig();
        bool hasPet = hero.GetPetAmount() > 0;
        _btnPetOK?.SetActive(hasPet);
        _btnPetWaiting?.SetActive(!hasPet);

        // GetFace is compared with the last value drawn, so a refresh with the same face leaves
        // the portrait alone.
        if ((int)hero.GetFace() != nLastFACE)
        {
            nLastFACE = (int)hero.GetFace();
            SetPicture(_head, hero.GetFaceUrl());
        }

        ShowStore(_txtMoney, hero.GetMoney(), hero.GetMine((int)eMineType.eMineGold));
        ShowStore(_txtIron, hero.GetIron(), hero.GetMine((int)eMineType.eMineIron));
        ShowStore(_txtTong, hero.GetTong(), hero.GetMine((int)eMineType.eMineTong));
        ShowStore(_txtSilver, hero.GetSilver(), hero.GetMine((int)eMineType.eMineSilver));
        SetText(_txtGem, GameApplication.GetKMBTxt(hero.GetGem()));
        SetText(_txtLevel, Number(hero.GetLevel()));
        SetText(_txtEnergy, Number(hero.GetEnergy()) + "/" + Number(config._uEnergyMax));
        // Capped before the cast, so a fight value above 2147483647 shows as that maximum instead
        // of turning negative.
        SetText(_txtFightValue, GameApplication.GetKMBTxt((int)Math.Min(hero.GetFightVaule(), int.MaxValue)));
        ShowEnergyTime(hero, config);

        if (_btnPveTower != null)
        {
            // The same test as in OnClickOpenTowerPve, so the lock shown and the refusal on a tap
            // agree. With an opening level of 30, a hero at 29 sees the lock and one at 30 the
            // icon.
            bool open = hero.GetMaxMapLev() >= config._uPVETowerOpenLevel;
            var lockText = _btnPveTower.FindChild("txt");
            lockText?.SetActive(!open);
            _btnPveTower.FindChild("bg")?.SetActive(!open);

            // The lock text stands where the icon does, above the caption.
            _btnPveTower.FindChild("Icon")?.SetActive(open);
            SetText(
                lockText?.GetComponent<UiLabel>(),
                TextFormat.Apply(data.GetGameText(TextTowerUnlock, data.GetLanguageCode(), "{0}层解锁"), config._uPVETowerOpenLevel));
        }

        _btnLoginReward?.FindChild(RedDotName)?.SetActive(uiLoginReward.IsNew());

        bool doubleExp = hero.IsDoubleExpTime();
        _imgDoubleEXP?.SetActive(doubleExp);
        if (doubleExp)
        {
            SetText(_imgDoubleEXP?.FindChild("txt")?.GetComponent<UiLabel>(), uiManager.Instance?.GetLeaveTimeTxt(hero.GetDoubleExpTime()) ?? string.Empty);
        }

        ShowGiftBoxOffer(hero, data);
        _btnNotify?.SetActive(uiManager.Instance?.GetNoticeWnd()?.hasNew() ?? false);
        ShowHeadTip(hero);
        // Without a running application the friend system counts as hidden, so both friend buttons
        // go.
        bool friends = !(GameApplication.Instance?.IsHideFriendSystem() ?? true);
        _btnFriend?.SetActive(friends);
        _btnFriendList?.SetActive(friends);
        _btnRewardVideo?.SetActive(AdsManager.Instance?.IsRewardVideoRead() ?? false);
    }

    /// <summary>Refreshes the red dots; nothing without a hero.</summary>
    public void UpdateNewFlag()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null)
        {
            return;
        }

        SetDot(_btnMission, hero.GetTask().GetCanFinishTaskAmount() != 0);
        SetDot(_btnArchievement, hero.GetArchievement().GetCanFinishArchievementAmount() != 0);
        // While signed out the friend dot is raised again on each refresh, so opening the friends
        // window clears it only until the next one. Once signed in, it stays off after that visit
        // until a new rank visit raises it.
        if (!(SnsManager.Instance?.FB_IsLoggedIn() ?? false))
        {
            _bFriendNew = true;
        }

        SetDot(_btnFriend, _bFriendNew);
        SetDot(_btnRank, _bRankNew);
    }

    /// <summary>A store read-out: red when the amount is exactly its mine's store maximum, else white.</summary>
    private static void ShowStore(UiLabel? label, int amount, Mine? mine)
    {
        if (label == null)
        {
            return;
        }

        label.text = GameApplication.GetKMBTxt(amount);
        // The sign is tested before the cast, because a negative amount would wrap to a large
        // unsigned number. A store without a mine stays white.
        label.color = mine != null && amount >= 0 && (uint)amount == mine.GetStoreValueMax() ? Red : White;
    }

    /// <summary>The countdown to the next energy point while the regeneration clock runs.</summary>
    private void ShowEnergyTime(Player hero, GameConfig config)
    {
        if (_txtEnergyTime == null)
        {
            return;
        }

        // At full energy, or with no start time recorded, there is nothing to count down and the
        // label is hidden.
        bool running = hero._uLastEngeryAddTime != 0 && hero.GetEnergy() < config._uEnergyMax;
        _txtEnergyTime.Node.SetActive(running);
        if (running)
        {
            uint now = GameApplication.Instance?.GetServerTime() ?? 0;
            // Added up as a long and capped, so the end time can't wrap past the unsigned range; a
            // negative wait counts as zero. At time 1000 with 90 left, the end is 1090.
            long end = now + (long)Math.Max(0, hero.GetNextEnergyTime());
            _txtEnergyTime.text = uiManager.GetFromTime(now, (uint)Math.Min(end, uint.MaxValue));
        }
    }

    private void ShowGiftBoxOffer(Player hero, DataManager data)
    {
        uint recommend = hero.GetGiftBoxRecommend(out _, false);
        _btnGiftBox?.Parent?.SetActive(recommend != 0);
        // Returning before the id is stored keeps the last box remembered while no offer stands,
        // so if the same one comes back its picture is still in place.
        if (recommend == 0 || recommend == uLastRecommendId)
        {
            return;
        }

        if (data.GetGiftBox(recommend) is { } box)
        {
            // The button's picture is named after the box's main icon: "box" would give "box_btn".
            SetPicture(_btnGiftBox?.GetComponent<UiImage>(), box._iconMain + GiftBoxButtonSuffix);
        }

        uLastRecommendId = recommend;
    }

    private void ShowHeadTip(Player hero)
    {
        if (_imgHeadTip == null)
        {
            return;
        }

        uint active = hero.GetPlayerSkill().GetActiveSkillAmount();
        // The tip goes only when no attribute or skill points are left and enough skills are
        // active: half the level, rounded down, or at least five. Level 7 needs 3; level 20 would
        // need 10, but 5 are enough.
        bool done = hero._uLeaveAttrPoints == 0 && hero._uLeaveSkillPoints == 0
            && (active >= hero.GetLevel() / 2 || active > 4);
        // Read before SetActive changes it, so the blink starts only when the tip appears and
        // isn't restarted by each refresh.
        bool wasHidden = !_imgHeadTip.ActiveSelf;
        _imgHeadTip.SetActive(!done);
        if (!done && wasHidden)
        {
            _imgHeadTip.GetComponent<uiAlphaTween>()?.StartNow();
        }
    }

    private static void SetDot(SceneNode? button, bool on) => button?.FindChild(RedDotName)?.SetActive(on);

    /// <summary>Shows a built-in picture; a picture that is missing leaves the one shown.</summary>
    private void SetPicture(UiImage? image, string picture)
    {
        // The asset is looked up first, so an unknown name never replaces a picture that can be
        // drawn.
        if (image != null && Runtime?.Assets.GetBuiltIn<PictureAsset>(picture) != null)
        {
            image.sprite = picture;
        }
    }
}
