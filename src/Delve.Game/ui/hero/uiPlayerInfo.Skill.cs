using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The skill page of the hero sheet: a board of slots, one per skill group, on an active and a
/// passive sub-tab, with the unspent skill points and the two resets. Learning happens in the
/// prompt dialog's learn panel, which redraws this page.
/// </summary>
public partial class uiPlayerInfo
{
    public const string SkillPageName = "SkillPage";
    public const string ActiveSkillGroupPath = SkillPageName + "/Active";
    public const string PassiveSkillGroupPath = SkillPageName + "/Passive";

    /// <summary>Game text after a slot's unlock level.</summary>
    public const uint TextSkillUnlock = 1011040;

    /// <summary>A slot's badge: a passive level that wants a skill point.</summary>
    public const uint TextSkillNoPoint = 1011041;

    /// <summary>A slot's badge: a learnt group ({0}) shuts this one out.</summary>
    public const uint TextSkillExcluded = 1011042;

    /// <summary>A slot's badge: the levels learnt in the tree ({0}) against those it needs ({1}).</summary>
    public const uint TextSkillTreeLevels = 1011043;

    /// <summary>The learn-skill guide's text while no active skill can be learnt.</summary>
    public const uint TextSkillGuideLook = 1086105;

    public static readonly Vector4 SkillSubTabOnColor = new(0.8862745f, 0.7777778f, 0.4117647f, 1f);
    public static readonly Vector4 SkillSubTabOffColor = new(0.66f, 0.59f, 0.47f, 1f);

    public UiImage? _tabimg0;
    public UiImage? _tabimg1;
    public UiToggle? _tabSkill0;
    public UiToggle? _tabSkill1;
    public UiLabel? _skillLeavePoints;
    public UiButton[] _skillSlots = Array.Empty<UiButton>();

    /// <summary>The skill group of each slot, in the order of <see cref="_skillSlots"/>.</summary>
    public uint[] _skillGroundID = Array.Empty<uint>();
    public UiButton? _btnResetSkill;
    public UiButton? _btnResetUnactiveSkill;
    public SceneNode? _tfLearnActiveSkillArea;

    /// <summary>The hero's unspent skill points at the last redraw.</summary>
    public int _nLeaveSkillPoints;

    private bool _bSkillPageBound;

    /// <summary>Redraws the board from the hero: each slot's icon, level, frame, lock and unlock badge.</summary>
    public virtual void UpdateSkillWndInfo()
    {
        BindSkillPage();
        if (_skillSlots.Length != _skillGroundID.Length)
        {
            Runtime?.Log.Warning($"uiPlayerInfo: {_skillSlots.Length} skill slots but {_skillGroundID.Length} skill groups; the skill page is not drawn.");
            return;
        }

        var hero = GameApplication.Instance?.GetPlayer();
        var data = DataManager.Instance;
        if (hero == null || data == null)
        {
            return;
        }

        _nLeaveSkillPoints = (int)Math.Min(hero._uLeaveSkillPoints, int.MaxValue);
        languageSwitch.SetCaptioned(_skillLeavePoints, _nLeaveSkillPoints.ToString(CultureInfo.InvariantCulture));
        foreach (var slot in _skillSlots)
        {
            if (slot?.Node.Parent is { } frame && frame.FindChild("levelbg") is { } badge)
            {
                badge.SetActive(true);
                SetSkillFrame(frame, "noselect");
            }
        }

        var skills = hero.GetPlayerSkill();
        _btnResetSkill?.Node.SetActive(skills.GetActiveSkillAmount() != 0);
        _btnResetUnactiveSkill?.Node.SetActive(skills.GetUnactiveSkillAmount() != 0);
        for (int i = 0; i < _skillSlots.Length; i++)
        {
            if (_skillSlots[i] is { } slot)
            {
                DrawSkillSlot(slot.Node, _skillGroundID[i], hero, data);
            }
        }
    }

    private void DrawSkillSlot(SceneNode slot, uint group, Player hero, DataManager data)
    {
        var text = slot.FindChild("Text")?.GetComponent<UiLabel>();
        var icon = slot.FindChild("Icon")?.GetComponent<UiImage>();
        var lockMark = slot.FindChild("lock");
        lockMark?.SetActive(false);
        var frame = slot.Parent;
        var badge = frame?.FindChild("levelbg");
        var first = data.GetSkillData(SkillData.GetFirstSkillIDByGroundID(group));
        if (first == null)
        {
            Runtime?.Log.Warning("uiPlayerSkill->UpdateUIInfo->error ground id!");
            return;
        }

        var skills = hero.GetPlayerSkill();
        var refusal = skills.WhyCannotLearn(group, hero._uLeaveSkillPoints);
        bool learnable = refusal == SkillLearnRefusal.None;
        var learnt = skills.GetSkillByGroundID(group);
        var shown = learnt?.GetData() ?? first;
        if (badge?.FindChild("level")?.GetComponent<UiLabel>() is { } reason)
        {
            reason.text = LearnRefusalText(refusal, group, first, skills, data);
        }

        SetSkillText(frame?.FindChild("Name")?.GetComponent<UiLabel>(), shown.getName());
        if (icon == null)
        {
            Runtime?.Log.Warning("uiPlayerSkill->UpdateUIInfo->lost ui!");
            return;
        }

        if (Runtime?.Assets.GetBuiltIn<PictureAsset>(shown._icon) is { } picture)
        {
            icon.sprite = picture.Path;
        }

        string level = learnt == null ? string.Empty : SkillData.GetLevel(learnt._id).ToString(CultureInfo.InvariantCulture);
        if (!learnable && learnt == null)
        {
            uiManager.SetMaterial(icon, uiManager.Instance?.GetGrayMaterial() ?? uiManager.GrayMaterial);
            SetSkillText(text, "0");
            lockMark?.SetActive(hero.GetLevel() < first._uLearnLimitLevel);
            return;
        }

        uiManager.SetMaterial(icon, null);
        SetSkillText(text, learnt == null ? "+" : level);
        if (frame != null)
        {
            SetSkillFrame(frame, learnable ? "noselect" : group % 2 == 1 ? "left" : "right");
        }

        badge?.SetActive(false);
    }

    /// <summary>
    /// The badge of a slot that cannot be learnt: what keeps it, as the hero can mend it (the
    /// level that unlocks it, a skill point, the group that shuts it out, the tree's levels as have/need).
    /// </summary>
    private static string LearnRefusalText(SkillLearnRefusal refusal, uint group, SkillData first, PlayerSkill skills, DataManager data)
    {
        uint next = skills.GetLearnSkillIDByGroundID(group);
        var row = (next == 0 ? null : data.GetSkillData(next)) ?? first;
        string Text(uint id, string def) => data.GetGameText(id, data.GetLanguageCode(), def);
        string Format(uint id, string def, params object[] args) => string.Format(CultureInfo.InvariantCulture, Text(id, def), args);
        return refusal switch
        {
            SkillLearnRefusal.NoSkillPoint => Text(TextSkillNoPoint, "没有技能点"),
            SkillLearnRefusal.Excluded => Format(TextSkillExcluded, "与{0}冲突", data.GetSkillData(row._idLearnNoSkill)?.getName() ?? string.Empty),
            SkillLearnRefusal.TreeLevels => Format(TextSkillTreeLevels, "本系等级 {0}/{1}",
                skills.GetLearntLevelsInTree(SkillData.GetTreeID(row._id)), row._uLearnPrePoints),
            _ => "LV." + row._uLearnLimitLevel.ToString(CultureInfo.InvariantCulture) + Text(TextSkillUnlock, " 解锁"),
        };
    }

    private static void SetSkillText(UiLabel? label, string value)
    {
        if (label != null)
        {
            label.text = value;
        }
    }

    /// <summary>Gives the slot frame the sprite of one of its sprite sources ("noselect", "left", "right").</summary>
    private static void SetSkillFrame(SceneNode frame, string source)
    {
        if (frame.GetComponent<UiImage>() is { } image && frame.FindChild(source)?.GetComponent<UiImage>() is { } from)
        {
            image.sprite = from.sprite;
        }
    }

    /// <summary>Opens the learn panel of the slot's skill group; an index off the board only clicks.</summary>
    public void OnClickSkillSlot(int idx)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        if (idx < 0 || idx >= _skillSlots.Length || idx >= _skillGroundID.Length)
        {
            return;
        }

        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowSkillLearn(_skillGroundID[idx]);
    }

    /// <summary>Asks whether to reset every passive (true) or every active (false) skill for gems.</summary>
    public void OnClickResetSkillAttrPoint(bool bUnactive)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowCommonTips(
            bUnactive ? eCommonTipType.eCommonTipsResetUnactiveSkillAttrPoint : eCommonTipType.eCommonTipsResetSkillAttrPoint, 0, string.Empty);
    }

    /// <summary>The skill page on, the role and property pages off.</summary>
    public void ShowSkillpage()
    {
        _tabRole?.SetIsOn(false);
        _tabProperty?.SetIsOn(false);
        _tabSkill?.SetIsOn(true);
    }

    /// <summary>
    /// The guide that points at the active skills: it asks to learn one only when the hero can learn
    /// an active skill now, else it shows where the skills are. The active sub-tab comes to the front.
    /// </summary>
    public void ShowLearnHelpAboutLearnSkill()
    {
        BindSkillPage();
        uint text = CanLearnActiveSkill() ? 0 : TextSkillGuideLook;
        _tabSkill0?.SetIsOn(true);
        _tabSkill1?.SetIsOn(false);
        uiManager.Instance?.GetLearnHelp()?.ShowGuide(eLearnFlagType.eLearnTipLearnSkill, _tfLearnActiveSkillArea, true, false, text);
    }

    /// <summary>Whether some active skill group of the board can be learnt now.</summary>
    private bool CanLearnActiveSkill()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var data = DataManager.Instance;
        if (hero == null || data == null)
        {
            return false;
        }

        var skills = hero.GetPlayerSkill();
        return _skillGroundID.Any(group => data.GetSkillData(SkillData.GetFirstSkillIDByGroundID(group)) is { _bUnactiveSkill: false }
            && skills.CanLearnSkillByGroundID(group, hero._uLeaveSkillPoints));
    }

    public void OnSelectSkillSubTab0(UiToggle tab) => OnSelectSkillSubTab(tab, _tabimg0, ActiveSkillGroupPath);

    public void OnSelectSkillSubTab1(UiToggle tab) => OnSelectSkillSubTab(tab, _tabimg1, PassiveSkillGroupPath);

    /// <summary>A sub-tab turned on or off: its highlight, its caption's colour and its part of the board follow it.</summary>
    private void OnSelectSkillSubTab(UiToggle tab, UiImage? highlight, string group)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiTab");
        highlight?.Node.SetActive(tab.isOn);
        if (tab.Node.FindChild("txt")?.GetComponent<UiLabel>() is { } caption)
        {
            caption.color = tab.isOn ? SkillSubTabOnColor : SkillSubTabOffColor;
        }

        Node.Find(group)?.SetActive(tab.isOn);
    }

    /// <summary>Wires the slots, resets and sub-tabs to their handlers, once.</summary>
    private void BindSkillPage()
    {
        if (_bSkillPageBound)
        {
            return;
        }

        _bSkillPageBound = true;
        for (int i = 0; i < _skillSlots.Length; i++)
        {
            int idx = i;
            _skillSlots[i]?.AddListener(() => OnClickSkillSlot(idx));
        }

        _btnResetSkill?.AddListener(() => OnClickResetSkillAttrPoint(false));
        _btnResetUnactiveSkill?.AddListener(() => OnClickResetSkillAttrPoint(true));
        if (_tabSkill0 is { } active)
        {
            active.AddListener(_ => OnSelectSkillSubTab0(active));
        }

        if (_tabSkill1 is { } passive)
        {
            passive.AddListener(_ => OnSelectSkillSubTab1(passive));
        }
    }
}
