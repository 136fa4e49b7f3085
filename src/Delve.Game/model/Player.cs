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
        using var data = new JsonRecordWriter();
        ToJson(data, bSynch);
        return data.ToJsonText();
    }

    /// <summary>Reads a record written by <see cref="PackToJsonData"/> into a hero fresh from its constructor.</summary>
    public bool UnpackFromJsonData(string strData, bool bSynch)
    {
        try
        {
            using var data = JsonRecord.Parse(strData);
            FromJson(data, bSynch);
            return true;
        }
        catch (JsonRecordException)
        {
            return false;
        }
    }

    protected virtual void ToJson(JsonRecordWriter data, bool bSynch)
    {
        data.Add("LEV", (long)_uLevel);
        data.Add("STR", (long)_uStrVal);
        data.Add("INT", (long)_uIntVal);
        data.Add("AGI", (long)_uAgiVal);
        data.Add("VIT", (long)_uVitVal);
        data.Add("NAME", _sName);
        data.Add("FACE", (long)_uFace);
        if (bSynch)
        {
            return;
        }

        data.Add("_nGem", _nGem);
        data.Add("_nEnergy", _nEnergy);
        data.Add("_nSoul", _nSoul);
        data.Add("_uExp", (long)_uExp);
        data.Add("_nHp", _nHp);
        data.Add("_nMp", _nMp);
        data.Add("_uMaxMapLevel", (long)_uMaxMapLevel);
        data.Add("_uNewFlag", (long)_uNewFlag);

        data.BeginObject("PVPRD");
        data.Add("cnt", _arrPVPRecord.Count);
        for (int i = 0; i < _arrPVPRecord.Count; i++)
        {
            _arrPVPRecord[i].PackJsonData(data, i);
        }

        data.EndObject();
        PlayerInfo.PackTargetList(data, Array.Empty<PlayerInfo>());
        data.Add("_fGameTime", _fGameTime);
        data.Add("_uLastLoginServerTime", (long)_uLastLoginServerTime);
    }

    /// <summary>Reads the members in writing order; a missing required member ends the reading there.</summary>
    protected virtual void FromJson(JsonRecord data, bool bSynch)
    {
        _uLevel = data.ReadUInt("LEV");
        _uStrVal = data.ReadUInt("STR");
        _uIntVal = data.ReadUInt("INT");
        _uAgiVal = data.ReadUInt("AGI");
        _uVitVal = data.ReadUInt("VIT");
        if (data.Has("NAME"))
        {
            _sName = data.ReadText("NAME");
        }

        if (data.Has("FACE"))
        {
            _uFace = data.ReadUInt("FACE");
        }

        if (bSynch)
        {
            return;
        }

        _nGem = data.ReadInt("_nGem");
        _nEnergy = data.ReadInt("_nEnergy");
        _nSoul = data.ReadInt("_nSoul");
        _uExp = data.ReadUInt("_uExp");
        _nHp = data.ReadInt("_nHp");
        _nMp = data.ReadInt("_nMp");
        _uMaxMapLevel = data.ReadUInt("_uMaxMapLevel");
        _uNewFlag = data.ReadUInt("_uNewFlag");

        var records = data.ReadObject("PVPRD");
        int count = records.ReadInt("cnt");
        for (int i = 0; i < count; i++)
        {
            var record = new PVPRecord();
            record.UnpackFromJsonData(records, i);
            _arrPVPRecord.Add(record);
        }

        if (data.Has("pvptargetlist"))
        {
            var targets = PlayerInfo.UnpackTargetList(data.ReadObject("pvptargetlist"));
            var manager = DataManager.Instance;
            foreach (var target in targets)
            {
                manager?.AddCurrentPVPTargetList(target);
            }
        }

        _fGameTime = data.ReadDouble("_fGameTime");
        if (data.Has("_uLastLoginServerTime"))
        {
            _uLastLoginServerTime = data.ReadUInt("_uLastLoginServerTime");
        }
    }
}
