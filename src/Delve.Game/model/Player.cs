using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>
/// The local hero. For now it carries the profile basics, the main counts and the arena records,
/// and writes and reads them as its JSON save record.
/// </summary>
public partial class Player
{
    public const string DefaultName = "NONAME";

    // Profile of the player character.
    internal uint _uLevel = 1;
    internal uint _uStrVal;
    internal uint _uIntVal;
    internal uint _uAgiVal;
    internal uint _uVitVal;
    internal string _sName = DefaultName;
    internal uint _uFace;

    // Account of the hero.
    internal int _nGem;
    internal int _nEnergy;
    internal int _nSoul;
    internal uint _uExp;
    internal int _nHp;
    internal int _nMp;
    internal uint _uMaxMapLevel;
    internal uint _uNewFlag;
    internal readonly List<PVPRecord> _arrPVPRecord = new();
    internal double _fGameTime;
    internal uint _uLastLoginServerTime;

    public int GetHp() => _nHp;

    public string GetName() => _sName;

    public void SetName(string name) => _sName = name;

    public bool IsNewPlayer() => _uNewFlag == 0;

    /// <summary>The first login is done: the hero is no longer new; saved at once.</summary>
    public void ClearNewPlayerFlag()
    {
        _uNewFlag = 1;
        DataManager.Instance?.SaveUserData();
    }

    /// <summary>Seconds played.</summary>
    public double GetGameTime() => _fGameTime;

    public int GetPVPRecordAmount() => _arrPVPRecord.Count;

    public PVPRecord? GetPVPRecord(int idx) => idx >= 0 && idx < _arrPVPRecord.Count ? _arrPVPRecord[idx] : null;

    /// <summary>
    /// Builds the hero from its saved record; an empty text gives a new hero. A record that fails
    /// to read keeps what was read before the fault. Returns whether the record read whole.
    /// </summary>
    public virtual bool Create(string data)
    {
        return string.IsNullOrEmpty(data) || UnpackFromJsonData(data, false);
    }

    /// <summary>The record as compact JSON: the public profile, or with bSynch false the full record.</summary>
    public string PackToJsonData(bool bSynch)
    {
        var data = new JsonObject();
        ToJson(data, bSynch);
        return data.ToJsonString();
    }

    /// <summary>Reads a record written by <see cref="PackToJsonData"/> into a hero fresh from its constructor.</summary>
    public bool UnpackFromJsonData(string strData, bool bSynch)
    {
        try
        {
            FromJson(JsonFields.ParseObject(strData), bSynch);
            return true;
        }
        catch (JsonRecordException)
        {
            return false;
        }
    }

    protected virtual void ToJson(JsonObject data, bool bSynch)
    {
        data["LEV"] = (long)_uLevel;
        data["STR"] = (long)_uStrVal;
        data["INT"] = (long)_uIntVal;
        data["AGI"] = (long)_uAgiVal;
        data["VIT"] = (long)_uVitVal;
        data["NAME"] = _sName;
        data["FACE"] = (long)_uFace;
        if (bSynch)
        {
            return;
        }

        data["_nGem"] = _nGem;
        data["_nEnergy"] = _nEnergy;
        data["_nSoul"] = _nSoul;
        data["_uExp"] = (long)_uExp;
        data["_nHp"] = _nHp;
        data["_nMp"] = _nMp;
        data["_uMaxMapLevel"] = (long)_uMaxMapLevel;
        data["_uNewFlag"] = (long)_uNewFlag;

        var records = new JsonObject { ["cnt"] = _arrPVPRecord.Count };
        for (int i = 0; i < _arrPVPRecord.Count; i++)
        {
            _arrPVPRecord[i].PackJsonData(records, i);
        }

        data["PVPRD"] = records;
        data["pvptargetlist"] = PlayerInfo.PackTargetList(Array.Empty<PlayerInfo>());
        data["_fGameTime"] = _fGameTime;
        data["_uLastLoginServerTime"] = (long)_uLastLoginServerTime;
    }

    /// <summary>Reads the members in writing order; a missing required member ends the reading there.</summary>
    protected virtual void FromJson(JsonObject data, bool bSynch)
    {
        _uLevel = JsonFields.ReadUInt(data, "LEV");
        _uStrVal = JsonFields.ReadUInt(data, "STR");
        _uIntVal = JsonFields.ReadUInt(data, "INT");
        _uAgiVal = JsonFields.ReadUInt(data, "AGI");
        _uVitVal = JsonFields.ReadUInt(data, "VIT");
        if (JsonFields.Has(data, "NAME"))
        {
            _sName = JsonFields.ReadText(data, "NAME");
        }

        if (JsonFields.Has(data, "FACE"))
        {
            _uFace = JsonFields.ReadUInt(data, "FACE");
        }

        if (bSynch)
        {
            return;
        }

        _nGem = JsonFields.ReadInt(data, "_nGem");
        _nEnergy = JsonFields.ReadInt(data, "_nEnergy");
        _nSoul = JsonFields.ReadInt(data, "_nSoul");
        _uExp = JsonFields.ReadUInt(data, "_uExp");
        _nHp = JsonFields.ReadInt(data, "_nHp");
        _nMp = JsonFields.ReadInt(data, "_nMp");
        _uMaxMapLevel = JsonFields.ReadUInt(data, "_uMaxMapLevel");
        _uNewFlag = JsonFields.ReadUInt(data, "_uNewFlag");

        var records = JsonFields.ReadObject(data, "PVPRD");
        int count = JsonFields.ReadInt(records, "cnt");
        for (int i = 0; i < count; i++)
        {
            var record = new PVPRecord();
            record.UnpackFromJsonData(records, i);
            _arrPVPRecord.Add(record);
        }

        if (JsonFields.Has(data, "pvptargetlist"))
        {
            var targets = PlayerInfo.UnpackTargetList(JsonFields.ReadObject(data, "pvptargetlist"));
            var manager = DataManager.Instance;
            foreach (var target in targets)
            {
                manager?.AddCurrentPVPTargetList(target);
            }
        }

        _fGameTime = JsonFields.ReadDouble(data, "_fGameTime");
        if (JsonFields.Has(data, "_uLastLoginServerTime"))
        {
            _uLastLoginServerTime = JsonFields.ReadUInt(data, "_uLastLoginServerTime");
        }
    }
}
