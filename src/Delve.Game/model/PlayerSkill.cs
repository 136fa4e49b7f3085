/*
 * Holds the skills a character has learnt and runs their learning, cool-downs and casting.
 * Learning by group goes through WhyCannotLearn, then swaps the held level for the next one, so
 * that path keeps one entry per group. UseSkill remembers the cast id, and OnSkillAttack later
 * uses it to find the skill that the hit belongs to. Passive skills act through a status on the
 * owner, which LearnSkill adds and the delete methods take away. Update has to be called with the
 * elapsed time for the cool-downs to run out.
 */
using System.Globalization;
using System.Text.Json;

namespace Delve.Game;

/// <summary>A player character's learnt skills, in learning order, with the common cool-down.</summary>
public sealed class PlayerSkill
{
    /// <summary>Seconds every skill waits after any cast.</summary>
    public const float CommonCoolTime = 1f;

    /// <summary>
    /// Supplies the hero level for the learning rules and carries the statuses of passive skills.
    /// </summary>
    internal readonly IRole _owner;
    internal readonly List<Skill> _arrSkillList = new();
    /// <summary>
    /// Written by UseSkill and read by OnSkillAttack. It is an id, not a reference, so a skill that
    /// has left the list in between is not found and the hit does nothing.
    /// </summary>
    internal uint _idLastSkill;
    internal float _fCommonCoolTime;

    public PlayerSkill(IRole owner) => _owner = owner;

    public int GetSkillAmount() => _arrSkillList.Count;

    public Skill? GetSkillByIdx(int idx) => idx >= 0 && idx < _arrSkillList.Count ? _arrSkillList[idx] : null;

    public void Update(float dt)
    {
        // Stops at exactly 0: with 0.2 seconds left, a frame of 0.3 gives 0, not -0.1.
        _fCommonCoolTime = dt >= _fCommonCoolTime ? 0f : _fCommonCoolTime - dt;
        foreach (var skill in _arrSkillList)
        {
            skill.Update(dt);
        }
    }

    public float GetCommonCoolTime() => _fCommonCoolTime;

    /// <summary>Casts the learnt skill with that id after the common cool-down is set; nothing when none is learnt.</summary>
    public void UseSkill(uint id, IRole? target)
    {
        var skill = Find(id);
        if (skill == null)
        {
            return;
        }

        // The id and the common wait are set before Cast, so a hit raised during the cast already
        // finds its skill, and a cool-down that Cast may write is not touched afterwards. Neither
        // cool-down is tested in this method.
        _idLastSkill = id;
        SetCommonCoolTime(CommonCoolTime);
        skill.Cast(target);
    }

    public void SetCommonCoolTime(float fTime)
    {
        _fCommonCoolTime = fTime;
        foreach (var skill in _arrSkillList)
        {
            // Only raises a skill's wait. With fTime 1, a skill with 0.4 seconds left goes to 1,
            // while one with 5 seconds left keeps its 5; a plain assignment would shorten long
            // cool-downs.
            if (skill._fCoolLeaveTimeSec < fTime)
            {
                skill._fCoolLeaveTimeSec = fTime;
            }
        }
    }

    public void OnSkillAttack(IRole? target) => Find(_idLastSkill)?.OnSkillAttack(target);

    public Skill? GetSkillByGroundID(uint idGround)
    {
        foreach (var skill in _arrSkillList)
        {
            if (SkillData.GetGroundID(skill._id) == idGround)
            {
                return skill;
            }
        }

        return null;
    }

    /// <summary>The next id to learn in the group: level 1 when none is learnt, 0 past level 99.</summary>
    public uint GetLearnSkillIDByGroundID(uint idGround)
    {
        // A held skill leads to its id plus 1, which relies on the levels of a group having
        // consecutive ids.
        var held = GetSkillByGroundID(idGround);
        if (held == null)
        {
            return SkillData.GetFirstSkillIDByGroundID(idGround);
        }

        return SkillData.GetLevel(held._id) >= SkillData.GetSkillMaxLevel() ? 0 : held._id + 1;
    }

    public bool CanLearnSkillByGroundID(uint idGround, uint uLeaveSkillAttrPoint) =>
        WhyCannotLearn(idGround, uLeaveSkillAttrPoint) == SkillLearnRefusal.None;

    /// <summary>What keeps the group's next level from being learnt now, in the order the rules are tried; None when it can be.</summary>
    public SkillLearnRefusal WhyCannotLearn(uint idGround, uint uLeaveSkillAttrPoint)
    {
        // An id of 0, an id without a row and an absent DataManager all end as NoNextLevel. The
        // limits tested below come from the row of the level to be learnt, not of the one held.
        uint next = GetLearnSkillIDByGroundID(idGround);
        var row = next == 0 ? null : DataManager.Instance?.GetSkillData(next);
        if (row == null)
        {
            return SkillLearnRefusal.NoNextLevel;
        }

        if (_owner.GetLevel() < row._uLearnLimitLevel)
        {
            return SkillLearnRefusal.HeroLevel;
        }

        // Only passive skills ask for a free point here; an active skill passes with 0 points.
        if (row._bUnactiveSkill && uLeaveSkillAttrPoint == 0)
        {
            return SkillLearnRefusal.NoSkillPoint;
        }

        // Compared by group, so holding any level of the excluding skill blocks this one, not just
        // the level named in the row.
        if (row._idLearnNoSkill != 0 && GetSkillByGroundID(SkillData.GetGroundID(row._idLearnNoSkill)) != null)
        {
            return SkillLearnRefusal.Excluded;
        }

        // Counts levels, not skills, and includes the group's own held level. With 5 required,
        // skills at levels 3 and 1 give 4 and are refused; one more level in the tree lets it
        // pass.
        return row._uLearnPrePoints > 0 && GetLearntLevelsInTree(SkillData.GetTreeID(next)) < row._uLearnPrePoints
            ? SkillLearnRefusal.TreeLevels
            : SkillLearnRefusal.None;
    }

    /// <summary>The levels learnt in one skill tree, added up.</summary>
    public uint GetLearntLevelsInTree(uint tree)
    {
        uint levels = 0;
        foreach (var skill in _arrSkillList)
        {
            if (SkillData.GetTreeID(skill._id) == tree)
            {
                levels += SkillData.GetLevel(skill._id);
            }
        }

        return levels;
    }

    /// <summary>Replaces the group's skill with its next level; the caller spends the point.</summary>
    public Skill? LearnSkillByGround(uint idGround, uint uLeaveSkillAttrPoint)
    {
        if (!CanLearnSkillByGroundID(idGround, uLeaveSkillAttrPoint))
        {
            return null;
        }

        // The next id must be read before the old skill is deleted. With level 3 held it is level
        // 4; read after the deletion, the group would look unlearnt and fall back to level 1.
        uint next = GetLearnSkillIDByGroundID(idGround);
        DeleteSkillByGround(idGround);
        // The new level goes to the end of the list, so the positions used by GetSkillByIdx and
        // GetActiveSkillByIdx can shift after an upgrade.
        return LearnSkill(next);
    }

    /// <summary>Adds the skill; a passive skill's self status is added for as long as it is learnt.</summary>
    public Skill? LearnSkill(uint idSkill)
    {
        var skill = new Skill(_owner);
        // Nothing has been added to the list or the owner yet, so a failed Create leaves both
        // unchanged.
        if (!skill.Create(idSkill))
        {
            return null;
        }

        _arrSkillList.Add(skill);
        if (skill._data!._bUnactiveSkill && skill._data._idSelfStatus != 0)
        {
            _owner._roleStatus.AddStatus(skill._data._idSelfStatus, 0);
        }

        return skill;
    }

    public void DeleteSkillByGround(uint idGround)
    {
        var skill = GetSkillByGroundID(idGround);
        if (skill == null)
        {
            return;
        }

        // The passive flag is not looked at here, so a self status of an active skill is removed
        // as well if the owner has it.
        if (skill._data is { _idSelfStatus: not 0 } data)
        {
            _owner._roleStatus.RemoveStatus(data._idSelfStatus);
        }

        _arrSkillList.Remove(skill);
    }

    /// <summary>Removes every skill whose passive flag equals bUnactive; passive ones lose their status.</summary>
    public void DeleteAllkill(bool bUnactive)
    {
        // Walks backwards so that RemoveAt moves only entries already visited; a forward walk
        // would skip the one after each removal.
        for (int i = _arrSkillList.Count - 1; i >= 0; i--)
        {
            var skill = _arrSkillList[i];
            // A skill without a row counts as not passive, so it goes when bUnactive is false.
            bool passive = skill._data?._bUnactiveSkill ?? false;
            if (passive != bUnactive)
            {
                continue;
            }

            if (passive && skill._data!._idSelfStatus != 0)
            {
                _owner._roleStatus.RemoveStatus(skill._data._idSelfStatus);
            }

            _arrSkillList.RemoveAt(i);
        }
    }

    /// <summary>
    /// Touches the skills' own waits only; the common cool-down keeps running.
    /// </summary>
    public void ClearAllCoolTime()
    {
        foreach (var skill in _arrSkillList)
        {
            skill._fCoolLeaveTimeSec = 0f;
        }
    }

    public uint GetUnactiveSkillAmount() => (uint)_arrSkillList.Count(s => s._data?._bUnactiveSkill ?? false);

    public uint GetActiveSkillAmount() => (uint)_arrSkillList.Count(IsBarSkill);

    public Skill? GetActiveSkillByIdx(uint idx)
    {
        uint n = 0;
        foreach (var skill in _arrSkillList)
        {
            // The counter moves on bar skills alone, because && skips n++ for the others. In a
            // list of passive, bar, pet, bar, index 1 returns the fourth entry.
            if (IsBarSkill(skill) && n++ == idx)
            {
                return skill;
            }
        }

        return null;
    }

    public Skill? GetCurrentPetSkill(uint idSkill) => Find(idSkill);

    public void PackJsonData(JsonRecordWriter data)
    {
        // The count is written first and the skills follow under numbered names, which
        // UnpackFromJsonData rebuilds with the same prefix and index; change both sides together.
        data.Add(Names.SKA, _arrSkillList.Count);
        for (int i = 0; i < _arrSkillList.Count; i++)
        {
            data.BeginObject(data.Name("SK", i));
            _arrSkillList[i].PackJsonData(data);
            data.EndObject();
        }
    }

    /// <summary>Appends the saved skills whose rows exist; passive statuses come with the saved statuses.</summary>
    public void UnpackFromJsonData(JsonRecord data)
    {
        int count = data.ReadInt("SKA");
        for (int i = 0; i < count; i++)
        {
            var skill = new Skill(_owner);
            if (skill.UnpackFromJsonData(data.ReadObject(data.Name("SK", i))))
            {
                // Added after the skills already in the list, so the list should be empty before
                // loading. Dropped entries leave no gap: if the middle one of three has no row,
                // the next save numbers the remaining two 0 and 1.
                _arrSkillList.Add(skill);
            }
            else
            {
                DataManager.Platform?.Log.Warning("PlayerSkill: saved skill " + skill._id.ToString(CultureInfo.InvariantCulture) + " has no row; dropped.");
            }
        }
    }

    private static bool IsBarSkill(Skill skill) => skill._data is { } d && !d._bUnactiveSkill && !d._bPetSkill;

    private Skill? Find(uint id)
    {
        foreach (var skill in _arrSkillList)
        {
            if (skill._id == id)
            {
                return skill;
            }
        }

        return null;
    }

    /// <summary>The written record's member names, encoded once.</summary>
    private static class Names
    {
        public static readonly JsonEncodedText SKA = JsonEncodedText.Encode("SKA");
    }
}

