/*
 * Tracks progress in two arrays indexed by the achievement kind's number: the value reached and
 * the count of steps claimed. Game code feeds values through OnValAdd or OnValChange;
 * CanFinishArchievement compares them with the kind's data row, and OnFinishArchievement pays the
 * gems and moves on one step. The step count doubles as the index of the next target and reward in
 * that row, so it must be checked against _maxAchievementLevel before each lookup. PackJsonData
 * and UnpackFromJsonData carry both arrays to and from the save.
 */
using System.Globalization;
using System.Text.Json;

namespace Delve.Game;

/// <summary>The hero's achievement progress: one value and the steps claimed per kind.</summary>
public sealed class Archievement
{
    private static readonly IndexedKeys EntryKeys = new("_arch", string.Empty, KindCount);

    public const int KindCount = (int)eAchievementType.eATAchievementTypeMax;

    internal readonly uint[] _arrVal = new uint[KindCount];
    internal readonly uint[] _arrStep = new uint[KindCount];

    public void OnValAdd(eAchievementType type, int val1)
    {
        if (IsKind(type))
        {
            // Unchecked, so a negative amount subtracts by wrapping: 10 with -3 gives 7.
            _arrVal[(int)type] = unchecked(_arrVal[(int)type] + (uint)val1);
        }
    }

    /// <summary>Keeps the best value: the higher, or for the arena rank the lower (0 is no rank).</summary>
    public void OnValChange(eAchievementType type, int val1)
    {
        if (!IsKind(type))
        {
            return;
        }

        ref uint stored = ref _arrVal[(int)type];
        if (type == eAchievementType.eATArenaRank)
        {
            // With rank 50 stored, 20 replaces it and 60 does not; a stored 0 gives way to any
            // rank.
            if ((long)val1 < stored || stored == 0)
            {
                stored = unchecked((uint)val1);
            }
        }
        else if (val1 > (long)stored)
        {
            // The cast loses nothing: val1 has just proved greater than a stored value that is at
            // least 0.
            stored = (uint)val1;
        }
    }

    public bool CanFinishArchievement(eAchievementType type)
    {
        if (!IsKind(type) || Row(type) is not { } row || _arrStep[(int)type] >= CommonDefine._maxAchievementLevel)
        {
            return false;
        }

        uint s = _arrStep[(int)type];
        uint v = _arrVal[(int)type];
        // Rank targets are met from below: target 100 accepts rank 80 but not 120, and 0 is no
        // rank. Other kinds need at least the target.
        return type == eAchievementType.eATArenaRank ? v != 0 && row._arrData1[s] >= v : v >= row._arrData1[s];
    }

    public uint GetCanFinishArchievementAmount() =>
        (uint)Enumerable.Range(0, KindCount).Count(i => CanFinishArchievement((eAchievementType)i));

    /// <summary>Claims the next step: its gems go to the hero.</summary>
    public void OnFinishArchievement(eAchievementType type)
    {
        if (!CanFinishArchievement(type))
        {
            return;
        }

        // Read before the step rises, since the step picks the reward. The check above has already
        // ruled out a missing row and a step past the end.
        uint gems = Row(type)!._arrGemReward[_arrStep[(int)type]];
        if (GameApplication.Instance?.GetPlayer() is { } hero)
        {
            // AddGem takes an int, so a larger reward is capped for it, while _uAchvGem adds the
            // uncapped figure.
            hero.AddGem((int)Math.Min(gems, (uint)int.MaxValue));
            hero._uAchvGem += gems;
        }

        // The value is not reset, so progress is cumulative: with targets 10 and 50, a value of 60
        // allows two claims in a row.
        _arrStep[(int)type]++;
    }

    public float GetCurrentPercent(eAchievementType type)
    {
        if (!IsKind(type) || Row(type) is not { } row)
        {
            return 0f;
        }

        uint s = _arrStep[(int)type];
        if (s >= CommonDefine._maxAchievementLevel)
        {
            return 1f;
        }

        uint v = _arrVal[(int)type];
        if (type == eAchievementType.eATArenaRank)
        {
            return v == 0 ? 0.5f : 0f;
        }

        // A zero target counts as complete, which avoids dividing by zero. The ratio is not
        // capped: 30 against a target of 20 gives 1.5.
        return row._arrData1[s] == 0 ? 1f : (float)v / row._arrData1[s];
    }

    /// <summary>
    /// Once all steps are claimed, the last target is returned in place of the stored value.
    /// </summary>
    public uint GetCurrentValue(eAchievementType type) =>
        !IsKind(type) || Row(type) is not { } row ? 0
        : _arrStep[(int)type] >= CommonDefine._maxAchievementLevel ? row._arrData1[CommonDefine._maxAchievementLevel - 1] : _arrVal[(int)type];

    /// <summary>
    /// The index stops at the last step, so a finished kind keeps showing its final target.
    /// </summary>
    public uint GetCurrentTargetValue(eAchievementType type) =>
        !IsKind(type) || Row(type) is not { } row ? 0 : row._arrData1[Math.Min(_arrStep[(int)type], CommonDefine._maxAchievementLevel - 1)];

    public uint GetCurrentReward(eAchievementType type) =>
        !IsKind(type) || Row(type) is not { } row || _arrStep[(int)type] >= CommonDefine._maxAchievementLevel ? 0 : row._arrGemReward[_arrStep[(int)type]];

    public uint GetArchievementStep(eAchievementType type) => IsKind(type) ? _arrStep[(int)type] : 0;

    /// <summary>
    /// An unknown kind reads as step 0 and so is not reported as gone.
    /// </summary>
    public bool isArchievementGone(eAchievementType type) => GetArchievementStep(type) >= CommonDefine._maxAchievementLevel;

    public uint GetTotalStep() => (uint)(CommonDefine._maxAchievementLevel * KindCount);

    /// <summary>
    /// Summed as long because LINQ's Sum has no overload for uint.
    /// </summary>
    public uint GetFinishStep() => (uint)_arrStep.Sum(s => (long)s);

    /// <summary>
    /// Entries are keyed by the kind's number, so renumbering eAchievementType would attach saved
    /// progress to other kinds.
    /// </summary>
    public void PackJsonData(JsonRecordWriter data)
    {
        data.Add(Names.arch_cnt, KindCount);
        for (int i = 0; i < KindCount; i++)
        {
            data.BeginObject(EntryKeys, i);
            data.Add(Names.arch_val, (long)_arrVal[i]);
            data.Add(Names.arch_step, (long)_arrStep[i]);
            data.EndObject();
        }
    }

    /// <summary>Reads the saved kinds; entries past the known kinds are ignored.</summary>
    public void UnpackFromJsonData(JsonRecord data)
    {
        int count = data.ReadInt("arch_cnt");
        // Stops at the smaller of the saved count and KindCount; kinds beyond a shorter record
        // keep their present values.
        for (int i = 0; i < count && i < KindCount; i++)
        {
            var entry = data.ReadObject(EntryKeys, i);
            _arrVal[i] = entry.ReadUInt("arch_val");
            _arrStep[i] = entry.ReadUInt("arch_step");
        }
    }

    /// <summary>
    /// Guards the array lookups; it also turns away eATAchievementTypeMax, which is the count and
    /// not a kind.
    /// </summary>
    private static bool IsKind(eAchievementType type) => type >= 0 && (int)type < KindCount;

    private static AchievementData? Row(eAchievementType type) => DataManager.Instance?.GetAchievementDataByType((uint)type);

    /// <summary>The written record's member names, encoded once.</summary>
    private static class Names
    {
        /// <summary>
        /// These must stay equal to the literal names UnpackFromJsonData reads, or saved progress
        /// will not be found.
        /// </summary>
        public static readonly JsonEncodedText arch_cnt = JsonEncodedText.Encode("arch_cnt");
        public static readonly JsonEncodedText arch_val = JsonEncodedText.Encode("arch_val");
        public static readonly JsonEncodedText arch_step = JsonEncodedText.Encode("arch_step");
    }
}
