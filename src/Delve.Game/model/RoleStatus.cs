/*
 * Keeps the statuses acting on one actor and tells that actor when its effects, tint or attributes
 * have to change. AddStatus applies the replacing and stacking rules before it appends, and Remove
 * is the shared way out for replaced, expired and cancelled statuses, so both ends keep effects
 * and colour in step with the list. Update ticks the statuses and clears out those flagged as
 * finished, including shields that OnDecHp has used up. Loading fills the list directly and
 * bypasses these notifications.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Delve.Game;

/// <summary>An actor's timed statuses, oldest first.</summary>
public sealed class RoleStatus
{
    internal readonly IRole _owner;
    internal readonly List<Status> _arrStatusList = new();

    public RoleStatus(IRole owner) => _owner = owner;

    public int GetStatusAmount() => _arrStatusList.Count;

    public Status? GetStatusByIdx(int idx) => idx >= 0 && idx < _arrStatusList.Count ? _arrStatusList[idx] : null;

    public bool HasStatus(uint idStatus)
    {
        foreach (var status in _arrStatusList)
        {
            if (status._id == idStatus)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Counts the instances of one id. AddStatus and Remove use it to recognise the first and the
    /// last of a stack.
    /// </summary>
    public uint GetStatusOverlayAmount(uint idStatus)
    {
        uint count = 0;
        foreach (var status in _arrStatusList)
        {
            if (status._id == idStatus)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Adds a status by id; replaceable groups refuse a lower level than one held, and rows that
    /// do not stack replace the instance held. Null when refused or without a row.
    /// </summary>
    public Status? AddStatus(uint id, uint uDecHPBaseVal)
    {
        var data = DataManager.Instance?.GetStatusData(id);
        if (data == null)
        {
            return null;
        }

        if (data._bReplaceable)
        {
            bool refused = false;
            for (int i = _arrStatusList.Count - 1; i >= 0; i--)
            {
                // Remove calls into the owner, so the list may have become shorter than the index
                // by more than one entry; the bound is tested again before reading.
                if (i >= _arrStatusList.Count)
                {
                    continue;
                }

                var held = _arrStatusList[i];
                if (held._data == null || held._data._uGroundID != data._uGroundID)
                {
                    continue;
                }

                // An equal level does not refuse: a held level 2 gives way to a new level 2 or 3,
                // while a held level 3 turns a new level 2 away.
                if (held._data._uGroundLevel > data._uGroundLevel)
                {
                    refused = true;
                }
                else
                {
                    Remove(held);
                }
            }

            if (refused)
            {
                return null;
            }
        }

        // Removes the instance with the same id first, so a row that does not stack is held once
        // and starts anew.
        if (!data._bOverlay)
        {
            RemoveStatus(id);
        }

        var status = new Status(_owner);
        if (!status.Create(id, uDecHPBaseVal))
        {
            return null;
        }

        _arrStatusList.Add(status);
        // Tested after the add, so a count of 1 means this is the first of its stack. Three
        // stacked instances share one effect, started here with the first and ended in Remove with
        // the last.
        if (!data._bOverlay || GetStatusOverlayAmount(id) == 1)
        {
            _owner.PlayFX(data._prefabFX, status.FXName, data._fxLinkPoint);
        }

        _owner.SetAttrNeedCalculate();
        // The tint is worked out once the new status is in the list; earlier it would not be
        // considered.
        _owner.SetBodyColor(GetStatusBodyColor());
        return status;
    }

    /// <summary>Ticks the statuses oldest first; a change of the list's length ends the walk for this frame.</summary>
    public void Update(float dt)
    {
        int i = 0;
        while (i < _arrStatusList.Count)
        {
            var status = _arrStatusList[i];
            int count = _arrStatusList.Count;
            status.Update(dt);
            // A tick may add or remove statuses, after which the index could point at a different
            // entry. The walk stops, and the statuses not reached wait for the next call.
            if (_arrStatusList.Count != count)
            {
                return;
            }

            // The flag is read after the tick, so a status finished by this very tick leaves at
            // once. The index stays put on removal because the next status moves into its place.
            if (status._bDestoryFlag)
            {
                Remove(status);
            }
            else
            {
                i++;
            }
        }
    }

    public void RemoveStatus(uint id)
    {
        for (int i = _arrStatusList.Count - 1; i >= 0; i--)
        {
            if (i < _arrStatusList.Count && _arrStatusList[i]._id == id)
            {
                Remove(_arrStatusList[i]);
            }
        }
    }

    public void RemoveStatusByCondition(eStatusRemoveCondition con)
    {
        for (int i = _arrStatusList.Count - 1; i >= 0; i--)
        {
            // One shared bit is enough: a flag of 6 matches a condition of 2 or 4, but not 1.
            if (i < _arrStatusList.Count && _arrStatusList[i]._data is { } data && (data._uRemoveConditionFlag & (uint)con) != 0)
            {
                Remove(_arrStatusList[i]);
            }
        }
    }

    /// <summary>Lets the shields soak an HP change, newest first; returns what passes.</summary>
    public int OnDecHp(int hp)
    {
        // Damage comes in as a negative hp. With -100, a newest shield of 30 and an older one of
        // 200, the first is used up and leaves -70, the second drops to 130, and 0 is returned.
        for (int i = _arrStatusList.Count - 1; i >= 0; i--)
        {
            var status = _arrStatusList[i];
            if (status._data?._uType != (uint)eStatusType.eStatusTypeMagicProtected)
            {
                continue;
            }

            long left = status._nMagicProtectedVal;
            // Negated as a long because the lowest int, -2147483648, has no positive counterpart
            // in int.
            long damage = -(long)hp;
            // A shield that exactly matches the damage takes the other branch: 50 against 50 lets
            // 0 through and ends the shield.
            if (left > damage)
            {
                status._nMagicProtectedVal = (uint)(left - damage);
                hp = 0;
            }
            else
            {
                hp = (int)(hp + left);
                status._nMagicProtectedVal = 0;
                // Only flagged, not removed, so this walk's indices stay valid. HasStatus still
                // reports the shield until Update clears it.
                status._bDestoryFlag = true;
            }
        }

        return hp;
    }

    /// <summary>The tint of the oldest tinted status; white when none.</summary>
    public Vector4 GetStatusBodyColor()
    {
        foreach (var status in _arrStatusList)
        {
            var c = status._data?._bodyColor;
            // Red, green and blue of 1 mean no tint; the fourth component is not tested, so alpha
            // alone does not make a status count as tinted.
            if (c != null && !(c[0] == 1f && c[1] == 1f && c[2] == 1f))
            {
                return status.BodyColor();
            }
        }

        return Vector4.One;
    }

    public void PackJsonData(JsonRecordWriter data)
    {
        data.Add(Names._statusamount, _arrStatusList.Count);
        for (int i = 0; i < _arrStatusList.Count; i++)
        {
            data.BeginObject(data.Name("_status", i));
            _arrStatusList[i].PackJsonData(data);
            data.EndObject();
        }
    }

    /// <summary>Appends the saved statuses whose rows exist; no effect starts and no tick runs.</summary>
    public void UnpackFromJsonData(JsonRecord data)
    {
        int count = data.ReadInt("_statusamount");
        for (int i = 0; i < count; i++)
        {
            var status = new Status(_owner);
            if (status.UnpackFromJsonData(data.ReadObject(data.Name("_status", i))))
            {
                // Bypasses AddStatus, so neither the replacing rules nor SetAttrNeedCalculate and
                // SetBodyColor run; the loading code has to bring attributes and tint up to date.
                _arrStatusList.Add(status);
            }
            else
            {
                DataManager.Platform?.Log.Warning("RoleStatus: saved status " + status._id.ToString(CultureInfo.InvariantCulture) + " has no row; dropped.");
            }
        }
    }

    private void Remove(Status status)
    {
        var data = status._data;
        // Counted while the status is still in the list, so 1 means the last of its stack; after
        // the removal the test would have to be for 0.
        if (data != null && (!data._bOverlay || GetStatusOverlayAmount(status._id) == 1))
        {
            _owner.RemoveFX(status.FXName, data._fxLinkPoint);
        }

        // Must come before the tint is worked out, or the departing status could still supply the
        // colour.
        _arrStatusList.Remove(status);
        _owner.SetBodyColor(GetStatusBodyColor());
        _owner.SetAttrNeedCalculate();
    }

    /// <summary>The written record's member names, encoded once.</summary>
    private static class Names
    {
        public static readonly JsonEncodedText _statusamount = JsonEncodedText.Encode("_statusamount");
    }
}
