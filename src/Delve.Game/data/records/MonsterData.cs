/*
 * Describes a monster kind as loaded from its table row: looks, team, level, rewards, spawn times,
 * skills and attributes. Read fills it strictly by column position, with two repeated groups (team
 * members and skills) between the single values and the attribute block at the end. Both map and
 * UI scale get a default when the row holds 0; the other values are taken as they are.
 */
namespace Delve.Game;

/// <summary>One kind of monster: a row of "@monster".</summary>
public sealed class MonsterData
{
    public const int _maxMonsterSkill = 2;
    public const int ColumnCount = 87;

    public uint _id { get; internal set; }

    /// <summary>The kind reported to tasks when it is killed; 0 reports nothing.</summary>
    public uint _idView { get; internal set; }
    public uint _idNameTxt { get; internal set; }

    /// <summary>No column fills it; stays 0.</summary>
    public uint _idDescTxt { get; internal set; }
    public uint _uType { get; internal set; }
    public string _prefab { get; internal set; } = string.Empty;
    public string _icon { get; internal set; } = string.Empty;
    public uint[] _arrTeamMemberMonsterID { get; } = new uint[CommonDefine._maxMonsterTeamMember];
    public float _fMapScale { get; internal set; }
    public float _fUIScale { get; internal set; }
    public float _fRot { get; internal set; }
    public uint _uLevel { get; internal set; }
    public uint _uKillExpMin { get; internal set; }
    public uint _uKillExpMax { get; internal set; }
    public uint _uSoulMin { get; internal set; }
    public uint _uSoulMax { get; internal set; }
    public uint _idDropTable { get; internal set; }
    public uint _idTrapStatus { get; internal set; }
    public uint _uSpawnLoopTime { get; internal set; }
    public uint _uSpawnFixTimeEveryDayBegin { get; internal set; }
    public uint _uSpawnFixTimeEveryDayEnd { get; internal set; }
    /// <summary>
    /// The three skill arrays run in parallel: entry i of each belongs to the same skill slot, so
    /// the condition type and data at i apply to the skill id at i.
    /// </summary>
    public uint[] _arrAISkillConditionType { get; } = new uint[_maxMonsterSkill];
    public float[] _arrAISkillConditionData { get; } = new float[_maxMonsterSkill];
    public uint[] _arrSkillID { get; } = new uint[_maxMonsterSkill];
    public RoleAttr _attr { get; internal set; } = new();

    public string getName() => RecordText.Get(_idNameTxt);

    public string getDesc() => RecordText.Get(_idDescTxt);

    internal static MonsterData Read(RecordRow r)
    {
        var data = new MonsterData
        {
            _id = r.U(0),
            _idView = r.U(1),
            _idNameTxt = r.U(2),
            _uType = r.U(3),
            _prefab = r.Text(4),
            _icon = r.Text(5),
        };
        for (int i = 0; i < data._arrTeamMemberMonsterID.Length; i++)
        {
            // The row has columns 6 to 9 for team members, since the map scale follows at 10. A
            // member limit above four would read the scales as monster ids unless the later
            // columns move too.
            data._arrTeamMemberMonsterID[i] = r.U(6 + i);
        }

        float mapScale = r.F(10);
        float uiScale = r.F(11);
        // A 0 in a scale column selects the default, 0.5 on the map and 1 in the UI, so neither
        // property is 0 after Read. A row with 0 and 1.2 gives 0.5 and 1.2.
        data._fMapScale = mapScale == 0f ? 0.5f : mapScale;
        data._fUIScale = uiScale == 0f ? 1f : uiScale;
        data._fRot = r.F(12);
        data._uLevel = r.U(13);
        data._uKillExpMin = r.U(14);
        data._uKillExpMax = r.U(15);
        data._uSoulMin = r.U(16);
        data._uSoulMax = r.U(17);
        data._idDropTable = r.U(18);
        data._idTrapStatus = r.U(19);
        data._uSpawnLoopTime = r.U(20);
        data._uSpawnFixTimeEveryDayBegin = r.U(21);
        data._uSpawnFixTimeEveryDayEnd = r.U(22);
        for (int i = 0; i < _maxMonsterSkill; i++)
        {
            // Slot 0 takes columns 23 to 25 and slot 1 takes 26 to 28. Raising _maxMonsterSkill to
            // 3 would run into the attribute block at 29.
            data._arrAISkillConditionType[i] = r.U(23 + (3 * i));
            data._arrAISkillConditionData[i] = r.F(24 + (3 * i));
            data._arrSkillID[i] = r.U(25 + (3 * i));
        }

        // The block has the 58 columns from 29 to 86, as many as ItemData leaves for its own.
        data._attr = r.Attr(29);
        return data;
    }
}
