/*
 * Turns the hero's best level into a page of buttons, a run to start and a reward chest. Show
 * picks the page from the best level and calls UpdateUIInfo, which redraws the buttons, the chest
 * and the zone header from _uCurrentPageIdx and the hero's current values. The paging handlers
 * only move that index and redraw, so nothing drawn is kept as state. Group, page and level
 * arithmetic sits in pure static methods that must agree with each other and with the button order
 * built in OnCreated. Taking a chest raises the hero's reward step, which selects the next drop
 * table.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Level selection (window 8): pages of level groups of ten, a button per group that enters its
/// deepest reached level, and the explore reward chest, one for every ten levels reached.
/// </summary>
public class uiSelectLevel : uiGameWnd
{
    public const string LeaveButton = "Button (Leave)";
    public const string PreButton = "Button (PRE)";
    public const string NextButton = "Button (NEXT)";
    public const string ChestNode = "Chest";
    public const string ChestLightNode = "ChestLight";
    public const string RewardPanel = "RewardPanel";
    public const string ReceiveButton = "Button (Receive)";
    public const string ItemSlotTemplate = "prefabs/ui/itemslot";
    /// <summary>
    /// Also the number of leading entries read from a drop table's item and count arrays, so those
    /// arrays need at least this many.
    /// </summary>
    public const int RewardSlots = 4;

    /// <summary>The zone text id and picture of each page.</summary>
    public static readonly IReadOnlyList<(uint Text, string Default, string Picture)> Zones = new (uint, string, string)[]
    {
        (1061001, "魔窟入口", "icons/SelectLevel_Img_Bg001"),
        (1061002, "烈焰熔岩", "icons/SelectLevel_Img_Bg002"),
        (1061003, "万魔冢", "icons/SelectLevel_Img_Bg003"),
        (1061004, "众神陵园", "icons/SelectLevel_Img_Bg004"),
        (1061005, "寒冰腹地", "icons/SelectLevel_Img_Bg005"),
        (1061006, "陨落之地", "icons/SelectLevel_Img_Bg002"),
        (1061007, "深渊魔窟", "icons/SelectLevel_Img_Bg003"),
        (1061010, "众神陵园2", "icons/SelectLevel_Img_Bg004"),
        (1061011, "寒冰腹地2", "icons/SelectLevel_Img_Bg005"),
        (1061012, "寒冰腹地3", "icons/SelectLevel_Img_Bg005"),
        (1061013, "寒冰腹地3", "icons/SelectLevel_Img_Bg005"),
        (1061014, "烈焰之域", "icons/SelectLevel_Img_Bg002"),
        (1061015, "烈焰深渊", "icons/SelectLevel_Img_Bg002"),
        (1061016, "炽热魔窟", "icons/SelectLevel_Img_Bg002"),
        (1061017, "炽热炼狱", "icons/SelectLevel_Img_Bg002"),
        (1061018, "烈焰熔岩", "icons/SelectLevel_Img_Bg003"),
    };

    private static Vector4 ReceiveOnColor => TextColors.Live;
    private static Vector4 ReceiveOffColor => TextColors.Dim;

    public SceneNode? _tfTipEffect;
    /// <summary>
    /// Highest page index, not a count: pages 0 to 15 match the 16 entries of Zones.
    /// </summary>
    public uint _page_max_ = 15;
    /// <summary>
    /// Kept within 0 to _page_max_ by Show and the paging handlers; button levels are computed from
    /// it at the moment of the tap.
    /// </summary>
    public uint _uCurrentPageIdx;
    /// <summary>
    /// Buttons of the three page layouts in one list: positions 0-1 serve page 0, 2-4 serve page 1,
    /// and those from 5 on serve every later page.
    /// </summary>
    public List<SceneNode> _listLevelsTF = new();
    /// <summary>
    /// A pending request for the graphics proposal; it survives while the window is closed and is
    /// cleared once the proposal is shown.
    /// </summary>
    public bool _bNeedShowChangeLowGraphicFlag;

    protected override void OnCreated()
    {
        _listLevelsTF = new List<SceneNode>();
        for (int i = 1; i <= 3; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                // Missing nodes are skipped without leaving a gap, so a button's position depends
                // on the ones found before it. The slices used below and in UpdateUIInfo rely on
                // this order.
                if (Node.Find("level" + i + " (" + j + ")") is { } button)
                {
                    _listLevelsTF.Add(button);
                }
            }
        }

        // A button's index on its page is its place among the page's buttons.
        for (int k = 0; k < _listLevelsTF.Count; k++)
        {
            // Declared inside the loop so that each listener captures its own value; k would have
            // reached the list's count by the time of a tap. Position 6, for example, gives index
            // 1, which on page 2 enters level 60.
            int index = k < 2 ? k : k < 5 ? k - 2 : k - 5;
            _listLevelsTF[k].GetComponent<UiButton>()?.AddListener(() => OnClickSelectMapLevel(index));
        }

        if (Runtime?.Assets.GetBuiltIn<NodeTemplate>(ItemSlotTemplate) is { } template)
        {
            for (int j = 0; j < RewardSlots; j++)
            {
                // Only an empty slot is filled, so a slot that already has a child does not get a
                // second item view.
                if (Node.Find(RewardPanel + "/slot (" + j + ")") is { } slot && slot.ChildCount == 0)
                {
                    Runtime.Instantiate(template, slot).GetComponent<UiRect>()?.Stretch();
                }
            }
        }
    }

    /// <summary>
    /// The back key obeys the same learn flag that shows the leave button in Show.
    /// </summary>
    public override bool CanOnPressBack() => DataManager.Instance?.HasLearnFlag(eLearnFlagType.eLearnClickMove) == true;

    /// <summary>The hero's current level group: groups 0 to it are reached.</summary>
    public static uint CurrentGroup(uint maxMapLev) => maxMapLev / 10 + (maxMapLev != 1 && maxMapLev % 10 != 0 ? 1u : 0u);

    /// <summary>The page that shows that group.</summary>
    public static uint PageOfGroup(uint group, uint pageMax) => Math.Min(group <= 1 ? 0u : group <= 4 ? 1u : (group - 5) / 5 + 2, pageMax);

    /// <summary>The first group and the number of groups of a page.</summary>
    public static (uint First, int Count) GroupsOfPage(uint page) => page switch
    {
        0 => (0u, 2),
        1 => (2u, 3),
        _ => (5 * page - 5, 5),
    };

    /// <summary>The level a button of the page enters, before the limits.</summary>
    public static uint LevelOfButton(uint page, int index) => page switch
    {
        0 => (uint)(10 * index),
        1 => (uint)(10 * index + 20),
        _ => (uint)(10 * index) + 50 * page - 50,
    };

    /// <summary>Level 0 becomes 1 and a level above the best level the best level.</summary>
    public static uint LimitLevel(uint level, uint maxMapLev) => level == 0 ? 1u : Math.Min(level, Math.Max(maxMapLev, 1u));

    public override void Show()
    {
        base.Show();
        var hero = Hero();
        uint best = hero?.GetMaxMapLev() ?? 0;
        // Set before UpdateUIInfo, which draws whatever page this names. A best level of 23 gives
        // group 3, which lies on page 1 with groups 2 to 4.
        _uCurrentPageIdx = PageOfGroup(CurrentGroup(best), _page_max_);
        Child(LeaveButton)?.SetActive(DataManager.Instance?.HasLearnFlag(eLearnFlagType.eLearnClickMove) == true);
        if (_tfTipEffect != null)
        {
            _tfTipEffect.SetActive(best == 0);
            if (best == 0)
            {
                _tfTipEffect.GetComponent<uiAlphaTween>()?.StartNow();
            }
        }

        UpdateUIInfo();
        // Picks up a proposal that was requested while the window was closed.
        TestLowGraphic();
        if (Runtime != null)
        {
            Runtime.App.TargetFrameRate = 30;
        }
    }

    public override void Hide()
    {
        base.Hide();
        uiManager.Instance?.SetTestFPS(false);
    }

    /// <summary>The frame-rate monitor asks for the graphics proposal; it shows at once when the window is open.</summary>
    public void SetNeedChangeLowGraphic()
    {
        _bNeedShowChangeLowGraphicFlag = true;
        if (IsShow)
        {
            TestLowGraphic();
        }
    }

    public void TestLowGraphic()
    {
        if (!_bNeedShowChangeLowGraphicFlag)
        {
            return;
        }

        // Cleared before the dialog opens, so one request shows the proposal once.
        _bNeedShowChangeLowGraphicFlag = false;
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsChangeLowGraphic, 0, string.Empty);
    }

    public void UpdateUIInfo()
    {
        var hero = Hero();
        uint best = hero?.GetMaxMapLev() ?? 0;
        uint g = CurrentGroup(best);
        // The page layouts share the list, so all buttons go dark first and only the current
        // page's slice is lit again.
        foreach (var button in _listLevelsTF)
        {
            button.SetActive(false);
        }

        var (first, count) = GroupsOfPage(_uCurrentPageIdx);
        // These offsets must match the split used for the listeners in OnCreated, or a button
        // would show one group and enter another.
        int start = _uCurrentPageIdx == 0 ? 0 : _uCurrentPageIdx == 1 ? 2 : 5;
        for (int i = 0; i < count && start + i < _listLevelsTF.Count; i++)
        {
            var button = _listLevelsTF[start + i];
            uint k = first + (uint)i;
            button.SetActive(true);
            // The label shows the level the button would enter. With a best level of 23, group 2
            // reads 20 and group 3 reads 23; group 0 reads 1.
            uint shown = Math.Min(10 * k, best);
            SetText(button.Find("unlock/Lev"), (shown == 0 ? 1u : shown).ToString(CultureInfo.InvariantCulture));
            bool reached = k <= g;
            button.Find("lock")?.SetActive(!reached);
            button.Find("unlock")?.SetActive(reached);
            // A group counts as passed only once a later one is reached: at best level 20 group 2
            // is current, at 21 it is passed and group 3 is current.
            button.Find("unlock/levelunlock/pass")?.SetActive(k < g);
        }

        Child(PreButton)?.SetActive(true);
        Child(NextButton)?.SetActive(_uCurrentPageIdx < _page_max_);
        UpdateChest(hero, best);
        UpdateZone();
    }

    public void OnClickLeave()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogSelectLevelType);
    }

    public void OnClickPrePage()
    {
        // The index is unsigned, so stepping below page 0 would wrap to a huge page.
        if (_uCurrentPageIdx > 0)
        {
            _uCurrentPageIdx--;
            UpdateUIInfo();
        }
    }

    public void OnClickNextPage()
    {
        if (_uCurrentPageIdx < _page_max_)
        {
            _uCurrentPageIdx++;
            UpdateUIInfo();
        }
    }

    /// <summary>Starts a new run at the level of the page's button, or opens the prompt that stops it.</summary>
    public void OnClickSelectMapLevel(int index)
    {
        var hero = Hero();
        var ui = uiManager.Instance;
        if (hero == null)
        {
            return;
        }

        // A run costs one energy: without any the refill panel opens instead.
        if (hero.GetEnergy() <= 0)
        {
            ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
            ui?.GetTipWnd()?.ShowEnergyFillWnd();
            return;
        }

        // Page 1, index 2 asks for level 40; with a best level of 23 the run starts at 23. Page 0,
        // index 0 asks for 0 and starts at 1.
        uint level = LimitLevel(LevelOfButton(_uCurrentPageIdx, index), hero.GetMaxMapLev());
        // The cleanup runs before the empty slots are counted, so the check sees the package as
        // the cleanup leaves it.
        var package = hero.GetItemPackage();
        package.CleanupToStorepackage();
        if (package.GetEmptySlotAmount() > 0)
        {
            ui?.HideDialog(eUIGameWndType.eDialogSelectLevelType);
            GameApplication.Instance?.EnterGame(level, true);
        }
        else
        {
            ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
            ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsStorePackageFull, 0, string.Empty);
        }
    }

    /// <summary>Grants the due chest's drops and saves the hero with the step grown.</summary>
    public void OnClickGetGiftBox()
    {
        var hero = Hero();
        var data = DataManager.Instance;
        // Checked again here, so the grant does not depend on the button having been disabled.
        if (hero != null && data != null && ChestDue(hero) && ChestTable(hero) is { } table)
        {
            // Room is required for the table's largest possible item count. When it is lacking the
            // step stays as it is, and the chest remains due for a later tap.
            if (hero.GetItemPackage().GetEmptySlotAmount() < table.GetMaxItemCnt())
            {
                hero.TipItemslotNotEnough();
            }
            else
            {
                hero.OnDropTable(table._id, Child(ChestNode), true);
                // One step per tap: a hero with several chests due takes them one after another,
                // each from its own table.
                hero.SetExploreLevelRewardStep(hero.GetExploreLevelRewardStep() + 1);

                // Saved here so that a stop after the grant loses neither the drops nor the step.
                data.SaveUserData();
            }
        }

        // Runs whether or not anything was granted, so the panel moves on to the next chest after
        // a grant.
        UpdateUIInfo();
    }

    /// <summary>
    /// Whole tens of the best level against chests taken: at level 23 steps 0 and 1 are due, and
    /// step 2 waits for level 30.
    /// </summary>
    public static bool ChestDue(Player hero) => hero.GetExploreLevelRewardStep() < hero.GetMaxMapLev() / 10;

    private static DropTableData? ChestTable(Player hero)
    {
        var config = DataManager.Instance?.GetGameConfig();
        if (config == null)
        {
            return null;
        }

        // Tables are consecutive from the configured first id, so a first id of 500 and step 2
        // give table 502. The sum is made in long so that an overflow yields null instead of
        // wrapping to another table's id.
        long id = (long)config._exploreLevelRewardDropTableBeginID + hero.GetExploreLevelRewardStep();
        return id is >= 0 and <= uint.MaxValue ? DataManager.Instance!.GetDropTableData((uint)id) : null;
    }

    private void UpdateChest(Player? hero, uint best)
    {
        bool due = hero != null && ChestDue(hero);
        uint step = hero?.GetExploreLevelRewardStep() ?? 0;
        var data = DataManager.Instance;
        Child(ChestLightNode)?.SetActive(due);
        var chest = Child(ChestNode);
        var receive = Child(RewardPanel + "/" + ReceiveButton);
        // A null material takes the grey off again when the chest becomes due.
        string? material = due ? null : uiManager.GrayMaterial;
        foreach (var control in new[] { chest, receive })
        {
            uiManager.SetMaterial(control?.GetComponent<UiImage>(), material);
            if (control?.GetComponent<UiButton>() is { } button)
            {
                button.interactable = due;
            }
        }

        if (receive?.Find("txt")?.GetComponent<UiLabel>() is { } receiveTxt)
        {
            receiveTxt.color = due ? ReceiveOnColor : ReceiveOffColor;
        }

        string format = due
            ? data?.GetGameText(1061009, 0, "第{0}层奖励") ?? "第{0}层奖励"
            : data?.GetGameText(1061008, 0, "第{0}层解锁") ?? "第{0}层解锁";
        // The level that earns the chest at this step: step 0 reads 10, step 2 reads 30.
        SetText(Child(RewardPanel + "/txt"), Format(format, 10 * step + 10));

        // Looked up even when the chest is not due, so the panel previews what the next one holds.
        var table = hero == null ? null : ChestTable(hero);
        for (int j = 0; j < RewardSlots; j++)
        {
            var slot = Child(RewardPanel + "/slot (" + j + ")");
            if (slot == null)
            {
                continue;
            }

            uint id = table?._arrDropMixID[j] ?? 0;
            if (DropTableData.IsDropGroupId(id))
            {
                // A drop group is pictured by its first item, or by an empty slot when the group
                // is unknown.
                id = data?.GetDropTableGroupData(id)?._arrItemID[0] ?? 0;
            }

            slot.SetActive(id != 0);
            if (id != 0 && slot.ChildCount > 0)
            {
                // Made only to draw the slot; it is not added to the hero's package. A non-zero id
                // implies that the table was found, which makes the access to its counts below
                // valid.
                var item = new Item();
                item.Create(id);
                item.SetCount(table!._arrDropCnt[j]);
                UpdateItemSlot(slot.GetChild(0), item, false, false);
            }
        }
    }

    private void UpdateZone()
    {
        // Clamped so that a _page_max_ raised beyond the list reuses the last zone.
        var zone = Zones[(int)Math.Min(_uCurrentPageIdx, (uint)Zones.Count - 1)];
        SetText(Child("Header/Text"), DataManager.Instance?.GetGameText(zone.Text, 0, zone.Default) ?? zone.Default);
        // The picture is swapped only when its asset loads; otherwise the previous one stays.
        if (Child("scenepic")?.GetComponent<UiImage>() is { } pic && Runtime?.Assets.GetBuiltIn<PictureAsset>(zone.Picture) != null)
        {
            pic.sprite = zone.Picture;
        }
    }

    /// <summary>
    /// The pattern comes from the game's text table, so a malformed placeholder shows the raw text
    /// instead of stopping the redraw.
    /// </summary>
    private static string Format(string format, uint value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    /// <summary>
    /// A missing node or label is ignored, so a layout may leave out any of these texts.
    /// </summary>
    private static void SetText(SceneNode? node, string text)
    {
        if (node?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }

    /// <summary>
    /// Read afresh on each use; null before a player exists, which callers handle as best level 0
    /// or by doing nothing.
    /// </summary>
    private static Player? Hero() => GameApplication.Instance?.GetPlayer();

    private SceneNode? Child(string path) => Node.Find(path);
}
