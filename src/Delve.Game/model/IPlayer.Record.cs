using System.Globalization;

namespace Delve.Game;

/// <summary>The player character's public profile as a JSON record.</summary>
public abstract partial class IPlayer
{
    /// <summary>The record as compact JSON: the public profile, or with bSynch false the full record.</summary>
    public string PackToJsonData(bool bSynch)
    {
        using var data = new JsonRecordWriter();
        ToJson(data, bSynch);
        return data.ToJsonText();
    }

    /// <summary>
    /// Reads a record into a character fresh from its constructor. A member that is missing or does
    /// not parse ends the reading there: what was read stays, and the answer is false.
    /// </summary>
    public bool UnpackFromJsonData(string strData, bool bSynch)
    {
        try
        {
            using var data = JsonRecord.Parse(strData);
            FromJson(data, bSynch);
            return true;
        }
        catch (JsonRecordException ex)
        {
            DataManager.Platform?.Log.Warning("Player record does not read whole: " + ex.Message);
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
        for (uint slot = 0; slot < EquipSlots; slot++)
        {
            var item = _equipPackage.GetItemBySlot(slot)!;
            if (!item.IsEmpty())
            {
                data.BeginObject(data.Name("EQ_", (int)slot));
                item.PackJsonData(data);
                data.EndObject();
            }
        }

        data.BeginObject("SK");
        _playerSkill.PackJsonData(data);
        data.EndObject();
        data.BeginObject("RD");
        _ruled.PackJsonData(data);
        data.EndObject();
        data.Add("PETCNT", _listPet.Count);
        for (int i = 0; i < _listPet.Count; i++)
        {
            data.BeginObject(data.Name("PET", i));
            _listPet[i].PackJsonData(data);
            data.EndObject();
        }

        data.Add("WLEV", (long)_uWingLevel);
        data.Add("WSTARS", (long)_uWingStars);
        data.Add("WVIEW", (long)_idWingView);
        data.Add("WLOSES", (long)_uWingUpgradeStepLoseTimes);
    }

    /// <summary>Reads the profile; a pet whose id has no row is dropped with a log line.</summary>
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

        for (uint slot = 0; slot < EquipSlots; slot++)
        {
            string key = "EQ_" + Digits((int)slot);
            if (data.Has(key))
            {
                _equipPackage.GetItemBySlot(slot)!.UnpackFromJsonData(data.ReadObject(key));
            }
        }

        _playerSkill.UnpackFromJsonData(data.ReadObject("SK"));
        _ruled.UnpackFromJsonData(data.ReadObject("RD"));
        if (data.Has("PETCNT"))
        {
            int count = data.ReadInt("PETCNT");
            for (int i = 0; i < count; i++)
            {
                var pet = new Pet(this);
                pet.UnpackFromJsonData(data.ReadObject(data.Name("PET", i)));
                if (pet._data == null)
                {
                    DataManager.Platform?.Log.Warning("Player record: pet " + pet._idPetData.ToString(CultureInfo.InvariantCulture) + " has no row; dropped.");
                    continue;
                }

                _listPet.Add(pet);
            }
        }

        if (data.Has("WLEV"))
        {
            _uWingLevel = data.ReadUInt("WLEV");
            _uWingStars = data.ReadUInt("WSTARS");
            _idWingView = data.ReadUInt("WVIEW");
            _uWingUpgradeStepLoseTimes = data.ReadUInt("WLOSES");
        }
    }

    protected static string Digits(int i) => i.ToString(CultureInfo.InvariantCulture);
}
