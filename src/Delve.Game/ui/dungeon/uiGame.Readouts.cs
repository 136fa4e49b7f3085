using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The hero read-outs of the in-dungeon window: bars, numbers, timers and the status rows.</summary>
public partial class uiGame
{
    public const uint TextFloor = 1138;
    public const float LowHpRate = 0.2f;
    public const float HealTipHpRate = 0.5f;
    public const uint RunawayGuideMaxLevel = 9;
    public const string ReturnCityCoolTimeName = "cooltime";

    /// <summary>The first place of the debuffs in a status row; buffs fill the places before it.</summary>
    public const int DebuffFirstPlace = 5;

    public static readonly Vector4 PaleYellow = new(0.92941177f, 0.95686275f, 0.63529414f, 1f);
    public static readonly Vector4 Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public UiLabel? _SelfNameTxt;
    public UiLabel? _SelfLevelTxt;
    public UiImage? _SelfHpBar;
    public UiLabel? _SelfHpTxt;
    public UiImage? _SelfMpBar;
    public UiLabel? _SelfMpTxt;
    public UiImage? _SelfExpBar;
    public UiLabel? _SelfExpTxt;
    public UiLabel? _txtCurrentFloor;
    public UiLabel? _txtPackageCap;
    public UiLabel? _txtCoin;
    public UiLabel? _txtEngery;
    public SceneNode? _imgDoubleEXP;
    public UiImage? _head;
    public SceneNode? _imgHeadTip;
    public SceneNode? _txtTipUseItemRecoveryHP;
    public SceneNode? _txtTipUseSkill;
    public SceneNode? _imgLockdoorKey;

    public UiImage? _PVPTargetHead;
    public UiLabel? _PVPTargetNameTxt;
    public UiLabel? _PVPTargetLevelTxt;
    public UiImage? _PVPTargetHpBar;
    public UiLabel? _PVPTargetHpTxt;
    public UiImage? _PVPTargetMpBar;
    public UiLabel? _PVPTargetMpTxt;

    /// <summary>The face whose picture the portrait shows; −1 until the first refresh.</summary>
    public int nLastFACE = -1;

    /// <summary>The face whose picture the duel opponent's portrait shows; −1 until a duel's first refresh.</summary>
    public int nLastTargetFACE = -1;

    // Monsters all have face 0 and differ only by picture, so the opponent's picture is kept beside its face.
    private string? _lastTargetFaceUrl;
    public SceneNode?[] _uiStatusSlots = Array.Empty<SceneNode?>();
    public SceneNode?[] _uiTargetStatusSlots = Array.Empty<SceneNode?>();

    /// <summary>Rewrites every read-out from the hero's state; nothing without a hero.</summary>
    public virtual void UpdateUIInfo()
    {
        var app = GameApplication.Instance;
        if (app?.GetPlayer() is not { } hero)
        {
            return;
        }

        if (hero._uFace != nLastFACE || nLastFACE < 0)
        {
            nLastFACE = (int)hero._uFace;
            ShowFace(_head, hero.GetFaceUrl());
        }

        SetLabel(_SelfNameTxt, hero.GetName());
        SetFill(_SelfHpBar, uiGameFightStage.Share(hero.GetHp(), hero.GetMaxHp()));
        SetLabel(_SelfHpTxt, Num(hero.GetHp()));
        SetLabel(_SelfLevelTxt, Num(hero.GetLevel()));
        SetFill(_SelfMpBar, uiGameFightStage.Share(hero.GetMp(), hero.GetMaxMp()));
        SetLabel(_SelfMpTxt, Num(hero.GetMp()));

        uint exp = hero.GetExp();
        uint need = hero.GetNeedExp();
        SetFill(_SelfExpBar, ExpFill(exp, need));
        SetLabel(_SelfExpTxt, Num(exp) + "/" + Num(need));

        var data = DataManager.Instance;
        string floor = data?.GetGameText(TextFloor, data.GetLanguageCode(), "第{0}层") ?? "第{0}层";
        SetLabel(_txtCurrentFloor, string.Format(CultureInfo.InvariantCulture, floor, app.GetCurrentMapLevel()));

        if (_txtPackageCap != null)
        {
            uint fill = hero.GetItemPackage().GetFillItemSlotAmount(true, true);
            uint size = hero.GetPackageSize();
            _txtPackageCap.text = Num(fill) + "/" + Num(size);
            _txtPackageCap.color = BagNearlyFull(fill, size) ? new Vector4(1f, 0f, 0f, 1f) : PaleYellow;
        }

        UpdateHeadTip(hero);

        bool doubleExp = hero.IsDoubleExpTime();
        _imgDoubleEXP?.SetActive(doubleExp);
        if (doubleExp)
        {
            SetLabel(_imgDoubleEXP?.FindChild("txt")?.GetComponent<UiLabel>(), uiManager.Instance?.GetLeaveTimeTxt(hero.GetDoubleExpTime()) ?? string.Empty);
        }

        if (app.GetGamePvp()?.GetPVPTarget() is { } target)
        {
            UpdateTargetReadouts(target);
        }

        UpdateStatusInfo(hero.GetRoleStatus(), bSelf: true);
        UpdateRune(hero.GetRoleStatus());
        float hpRate = uiGameFightStage.Share(hero.GetHp(), hero.GetMaxHp());
        // A dead hero is not sent to run away: its tap would flee a fight already lost and hold up the death.
        if (data != null && !data.HasLearnFlag(eLearnFlagType.eLearnAboutRunaway) && IsFightStageShown
            && hero.GetHp() > 0 && hpRate < LowHpRate && hero.GetLevel() <= RunawayGuideMaxLevel)
        {
            data.SetLearnFlag(data.GetLearnFlag() | (uint)eLearnFlagType.eLearnAboutRunaway);
            uiManager.Instance?.GetLearnHelp()?.ShowGuide(eLearnFlagType.eLearnAboutRunaway, _btnRunaway, bKnow: false, bTop: true);
            app.PasueGame(true);
        }

        UpdateReturnCityCoolTime(hero, app);
        SetLabel(_txtCoin, GameApplication.GetKMBTxt(hero.GetMoney()));
        SetLabel(_txtEngery, Num(hero.GetEnergy()) + "/" + Num((data?.GetGameConfig() ?? new GameConfig())._uEnergyMax));

        bool low = hpRate < LowHpRate;
        if (_imgLowHP != null && low != _imgLowHP.ActiveSelf)
        {
            _imgLowHP.SetActive(low);
            if (low)
            {
                _imgLowHP.GetComponent<uiAlphaTween>()?.StartNow();
            }
        }

        _txtTipUseItemRecoveryHP?.SetActive(hpRate < HealTipHpRate && hero.GetLevel() <= 1
            && !(uiManager.Instance?.GetLearnHelp()?.IsGuideShowing ?? false));
        _txtTipUseSkill?.SetActive(data != null && !data.HasLearnFlag(eLearnFlagType.eLearnFirstSkill)
            && hero.GetPlayerSkill().GetActiveSkillAmount() > 0);

        if (_imgLockdoorKey != null)
        {
            bool key = hero.HasLockDoorKey();
            if (key && !_imgLockdoorKey.ActiveSelf)
            {
                _imgLockdoorKey.SetActive(true);
                if (_imgLockdoorKey.GetComponent<AnimationController>() is { } anim)
                {
                    anim.Enabled = true;
                }
            }
            else if (!key && _imgLockdoorKey.ActiveSelf)
            {
                _imgLockdoorKey.SetActive(false);
            }
        }

        _tfNewPet?.SetActive(!(_imgLockdoorKey?.ActiveSelf ?? false) && hero.GetMaxMapLev() < PetBallFloor);
    }

    /// <summary>The duel opponent's panel: name, level, bars and numbers, portrait and status row.</summary>
    private void UpdateTargetReadouts(IRole target)
    {
        SetLabel(_PVPTargetNameTxt, target.GetName());
        SetFill(_PVPTargetHpBar, uiGameFightStage.Share(target.GetHp(), target.GetMaxHp()));
        SetLabel(_PVPTargetHpTxt, Num(target.GetHp()));
        SetLabel(_PVPTargetLevelTxt, Num(target.GetLevel()));
        SetFill(_PVPTargetMpBar, uiGameFightStage.Share(target.GetMp(), target.GetMaxMp()));
        SetLabel(_PVPTargetMpTxt, Num(target.GetMp()));

        string url = target.GetFaceUrl();
        if (target.GetFace() != nLastTargetFACE || nLastTargetFACE < 0 || url != _lastTargetFaceUrl)
        {
            nLastTargetFACE = (int)target.GetFace();
            _lastTargetFaceUrl = url;
            ShowFace(_PVPTargetHead, url);
        }

        UpdateStatusInfo(target.GetRoleStatus(), bSelf: false);
    }

    /// <summary>A portrait takes the named picture when it exists; a missing one leaves the previous picture.</summary>
    private void ShowFace(UiImage? portrait, string face)
    {
        if (portrait != null && Runtime?.Assets.GetBuiltIn<PictureAsset>(face) != null)
        {
            portrait.sprite = face;
        }
    }

    /// <summary>The portrait mark: points to spend, or fewer active skills than half the level while four or fewer.</summary>
    public static bool HeadTipWanted(uint attrPoints, uint skillPoints, uint activeSkills, uint level) =>
        attrPoints != 0 || skillPoints != 0 || (activeSkills < level / 2 && activeSkills <= 4);

    private void UpdateHeadTip(Player hero)
    {
        if (_imgHeadTip == null)
        {
            return;
        }

        bool wanted = HeadTipWanted(hero._uLeaveAttrPoints, hero._uLeaveSkillPoints, hero.GetPlayerSkill().GetActiveSkillAmount(), hero.GetLevel());
        if (wanted && !_imgHeadTip.ActiveSelf)
        {
            _imgHeadTip.SetActive(true);
            _imgHeadTip.GetComponent<uiAlphaTween>()?.StartNow();
        }
        else if (!wanted)
        {
            _imgHeadTip.SetActive(false);
        }
    }

    /// <summary>
    /// The return-to-town button, greyed while the return stone cools, with the cool-down under its
    /// caption: the time left while it runs, else a grey "00:00".
    /// </summary>
    private void UpdateReturnCityCoolTime(Player hero, GameApplication app)
    {
        uint end = hero.GetReturnCityStoneCoolTime();
        bool cooling = end > app.GetLocalTime();
        uiManager.SetMaterial(_btnReturnCity?.GetComponent<UiImage>(), cooling ? uiManager.Instance?.GetGrayMaterial() ?? uiManager.GrayMaterial : null);
        if (_btnReturnCity?.FindChild(ReturnCityCoolTimeName)?.GetComponent<UiLabel>() is not { } txt)
        {
            return;
        }

        txt.text = cooling ? uiManager.Instance?.GetLeaveTimeTxtLocal(end) ?? string.Empty : "00:00";
        txt.color = cooling ? PaleYellow : Grey;
        txt.outline = cooling;
    }

    /// <summary>
    /// One row of status icons, newest first, each id once: buffs in the places before the debuffs,
    /// debuffs from their first place on; runes and permanent statuses are left out.
    /// </summary>
    public void UpdateStatusInfo(RoleStatus rs, bool bSelf)
    {
        var row = bSelf ? _uiStatusSlots : _uiTargetStatusSlots;
        foreach (var slot in row)
        {
            slot?.SetActive(false);
        }

        var shown = new HashSet<uint>();
        int b = 0;
        int d = DebuffFirstPlace;
        for (int i = rs.GetStatusAmount() - 1; i >= 0; i--)
        {
            if (rs.GetStatusByIdx(i) is not { } st || st.GetData() is not { } data || shown.Contains(st.GetID())
                || (data._uRemoveConditionFlag & ((uint)eStatusRemoveCondition.eSRCForver | (uint)eStatusRemoveCondition.eSRCRune)) != 0)
            {
                continue;
            }

            bool buff = data.IsBuff();
            int place = buff ? b : d;
            int end = buff ? Math.Min(DebuffFirstPlace, row.Length) : row.Length;
            if (place >= end)
            {
                continue;
            }

            shown.Add(st.GetID());
            _uiGameFightStage?.UpdateStatusInfo(row[place], st, rs.GetStatusOverlayAmount(st.GetID()));
            if (buff)
            {
                b++;
            }
            else
            {
                d++;
            }
        }
    }

    /// <summary>The share of the next level's experience; 0 at the level cap, where no next level exists.</summary>
    public static float ExpFill(uint exp, uint need) => need == uint.MaxValue ? 0f : uiGameFightStage.Share(exp, need);

    /// <summary>True from five slots short of a full bag on.</summary>
    public static bool BagNearlyFull(uint fill, uint size) => fill + 5 >= size;

    private static string Num(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static void SetLabel(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }

    private static void SetFill(UiImage? image, float fill)
    {
        if (image != null)
        {
            image.fillAmount = fill;
        }
    }
}
