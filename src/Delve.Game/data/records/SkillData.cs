/*
 * Carries one skill level's costs, damage, statuses, learning rules and effect names, and splits
 * skill ids into tree, group and level. The instance getters pass _id to the static ones, so both
 * give the same answer for the same id. Read maps the columns by fixed position, turning most
 * percent cells into fractions and 0 or non-zero cells into booleans. Texts are stored as they
 * stand, while a number that does not parse clears r.Ok and the record is then not to be used.
 */
namespace Delve.Game;

/// <summary>
/// One level of one skill: a row of "@skill". A skill id is tree × 100000 + group × 100 + level.
/// </summary>
public sealed class SkillData
{
    public const int ColumnCount = 29;

    /// <summary>
    /// Id 100203 is tree 1, group 2, level 3: 100203 / 100000 = 1, 203 / 100 = 2 and 100203 % 100 =
    /// 3.
    /// </summary>
    public uint _id { get; internal set; }
    public uint _idNameTxt { get; internal set; }
    public uint _idDescTxt { get; internal set; }
    public string _icon { get; internal set; } = string.Empty;
    public float _fCoolTimeSecond { get; internal set; }

    /// <summary>Mana cost per level of the caster.</summary>
    public int _nMpConsume { get; internal set; }

    /// <summary>Passive: learning it gives the owner its self status; it is never cast.</summary>
    public bool _bUnactiveSkill { get; internal set; }
    public bool _bAOESkill { get; internal set; }
    public int _nHpDamage { get; internal set; }
    /// <summary>
    /// Stored as a fraction, like the other fields Read fills through Percent: a cell of 25 becomes
    /// 0.25.
    /// </summary>
    public float _fHpRecoveryByMagicPercent { get; internal set; }
    public float _fDamageRecoveryPercent { get; internal set; }
    public float _fAttackAddonPercent { get; internal set; }
    public float _fFireDamagePercent { get; internal set; }
    public float _fIceDamagePercent { get; internal set; }
    public float _fThunderDamagePercent { get; internal set; }
    public float _fToxicDamagePercent { get; internal set; }
    public uint _idSelfStatus { get; internal set; }
    public float _fMagicProtectedByMagicPercent { get; internal set; }
    public uint _idTargetStatus { get; internal set; }
    public uint _uLearnLimitLevel { get; internal set; }

    /// <summary>A skill whose group, once owned, forbids learning this one; 0 none.</summary>
    public uint _idLearnNoSkill { get; internal set; }
    public uint _uLearnPrePoints { get; internal set; }
    public string _selfFX { get; internal set; } = string.Empty;
    public string _skillAnim { get; internal set; } = string.Empty;
    public string _targetFX { get; internal set; } = string.Empty;
    public string _castAudioName { get; internal set; } = string.Empty;
    /// <summary>
    /// Read with F and not Percent, so it keeps the scale of the table and is not divided by 100.
    /// </summary>
    public float _fAIConditionLowHP { get; internal set; }
    public uint _uAIPriority { get; internal set; }
    public bool _bPetSkill { get; internal set; }

    public uint GetSkillTreeID() => GetTreeID(_id);

    public uint GetSkillGroundID() => GetGroundID(_id);

    public uint GetSkillLevel() => GetLevel(_id);

    public static uint GetTreeID(uint idSkill) => idSkill / 100000;

    /// <summary>
    /// The tree part is dropped first, so 100203 and 200203 both give group 2; compare the tree as
    /// well where that difference matters.
    /// </summary>
    public static uint GetGroundID(uint idSkill) => idSkill % 100000 / 100;

    public static uint GetLevel(uint idSkill) => idSkill % 100;

    /// <summary>
    /// The level takes the last two digits of the id, so 99 is the highest it can hold; one more
    /// would carry into the group.
    /// </summary>
    public static uint GetSkillMaxLevel() => 99;

    /// <summary>The id of the first listed skill of the group whose level is 1; 0 when there is none.</summary>
    public static uint GetFirstSkillIDByGroundID(uint idGround) =>
        DataManager.Instance?.GetFirstSkillIDByGroundID(idGround) ?? 0;

    /// <summary>
    /// Grows linearly with the level passed in: a cost of 3 at level 20 gives 60. Nothing is
    /// compared with the mana available here.
    /// </summary>
    public int GetConsumeMP(int lev) => lev * _nMpConsume;

    public bool IsPetSkill() => _bPetSkill;

    public string getName() => RecordText.Get(_idNameTxt);

    public string getDesc() => RecordText.Get(_idDescTxt);

    /// <summary>
    /// The initialisers run in written order, which is also column order, so r.FailedColumn names
    /// the leftmost bad numeric cell. Text cells never fail, even when empty.
    /// </summary>
    internal static SkillData Read(RecordRow r) => new()
    {
        _id = r.U(0),
        _idNameTxt = r.U(1),
        _idDescTxt = r.U(2),
        _icon = r.Text(3),
        _fCoolTimeSecond = r.F(4),
        _nMpConsume = r.I(5),
        _bUnactiveSkill = r.Flag(6),
        _bAOESkill = r.Flag(7),
        _nHpDamage = r.I(8),
        _fHpRecoveryByMagicPercent = r.Percent(9),
        _fDamageRecoveryPercent = r.Percent(10),
        _fAttackAddonPercent = r.Percent(11),
        _fFireDamagePercent = r.Percent(12),
        _fIceDamagePercent = r.Percent(13),
        _fThunderDamagePercent = r.Percent(14),
        _fToxicDamagePercent = r.Percent(15),
        _idSelfStatus = r.U(16),
        _fMagicProtectedByMagicPercent = r.Percent(17),
        _idTargetStatus = r.U(18),

        // Column 19 fills the excluding skill and column 20 the learn level.
        _idLearnNoSkill = r.U(19),
        _uLearnLimitLevel = r.U(20),
        _uLearnPrePoints = r.U(21),
        _selfFX = r.Text(22),
        _skillAnim = r.Text(23),
        _targetFX = r.Text(24),
        _castAudioName = r.Text(25),
        _fAIConditionLowHP = r.F(26),
        _uAIPriority = r.U(27),
        _bPetSkill = r.Flag(28),
    };
}
