/*
 * Runs the wing page: composing the first wing, raising its stars, raising its step once the stars
 * are full, and previewing or wearing looks. Wing state lives on the hero, while this class keeps
 * only the chosen star mode, the previewed look and the one-key compose flag. Opening a raise
 * draws the upgrade panel; its confirm handler then raises at once when enough items are held, or
 * else asks for a gem price. The raise takes the items, makes the draw, changes the hero, redraws,
 * hints and saves. UpdateWingInfo reads everything from the hero, so changes must be written there
 * before it is called.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The wing page: compose, star and step raises, and the looks the hero may wear.</summary>
public partial class uiPlayerInfo
{
    public const string WingPagePath = "WingPage";
    /// <summary>
    /// The step and star limits as int, for the drawing loops that count widgets from 0.
    /// </summary>
    public const int WingLooks = (int)WingData._WING_MAX_STEP_LEVEL;
    public const int WingStars = (int)WingData._WING_STAR_MAX_LEVEL_;

    /// <summary>The upgrade panel's dialog under the page.</summary>
    private const string UpgradeWnd = "Upgrade/wnd/";

    public const uint TextWingLockDesc = (uint)eGameTxtIDS.eGTDWingLockDesc;
    public const uint TextWingStarSuccess = 941007;
    public const uint TextWingStarFail = 941008;
    public const uint TextWingStepSuccess = 941009;
    public const uint TextWingStepFail = 941010;
    public const uint TextSuccessRate = 1131001;

    public static readonly Vector4 WingRed = new(1f, 0f, 0f, 1f);
    public static readonly Vector4 WingGreen = new(0f, 1f, 0f, 1f);

    /// <summary>The four read-outs of the page and the panel, in this order.</summary>
    public static readonly eRoleAttr[] WingAttrOrder =
    {
        eRoleAttr.eRAHpVal, eRoleAttr.eRAMagicVal, eRoleAttr.eRAAttackVal, eRoleAttr.eRAPiercingForce,
    };

    /// <summary>
    /// Indexed by step - 1, because steps count from 1.
    /// </summary>
    private static readonly string[] StepNumerals = { "I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX", "X", "XI" };

    /// <summary>The chosen star mode: 0 sure, 1 by chance.</summary>
    public uint _idxWingUpgradeStarType;

    /// <summary>The look chosen for preview; all bits set means none.</summary>
    public uint _idxWingViewSelect = uint.MaxValue;

    /// <summary>Set while a one-key compose prompt is open: its gems pay for the compose items short.</summary>
    private bool _bWingComposeOnekey;

    /// <summary>
    /// Step 1 gives "I" and step 11 gives "XI"; step 0 (no wing) and steps past the table give an
    /// empty string.
    /// </summary>
    public static string WingStepNumeral(uint step) => step >= 1 && step <= StepNumerals.Length ? StepNumerals[step - 1] : string.Empty;

    /// <summary>Turning the wing tab on faces the hero's figure forward, steps it back and redraws the page.</summary>
    public void OnSelectWingTab(bool bOn)
    {
        if (!bOn)
        {
            return;
        }

        ShowPage(WingPage);

        if (GameApplication.Instance is { } app && app.GetPlayer() is { } hero && hero.GetModel() is { } model)
        {
            model.LocalRotation = Quaternion.Identity;
            var at = new Vector3(0f, 0f, -5f);
            // In a game the move goes through the hero's own position; outside one, only the model
            // is shifted locally.
            if (app.IsInGame())
            {
                hero.SetPosition(at);
            }
            else
            {
                model.LocalPosition = at;
            }

            FrameFigure(hero);
        }

        // Runs even when there was no model to pose, since the page's texts and buttons do not
        // depend on the figure.
        UpdateWingInfo();
    }

    /// <summary>Redraws the wing page.</summary>
    public virtual void UpdateWingInfo()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        // Recalculated first so that the fight value below reflects the current wing. The raises
        // depend on this too: they read the fight value before the change and again after this
        // redraw.
        hero.CalaculatePlayerAttr();
        SetWingText("Power", hero.GetFightVaule().ToString(CultureInfo.InvariantCulture));
        uint step = hero.GetWingLevel();
        uint stars = hero.GetWingStars();
        for (int idx = 0; idx < WingLooks; idx++)
        {
            // Done ahead of the locked/unlocked split, so the looks are drawn in both cases; with
            // step 0 each of them shows its lock.
            DrawWingLook(hero, idx, step);
        }

        SetWingAttrs("Attr", "val", hero.GetWingAttr());
        var data = DataManager.Instance;
        // The unlocked view needs both the map level and a composed wing; a hero who has only
        // reached the map level gets the locked view with the compose part.
        if (hero.GetMaxMapLev() >= WingData._WING_OPEN_MAPLEVEL_ && step >= 1)
        {
            WingNode("Unlock")?.SetActive(true);
            WingNode("Lock")?.SetActive(false);
            SetWingText("Unlock/Step", WingStepNumeral(step));
            if (data?.GetWingData(step) is { } row)
            {
                SetWingText("Desc", row.getDesc());
            }

            ShowStars("Unlock/Stars", stars);
            var starButton = WingNode("Unlock/Button(star)");
            var stepButton = WingNode("Unlock/Button(step)");
            // Both buttons go off first and at most one comes back: step at full stars below the
            // top step, star while stars are missing, neither at full stars on the top step.
            starButton?.SetActive(false);
            stepButton?.SetActive(false);
            if (stars == WingData._WING_STAR_MAX_LEVEL_ && step < WingData._WING_MAX_STEP_LEVEL)
            {
                stepButton?.SetActive(true);
            }
            else if (stars < WingData._WING_STAR_MAX_LEVEL_ && step <= WingData._WING_MAX_STEP_LEVEL)
            {
                starButton?.SetActive(true);
            }

            return;
        }

        SetWingText("Unlock/Step", WingStepNumeral(1));
        WingNode("Unlock")?.SetActive(false);
        WingNode("Lock")?.SetActive(true);
        // Within the locked view the map level picks one of two parts: the level requirement, or
        // the compose offer with its cost.
        bool open = hero.GetMaxMapLev() >= WingData._WING_OPEN_MAPLEVEL_;
        WingNode("Lock/NeedLevel")?.SetActive(!open);
        WingNode("Lock/Compose")?.SetActive(open);
        if (data?.GetWingData(1) is { } first)
        {
            DrawCostSlot("Lock/Compose/Slot", "Lock/Compose/Overlay", first._idComposeItem, first._uComposeNeedCnt);
        }

        SetWingText("Desc", WingText(TextWingLockDesc, "翅膀是个好东西!"));
    }

    /// <summary>Previews look idx + 1 on the figure when the wing has reached it.</summary>
    public void OnClickWingView(int idx)
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        // idx counts from 0 and looks from 1: a wing at step 3 lets idx 0 to 2 through, which
        // preview looks 1 to 3.
        if (idx >= 0 && idx < hero.GetWingLevel())
        {
            hero.ShowWingForce((uint)idx + 1);
        }

        // An idx of -1 wraps to uint.MaxValue, the value that stands for no selection.
        _idxWingViewSelect = unchecked((uint)idx);
        UpdateWingInfo();
    }

    /// <summary>Wears look idx + 1 when the wing has reached it; the next save keeps it.</summary>
    public void OnClickSaveView(int idx)
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        // A negative idx is raised to 0 and so asks for look 1.
        hero.SetWingView((uint)Math.Max(0, idx) + 1);
        UpdateWingInfo();
    }

    /// <summary>
    /// Composes at once when enough items are held; otherwise opens a prompt priced for the missing
    /// ones.
    /// </summary>
    public void OnClickWingCompose()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero || DataManager.Instance?.GetWingData(1) is not { } row)
        {
            return;
        }

        // Cleared before the item check, so a flag left by an earlier prompt that was dismissed
        // cannot turn an ordinary compose into a one-key one.
        _bWingComposeOnekey = false;
        uint held = Held(hero, row._idComposeItem);
        if (held >= row._uComposeNeedCnt)
        {
            WingCompose();
            return;
        }

        // WingCompose takes no parameter, so the flag carries the one-key choice across the prompt
        // to it.
        _bWingComposeOnekey = true;
        // Only the shortfall is priced: with 10 needed, 4 held and 5 gems an item, the prompt asks
        // for 6 * 5 = 30.
        AskOnekey(eCommonTipType.eCommonTipsOnekeyWingCompose, OnekeyGem(row._idComposeItem) * (row._uComposeNeedCnt - held));
    }

    /// <summary>Composes the hero's first wing: step 1 at one star, look 1 worn.</summary>
    public virtual bool WingCompose()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero || DataManager.Instance?.GetWingData(1) is not { } row)
        {
            return false;
        }

        bool onekey = _bWingComposeOnekey;
        // Used up before the checks below, so a refused compose clears it as well.
        _bWingComposeOnekey = false;
        if (hero.GetWingLevel() != 0)
        {
            Runtime?.Log.Message("uiPlayerInfo: the hero already has wings; nothing composed.");
            return false;
        }

        // The last of the checks, so a hero who already has wings loses no items.
        if (!TakeWingCost(hero, row._idComposeItem, row._uComposeNeedCnt, onekey))
        {
            return false;
        }

        // All three values are set before the redraw and the save, which both work from the hero's
        // new state.
        hero.SetWingLevel(1);
        hero.SetWingStars(1);
        hero.SetWingView(1);
        UpdateWingInfo();
        DataManager.Instance?.SaveUserData();
        return true;
    }

    /// <summary>Opens the upgrade panel on its star part.</summary>
    public void OnClickWingUpgradeStar()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        ShowWingPanel(star: true);
        // The panel is already open here; with no star left to raise, its two options simply stay
        // undrawn.
        if (StarRow(hero) is not { } row)
        {
            return;
        }

        // The star count indexes the row's need and rate arrays; StarRow has made sure it is below
        // the maximum.
        uint s = hero.GetWingStars();
        for (uint i = 0; i < 2; i++)
        {
            string option = UpgradeWnd + "Star/Option (" + i.ToString(CultureInfo.InvariantCulture) + ")";
            DrawCostSlot(option + "/Slot", option + "/Overlay", row._idUpgradeStarItem, StarCount(row, s, i));
            // Option 0 is the sure mode and reads 100; option 1 shows the row's rate capped at
            // 100, so 0.5 reads 50 and 1.2 reads 100.
            float rate = i == 0 ? 100f : Math.Min(row._arrUpgradeStarSuccessRate[s], 1f) * 100f;
            SetWingText(option + "/Rate", string.Format(CultureInfo.InvariantCulture, "{0}{1:f0}%)", WingText(TextSuccessRate, "成功率"), rate));
            if (WingNode(option)?.GetComponent<UiButton>() is { } button)
            {
                int choice = (int)i;
                // The panel is drawn again after each raise, so the old handler is removed first;
                // otherwise one tap would run several.
                button.RemoveAllListeners();
                button.AddListener(() => OnClickWingUpgradeStarType(choice));
            }
        }

        _idxWingUpgradeStarType = 0;
        // Every drawing of the star part returns to the sure mode, including the one NextWingPanel
        // makes after a by-chance attempt.
        OnClickWingUpgradeStarType(0);
    }

    public void OnClickWingUpgradeStarType(int nVal)
    {
        // Only 0 means the sure mode to StarCount and WingUpgradeStar; a negative value is stored
        // as 0.
        _idxWingUpgradeStarType = (uint)Math.Max(0, nVal);
        for (int i = 0; i < 2; i++)
        {
            string option = UpgradeWnd + "Star/Option (" + i.ToString(CultureInfo.InvariantCulture) + ")";
            WingNode(option + "/Slot/select")?.SetActive(i == nVal);
            WingNode(option + "/Overlay")?.SetActive(true);
        }
    }

    /// <summary>
    /// Confirms the star raise in the chosen mode: at once with enough items, otherwise through a
    /// gem prompt.
    /// </summary>
    public void OnClickWingUpgradeStar2()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero || StarRow(hero) is not { } row)
        {
            return;
        }

        uint s = hero.GetWingStars();
        uint count = StarCount(row, s, _idxWingUpgradeStarType);
        uint held = Held(hero, row._idUpgradeStarItem);
        if (held >= count)
        {
            WingUpgradeStar(false);
            return;
        }

        // The price that stands when the item has no record.
        uint cost = 1;
        if (DataManager.Instance?.GetItemData(row._idUpgradeStarItem) is { } item)
        {
            // Never above the price of the by-chance count.
            cost = Math.Min(item._uOnekeyGem * (count - held), item._uOnekeyGem * row._arrUpgradeStarNeedCnt[s]);
        }

        AskOnekey(eCommonTipType.eCommonTipsOnekeyWingUpgradeStar, cost);
    }

    /// <summary>Raises the wing's star; one-key always succeeds.</summary>
    public virtual bool WingUpgradeStar(bool bOneKey)
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero || StarRow(hero) is not { } row)
        {
            return false;
        }

        // Read once before the change, so the cost, the chance and the new star count all start
        // from the same star.
        uint s = hero.GetWingStars();
        bool sure = _idxWingUpgradeStarType == 0;
        // Paid before the draw, so an attempt that fails by chance still uses up its items.
        if (!TakeWingCost(hero, row._idUpgradeStarItem, StarCount(row, s, _idxWingUpgradeStarType), bOneKey))
        {
            return false;
        }

        // A rate of 0.25 succeeds on draws 0 to 24. The draw stands first in the condition, so the
        // shared random source advances even when one-key or the sure mode has already settled the
        // result.
        bool success = Draw() < row._arrUpgradeStarSuccessRate[s] * 100f || bOneKey || sure;
        if (success)
        {
            uint before = hero.GetFightVaule();
            hero.SetWingStars(s + 1);
            UpdateWingInfo();
            // The fight value was recalculated by the redraw just above; the notice is skipped
            // when the star changed nothing.
            if (hero.GetFightVaule() != before)
            {
                ShowFightChange(before, hero.GetFightVaule());
            }
        }

        Hint(success, TextWingStarSuccess, TextWingStarFail);
        // Called after the hero has changed, because it picks the next part of the panel from the
        // new stars and step.
        NextWingPanel(hero);
        DataManager.Instance?.SaveUserData();
        // True means the attempt was paid for and carried out, not that the star was gained.
        return true;
    }

    /// <summary>Opens the upgrade panel on its step part.</summary>
    public void OnClickWingUpgradeStep()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero)
        {
            return;
        }

        ShowWingPanel(star: false);
        // The row of the step being raised into holds the cost and chance; at the top step there
        // is none and the step part stays undrawn.
        if (DataManager.Instance?.GetWingData(hero.GetWingLevel() + 1) is not { } row)
        {
            return;
        }

        DrawCostSlot(UpgradeWnd + "Step/Slot", UpgradeWnd + "Step/Overlay", row._idComposeItem, row._uComposeNeedCnt);
        // The cast cuts decimals off, so a chance of 0.256 shows as 25. The cap affects only this
        // display, as StepRate itself may pass 1.
        int shown = (int)(Math.Min(StepRate(hero, row), 1f) * 100f);
        SetWingText(UpgradeWnd + "Step/Rate", string.Format(CultureInfo.InvariantCulture, "{0}{1}%)", WingText(TextSuccessRate, "成功率"), shown));
    }

    public void OnClickWingUpgradeStep2()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero || DataManager.Instance?.GetWingData(hero.GetWingLevel() + 1) is not { } row)
        {
            return;
        }

        // The same pattern as the star raise: enough items raise at once, a shortfall is priced
        // per missing item.
        uint held = Held(hero, row._idComposeItem);
        if (held >= row._uComposeNeedCnt)
        {
            WingUpgradeStep(false);
            return;
        }

        AskOnekey(eCommonTipType.eCommonTipsOnekeyWingUpgradeStep, OnekeyGem(row._idComposeItem) * (row._uComposeNeedCnt - held));
    }

    /// <summary>Raises the wing's step; one-key always succeeds, a failure adds to the next chance.</summary>
    public virtual bool WingUpgradeStep(bool bOneKey)
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero || DataManager.Instance?.GetWingData(hero.GetWingLevel() + 1) is not { } row)
        {
            return false;
        }

        // The confirm handler does not look at the stars, so the rule is enforced here, before any
        // item is taken.
        if (hero.GetWingLevel() == 0 || hero.GetWingStars() != WingData._WING_STAR_MAX_LEVEL_)
        {
            Runtime?.Log.Message("uiPlayerInfo: a wing step is raised only from five stars; nothing taken.");
            return false;
        }

        if (!TakeWingCost(hero, row._idComposeItem, row._uComposeNeedCnt, bOneKey))
        {
            return false;
        }

        // With a base rate of 0.25, two earlier failures and 0.125 added for each, the chance is
        // 0.5 and draws 0 to 49 succeed.
        bool success = Draw() < StepRate(hero, row) * 100f || bOneKey;

        // A success keeps the failure count: it goes on adding to the later steps' chances.
        if (success)
        {
            uint before = hero.GetFightVaule();
            hero.SetWingLevel(hero.GetWingLevel() + 1);
            // The new step starts over at one star, which is also what the panel's "Next" side
            // shows in advance.
            hero.SetWingStars(1);
            hero.ShowWing();
            UpdateWingInfo();
            ShowFightChange(before, hero.GetFightVaule());
        }
        else
        {
            // Feeds StepRate, so each failure lifts the chance of later attempts.
            hero._uWingUpgradeStepLoseTimes++;
        }

        Hint(success, TextWingStepSuccess, TextWingStepFail);
        // After a success the hero stands at one star and the star part opens; after a failure the
        // stars are still full and the step part is drawn again.
        NextWingPanel(hero);

        // A failure is saved too, since it has used items and raised the failure count.
        DataManager.Instance?.SaveUserData();
        return true;
    }

    /// <summary>Draws the panel's current and next wing and the attributes the raise adds.</summary>
    public void UpdateWingUpgradeCommonInfo()
    {
        var data = DataManager.Instance;
        if (GameApplication.Instance?.GetPlayer() is not { } hero || data?.GetWingData(hero.GetWingLevel()) is not { } current)
        {
            return;
        }

        uint s = hero.GetWingLevel();
        uint t = hero.GetWingStars();
        bool full = t == WingData._WING_STAR_MAX_LEVEL_;
        // Nothing is left to raise, so there is no next wing to draw; NextWingPanel closes the
        // panel in this state.
        if (full && s >= WingData._WING_MAX_STEP_LEVEL)
        {
            return;
        }

        // At full stars the next wing comes from the following step's row; otherwise it is the
        // same step with one more star.
        var next = full ? data.GetWingData(s + 1) : current;
        ShowStars(UpgradeWnd + "Current/Stars", t);
        SetWingSprite(UpgradeWnd + "Current/Wing", LookSprite((int)s - 1));
        SetWingText(UpgradeWnd + "Current/Name", current.getName());
        SetWingText(UpgradeWnd + "Current/Step", WingStepNumeral(s));
        ShowStars(UpgradeWnd + "Next/Stars", full ? 1 : t + 1);
        // LookSprite counts from 0, so step s uses index s - 1. At step 3 with full stars the
        // current side shows "icons/wing_3" and the next side "icons/wing_4".
        SetWingSprite(UpgradeWnd + "Next/Wing", LookSprite(full ? (int)s : (int)s - 1));
        SetWingText(UpgradeWnd + "Next/Name", next?.getName() ?? string.Empty);
        SetWingText(UpgradeWnd + "Next/Step", WingStepNumeral(full ? s + 1 : s));
        var now = hero.GetWingAttr();
        SetWingAttrs(UpgradeWnd + "Attr", "cur", now);
        var add = hero.GetWingAttrNext();
        // Takes the current attributes out of the next ones, so the "add" labels show the gain and
        // not the new total.
        add.UnEquip(now);
        SetWingAttrs(UpgradeWnd + "Attr", "add", add, "+");
    }

    public void OnClickCloseWingUpgrade() => WingNode("Upgrade")?.SetActive(false);

    // ----- the raises' rules -----

    private static uint Held(Player hero, uint idItem) => hero.GetItemPackage().GetItemOverlayAmount(idItem, false);

    /// <summary>
    /// Removes a raise's items. Without one-key the whole count must be held; one-key takes what is
    /// held, its gems paid for the rest. False (nothing taken) when the items are short.
    /// </summary>
    private bool TakeWingCost(Player hero, uint idItem, uint count, bool bOneKey)
    {
        var package = hero.GetItemPackage();
        // One-key skips the check and goes on with fewer items held. Only items are handled here;
        // no gems are deducted in this method.
        if (!bOneKey && package.GetItemOverlayAmount(idItem, false) < count)
        {
            Runtime?.Log.Message($"uiPlayerInfo: {count} of item {idItem} are needed and fewer are held; nothing raised.");
            return false;
        }

        package.DelItem(idItem, (int)Math.Min(count, int.MaxValue));
        // From here the items are gone, so callers make their refusals before calling this.
        return true;
    }

    /// <summary>The row of the current step for a star raise, while a star can still be added.</summary>
    private static WingData? StarRow(Player hero) =>
        hero.GetWingLevel() >= 1 && hero.GetWingStars() < WingData._WING_STAR_MAX_LEVEL_ ? DataManager.Instance?.GetWingData(hero.GetWingLevel()) : null;

    /// <summary>Star items of a raise from s stars: the sure mode (0) takes the need times its multiplier.</summary>
    private static uint StarCount(WingData row, uint s, uint mode)
    {
        // Indexed by the star the raise starts from: a raise from 2 stars reads entry 2.
        uint need = row._arrUpgradeStarNeedCnt[s];
        // The cast rounds down: a need of 5 with a multiplier of 2.5 gives 12.
        return mode == 0 ? (uint)(need * row._fUpgradeStar100Rate) : need;
    }

    /// <summary>The chance of the step raise into the row's step, uncapped.</summary>
    private static float StepRate(Player hero, WingData row) =>
        row._arrUpgradeStarSuccessRate[0] + hero._uWingUpgradeStepLoseTimes * row._fUpgradeStepLoseAddRate;

    /// <summary>The shared draw of 0 to 98.</summary>
    private static int Draw() => GameApplication.Instance?.GetRandom().Range(0, 99) ?? 0;

    /// <summary>The one-key gem price of one item; 0 without an item record.</summary>
    private static uint OnekeyGem(uint idItem) => DataManager.Instance?.GetItemData(idItem)?._uOnekeyGem ?? 0;

    private static void AskOnekey(eCommonTipType kind, uint cost)
    {
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        // The price is at least 1, so an item without a record or gem price, which OnekeyGem
        // reports as 0, still asks for one gem.
        ui?.GetTipWnd()?.ShowCommonTips(kind, Math.Max(1u, cost), string.Empty);
    }

    /// <summary>Shows the upgrade panel on its star or step part with its common part drawn.</summary>
    private void ShowWingPanel(bool star)
    {
        WingNode("Upgrade")?.SetActive(true);
        // Exactly one of the two parts is switched on, as both share the panel and its common
        // block.
        WingNode(UpgradeWnd + "Star")?.SetActive(star);
        WingNode(UpgradeWnd + "Step")?.SetActive(!star);
        UpdateWingUpgradeCommonInfo();
    }

    /// <summary>After a raise: the step part at five stars, the star part below, closed when nothing is left to raise.</summary>
    private void NextWingPanel(Player hero)
    {
        // Must be tested before the plain full-stars case, which would otherwise also catch the
        // top step and open a step part with nothing to raise.
        if (hero.GetWingStars() == WingData._WING_STAR_MAX_LEVEL_ && hero.GetWingLevel() >= WingData._WING_MAX_STEP_LEVEL)
        {
            OnClickCloseWingUpgrade();
        }
        else if (hero.GetWingStars() == WingData._WING_STAR_MAX_LEVEL_)
        {
            OnClickWingUpgradeStep();
        }
        else
        {
            OnClickWingUpgradeStar();
        }
    }

    /// <summary>
    /// Values above int.MaxValue are capped before the cast, which could otherwise turn them
    /// negative.
    /// </summary>
    private static void ShowFightChange(uint from, uint to) =>
        uiManager.Instance?.GetNotify()?.ShowFightValueChange((int)Math.Min(from, int.MaxValue), (int)Math.Min(to, int.MaxValue));

    private static void Hint(bool success, uint idSuccess, uint idFail) =>
        uiManager.Instance?.HintText(success ? WingText(idSuccess, "很幸运，强化成功！") : WingText(idFail, "很遗憾，强化失败!"), success ? WingGreen : WingRed);

    /// <summary>
    /// The fallback serves twice: directly when there is no data manager, and as the default handed
    /// to the text lookup.
    /// </summary>
    private static string WingText(uint id, string fallback) =>
        DataManager.Instance is { } data ? data.GetGameText(id, data.GetLanguageCode(), fallback) : fallback;

    // ----- drawing -----

    private SceneNode? WingNode(string path) => Node?.Find(WingPagePath + "/" + path);

    /// <summary>
    /// Paths are relative to the wing page; a missing node or label is ignored, so a page lacking
    /// some widgets still draws the others.
    /// </summary>
    private void SetWingText(string path, string text)
    {
        if (WingNode(path)?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }

    private void SetWingSprite(string path, string sprite)
    {
        if (WingNode(path) is { } node)
        {
            // Switched on even if the node carries no image to receive the sprite.
            node.SetActive(true);
            if (node.GetComponent<UiImage>() is { } image)
            {
                image.sprite = sprite;
            }
        }
    }

    /// <summary>
    /// Turns the zero-based look index into the one-based icon name: 0 gives "icons/wing_1".
    /// </summary>
    public static string LookSprite(int idx) => "icons/wing_" + (idx + 1).ToString(CultureInfo.InvariantCulture);

    private void ShowStars(string path, uint count)
    {
        // Goes over all the star widgets, not just the lit ones, so surplus stars from an earlier
        // draw go out: a count of 3 lights 0 to 2.
        for (int i = 0; i < WingStars; i++)
        {
            WingNode(path + "/Star (" + i.ToString(CultureInfo.InvariantCulture) + ")")?.SetActive(i < count);
        }
    }

    /// <summary>The four read-outs into the child label of "line (i)" under the path.</summary>
    private void SetWingAttrs(string path, string label, RoleAttr attr, string prefix = "")
    {
        // Line i shows the attribute at position i of WingAttrOrder, so reordering that array
        // moves the read-outs on screen.
        for (int i = 0; i < WingAttrOrder.Length; i++)
        {
            var desc = attr.GetDesc(WingAttrOrder[i], false, false);
            // The description's first character is dropped and the caller's prefix put in its
            // place: "x120" becomes "120", or "+120" with the prefix "+". The length test keeps
            // the slice from failing on an empty text.
            SetWingText(path + "/line (" + i.ToString(CultureInfo.InvariantCulture) + ")/" + label, prefix + (desc.Length > 0 ? desc[1..] : desc));
        }
    }

    /// <summary>An item slot showing the item and its overlay "held/need", red when short.</summary>
    private void DrawCostSlot(string slotPath, string overlayPath, uint idItem, uint need)
    {
        if (WingNode(slotPath) is { } slot)
        {
            // A throwaway item made only so that UpdateItemSlot has something to draw; it is not
            // put in the hero's package.
            var item = new Item();
            item.Create(idItem);
            UpdateItemSlot(slot, item, false, false);
        }

        uint held = GameApplication.Instance?.GetPlayer() is { } hero ? Held(hero, idItem) : 0;
        if (WingNode(overlayPath) is { } overlay)
        {
            overlay.SetActive(true);
            if (overlay.GetComponent<UiLabel>() is { } label)
            {
                label.text = held.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
                // Holding exactly the need is enough: "5/5" is green and "4/5" red.
                label.color = held < need ? WingRed : WingGreen;
            }
        }
    }

    /// <summary>
    /// idx counts from 0 while the worn look counts from 1, hence the idx + 1 comparisons.
    /// </summary>
    private void DrawWingLook(Player hero, int idx, uint step)
    {
        string look = "Looks/Look (" + idx.ToString(CultureInfo.InvariantCulture) + ")";
        WingNode(look + "/Equip")?.SetActive(idx + 1 == hero.GetWingView());
        // With no selection the stored value converts to -1 and matches no look. The look already
        // worn gets no selection mark, and so no button to wear it again.
        WingNode(look + "/Select")?.SetActive(idx == unchecked((int)_idxWingViewSelect) && idx + 1 != hero.GetWingView());
        if (WingNode(look + "/Select/Button")?.GetComponent<UiButton>() is { } wear)
        {
            // Each redraw passes here, so the earlier handler is removed before a new one is
            // added.
            wear.RemoveAllListeners();
            int chosen = idx;
            wear.AddListener(() => OnClickSaveView(chosen));
        }

        SetWingSprite(look + "/Icon", LookSprite(idx));
        // At step 3, looks 0 to 2 are free and those from index 3 up are locked.
        WingNode(look + "/lock")?.SetActive(idx >= step);
        if (WingNode(look)?.GetComponent<UiButton>() is { } preview)
        {
            // Cleared for locked looks as well; only reached ones get a preview handler back, so
            // tapping a locked look does not start a preview from here.
            preview.RemoveAllListeners();
            if (idx < step)
            {
                int chosen = idx;
                preview.AddListener(() => OnClickWingView(chosen));
            }
        }
    }
}
