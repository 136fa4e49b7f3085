/*
 * Runs one timed status on an actor, from its set-up out of a table row to its expiry. Create or
 * UnpackFromJsonData fills it, then Update counts two separate timers: the life that is left and
 * the time to the next tick. Each tick goes through EffectOnceTime, which changes the owner's
 * health or mana and plays the effect; damage passes the owner's statuses first. An expired status
 * only raises a flag, and its removal is left to whoever reads IsDestory.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Delve.Platform;

namespace Delve.Game;

/// <summary>One timed status on an actor: a buff, debuff, damage or healing over time, hold or shield.</summary>
public sealed class Status
{
    internal uint _id;
    /// <summary>
    /// Seconds to the next tick; a status created with zero has no periodic effect.
    /// </summary>
    internal float _fEffectLeaveTimeSec;
    /// <summary>
    /// Seconds of life left. Update counts only a value above zero, so a status that starts at zero
    /// does not expire by time.
    /// </summary>
    internal float _fLeaveTimeSec;
    internal uint _nMagicProtectedVal;
    /// <summary>
    /// The attribute value that the by-attack and by-toxic ticks multiply, fixed when the status is
    /// created.
    /// </summary>
    internal uint _uDecHPBaseVal;
    internal StatusData? _data;
    internal readonly IRole _owner;
    internal bool _bDestoryFlag;
    internal PictureAsset? _icon;
    private string _fxName = string.Empty;

    public Status(IRole owner) => _owner = owner;

    public uint GetID() => _id;

    public StatusData? GetData() => _data;

    public PictureAsset? GetIcon() => _icon;

    public float GetLeaveTime() => _fLeaveTimeSec;

    public uint GetMagicProtectedVal() => _nMagicProtectedVal;

    public void SetMagicProtectedVal(uint val) => _nMagicProtectedVal = val;

    public bool IsDestory() => _bDestoryFlag;

    /// <summary>The name of this status's effect node (see <see cref="GetFXName"/>).</summary>
    internal string FXName => _fxName;

    /// <summary>The effect's node name: "pfx" + id for statuses that end with the fight, else "fx" + id.</summary>
    public static string GetFXName(StatusData data) =>
        (data.HasRemoveCondition(eStatusRemoveCondition.eSRCLeaveFight) ? "pfx" : "fx") + data._id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets up the status from its row; one tick runs at once when it has a period. False without a row.</summary>
    public bool Create(uint id, uint uDecHPBaseVal)
    {
        // The row is looked up before anything is written, so a failed call leaves the fields as
        // they were.
        var data = DataManager.Instance?.GetStatusData(id);
        if (data == null)
        {
            return false;
        }

        _id = id;
        _uDecHPBaseVal = uDecHPBaseVal;
        _data = data;
        // The name must be set before the first tick below, which plays the effect under it.
        _fxName = GetFXName(data);
        _fLeaveTimeSec = data._uContinueSecond;
        _fEffectLeaveTimeSec = data._nEffectLoopSecond;
        _icon = string.IsNullOrEmpty(data._icon) ? null : DataManager.Platform?.Assets.GetBuiltIn<PictureAsset>(data._icon);
        if (_fEffectLeaveTimeSec != 0f)
        {
            EffectOnceTime();
        }

        return true;
    }

    public void Update(float dt)
    {
        // Life is counted before the tick, and expiry does not stop a tick due in the same call.
        // With 6 seconds of life, a period of 2 and steps of 1 second, ticks fall at 0, 2, 4 and
        // 6.
        if (_fLeaveTimeSec > 0f)
        {
            if (dt >= _fLeaveTimeSec)
            {
                _fLeaveTimeSec = 0f;
                _bDestoryFlag = true;
            }
            else
            {
                _fLeaveTimeSec -= dt;
            }
        }

        if (_fEffectLeaveTimeSec > 0f)
        {
            if (dt >= _fEffectLeaveTimeSec)
            {
                // The overshoot is carried into the next period, so ticks do not drift: 0.2 left,
                // a period of 2 and a step of 0.5 leave 1.7.
                _fEffectLeaveTimeSec = _fEffectLeaveTimeSec + (_data?._nEffectLoopSecond ?? 0) - dt;
                EffectOnceTime();
            }
            else
            {
                _fEffectLeaveTimeSec -= dt;
            }
        }
    }

    /// <summary>One tick of the status's effect on its owner.</summary>
    public void EffectOnceTime()
    {
        var data = _data;
        if (data == null)
        {
            return;
        }

        // Types without a case here change neither health nor mana, but their effect below is
        // still played.
        switch ((eStatusType)data._uType)
        {
            case eStatusType.eStatusTypeContinueDecHp:
                // With a maximum of 800, a row amount of 0.25 means 200 and an amount of 25 means
                // 25. The fraction is dropped by the cast.
                Damage((int)Amount(data, _owner.GetMaxHp()));
                break;
            case eStatusType.eStatusTypeContinueAddHp:
                int gain = _owner.AddHp((int)Amount(data, _owner.GetMaxHp()));
                if (gain > 0)
                {
                    _owner.ShowDamageEffect(gain, _id, false, false);
                }

                break;
            case eStatusType.eStatusTypeContinueDecMp:
                _owner.AddMp(-(int)Amount(data, _owner.GetMaxMp()));
                break;
            case eStatusType.eStatusTypeContinueAddMp:
                _owner.AddMp((int)Amount(data, _owner.GetMaxMp()));
                break;
            case eStatusType.eStatusTypeContineDecHpByAttack:
            case eStatusType.eStatusTypeContinueDecHpByToxic:
                if (_uDecHPBaseVal != 0)
                {
                    // Here the row's number is a plain multiplier of the base, not a share of the
                    // maximum: 0.5 on a base of 120 deals 60.
                    Damage((int)(data._fEffectData * _uDecHPBaseVal));
                }

                break;
        }

        if (!string.IsNullOrEmpty(data._prefabContinueFX))
        {
            _owner.PlayFX(data._prefabContinueFX, _fxName, data._fxLinkPoint);
        }
    }

    public void PackJsonData(JsonRecordWriter data)
    {
        data.Add(Names._id, (long)_id);
        data.Add(Names._fEffectLeaveTimeSec, (double)_fEffectLeaveTimeSec);
        data.Add(Names._fLeaveTimeSec, (double)_fLeaveTimeSec);
        data.Add(Names._nMagicProtectedVal, (long)_nMagicProtectedVal);
    }

    /// <summary>Reads the saved values and looks the row up again; false when the id has no row.</summary>
    public bool UnpackFromJsonData(JsonRecord data)
    {
        // Loading restores the timers and runs no tick, unlike Create, so a reload does not apply
        // the effect an extra time.
        _id = data.ReadUInt("_id");
        _fEffectLeaveTimeSec = data.ReadFloat("_fEffectLeaveTimeSec");
        _fLeaveTimeSec = data.ReadFloat("_fLeaveTimeSec");
        _nMagicProtectedVal = data.ReadUInt("_nMagicProtectedVal");
        _data = DataManager.Instance?.GetStatusData(_id);
        if (_data != null)
        {
            // The node name and icon are not saved; both are rebuilt from the row.
            _fxName = GetFXName(_data);
            _icon = string.IsNullOrEmpty(_data._icon) ? null : DataManager.Platform?.Assets.GetBuiltIn<PictureAsset>(_data._icon);
        }

        return _data != null;
    }

    /// <summary>
    /// Without a row or a colour the result is one in all four components. A row's colour must have
    /// at least four entries.
    /// </summary>
    internal Vector4 BodyColor()
    {
        var c = _data?._bodyColor;
        return c == null ? Vector4.One : new Vector4(c[0], c[1], c[2], c[3]);
    }

    // Below 1 the row's amount is a fraction of the owner's maximum.
    private static float Amount(StatusData data, int max) =>
        data._fEffectData < 1f ? data._fEffectData * max : data._fEffectData;

    private void Damage(int d)
    {
        int change = -d;
        // The result is the part of the change that gets through. For damage of 50 with -30
        // returned, the owner loses 30 and the difference, 20, is shown as absorbed.
        int passed = _owner._roleStatus.OnDecHp(change);
        if (passed != 0)
        {
            _owner.AddHp(passed);
            _owner.ShowDamageEffect(passed, _id, false, false);
        }

        if (passed != change)
        {
            _owner.ShowDamageEffect(passed - change, IRole.FlagAbsorbed, false, false);
        }
    }

    /// <summary>The written record's member names, encoded once.</summary>
    private static class Names
    {
        /// <summary>
        /// These names must match the strings read in UnpackFromJsonData, or saved values are not
        /// found again.
        /// </summary>
        public static readonly JsonEncodedText _id = JsonEncodedText.Encode("_id");
        public static readonly JsonEncodedText _fEffectLeaveTimeSec = JsonEncodedText.Encode("_fEffectLeaveTimeSec");
        public static readonly JsonEncodedText _fLeaveTimeSec = JsonEncodedText.Encode("_fLeaveTimeSec");
        public static readonly JsonEncodedText _nMagicProtectedVal = JsonEncodedText.Encode("_nMagicProtectedVal");
    }
}
