/*
 * Fills the prompt dialog's skill-learn panel and carries out the learning when its button is
 * tapped. ShowSkillLearn stores the group id, picks the skill row to display, pops the panel in
 * and sets its labels. OnClickLearnSkill takes no argument and works on that stored id, so
 * ShowSkillLearn has to run first. Both put the same question to the hero's skills, once to show
 * the button and again before learning.
 */
using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

public partial class uiTip
{
    /// <summary>
    /// Must equal an entry of PanelNames, or HideAllWnd would leave this panel showing;
    /// ShowLearnSkillComplete repeats the name as a literal.
    /// </summary>
    public const string SkillLearnPanel = "SkillLearn";
    public const string LearnButton = "Button(learn)";

    /// <summary>Game texts of the panel's read-outs.</summary>
    public const uint TextSkillLevel = 1191051;
    public const uint TextSkillConsume = 1191052;
    public const uint TextSkillCoolTime = 1191053;
    public const uint TextSkillSecond = 1191054;

    private int _nCurrentSelectGroundID;

    /// <summary>The skill group the learn panel shows.</summary>
    public int GetCurrentSelectGroundID() => _nCurrentSelectGroundID;

    /// <summary>
    /// Switches to the learn panel of a skill group: the level the hero would learn next, else the
    /// one it has, else the group's first; its learn button shows only when the hero may learn it now.
    /// </summary>
    public void ShowSkillLearn(uint idGround)
    {
        // ShowNetworkLoading leaves the background inert, so taps are enabled again before any
        // early return; otherwise the dialog could not be closed by tapping it.
        SetMaskInteractable(true);
        HideAllWnd();
        var hero = GameApplication.Instance?.GetPlayer();
        var data = DataManager.Instance;
        if (hero == null || data == null)
        {
            return;
        }

        _nCurrentSelectGroundID = (int)idGround;
        var skills = hero.GetPlayerSkill();
        // Each lookup runs only when the one before it gave null, so a group with nothing left to
        // learn falls back to the skill the hero has.
        var row = data.GetSkillData(skills.GetLearnSkillIDByGroundID(idGround))
            ?? skills.GetSkillByGroundID(idGround)?.GetData()
            ?? data.GetSkillData(SkillData.GetFirstSkillIDByGroundID(idGround));
        if (row == null)
        {
            Runtime?.Log.Warning($"uiTip: skill group {idGround} has no skill; no learn panel.");
            return;
        }

        // Checked before PopIn, so a missing icon leaves the panel hidden instead of half filled.
        var icon = Runtime?.Assets.GetBuiltIn<PictureAsset>(row._icon);
        if (icon == null)
        {
            Runtime?.Log.Warning($"uiTip: the icon '{row._icon}' of skill {row._id} is missing; no learn panel.");
            return;
        }

        // The tween calls the named method on this window when the growth ends, which settles the
        // scale from 1.1 to 1.
        PopIn(SkillLearnPanel, nameof(ShowLearnSkillComplete));
        bool passive = row._bUnactiveSkill;
        foreach (var child in new[] { "skilllev", "skillleavepointbg", "skillleavepoint", "unactiveframe" })
        {
            Node.Find(SkillLearnPanel + "/" + child)?.SetActive(passive);
        }

        foreach (var child in new[] { "activeframe", "skillconsume", "skilltime" })
        {
            Node.Find(SkillLearnPanel + "/" + child)?.SetActive(!passive);
        }

        if (Node.Find(SkillLearnPanel + "/skillicon")?.GetComponent<UiImage>() is { } picture)
        {
            picture.sprite = icon.Path;
        }

        var language = data.GetLanguageCode();
        SetLabel(SkillLearnPanel + "/skillname", row.getName());
        SetLabel(SkillLearnPanel + "/skilldesc", row.getDesc());
        SetLabel(SkillLearnPanel + "/skilllev", data.GetGameText(TextSkillLevel, language, "等级:") + Digits(row.GetSkillLevel()));
        SetLabel(SkillLearnPanel + "/skillconsume", data.GetGameText(TextSkillConsume, language, "魔法消耗:") + Digits(row.GetConsumeMP((int)hero.GetLevel())));
        // The invariant culture keeps a point as the decimal sign: 1.5 reads "1.5" on any device.
        SetLabel(SkillLearnPanel + "/skilltime", data.GetGameText(TextSkillCoolTime, language, "冷却:")
            + row._fCoolTimeSecond.ToString("G7", CultureInfo.InvariantCulture) + data.GetGameText(TextSkillSecond, language, "秒"));
        languageSwitch.SetCaptioned(Node.Find(SkillLearnPanel + "/skillleavepoint")?.GetComponent<UiLabel>(), Digits(hero._uLeaveSkillPoints));
        Node.Find(SkillLearnPanel + "/" + LearnButton)?.SetActive(skills.CanLearnSkillByGroundID(idGround, hero._uLeaveSkillPoints));
    }

    /// <summary>
    /// Learns the group's next level when the hero still may; a passive level costs a skill point.
    /// The panel then closes by itself, leaving the hero sheet open beneath.
    /// </summary>
    public void OnClickLearnSkill()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var hero = GameApplication.Instance?.GetPlayer();
        uint ground = (uint)_nCurrentSelectGroundID;
        // Asked again at the tap, because the hero's state may have changed since the panel was
        // drawn.
        if (hero != null && hero.GetPlayerSkill().CanLearnSkillByGroundID(ground, hero._uLeaveSkillPoints))
        {
            // Read before learning, since it is compared with the value after the attributes are
            // recalculated.
            uint before = hero.GetFightVaule();
            var learnt = hero.GetPlayerSkill().LearnSkillByGround(ground, hero._uLeaveSkillPoints);
            if (learnt != null)
            {
                hero.GetTask().OnValChange(eTaskType.eTTLearnSkill, 1);
                if (learnt.GetData()?._bUnactiveSkill == true)
                {
                    hero._uLeaveSkillPoints--;
                    hero.CalaculatePlayerAttr();
                    uint after = hero.GetFightVaule();
                    if (after != before)
                    {
                        // The values are unsigned, so they are capped before the cast: 3000000000
                        // is passed as 2147483647, not as a negative number.
                        uiManager.Instance?.GetNotify()?.ShowFightValueChange((int)Math.Min(before, int.MaxValue), (int)Math.Min(after, int.MaxValue));
                    }
                }

                // Saved after the point is deducted, so the new skill and the reduced points are
                // stored together.
                DataManager.Instance?.SaveUserData();
                uiManager.Instance?.GetPlayerInfoWnd()?.UpdateSkillWndInfo();
                AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiLearnSkill");
            }
        }

        // Reached on every path, so the panel closes even when nothing was learnt.
        Hide();
    }
}
