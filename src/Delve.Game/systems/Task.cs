/*
 * Tracks which tasks are current, how far each has progressed and which are finished. Game events
 * raise progress through OnValChange and OnValAdd; once CanFinishTask holds, FinishTask marks the
 * task, pays it, removes it and calls OnFinishTask, which fills the free places from the table and
 * seeds each new task from the hero's present state. The current tasks, their progress and the two
 * reward lists are parallel, so Append and FinishTask must change all of them at the same place.
 * TestDeleteBadMission uses the same path to discard outgrown tasks.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Delve.Game.Systems;

/// <summary>
/// The hero's quest tasks: up to three current tasks, one per quest line, and the finished set.
/// It lives in a namespace of its own so that its name never hides the framework's Task.
/// </summary>
public sealed partial class Task
{
    public const uint TextNewTask = 1065;

    /// <summary>
    /// Names for writing the flag words; UnpackFromJsonData builds its names from the same prefix
    /// and index, so the two must agree.
    /// </summary>
    private static readonly IndexedKeys FlagKeys = new("flag", string.Empty, CommonDefine._maxTaskFlagStore);

    /// <summary>
    /// Finished tasks as a bit set, 32 ids to a word: id 70 is bit 6 of word 2.
    /// </summary>
    internal readonly uint[] _arrFinishTaskFlag = new uint[CommonDefine._maxTaskFlagStore];
    internal readonly List<TaskData> _listCurrentTask = new();
    internal readonly List<uint> _listCurrentTaskData = new();
    /// <summary>
    /// The outer index is the reward slot, the inner one the place in _listCurrentTask.
    /// </summary>
    internal readonly List<Item>[] _listRewardItem = { new(), new() };

    public uint GetCurrentTaskAmount() => (uint)_listCurrentTask.Count;

    public TaskData? GetCurrentTask(int place) => place >= 0 && place < _listCurrentTask.Count ? _listCurrentTask[place] : null;

    public uint GetCurrentTaskData(int place) => place >= 0 && place < _listCurrentTaskData.Count ? _listCurrentTaskData[place] : 0;

    /// <summary>
    /// Gives 0 both for a task that is not current and for one without progress.
    /// </summary>
    public uint GetCurrentTaskDataByID(uint idTask)
    {
        int place = PlaceOf(idTask);
        return place < 0 ? 0 : _listCurrentTaskData[place];
    }

    public Item? GetTaskRewardItem(int place, int idxSlot) =>
        idxSlot is < 0 or >= TaskData.RewardSlots || place < 0 || place >= _listCurrentTask.Count ? null : _listRewardItem[idxSlot][place];

    /// <summary>Every current task of the kind whose progress is below val takes val.</summary>
    public void OnValChange(eTaskType type, int val)
    {
        for (int i = 0; i < _listCurrentTask.Count; i++)
        {
            // Progress only rises here, so a lower report changes nothing. The sign is tested
            // before the cast, since -1 would otherwise turn into 4294967295 and complete the
            // task.
            if (_listCurrentTask[i]._type == (uint)type && val >= 0 && (uint)val > _listCurrentTaskData[i])
            {
                _listCurrentTaskData[i] = (uint)val;
            }
        }
    }

    /// <summary>Every current task of the kind that counts this id goes up by one.</summary>
    public void OnValAdd(eTaskType type, int id)
    {
        for (int i = 0; i < _listCurrentTask.Count; i++)
        {
            // For these counting kinds _data1 holds the id being counted, and reports for other
            // ids are passed over.
            if (_listCurrentTask[i]._type == (uint)type && id >= 0 && _listCurrentTask[i]._data1 == (uint)id)
            {
                _listCurrentTaskData[i]++;
            }
        }
    }

    public bool CanFinishTask(uint idTask)
    {
        int place = PlaceOf(idTask);
        return place >= 0 && _listCurrentTaskData[place] >= _listCurrentTask[place]._tagData;
    }

    public uint GetCanFinishTaskAmount() => (uint)_listCurrentTask.Count(t => CanFinishTask(t._id));

    public void AddFinishTaskFlag(uint id)
    {
        // Ids past the limit are ignored, as their word would lie outside the array;
        // IsInFinishTask answers false for them.
        if (id < CommonDefine._maxTaskAmount)
        {
            _arrFinishTaskFlag[id / 32] |= 1u << (int)(id % 32);
        }
    }

    public bool IsInFinishTask(uint id) => id < CommonDefine._maxTaskAmount && (_arrFinishTaskFlag[id / 32] & (1u << (int)(id % 32))) != 0;

    public bool IsInCurrentTaskList(uint id) => PlaceOf(id) >= 0;

    public bool IsHasSameLine(uint line) => _listCurrentTask.Any(t => t._line == line);

    public uint GetFinishTaskAmount()
    {
        uint count = 0;
        for (uint id = 0; id < CommonDefine._maxTaskAmount; id++)
        {
            if (IsInFinishTask(id))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Finishes a current task: marked, paid unless bDelete, removed, and the list refilled.</summary>
    public void FinishTask(uint idTask, bool bDelete)
    {
        // With bDelete the progress test is bypassed, but the task must still be current, as
        // checked next.
        if (!CanFinishTask(idTask) && !bDelete)
        {
            return;
        }

        int place = PlaceOf(idTask);
        if (place < 0)
        {
            return;
        }

        var task = _listCurrentTask[place];
        // Set for deleted tasks too, so the refill below does not offer the same task again.
        AddFinishTaskFlag(task._id);
        var hero = GameApplication.Instance?.GetPlayer();
        var package = hero?.GetItemPackage();
        // Mission items gathered for a get-item task are taken from the package, whether the task
        // is paid or deleted. Other item types stay with the hero.
        if (task._type == (uint)eTaskType.eTTGetItem && DataManager.Instance?.GetItemData(task._data1) is { _type: (uint)eItemType.eItemTypeMission })
        {
            package?.DelItem(task._data1, int.MaxValue);
        }

        if (!bDelete && hero != null)
        {
            // The reward is capped before the cast: 3,000,000,000 pays 2,147,483,647 instead of a
            // negative sum.
            hero.AddMoney((int)Math.Min(task._uMoney, (uint)int.MaxValue));
            for (int slot = 0; slot < TaskData.RewardSlots; slot++)
            {
                // An item id of 0 marks an empty reward slot. Payment follows the table row, not
                // the prepared items in _listRewardItem.
                for (uint n = 0; task._arrItemID[slot] != 0 && n < task._arrItemCnt[slot]; n++)
                {
                    package?.CreateNewItem(task._arrItemID[slot], -1);
                }
            }
        }

        _listCurrentTask.RemoveAt(place);
        _listCurrentTaskData.RemoveAt(place);
        _listRewardItem[0].RemoveAt(place);
        _listRewardItem[1].RemoveAt(place);
        // Must come after the removals, because the finished task would otherwise still hold its
        // place and block its quest line.
        OnFinishTask();
        if (uiManager.Instance?.GetGameWnd() is { IsShow: true } game)
        {
            game.UpdateShortcutUIInfo();
        }
    }

    /// <summary>Refills the current list from the table, in table order, up to three tasks of different lines.</summary>
    public void OnFinishTask()
    {
        var data = DataManager.Instance;
        if (data == null)
        {
            return;
        }

        var hero = GameApplication.Instance?.GetPlayer();
        // The count is read again on each pass, so the scan stops as soon as Append fills the last
        // place.
        for (int i = 0; i < data.GetTaskDataAmount() && _listCurrentTask.Count < CommonDefine._maxCurrentTask; i++)
        {
            var row = data.GetTaskDataByIdx(i);
            // A level limit of 0 means none, and without a hero the limit is not applied. Since a
            // line with a current task is passed over, its next unfinished row waits until that
            // task is gone.
            if (row == null || (hero != null && row._outMaxExploreLev != 0 && hero.GetMaxMapLev() >= row._outMaxExploreLev)
                || IsInFinishTask(row._id) || IsInCurrentTaskList(row._id) || IsHasSameLine(row._line))
            {
                continue;
            }

            if (row._id >= CommonDefine._maxTaskAmount)
            {
                // Its finish could never be recorded, so it would pay again after every claim.
                DataManager.Platform?.Log.Warning("Task: row " + row._id.ToString(CultureInfo.InvariantCulture) + " has an id of "
                    + CommonDefine._maxTaskAmount.ToString(CultureInfo.InvariantCulture) + " or more; not offered.");
                continue;
            }

            Append(row, 0);
            uiManager.Instance?.HintText(data.GetGameText(TextNewTask, data.GetLanguageCode(), "你获得了新的任务!"), new Vector4(0f, 1f, 0f, 1f));
            // Has to follow Append, because Seed reports through OnValChange, which reaches only
            // listed tasks. A task asking for level 10 given to a hero of level 12 starts at 12
            // and can be finished at once.
            Seed(row);
        }
    }

    /// <summary>Drops, without reward, current tasks the hero's best level has outgrown and that cannot be finished.</summary>
    public void TestDeleteBadMission()
    {
        // Without a hero the best level is 0, which reaches no nonzero limit, so nothing is
        // dropped.
        uint best = GameApplication.Instance?.GetPlayer()?.GetMaxMapLev() ?? 0;
        for (int place = 0; place < CommonDefine._maxCurrentTask; place++)
        {
            // GetCurrentTask returns null past the end, so the loop may run over unused places.
            // Tasks that can already be finished are kept, leaving their reward to be claimed.
            if (GetCurrentTask(place) is { } task && task._outMaxExploreLev != 0 && !CanFinishTask(task._id) && best >= task._outMaxExploreLev)
            {
                FinishTask(task._id, true);
            }
        }
    }

    public void PackJsonData(JsonRecordWriter data)
    {
        for (int i = 0; i < _arrFinishTaskFlag.Length; i++)
        {
            data.Add(FlagKeys, i, (long)_arrFinishTaskFlag[i]);
        }

        data.Add(Names.task_cnt, _listCurrentTask.Count);
        for (int i = 0; i < _listCurrentTask.Count; i++)
        {
            data.Add(data.Name("taskid", i), (long)_listCurrentTask[i]._id);
            data.Add(data.Name("taskdata", i), (long)_listCurrentTaskData[i]);
        }
    }

    /// <summary>Appends the saved tasks whose rows exist; the list is refilled at login, not here.</summary>
    public void UnpackFromJsonData(JsonRecord data)
    {
        for (int i = 0; i < _arrFinishTaskFlag.Length; i++)
        {
            _arrFinishTaskFlag[i] = data.ReadUInt(data.Name("flag", i));
        }

        int count = data.ReadInt("task_cnt");
        for (int i = 0; i < count; i++)
        {
            // The index follows the saved numbering, so a dropped task does not disturb the
            // reading of those after it.
            uint id = data.ReadUInt(data.Name("taskid", i));
            if (DataManager.Instance?.GetTaskData(id) is not { } row)
            {
                DataManager.Platform?.Log.Warning("Task: saved task " + id.ToString(CultureInfo.InvariantCulture) + " has no row; dropped.");
                continue;
            }

            // Saved progress is taken as it stands; Seed is not run for restored tasks.
            Append(row, data.ReadUInt(data.Name("taskdata", i)));
        }
    }

    /// <summary>
    /// Adds one entry to each parallel list. An empty reward slot still gets an Item, or later
    /// places in that list would no longer match their tasks.
    /// </summary>
    private void Append(TaskData row, uint progress)
    {
        _listCurrentTask.Add(row);
        _listCurrentTaskData.Add(progress);
        for (int slot = 0; slot < TaskData.RewardSlots; slot++)
        {
            var item = new Item();
            item.Create(row._arrItemID[slot]);
            item.SetCount(row._arrItemCnt[slot]);
            _listRewardItem[slot].Add(item);
        }
    }

    /// <summary>
    /// The place shared by the parallel lists, or -1 when the task is not current.
    /// </summary>
    private int PlaceOf(uint idTask) => _listCurrentTask.FindIndex(t => t._id == idTask);

    /// <summary>The written record's member names, encoded once.</summary>
    private static class Names
    {
        public static readonly JsonEncodedText task_cnt = JsonEncodedText.Encode("task_cnt");
    }
}
