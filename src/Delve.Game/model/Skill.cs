/*
 * Carries one skill of an actor from readiness through casting to the hit, and saves its state.
 * Create or UnpackFromJsonData must find a row first: without one CanCast is false, and Cast and
 * OnSkillAttack return at once. Cast pays the cost and applies the effects on the owner;
 * OnSkillAttack is a separate call that takes each target through HitOne, which gets its damage
 * from DamageAmount. The cool-down that Cast starts is run down by Update.
 */
using System.Text.Json;

namespace Delve.Game;

/// <summary>One skill held by an actor: its row and the cool-down left.</summary>
public sealed class Skill
{
    public const string DefaultSkillAnim = "SKILL1";
    /// <summary>
    /// The self effect and the target effect are both played under this one node name.
    /// </summary>
    public const string FXName = "pfx";

    internal readonly IRole _owner;
    internal uint _id;
    /// <summary>
    /// Seconds left. Exactly zero means ready, so Update sets 0 on the last step instead of letting
    /// the value go negative.
    /// </summary>
    internal float _fCoolLeaveTimeSec;
    internal SkillData? _data;

    public Skill(IRole owner) => _owner = owner;

    public uint GetID() => _id;

    public SkillData? GetData() => _data;

    public float GetCoolLeaveTime() => _fCoolLeaveTimeSec;

    public void SetCoolLeaveTime(float fTime) => _fCoolLeaveTimeSec = fTime;

    /// <summary>Sets the id and its row with no cool-down; false when the id has no row.</summary>
    public bool Create(uint id)
    {
        // The id is kept even when no row is found, so PackJsonData still writes it.
        _id = id;
        _fCoolLeaveTimeSec = 0f;
        _data = DataManager.Instance?.GetSkillData(id);
        return _data != null;
    }

    /// <summary>
    /// The cost grows with the owner's level: a row cost of 12 at level 5 needs 60 mana. The
    /// product is taken as long so a high cost cannot overflow int.
    /// </summary>
    public bool CanCast() =>
        _data != null && _fCoolLeaveTimeSec == 0f && _owner.GetMp() >= _data._nMpConsume * (long)_owner.GetLevel();

    public bool IsInCoolTime() => _fCoolLeaveTimeSec != 0f;

    /// <summary>
    /// Falls from 1 after a cast to 0: 3 seconds left of 12 gives 0.25. A row without a cool-down
    /// returns 0 early, which avoids dividing by zero.
    /// </summary>
    public float GetCoolTimePercent() => _data == null || _data._fCoolTimeSecond == 0f ? 0f : _fCoolLeaveTimeSec / _data._fCoolTimeSecond;

    public void Update(float dt) => _fCoolLeaveTimeSec = dt >= _fCoolLeaveTimeSec ? 0f : _fCoolLeaveTimeSec - dt;

    /// <summary>Spends the mana, heals, starts the animation and the self status, and starts the cool-down.</summary>
    public void Cast(IRole? target)
    {
        var data = _data;
        if (data == null)
        {
            return;
        }

        // Mana and cool-down are not tested here, so CanCast has to be asked before the call.
        _owner.AddMp(-(int)(data._nMpConsume * (long)_owner.GetLevel()));
        if (!string.IsNullOrEmpty(data._castAudioName))
        {
            AudioManager.Instance.Play(_eAudioLayer.AudioEffect, data._castAudioName);
        }

        if (data._fHpRecoveryByMagicPercent != 0f)
        {
            // Magic 200 with a percent of 1.5 asks for 350. The number shown is what AddHp
            // returns, not what was asked for.
            int gain = _owner.AddHp((int)(data._fHpRecoveryByMagicPercent * _owner.GetAttr().GetVal(eRoleAttr.eRAMagicVal) + 50f));
            if (gain > 0)
            {
                _owner.ShowDamageEffect(gain, _id, false, false);
            }
        }

        _owner.PlayAnim(string.IsNullOrEmpty(data._skillAnim) ? DefaultSkillAnim : data._skillAnim);
        if (data._bPetSkill)
        {
            _owner.PlayFollowPetAnim("ATTACK");
        }

        if (!string.IsNullOrEmpty(data._selfFX))
        {
            _owner.PlayFX(data._selfFX, FXName, string.Empty);
        }

        if (data._idSelfStatus != 0)
        {
            var status = _owner._roleStatus.AddStatus(data._idSelfStatus, 0);
            if (status != null && data._fMagicProtectedByMagicPercent != 0f)
            {
                // Magic 150 with a percent of 2 gives 400. The value is set after AddStatus
                // because it belongs to the status, not to its row.
                status._nMagicProtectedVal = (uint)(int)(data._fMagicProtectedByMagicPercent * _owner.GetAttr().GetVal(eRoleAttr.eRAMagicVal) + 100f);
            }
        }

        if (data._fCoolTimeSecond != 0f)
        {
            _fCoolLeaveTimeSec = data._fCoolTimeSecond;
        }
    }

    /// <summary>The skill's hit on the target, or on every member of the target's team for an area skill.</summary>
    public void OnSkillAttack(IRole? target)
    {
        if (target == null || _data == null)
        {
            return;
        }

        if (!_data._bAOESkill)
        {
            HitOne(target);
            return;
        }

        uint count = target.GetTeamMemberAmount();
        for (uint i = 0; i < count; i++)
        {
            if (target.GetTeamMemberByIdx(i) is { } member)
            {
                HitOne(member);
            }
        }
    }

    public void PackJsonData(JsonRecordWriter data)
    {
        data.Add(Names.id, (long)_id);
        data.Add(Names.Sec, (double)_fCoolLeaveTimeSec);
    }

    /// <summary>Reads the saved id and cool-down; false when the id has no row.</summary>
    public bool UnpackFromJsonData(JsonRecord data)
    {
        // Create must run before the cool-down is read, because it resets the cool-down to zero.
        bool known = Create(data.ReadUInt("id"));
        _fCoolLeaveTimeSec = data.ReadFloat("Sec");
        return known;
    }

    /// <summary>The damage of this skill on one target before the damage rate.</summary>
    internal int DamageAmount(IRole t)
    {
        var data = _data!;
        var attr = _owner.GetAttr();
        // The first element with a percent other than zero decides the whole result; later
        // elements and the attack roll are then not used.
        for (int k = 0; k < IRole.ElementDamages.Length; k++)
        {
            float percent = ElementPercent(data, k);
            if (percent == 0f)
            {
                continue;
            }

            var damage = IRole.ElementDamages[k];
            // The target's attribute numbered one below the element's damage reduces it in
            // thousandths. At 250 the factor is 0.75, so a row damage of 40 plus 100 * 1.5 gives
            // 142. From 1000 up the factor stays 0.
            float factor = Math.Max(0f, 1f - t.GetAttr().GetVal(damage - 1) / 1000f);
            return (int)(factor * (data._nHpDamage + attr.GetVal(damage) * percent));
        }

        if (data._fAttackAddonPercent != 0f)
        {
            int a = (int)attr.GetVal(eRoleAttr.eRAAttackMinVal);
            int b = (int)attr.GetVal(eRoleAttr.eRAAttackMaxVal);
            // The bounds are sorted first, since attributes may leave the minimum above the
            // maximum.
            int roll = IRole.Next(Math.Min(a, b), Math.Max(a, b));
            // Piercing cancels defence but cannot take it below zero. Defence 700 against piercing
            // 200 gives 1500, so a roll of 100 at 1.5 plus row damage 50 becomes 200 * 1000 / 1500
            // = 133.
            float armour = Math.Max(0f, t.GetAttr().GetVal(eRoleAttr.eRADefenseVal) - attr.GetVal(eRoleAttr.eRAPiercingForce)) + 1000f;
            return (int)((roll * data._fAttackAddonPercent + data._nHpDamage) * 1000f / armour);
        }

        return 0;
    }

    /// <summary>
    /// The index follows the order of IRole.ElementDamages; change both together.
    /// </summary>
    private static float ElementPercent(SkillData data, int k) => k switch
    {
        0 => data._fFireDamagePercent,
        1 => data._fIceDamagePercent,
        2 => data._fThunderDamagePercent,
        _ => data._fToxicDamagePercent,
    };

    private void HitOne(IRole t)
    {
        var data = _data!;

        // A member already dead takes nothing and is not reported again.
        if (t.GetHp() <= 0)
        {
            return;
        }

        int amount = (int)(DamageAmount(t) * _owner.GetDamageRate());
        // A computed damage of 0 still goes out as -1, so a hit on a living target asks for at
        // least one point.
        int change = amount == 0 ? -1 : -amount;
        // The target's statuses may reduce the change before it reaches its health.
        int passed = t._roleStatus.OnDecHp(change);
        int real = t.AddHp(passed);
        if (real != 0)
        {
            t.ShowDamageEffect(real, IRole.FlagSkill, false, false);
            if (data._fDamageRecoveryPercent != 0f)
            {
                // The change is negative for damage, so the sign is turned: -80 at 0.25 heals the
                // owner by 20.
                int steal = (int)(-real * data._fDamageRecoveryPercent);
                _owner.AddHp(steal);
                _owner.ShowDamageEffect(steal, IRole.FlagLifeSteal, false, false);
            }
        }

        if (t.GetHp() == 0)
        {
            _owner.OnKillTarget(t);
        }

        // A target this hit killed gets no status: a stun would stand it up out of its death, and its fight would never end.
        if (t.GetHp() > 0 && data._idTargetStatus != 0 && DataManager.Instance?.GetStatusData(data._idTargetStatus) is { } row)
        {
            // Two status types tick from the caster's attributes, so the value is taken now and
            // handed over. Other types get 0, as their ticks do not read it.
            uint baseVal = row._uType switch
            {
                (uint)eStatusType.eStatusTypeContineDecHpByAttack => (uint)(int)_owner.GetAttr().GetVal(eRoleAttr.eRAAttackMaxVal),
                (uint)eStatusType.eStatusTypeContinueDecHpByToxic => (uint)(int)_owner.GetAttr().GetVal(eRoleAttr.eRAToxicDamage),
                _ => 0,
            };
            t._roleStatus.AddStatus(data._idTargetStatus, baseVal);
        }

        if (!string.IsNullOrEmpty(data._targetFX))
        {
            t.PlayFX(data._targetFX, FXName, string.Empty);
        }
    }

    /// <summary>The written record's member names, encoded once.</summary>
    private static class Names
    {
        public static readonly JsonEncodedText id = JsonEncodedText.Encode("id");
        public static readonly JsonEncodedText Sec = JsonEncodedText.Encode("Sec");
    }
}
