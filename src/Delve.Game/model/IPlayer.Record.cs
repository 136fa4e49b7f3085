/*
 * Converts the character to JSON text and reads it back. PackToJsonData and UnpackFromJsonData own
 * the writer, the reader and the error handling, while the virtual ToJson and FromJson move the
 * members and can be extended by subclasses. Both sides must use the same names and nesting:
 * equipment, skills, constellations and pets each write their own nested object. Some members are
 * required and others optional on reading, so older or shorter records are accepted only where
 * FromJson tests for the member first.
 */
using System.Globalization;
using System.Text.Json;

namespace Delve.Game;

/// <summary>The player character's public profile as a JSON record.</summary>
public abstract partial class IPlayer
{
    /// <summary>The record as compact JSON: the public profile, or with bSynch false the full record.</summary>
    public string PackToJsonData(bool bSynch)
    {
        using var data = new JsonRecordWriter();
        // The flag is only passed along: the base ToJson writes the same members for either value,
        // so any difference has to come from an override.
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
            // Values go straight into the fields with no rollback, which is why a failed read
            // leaves a partly filled character.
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
        // Widened from uint to long, so values above the int range are written as they are.
        data.Add(Names.LEV, (long)_uLevel);
        data.Add(Names.STR, (long)_uStrVal);
        data.Add(Names.INT, (long)_uIntVal);
        data.Add(Names.AGI, (long)_uAgiVal);
        data.Add(Names.VIT, (long)_uVitVal);
        data.Add(Names.NAME, _sName);
        data.Add(Names.FACE, (long)_uFace);
        for (uint slot = 0; slot < EquipSlots; slot++)
        {
            // The package is made with EquipSlots slots, so each index in this loop is valid.
            // Empty slots are left out, and the reader takes a missing member as empty.
            var item = _equipPackage.GetItemBySlot(slot)!;
            if (!item.IsEmpty())
            {
                data.BeginObject(data.Name("EQ_", (int)slot));
                item.PackJsonData(data);
                data.EndObject();
            }
        }

        data.BeginObject(Names.SK);
        _playerSkill.PackJsonData(data);
        data.EndObject();
        data.BeginObject(Names.RD);
        _ruled.PackJsonData(data);
        data.EndObject();
        // Written before the pets, whose objects are numbered from 0 up to this count.
        data.Add(Names.PETCNT, _listPet.Count);
        for (int i = 0; i < _listPet.Count; i++)
        {
            data.BeginObject(data.Name("PET", i));
            _listPet[i].PackJsonData(data);
            data.EndObject();
        }

        data.Add(Names.WLEV, (long)_uWingLevel);
        data.Add(Names.WSTARS, (long)_uWingStars);
        data.Add(Names.WVIEW, (long)_idWingView);
        data.Add(Names.WLOSES, (long)_uWingUpgradeStepLoseTimes);
    }

    /// <summary>Reads the profile; a pet whose id has no row is dropped with a log line.</summary>
    protected virtual void FromJson(JsonRecord data, bool bSynch)
    {
        // The level and the four stats are read without a presence test, so a record lacking one
        // of them fails here.
        _uLevel = data.ReadUInt("LEV");
        _uStrVal = data.ReadUInt("STR");
        _uIntVal = data.ReadUInt("INT");
        _uAgiVal = data.ReadUInt("AGI");
        _uVitVal = data.ReadUInt("VIT");
        // Name and face are optional; when absent, the default name and the random face from
        // Initialize remain.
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
            // Has to give the same name that the writer built from "EQ_" and the slot number.
            string key = "EQ_" + Digits((int)slot);
            if (data.Has(key))
            {
                // Fills the item already in the slot; slots not in the record are left untouched,
                // not emptied.
                _equipPackage.GetItemBySlot(slot)!.UnpackFromJsonData(data.ReadObject(key));
            }
        }

        // Skills and constellations are required objects, unlike equipment and pets.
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
                    // The loop carries on after a dropped pet: with three stored and the middle
                    // one unknown, the list ends up with two.
                    DataManager.Platform?.Log.Warning("Player record: pet " + pet._idPetData.ToString(CultureInfo.InvariantCulture) + " has no row; dropped.");
                    continue;
                }

                _listPet.Add(pet);
            }
        }

        // The wing level stands for the whole group: when it is present, the other three members
        // must be there too.
        if (data.Has("WLEV"))
        {
            _uWingLevel = data.ReadUInt("WLEV");
            _uWingStars = data.ReadUInt("WSTARS");
            _idWingView = data.ReadUInt("WVIEW");
            _uWingUpgradeStepLoseTimes = data.ReadUInt("WLOSES");
        }
    }

    /// <summary>
    /// Culture-free digits, so key names do not depend on the machine's settings.
    /// </summary>
    protected static string Digits(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>The written record's member names, encoded once.</summary>
    private static class Names
    {
        /// <summary>
        /// Each constant must equal the literal that FromJson reads; changing one side alone makes
        /// the member unreadable.
        /// </summary>
        public static readonly JsonEncodedText LEV = JsonEncodedText.Encode("LEV");
        public static readonly JsonEncodedText STR = JsonEncodedText.Encode("STR");
        public static readonly JsonEncodedText INT = JsonEncodedText.Encode("INT");
        public static readonly JsonEncodedText AGI = JsonEncodedText.Encode("AGI");
        public static readonly JsonEncodedText VIT = JsonEncodedText.Encode("VIT");
        public static readonly JsonEncodedText NAME = JsonEncodedText.Encode("NAME");
        public static readonly JsonEncodedText FACE = JsonEncodedText.Encode("FACE");
        public static readonly JsonEncodedText SK = JsonEncodedText.Encode("SK");
        public static readonly JsonEncodedText RD = JsonEncodedText.Encode("RD");
        public static readonly JsonEncodedText PETCNT = JsonEncodedText.Encode("PETCNT");
        public static readonly JsonEncodedText WLEV = JsonEncodedText.Encode("WLEV");
        public static readonly JsonEncodedText WSTARS = JsonEncodedText.Encode("WSTARS");
        public static readonly JsonEncodedText WVIEW = JsonEncodedText.Encode("WVIEW");
        public static readonly JsonEncodedText WLOSES = JsonEncodedText.Encode("WLOSES");
    }
}
