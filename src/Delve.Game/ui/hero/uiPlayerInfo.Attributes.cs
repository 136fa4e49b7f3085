/*
 * Draws the hero's attributes and lets the player try out attribute points before paying for them.
 * The stat buttons call Stage, which moves points between a stat's staged value and
 * _nLeaveAttrPoints and redraws the page with green previews; the hero itself is not touched.
 * OnClickAssignAttrPoints then adds the staged values to the hero, recalculates, saves and
 * redraws. UpdatePropertyWndInfo is the one redraw path, and it also drives the tutorial pulses,
 * handing them from the add buttons to the confirm button once points are staged.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The property page: every combat attribute, the attribute points staged on the four stats, their
/// commit and their paid reset.
/// </summary>
public partial class uiPlayerInfo
{
    public const string AttrsPath = "Property/attrs";
    public const string ConfirmPath = "Property/Button (Confirm)";
    /// <summary>
    /// Rows are named "Attr 0" to "Attr 26" under AttrsPath; ApplyFontSize walks them by this
    /// count.
    /// </summary>
    public const int AttrLabelCount = 27;

    /// <summary>What one assigned point adds: agility's heavy-hit rate and dodge.</summary>
    public const float AgilityRatePerPoint = 0.0015f;

    /// <summary>
    /// DrawStat colours a stat's number green while points are staged on it and white otherwise.
    /// </summary>
    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 Green = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// These labels are filled by UpdatePropertyWndInfo.
    /// </summary>
    public UiLabel? _uiHpTxt;
    public UiLabel? _uiMpTxt;
    public UiLabel? _uiAttackValTxt;
    public UiLabel? _uiDefValTxt;
    public UiLabel? _uiHpRecoveryTxt;
    public UiLabel? _uiMpRecoveryTxt;
    public UiLabel? _uiExtExpTxt;
    public UiLabel? _uiExtMoneyTxt;
    public UiLabel? _uiDuntRateTxt;
    public UiLabel? _uiMagicTxt;
    public UiLabel? _uiDuntPercentTxt;
    public UiLabel? _uiPiercingForceTxt;
    public UiLabel? _uiAttackSpeedTxt;
    public UiLabel? _uiDodgeRatingTxt;
    public UiLabel? _uiFireDamageTxt;
    public UiLabel? _uiFireDefTxt;
    public UiLabel? _uiIceDamageTxt;
    public UiLabel? _uiIceDefTxt;
    public UiLabel? _uiToxicDamageTxt;
    public UiLabel? _uiToxicDefTxt;
    public UiLabel? _uiThunderDamageTxt;
    public UiLabel? _uiThunderDefTxt;
    /// <summary>
    /// The four stat labels also locate their buttons: the parent of each is the row that holds
    /// "Button (dec)" and "Button (add)", so moving a label in the layout detaches its controls.
    /// </summary>
    public UiLabel? _uiStrengthValTxt;
    public UiLabel? _uiIntellectValTxt;
    public UiLabel? _uiAgillityValTxt;
    public UiLabel? _uiVitalityTxt;
    public UiLabel? _uiLeavePointTxt;
    public UiLabel? _uiHitRatePercentTxt;

    /// <summary>
    /// Visible while points are staged. It also carries the alpha tween that ConfirmPulse returns.
    /// </summary>
    public SceneNode? _btnAssignAttr;
    /// <summary>
    /// Visible once the hero has assigned points that could be taken back.
    /// </summary>
    public SceneNode? _btnResetAttr;

    /// <summary>The area the assignment guide points at.</summary>
    public SceneNode? _tfAssignArea;

    /// <summary>Points staged on each stat, and the hero's unspent points less the staged ones.</summary>
    public int _nStrVal;
    public int _nIntVal;
    public int _nAgiVal;
    public int _nVitVal;
    /// <summary>
    /// Together with the four staged values this adds up to the hero's unspent points as of the
    /// last ClearAssignPoint: 5 unspent with 2 staged leaves 3 here.
    /// </summary>
    public int _nLeaveAttrPoints;

    private int PendingSum() => _nStrVal + _nIntVal + _nAgiVal + _nVitVal;

    /// <summary>Drops the staged points; no redraw.</summary>
    public virtual void ClearAssignPoint()
    {
        _nStrVal = _nIntVal = _nAgiVal = _nVitVal = 0;
        // The hero's count is unsigned, so it is capped before the cast; without a hero it is 0
        // and nothing can be staged.
        _nLeaveAttrPoints = (int)Math.Min(GameApplication.Instance?.GetPlayer()?._uLeaveAttrPoints ?? 0, int.MaxValue);
    }

    /// <summary>The property page on, the role and skill pages off.</summary>
    public void ShowPropertypage()
    {
        _tabRole?.SetIsOn(false);
        _tabSkill?.SetIsOn(false);
        _tabProperty?.SetIsOn(true);
        ShowPage(PropertyPage);
        // Passing false keeps points that are already staged when the player comes back to this
        // page.
        UpdatePropertyWndInfo(false);
    }

    /// <summary>True while the add buttons pulse for the assignment guide.</summary>
    public bool IsAssignEffectOn => AddPulse(_uiAgillityValTxt) is { Enabled: true };

    /// <summary>Starts or stops the pulse of the four add buttons.</summary>
    public void ShowLearnAssignEffect(bool bShow)
    {
        // All four are switched together, which is why IsAssignEffectOn needs to look at the
        // agility button alone.
        foreach (var label in new[] { _uiStrengthValTxt, _uiIntellectValTxt, _uiAgillityValTxt, _uiVitalityTxt })
        {
            Pulse(AddPulse(label), bShow);
        }
    }

    /// <summary>
    /// Points the guide at the whole assignment area; its counterpart below points at the skill tab
    /// once points have been assigned.
    /// </summary>
    public void ShowLearnHelpAboutAssignAttr() =>
        uiManager.Instance?.GetLearnHelp()?.ShowGuide(eLearnFlagType.eLearnTipAssignAttrPoint, _tfAssignArea, true, false);

    public void ShowLearnHelpAboutAfterAssignAttrPoint() =>
        uiManager.Instance?.GetLearnHelp()?.ShowGuide(eLearnFlagType.eLearnTipSkillPageBtnAfterAssignAttrPoint, _tabSkill?.Node, false, true);

    /// <summary>Redraws the property page from the hero's attributes, previewing the staged points.</summary>
    public virtual void UpdatePropertyWndInfo(bool bReset)
    {
        // Comes before the hero check, so a reset drops the staged points even when there is no
        // hero to draw.
        if (bReset)
        {
            ClearAssignPoint();
        }

        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        // The two counts differ once points are staged. The add buttons have then done their part
        // in the guide, so their pulse stops and the confirm button takes over. IsAssignEffectOn
        // has to be read before ShowLearnAssignEffect(false) clears it.
        if (_nLeaveAttrPoints != hero._uLeaveAttrPoints)
        {
            if (IsAssignEffectOn)
            {
                Pulse(ConfirmPulse(), true);
            }

            ShowLearnAssignEffect(false);
        }

        ApplyFontSize();
        var attr = hero.GetAttr();
        // The cast cuts off the fraction, so 12.9 is shown as 12.
        string Int(eRoleAttr a) => ((int)attr.GetVal(a)).ToString(CultureInfo.InvariantCulture);
        string Dec(eRoleAttr a) => RoleAttr.FloatText(attr.GetVal(a));
        // Attributes of this kind are stored as fractions: 0.125 becomes "12.5%".
        string Pct(eRoleAttr a) => Round2(attr.GetVal(a) * 100.0) + "%";
        // Shared by the heavy-hit and dodge lines below. Two staged points give 2 * 0.0015 * 100,
        // a gain of 0.3 percent.
        string agilityRate = _nAgiVal != 0 ? "<color=#00ff00>+" + RoleAttr.FloatText(_nAgiVal * AgilityRatePerPoint * 100f) + "%</color>" : string.Empty;

        // The second argument is the gain per staged point: 3 points of vitality preview +30
        // health. These numbers serve the display alone; the commit recalculates through
        // CalaculatePlayerAttr, so a change to the formula there needs the same change here.
        SetText(_uiHpTxt, hero.GetMaxHp().ToString(CultureInfo.InvariantCulture) + Preview(_nVitVal, 10));
        SetText(_uiMpTxt, hero.GetMaxMp().ToString(CultureInfo.InvariantCulture) + Preview(_nIntVal, 5));
        // Strength raises the two ends differently: 3 staged points preview +3 on the minimum and
        // +6 on the maximum.
        SetText(_uiAttackValTxt, Int(eRoleAttr.eRAAttackMinVal) + Preview(_nStrVal, 1) + "-" + Int(eRoleAttr.eRAAttackMaxVal) + Preview(_nStrVal, 2));
        SetText(_uiDefValTxt, Int(eRoleAttr.eRADefenseVal) + Preview(_nVitVal, 1));
        SetText(_uiHpRecoveryTxt, Int(eRoleAttr.eRAHpRecovery));
        SetText(_uiMpRecoveryTxt, Int(eRoleAttr.eRAMpRecovery));
        SetText(_uiExtMoneyTxt, Dec(eRoleAttr.eRAExtMoney));
        SetText(_uiExtExpTxt, Dec(eRoleAttr.eRAExtExp));
        SetText(_uiMagicTxt, Int(eRoleAttr.eRAMagicVal) + Preview(_nIntVal, 1));
        SetText(_uiDuntRateTxt, Pct(eRoleAttr.eRADuntRate) + agilityRate);
        SetText(_uiPiercingForceTxt, Dec(eRoleAttr.eRAPiercingForce));
        // The attribute is an addition to a base of 150 percent: 0.2 is shown as "170%".
        SetText(_uiDuntPercentTxt, Round2((attr.GetVal(eRoleAttr.eRAHuntAddonPercent) * 100.0) + 150.0) + "%");
        SetText(_uiDodgeRatingTxt, Pct(eRoleAttr.eRADodgeRating) + agilityRate);
        // Milliseconds turned into seconds: 1250 is shown as 1.25 and the seconds mark.
        SetText(_uiAttackSpeedTxt, Round2(hero.GetAttackSpeedMS() / 1000.0) + RoleAttr.SecondsMark);
        SetText(_uiFireDefTxt, Int(eRoleAttr.eRAFireDef));
        SetText(_uiFireDamageTxt, Int(eRoleAttr.eRAFireDamage));
        SetText(_uiIceDefTxt, Int(eRoleAttr.eRAIceDef));
        SetText(_uiIceDamageTxt, Int(eRoleAttr.eRAIceDamage));
        SetText(_uiThunderDefTxt, Int(eRoleAttr.eRAThunderDef));
        SetText(_uiThunderDamageTxt, Int(eRoleAttr.eRAThunderDamage));
        SetText(_uiToxicDefTxt, Int(eRoleAttr.eRAToxicDef));
        SetText(_uiToxicDamageTxt, Int(eRoleAttr.eRAToxicDamage));
        // The default rate is added while both are still fractions, and the sum is then turned
        // into a percentage.
        SetText(_uiHitRatePercentTxt, Round2((CommonDefine._fDefaultHitRatePercent + attr.GetVal(eRoleAttr.eRAHitRatePercent)) * 100.0) + "%");

        // The caption comes from languageSwitch and not from the label's own text, which already
        // ends in the last number drawn; reading that back would add a new number at each redraw.
        string caption = _uiLeavePointTxt?.Node.GetComponent<languageSwitch>()?.GetORGTxt() ?? string.Empty;
        SetText(_uiLeavePointTxt, caption + _nLeaveAttrPoints.ToString(CultureInfo.InvariantCulture));

        // Runs after the staging fields are settled, because DrawStat also sets the row's buttons
        // from _nLeaveAttrPoints.
        DrawStat(_uiStrengthValTxt, attr, eRoleAttr.eRAStrAttrVal, _nStrVal, hero._uStrVal);
        DrawStat(_uiIntellectValTxt, attr, eRoleAttr.eRAIntAttrVal, _nIntVal, hero._uIntVal);
        DrawStat(_uiAgillityValTxt, attr, eRoleAttr.eRAAgiAttrVal, _nAgiVal, hero._uAgiVal);
        DrawStat(_uiVitalityTxt, attr, eRoleAttr.eRAVitAttrVal, _nVitVal, hero._uVitVal);
        _btnAssignAttr?.SetActive(PendingSum() != 0);
        _btnResetAttr?.SetActive(hero.GetAttrAssignPoint() != 0);
    }

    public void OnClickStrengChange(int val) => Stage(ref _nStrVal, val);

    public void OnClickIntellectChange(int val) => Stage(ref _nIntVal, val);

    public void OnClickAgillityChange(int val) => Stage(ref _nAgiVal, val);

    public void OnClickVitalityChange(int val) => Stage(ref _nVitVal, val);

    /// <summary>Commits the staged points to the hero, when they do not exceed its unspent points.</summary>
    public virtual void OnClickAssignAttrPoints()
    {
        var ui = uiManager.Instance;
        // The tap on the confirm button also counts as the tap the running guide is waiting for.
        if (ui?.GetLearnHelp() is { IsGuideShowing: true } help)
        {
            help.OnClickGuide();
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        // Taken before the points are added, so that the notice below can show the change from old
        // to new.
        int before = (int)Math.Min(hero.GetFightVaule(), int.MaxValue);
        int sum = PendingSum();
        // Checked against the hero's present count, so the subtraction below cannot wrap below 0.
        // Stage keeps each staged value at 0 or more, which makes the casts to uint sound.
        if (sum >= 0 && sum <= hero._uLeaveAttrPoints)
        {
            hero._uStrVal += (uint)_nStrVal;
            hero._uIntVal += (uint)_nIntVal;
            hero._uAgiVal += (uint)_nAgiVal;
            hero._uVitVal += (uint)_nVitVal;
            hero._uLeaveAttrPoints -= (uint)sum;
            // _nLeaveAttrPoints needs no change here: with 5 unspent and 2 staged it is already 3,
            // the value the hero's own count has just reached.
            _nStrVal = _nIntVal = _nAgiVal = _nVitVal = 0;
            // Has to follow the new stat values and come before the redraw and the second fight
            // value, which both depend on the recalculated attributes.
            hero.CalaculatePlayerAttr();
            hero.GetTask().OnValChange(eTaskType.eTTAttrAssignAttrPoint, 1);
            DataManager.Instance?.SaveUserData();
            UpdatePropertyWndInfo(false);
        }

        ui?.GetNotify()?.ShowFightValueChange(before, (int)Math.Min(hero.GetFightVaule(), int.MaxValue));
        if (DataManager.Instance is { } data && !data.HasLearnFlag(eLearnFlagType.eLearnTipSkillPageBtnAfterAssignAttrPoint))
        {
            // Read before the guide is shown, so that a window hidden at this point is opened
            // again for the guide to point into.
            bool open = IsShow;
            ShowLearnHelpAboutAfterAssignAttrPoint();
            if (!open)
            {
                ui?.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
            }
        }

        Pulse(ConfirmPulse(), true);
    }

    /// <summary>The reset control: the paid prompt that takes every assigned point back.</summary>
    public void OnClickResetAttrPoints()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var ui = uiManager.Instance;
        // The dialog is shown first and then filled with the reset prompt; no points change in
        // this method.
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsResetAttrPoint, 0, string.Empty);
    }

    /// <summary>One step of a stat's staged value; a step below 0 or past the unspent points is ignored.</summary>
    private void Stage(ref int pending, int val)
    {
        // Taking back more than is staged is ignored, as is a step of 0 or one larger than the
        // points left. With 0 staged, -1 fails because 0 < 1; with 1 left, +1 passes.
        if (val < 0 ? pending < -val : val == 0 || _nLeaveAttrPoints < val)
        {
            return;
        }

        // Both values move by the same amount in opposite directions, so their total stays equal
        // to the unspent points.
        pending += val;
        _nLeaveAttrPoints -= val;
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiChangeResCount");
        UpdatePropertyWndInfo(false);
    }

    private void DrawStat(UiLabel? label, RoleAttr attr, eRoleAttr stat, int pending, uint assigned)
    {
        if (label == null)
        {
            return;
        }

        // Three parts make up the number: 12 from the attribute, 2 staged and 5 assigned show 19.
        // The sum is made in long, so mixing signed and unsigned values is harmless.
        label.text = ((long)attr.GetVal(stat) + pending + assigned).ToString(CultureInfo.InvariantCulture);
        label.color = pending != 0 ? Green : White;
        var row = label.Node.Parent;
        // Only staged points can be taken back here; points already assigned return through the
        // reset prompt.
        SetInteractable(row?.FindChild("Button (dec)"), pending != 0);
        SetInteractable(row?.FindChild("Button (add)"), _nLeaveAttrPoints != 0);
    }

    /// <summary>
    /// Null when the label, its row, the button or the tween is missing; Pulse accepts that and
    /// does nothing.
    /// </summary>
    private static uiAlphaTween? AddPulse(UiLabel? stat) => stat?.Node.Parent?.FindChild("Button (add)")?.GetComponent<uiAlphaTween>();

    private uiAlphaTween? ConfirmPulse() => _btnAssignAttr?.GetComponent<uiAlphaTween>();

    /// <summary>Starts a fade pulse, or stops it at full alpha.</summary>
    private void Pulse(uiAlphaTween? pulse, bool on)
    {
        if (pulse == null)
        {
            return;
        }

        // Running fades are stopped in both cases, so a restart does not leave two tweens working
        // on one alpha, and a stop is not overwritten after SetAlpha(1f).
        Runtime?.Tweens.StopAll(pulse);
        pulse.Enabled = on;
        if (on)
        {
            pulse.StartAlphaTween(pulse._fTargetAlpha, pulse._fDuration, false, true);
        }
        else
        {
            pulse.SetAlpha(1f);
        }
    }

    private static void SetInteractable(SceneNode? node, bool on)
    {
        if (node?.GetComponent<UiButton>() is { } button)
        {
            button.interactable = on;
        }
    }

    /// <summary>The preview of staged points: green "+" and the amount, nothing for no staged points.</summary>
    private static string Preview(int pending, int rate) =>
        pending != 0 ? "<color=#00ff00>+" + (pending * rate).ToString(CultureInfo.InvariantCulture) + "</color>" : string.Empty;

    /// <summary>
    /// At most two decimals and no trailing zeros: 12.5 stays "12.5" and 12.0 becomes "12".
    /// </summary>
    private static string Round2(double value) => Math.Round(value, 2).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The captions' size by language, as font size and largest best fit.</summary>
    private void ApplyFontSize()
    {
        uint language = DataManager.Instance?.GetLanguageCode() ?? 0;
        // Codes 1 and 3 have sizes of their own; any other code, or a missing DataManager, which
        // counts as 0, gets 30.
        int size = language switch { 1 => 24, 3 => 18, _ => 30 };
        var attrs = Node?.Find(AttrsPath);
        for (int i = 0; i < AttrLabelCount; i++)
        {
            if (attrs?.FindChild("Attr " + i.ToString(CultureInfo.InvariantCulture))?.GetComponent<UiLabel>() is { } label)
            {
                label.fontSize = size;
                // Best fit may shrink a long caption but not enlarge it past the chosen size.
                label.bestFitMax = size;
            }
        }
    }

    /// <summary>Each stat row's buttons step its staged value by one.</summary>
    private void BindStatButtons()
    {
        // Adds listeners without removing old ones, so the binding should run once per layout; a
        // second run would make each tap step twice. It also needs the label fields to be set
        // first, since a null label is skipped silently.
        void Bind(UiLabel? label, Action<int> change)
        {
            var row = label?.Node.Parent;
            row?.FindChild("Button (dec)")?.GetComponent<UiButton>()?.AddListener(() => change(-1));
            row?.FindChild("Button (add)")?.GetComponent<UiButton>()?.AddListener(() => change(1));
        }

        Bind(_uiStrengthValTxt, OnClickStrengChange);
        Bind(_uiIntellectValTxt, OnClickIntellectChange);
        Bind(_uiAgillityValTxt, OnClickAgillityChange);
        Bind(_uiVitalityTxt, OnClickVitalityChange);
    }
}
