/*
 * Draws one panel for each mine from the hero's Mine records and turns button presses into calls
 * on the hero or the mine. OnCreated wires the buttons once; after that, UpdateUIInfo does full
 * redraws on show and after accepted actions, while OnFrame refreshes the changing figures, both
 * through ShowRunning. Panels are drawn by array index, but the upgrade and worker presses find
 * their mine from a digit in the panel's name, so the two must agree. A gem-paid upgrade takes two
 * steps: a press stores the mine in _nLastMineIndex and opens the prompt, then OnOnekeyUpgrade
 * reads it back.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The mine window (window 12): a panel per mine type to upgrade it and move workers, the hire
/// button, and the one-key prompts that pay a gold shortage in gems.
/// </summary>
public class uiMine : uiGameWnd
{
    public const string UnlockNode = "unlock";
    public const string LockNode = "lock";
    public const string UpgradeButton = "Button (Upgrade)";
    public const string AddButton = "Button (add)";
    public const string DecButton = "Button (dec)";
    public const string StorageText = "txt(Storage)";
    public const string ProductionText = "Text(Production)";
    public const string WorkerText = "Text(Worker)";
    public const string NameText = "txt(Name)";
    public const string FriendButton = "Button (addFriend)";
    /// <summary>
    /// Mark nodes per panel, numbered 0 to 14. With 4 fields, marks 0 to 3 show and the rest hide;
    /// above 15 fields the count no longer shows here.
    /// </summary>
    public const int FieldMarks = 15;
    public const uint TextWorkersEnough = 1133;
    public const uint TextExplainTitle = 1160;
    public const uint TextExplainBody = 1161;

    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    public SceneNode? _tfEmpolyArea;
    public SceneNode? _tfAssignArea;
    public UiLabel? _txtEmpolyTotal;
    public SceneNode? _btnEmpoly;
    /// <summary>
    /// The position in this array is the mine type passed to GetMine, so reordering the panels
    /// without renaming them makes a button act on a different mine than the one drawn.
    /// </summary>
    public SceneNode[] _arrMineWnd = Array.Empty<SceneNode>();
    public UiLabel? _gemTxt;
    public UiLabel? _moneyTxt;
    /// <summary>
    /// Runs parallel to _arrMineWnd and is filled in OnCreated; an entry is null where the panel
    /// has no time label, and that countdown is then skipped.
    /// </summary>
    public UiLabel?[] _arrUpgradeTimeTxt = Array.Empty<UiLabel?>();
    /// <summary>
    /// The mine whose one-key upgrade was offered last. The prompt receives only a kind and a gem
    /// price, so this field alone tells the confirmation which mine is meant.
    /// </summary>
    public int _nLastMineIndex;

    protected override void OnCreated()
    {
        _arrUpgradeTimeTxt = new UiLabel?[_arrMineWnd.Length];
        for (int i = 0; i < _arrMineWnd.Length; i++)
        {
            var panel = _arrMineWnd[i];
            _arrUpgradeTimeTxt[i] = panel.Find(UnlockNode + "/" + UpgradeButton + "/time")?.GetComponent<UiLabel>();
            Bind(panel, UpgradeButton, OnClickDoUpgrade);
            Bind(panel, AddButton, OnClickAddWorker);
            Bind(panel, DecButton, OnClickDecWorker);
            // The lambda needs its own copy: a for loop shares one variable across its closures,
            // so capturing i would make each friend button pass the final value, the array's
            // length.
            int idx = i;
            panel.Find(UnlockNode + "/" + FriendButton)?.GetComponent<UiButton>()?.AddListener(() => OnClickAddFriend(idx));
        }
    }

    /// <summary>
    /// Hands the handler the button's own node, because MineTypeOf climbs from there to the panel.
    /// A missing node or button component leaves that control unwired without an error.
    /// </summary>
    private static void Bind(SceneNode panel, string button, Action<SceneNode> handler)
    {
        if (panel.Find(UnlockNode + "/" + button) is { } node && node.GetComponent<UiButton>() is { } click)
        {
            click.AddListener(() => handler(node));
        }
    }

    public override void Show()
    {
        base.Show();
        UpdateUIInfo();
    }

    /// <summary>The mine type a panel button belongs to: the first character after the sixth of its panel's name; -1 when none.</summary>
    public static int MineTypeOf(SceneNode? sender)
    {
        // Two steps up: from the button to the unlock node, then to the panel. A button nested at
        // another depth would read the wrong name.
        var panel = sender?.Parent?.Parent;
        if (panel == null || panel.Name.Length <= 6)
        {
            return -1;
        }

        // Only the character at index 6 is read, so a panel named "mine (2)" gives 2, and types
        // above 9 cannot be expressed. A character that is not a digit gives -1, which callers
        // reject in their range check.
        return int.TryParse(panel.Name.AsSpan(6, 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : -1;
    }

    /// <summary>Redraws the hire part and every panel.</summary>
    public virtual void UpdateUIInfo()
    {
        var hero = Hero();
        if (hero == null)
        {
            return;
        }

        var config = Config();
        languageSwitch.SetCaptioned(_txtEmpolyTotal, hero.GetMineTotalWorker().ToString(CultureInfo.InvariantCulture));
        uint hired = hero.GetEmpolyWorkerTotal();
        // The limit is raised to at least 0 before the cast, since a negative int such as -1 would
        // become 4294967295 as a uint and allow hiring without end.
        bool canHire = hired < (uint)Math.Max(0, config._mineEmpolyWorkerMax);
        _btnEmpoly?.SetActive(canHire);
        if (canHire && _btnEmpoly?.FindChild("Prices")?.GetComponent<UiLabel>() is { } prices)
        {
            // The row is picked by the number already hired: with 3 hired, row 3 prices the fourth
            // worker. Past the last row the price shown is 0, which avoids an index error.
            int price = hired < config._arrMineworkerCostMoney.Length ? config._arrMineworkerCostMoney[hired] : 0;
            prices.text = "x" + GameApplication.GetKMBTxt(price);
        }

        for (int i = 0; i < Player.MineCount && i < _arrMineWnd.Length; i++)
        {
            var mine = hero.GetMine(i)!;
            // Keep this ahead of the reads of _strSNSEmploy and _fEmployAddRate below, so that the
            // panel shows the values as this call leaves them.
            mine.SetEmpolyFriend(mine._strSNSEmploy);
            var panel = _arrMineWnd[i];
            bool owned = mine.GetMineFieldAmount() != 0;
            panel.FindChild(LockNode)?.SetActive(!owned);
            panel.FindChild(UnlockNode)?.SetActive(owned);
            uiManager.SetMaterial(panel.GetComponent<UiImage>(), owned ? null : uiManager.Instance?.GetGrayMaterial() ?? uiManager.GrayMaterial);
            // The name sits outside the unlock node and is written before the skip below, so
            // locked mines are named too.
            Label(panel, NameText, mine.GetData()?.getName() ?? string.Empty, false);
            if (!owned)
            {
                continue;
            }

            bool friend = mine._strSNSEmploy.Length != 0;
            if (panel.Find(UnlockNode + "/facemask/face")?.GetComponent<UiImage>() is { } face)
            {
                face.color = new Vector4(1f, 1f, 1f, friend ? 1f : 0.5f);
            }

            if (panel.Find(UnlockNode + "/" + FriendButton)?.GetComponent<UiImage>() is { } addFriend)
            {
                // Only the image turns transparent once a friend is employed; the node stays
                // active. The face above does the reverse, going from half to full opacity.
                addFriend.color = new Vector4(1f, 1f, 1f, friend ? 0f : 1f);
            }

            // The rate is a fraction: 0.25 is shown as "+25%".
            Label(panel, "txt(FriendAdd)", "+" + (mine._fEmployAddRate * 100f).ToString(CultureInfo.InvariantCulture) + "%", true);
            for (int j = 0; j < FieldMarks; j++)
            {
                panel.Find(UnlockNode + "/mines/bg (" + j.ToString(CultureInfo.InvariantCulture) + ")")?.SetActive(j < mine.GetMineFieldAmount());
            }

            ShowRunning(i, panel, mine);
            Label(panel, WorkerText, mine.GetWorker().ToString(CultureInfo.InvariantCulture) + "/" + mine.GetMaxWorker().ToString(CultureInfo.InvariantCulture), true);
        }
    }

    /// <summary>The gems and gold, and the store, upgrade and production read-outs of the owned mines.</summary>
    protected override void OnFrame()
    {
        // Runs on frames 1, 11, 21 and so on, which spares the node lookups and text building on
        // the frames between.
        if (Runtime == null || Runtime.Times.FrameCount % 10 != 1 || Hero() is not { } hero)
        {
            return;
        }

        PackageScreen.ShowWallet(_gemTxt, _moneyTxt);
        for (int i = 0; i < Player.MineCount && i < _arrMineWnd.Length; i++)
        {
            var mine = hero.GetMine(i)!;
            if (mine.GetMineFieldAmount() == 0)
            {
                continue;
            }

            // The button's visibility is decided only when no countdown runs: an upgrade cost of 0
            // hides it. During a countdown it is left as it was, because the time label sits
            // beneath it.
            if (!ShowRunning(i, _arrMineWnd[i], mine))
            {
                _arrMineWnd[i].Find(UnlockNode + "/" + UpgradeButton)?.SetActive(mine.GetUpgradeNeedCoin() != 0);
            }
        }
    }

    /// <summary>Store, upgrade part and production of one panel; true while its upgrade counts down.</summary>
    private bool ShowRunning(int i, SceneNode panel, Mine mine)
    {
        // Both amounts are capped at int.MaxValue before the cast, as a larger value would wrap,
        // possibly to a negative number.
        Label(panel, StorageText, GameApplication.GetKMBTxt((int)Math.Min(mine.GetCurrentStoreValue(), int.MaxValue)) + "/"
            + GameApplication.GetKMBTxt((int)Math.Min(mine.GetStoreValueMax(), int.MaxValue)), true);
        uint now = GameApplication.Instance?.GetServerTime() ?? 0;
        // A finish time of 0 means no upgrade is running. Without an application, now is 0, so any
        // set finish time counts as still running.
        bool counting = mine._uLevelUpgradeFinishTime != 0 && now < mine._uLevelUpgradeFinishTime;
        var upgrade = panel.Find(UnlockNode + "/" + UpgradeButton);
        var time = i < _arrUpgradeTimeTxt.Length ? _arrUpgradeTimeTxt[i] : null;
        time?.Node.SetActive(counting);
        if (counting && time != null)
        {
            time.text = uiManager.Instance?.GetLeaveTimeTxt(mine._uLevelUpgradeFinishTime) ?? string.Empty;
        }

        upgrade?.FindChild("cost")?.SetActive(!counting);
        upgrade?.FindChild("icon")?.SetActive(!counting);
        if (!counting && upgrade?.FindChild("cost")?.GetComponent<UiLabel>() is { } cost)
        {
            cost.text = GameApplication.GetKMBTxt((int)Math.Min(mine.GetUpgradeNeedCoin(), int.MaxValue));
        }

        // Widened to long before multiplying so that a large product cannot overflow; 3 workers at
        // 20 each give 60. A mine without data produces 0.
        long perMinute = (long)mine.GetWorker() * (mine.GetData()?._uPerWorkPerMinuteProductValue ?? 0);
        Label(panel, ProductionText, "+" + GameApplication.GetKMBTxt((int)Math.Min(perMinute, int.MaxValue)) + "/m", true);
        return counting;
    }

    /// <summary>A panel's upgrade button: starts the upgrade for gold, or offers it for gems when gold is short.</summary>
    public void OnClickDoUpgrade(SceneNode sender)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        int t = MineTypeOf(sender);
        if (t is < 0 or >= Player.MineCount || Hero()?.GetMine(t) is not { } mine)
        {
            return;
        }

        // The mine counts a gold-paid start itself; a refused press changes nothing.
        if (mine.DoUpgrade(false) == 0)
        {
            DataManager.Instance?.SaveUserData();
            UpdateUIInfo();
            return;
        }

        _nLastMineIndex = t;
        ShowPrompt(eCommonTipType.eCommonTipsOnekeyMineUpgrade, mine.GetOnekeyUpgradeGem());
    }

    /// <summary>The confirmed one-key upgrade, its gems already taken.</summary>
    public virtual bool OnOnekeyUpgrade()
    {
        // The mine is checked again because its state may have changed while the prompt was open.
        // False tells the caller that nothing was upgraded or saved.
        if (Hero()?.GetMine(_nLastMineIndex) is not { } mine || mine.UpgradeBlocked())
        {
            return false;
        }

        mine.DoUpgrade(true);
        DataManager.Instance?.SaveUserData();
        UpdateUIInfo();
        return true;
    }

    public void OnClickAddWorker(SceneNode sender) => MoveWorker(sender, true);

    public void OnClickDecWorker(SceneNode sender) => MoveWorker(sender, false);

    /// <summary>
    /// Sound, save and redraw follow only when the hero accepts the move; a refused one has no
    /// effect in this window.
    /// </summary>
    private void MoveWorker(SceneNode sender, bool add)
    {
        int t = MineTypeOf(sender);
        if (t is < 0 or >= Player.MineCount || Hero() is not { } hero)
        {
            return;
        }

        if (add ? hero.AssignMineWorker((uint)t) : hero.UnassignMineWoker((uint)t))
        {
            AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
            DataManager.Instance?.SaveUserData();
            UpdateUIInfo();
        }
    }

    /// <summary>Hires a worker for gold; short of gold it offers the hire for gems, with every field full it says so.</summary>
    public virtual void OnClickEmpolyWorker()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        if (Hero() is not { } hero)
        {
            return;
        }

        var config = Config();
        // Room is fields times workers per field: 4 fields at 5 each hold 20, so with 20 hired the
        // press ends at the tip, before any gold is spent or gems are offered.
        uint room = hero.GetMineFieldTotal() * (uint)Math.Max(0, config._nPerMineWokerNumber);
        if (hero.GetEmpolyWorkerTotal() >= room)
        {
            uiManager.Instance?.GetNotify()?.ShowTip(Text(TextWorkersEnough, "当前工人足够了!"), Red);
            return;
        }

        // Offered for gems only when gold is what is missing: a hire past the price rows stays refused.
        uint hired = hero.GetEmpolyWorkerTotal();
        // The purchase is tried first, and the limits matter only if it fails. hired was read
        // before it, so it still names the price row of this attempt. A refusal beyond either
        // limit opens no prompt.
        if (!hero.BuyMineWorker(false) && hired < (uint)Math.Max(0, config._mineEmpolyWorkerMax) && hired < config._arrMineworkerCostMoney.Length)
        {
            ShowPrompt(eCommonTipType.eCommonTipsOnekeyEmpolyWorker, hero.GetOnekeyEmpolyWorkerGem());
            return;
        }

        DataManager.Instance?.SaveUserData();
        UpdateUIInfo();
    }

    /// <summary>A panel's friend button; inert while the friend system is hidden.</summary>
    public void OnClickAddFriend(int idx)
    {
        // A missing application counts as hidden, so the button does nothing then.
        if (GameApplication.Instance?.IsHideFriendSystem() ?? true)
        {
            return;
        }

        var ui = uiManager.Instance;
        ui?.HideDialog(eUIGameWndType.eDialogMineType);
        ui?.ShowDialog(eUIGameWndType.eDialogFriendType);
        ui?.GetFriendWnd()?.SetOption(eFriendOption.eFriendOptionEmpoly, (uint)Math.Max(0, idx));
    }

    public void OnClickShowSystemExplain() => uiManager.Instance?.GetLearnHelp()?.ShowSystemExplain(TextExplainTitle, TextExplainBody);

    public void OnClickLeave()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogMineType);
    }

    /// <summary>The hiring guide: tap the hire area, text above.</summary>
    public void ShowLearnHelpAboutEmpolyWoker() =>
        uiManager.Instance?.GetLearnHelp()?.ShowGuide(eLearnFlagType.eLearnMineEmpoly, _tfEmpolyArea, false, true);

    /// <summary>The assigning guide: its own button, text below.</summary>
    public void ShowLearnHelpAboutAssignWoker() =>
        uiManager.Instance?.GetLearnHelp()?.ShowGuide(eLearnFlagType.eLearnMineAssignWorker, _tfAssignArea, true, false);

    private static void ShowPrompt(eCommonTipType kind, uint gems)
    {
        var ui = uiManager.Instance;
        // The dialog is shown before its content is set, the same order the shop uses for its
        // refresh prompt.
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowCommonTips(kind, gems, string.Empty);
    }

    private static void Label(SceneNode panel, string name, string text, bool underUnlock)
    {
        if (panel.Find(underUnlock ? UnlockNode + "/" + name : name)?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }

    private static Player? Hero() => GameApplication.Instance?.GetPlayer();

    /// <summary>
    /// Falls back to a default configuration so callers need no null check; changes made to that
    /// fallback are lost, as the next call builds another.
    /// </summary>
    private static GameConfig Config() => DataManager.Instance?.GetGameConfig() ?? new GameConfig();

    private static string Text(uint id, string def)
    {
        var data = DataManager.Instance;
        return data == null ? def : data.GetGameText(id, data.GetLanguageCode(), def);
    }
}
