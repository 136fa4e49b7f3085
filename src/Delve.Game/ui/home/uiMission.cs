/*
 * Shows the hero's current tasks, one row per quest line, and lets finished ones be claimed.
 * OnCreated caches the row and reward nodes and hooks up their clicks; UpdateUIInfo fills them on
 * opening and after a claim. A row is chosen by the task's 1-based line number, which need not
 * equal its place in the hero's task list. Click handlers therefore read the row from node names
 * and go through TaskOfRow to get back to the task and its place.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The mission window (window 10): one row per quest line with the current task, its rewards and a
/// claim button that is live once the task is finished.
/// </summary>
public class uiMission : uiGameWnd
{
    /// <summary>
    /// Used both to find the row nodes and to read their index back on a click, so the prefix must
    /// match the node names. IndexIn reads a single digit, which limits indices to 0 to 9.
    /// </summary>
    public const string RowPrefix = "line (";
    public const string SlotPrefix = "Slot (";
    public const string ClaimButton = "Button (Recive)";
    /// <summary>
    /// Caps only the flying icons of one reward line: a reward of 20 units sends 5 icons, while the
    /// task's own count is untouched.
    /// </summary>
    public const int MaxFlyIcons = 5;

    public static Vector4 LiveColor => TextColors.Live;
    public static Vector4 DeadColor => TextColors.Dim;
    private static readonly Vector3 PopDrift = new(0f, -40f, 0f);

    public SceneNode? _grid;
    public UiLabel? _gemTxt;
    public UiLabel? _moneyTxt;
    public SceneNode?[] _lines = new SceneNode?[CommonDefine._maxCurrentTask];
    /// <summary>
    /// First index is the row, second the reward slot. Entries stay null where the node was not
    /// found, and readers skip those.
    /// </summary>
    public SceneNode?[][] _arrRewardItem = Enumerable.Range(0, CommonDefine._maxCurrentTask).Select(_ => new SceneNode?[TaskData.RewardSlots]).ToArray();

    protected override void OnCreated()
    {
        for (int r = 0; r < CommonDefine._maxCurrentTask; r++)
        {
            var line = _grid == null ? null : GetChild(_grid, RowPrefix + r + ")");
            _lines[r] = line;
            if (line == null)
            {
                continue;
            }

            // The handler captures this iteration's own button. Capturing the loop counter r
            // instead would leave every handler with its final value.
            if (GetChild(line, ClaimButton) is { } button && button.GetComponent<UiButton>() is { } click)
            {
                click.AddListener(() => OnClickRecieve(button));
            }

            for (int j = 0; j < TaskData.RewardSlots; j++)
            {
                var slot = GetChild(line, SlotPrefix + j + ")");
                _arrRewardItem[r][j] = slot;
                if (slot?.GetComponent<UiButton>() is { } tap)
                {
                    tap.AddListener(() => OnClickSlot(slot));
                }
            }
        }
    }

    public override void Show()
    {
        base.Show();
        UpdateUIInfo();
        PackageScreen.ShowWallet(_gemTxt, _moneyTxt);
    }

    protected override void OnFrame()
    {
        if (Runtime != null && Runtime.Times.FrameCount % 10 == 1)
        {
            PackageScreen.ShowWallet(_gemTxt, _moneyTxt);
        }
    }

    /// <summary>Fills the row of each shown quest line from the hero's current tasks.</summary>
    public void UpdateUIInfo()
    {
        // Every row is hidden first, so a quest line that no longer has a current task does not
        // keep its old row on screen.
        foreach (var line in _lines)
        {
            line?.SetActive(false);
        }

        var task = GameApplication.Instance?.GetPlayer()?.GetTask();
        if (task == null)
        {
            return;
        }

        for (int i = 0; i < CommonDefine._maxCurrentTask; i++)
        {
            if (task.GetCurrentTask(i) is not { } data || data._line < 1 || data._line > CommonDefine._maxCurrentTask || _lines[data._line - 1] is not { } line)
            {
                continue;
            }

            int r = (int)data._line - 1;
            // Clamped before the cast: an amount of 3,000,000,000 does not fit an int and is shown
            // as 2,147,483,647.
            SetText(line, "Coin/Text", GameApplication.GetKMBTxt((int)Math.Min(data._uMoney, (uint)int.MaxValue)));
            SetText(line, "title", data.getName());
            SetText(line, "desc", data.getDesc());
            for (int j = 0; j < TaskData.RewardSlots; j++)
            {
                if (_arrRewardItem[r][j] is not { } slot)
                {
                    continue;
                }

                // The reward is looked up by the task's place i, while the slot node above is
                // looked up by its row r. Mixing the two would draw another line's reward.
                var item = task.GetTaskRewardItem(i, j);
                bool shown = item?.GetItemData() != null;
                slot.SetActive(shown);
                if (shown)
                {
                    UpdateItemSlot(slot, item, false, false);
                }
            }

            if (GetChild(line, ClaimButton) is { } button)
            {
                ShowLive(button, task.CanFinishTask(data._id));
            }

            line.SetActive(true);
        }
    }

    /// <summary>A claim button live or dead: its clicks, its image's material and its label's colour.</summary>
    public static void ShowLive(SceneNode button, bool live)
    {
        if (button.GetComponent<UiButton>() is { } click)
        {
            // This stops the clicks, but OnClickRecieve still asks CanFinishTask itself, as the
            // task state may have changed since the last redraw.
            click.interactable = live;
        }

        uiManager.SetMaterial(button.GetComponent<UiImage>(), live ? null : uiManager.Instance?.GetGrayMaterial());
        if (button.FindChild("txt")?.GetComponent<UiLabel>() is { } label)
        {
            label.color = live ? LiveColor : DeadColor;
        }
    }

    /// <summary>Pays the task of the pressed row when its rewards find room, then saves and redraws.</summary>
    public void OnClickRecieve(SceneNode sender)
    {
        Click();
        int r = IndexIn(sender.Parent?.Name, RowPrefix);
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null || TaskOfRow(hero.GetTask(), r) is not { } found)
        {
            return;
        }

        var data = found.Data;
        if (!hero.GetTask().CanFinishTask(data._id))
        {
            return;
        }

        // Checked before any sound, pop or fly icon, so a refused claim shows only the hint and
        // leaves the task unfinished.
        if (hero.GetItemPackage().GetEmptySlotAmount() < SlotsFor(data))
        {
            hero.TipItemslotNotEnough();
            return;
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "getcoin");
        Pop("icons/money", " +" + data._uMoney.ToString(CultureInfo.InvariantCulture), Item.GetItemColorLevColor(0));
        for (int j = 0; j < TaskData.RewardSlots; j++)
        {
            if (data._arrItemID[j] == 0)
            {
                continue;
            }

            var item = DataManager.Instance?.GetItemData(data._arrItemID[j]);
            if (item != null && _arrRewardItem[r][j] is { } slot)
            {
                uiManager.Instance?.GetLearnHelp()?.AddFlyIconToHead(slot, item._icon, Math.Min(data._arrItemCnt[j], MaxFlyIcons));
            }

            Pop(item?._icon ?? string.Empty, item?.getName() ?? string.Empty, Item.GetItemColorLevColor(1));
        }

        // Comes after the loop has shown the rewards and before the save and redraw, so that both
        // work on the state after the claim.
        hero.GetTask().FinishTask(data._id, false);
        DataManager.Instance?.SaveUserData();
        UpdateUIInfo();
    }

    /// <summary>The free slots a task's reward lines need: each line's units in full or part stacks.</summary>
    public static long SlotsFor(TaskData data)
    {
        // Lines are summed separately: two lines of the same item that need one slot each count as
        // 2. Lines without an id, a count or item data add nothing, and money needs no slot.
        long slots = 0;
        for (int j = 0; j < TaskData.RewardSlots; j++)
        {
            if (data._arrItemID[j] != 0 && data._arrItemCnt[j] != 0 && DataManager.Instance?.GetItemData(data._arrItemID[j]) is { } item)
            {
                slots += ItemPackage.SlotsFor(item, data._arrItemCnt[j]);
            }
        }

        return slots;
    }

    /// <summary>Shows a reward item in the item dialog without action buttons.</summary>
    public void OnClickSlot(SceneNode slot)
    {
        Click();
        int j = IndexIn(slot.Name, SlotPrefix);
        int r = IndexIn(slot.Parent?.Name, RowPrefix);
        var task = GameApplication.Instance?.GetPlayer()?.GetTask();
        // IndexIn gives -1 for a name it cannot read, so j is range-checked before use; a bad r is
        // left to TaskOfRow, which then finds nothing.
        if (task == null || j < 0 || j >= TaskData.RewardSlots || TaskOfRow(task, r) is not { } found
            || task.GetTaskRewardItem(found.Place, j) is not { } item || item.GetItemData() == null)
        {
            return;
        }

        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
        ui?.GetItemDescInfoDlg()?.ShowItemInfo(item, eUIGameWndType.eDialogMissionType, 0);
    }

    public void OnClickLeave()
    {
        Click();
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogMissionType);
    }

    private static (int Place, TaskData Data)? TaskOfRow(Delve.Game.Systems.Task task, int r)
    {
        for (int i = 0; r >= 0 && i < CommonDefine._maxCurrentTask; i++)
        {
            if (task.GetCurrentTask(i) is { } data && data._line == r + 1)
            {
                return (i, data);
            }
        }

        return null;
    }

    /// <summary>The one-digit index in a name such as "line (2)"; -1 when there is none.</summary>
    private static int IndexIn(string? name, string prefix) =>
        name != null && name.Length > prefix.Length && name.StartsWith(prefix, StringComparison.Ordinal) && char.IsAsciiDigit(name[prefix.Length])
            ? name[prefix.Length] - '0'
            : -1;

    private static void SetText(SceneNode line, string path, string text)
    {
        if (GetChild(line, path)?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }

    /// <summary>
    /// Each step may yield null, for instance when no popup is made, and then the drift is simply
    /// not set.
    /// </summary>
    private static void Pop(string picture, string text, Vector4 color) =>
        uiManager.Instance?.AddScreenPopTxt(picture, text, color)?.GetComponent<uiFightValueEffect>()?.SetMoveOffset(PopDrift);

    private static void Click() => AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
}
