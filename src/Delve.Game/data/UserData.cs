using System.Security.Cryptography;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The local save: the hero's record, the record of a dungeon run in progress, the dungeon-entry
/// snapshot and the version numbers. Written as named values, every text value enciphered.
/// </summary>
public partial class UserData
{
    /// <summary>Kind name of the user data in the save file.</summary>
    public const string SavedKind = "UserData";

    /// <summary>The install id made when a fresh user data was created.</summary>
    internal static string _uuid
    {
        get => GameContext.Current?.Uuid ?? string.Empty;
        set => GameContext.Require("UserData._uuid").Uuid = value;
    }

    internal uint _uVersion1;
    internal uint _uVersion2;
    internal uint _uVersion3;
    internal string _playerdata = string.Empty;
    internal string _playerdatarollback = string.Empty;
    internal string _mapdata = string.Empty;
    internal Player? _player;

    /// <summary>A fresh user data: no hero yet, current versions, and the install id made.</summary>
    public UserData()
    {
        _uVersion1 = CommonDefine._version1;
        _uVersion2 = CommonDefine._version2;
        _uVersion3 = CommonDefine._version3;
        _uuid = GetUniqueID();
    }

    /// <summary>
    /// The serializer's reading constructor. Each value is read on its own: one the record lacks
    /// is logged and keeps its default (0 or the empty text) while the others are still read, so
    /// a missing snapshot or map value does not cost the hero record.
    /// </summary>
    public UserData(SavedObject info)
    {
        if (TryRead(info.GetUInt, "version2", out var version2) && version2 == 0)
        {
            UseSecondServer();
        }

        TryRead(info.GetUInt, "version1", out _uVersion1);
        _uVersion2 = version2;
        TryRead(info.GetUInt, "version3", out _uVersion3);
        _mapdata = DecryptValue(info, "_mapdata");
        _playerdatarollback = DecryptValue(info, "_playerdatarollback");
        if (_mapdata.Length == 0 && _playerdatarollback.Length > 0)
        {
            // Closed after a dungeon entry and before the run's first save: back to the entrance.
            _playerdata = _playerdatarollback;
            _playerdatarollback = string.Empty;
        }
        else
        {
            _playerdata = DecryptValue(info, "PlayerContext");
        }
    }

    /// <summary>Null while everything read so far read whole; else what did not (a value missing or not deciphering, the hero record).</summary>
    internal string? ReadProblem { get; private set; }

    /// <summary>Raised when the hero record read only in part, before anything can save over it.</summary>
    internal event Action<UserData>? HeroRecordReadInPart;

    /// <summary>The first named value of the save that is missing or of the wrong type, or null when all are there.</summary>
    internal static string? FirstMissingValue(SavedObject info)
    {
        foreach (var (name, text) in new[] { ("version1", false), ("version2", false), ("version3", false), ("PlayerContext", true), ("_playerdatarollback", true), ("_mapdata", true) })
        {
            try
            {
                if (text)
                {
                    info.GetText(name);
                }
                else
                {
                    info.GetUInt(name);
                }
            }
            catch (SavedObjectException ex)
            {
                return ex.Message;
            }
        }

        return null;
    }

    /// <summary>True once a save with "version2" 0 was read: this install uses the second server address.</summary>
    public static bool IsSecondServer => GameContext.Current?.IsSecondServer ?? false;

    /// <summary>The server base address in force: the second one after such a save, else the configured one.</summary>
    public static string GetServerBaseUrl()
    {
        var server = GameSettings.Instance.Server;
        return IsSecondServer ? server.LegacyBaseUrl : server.EffectiveBaseUrl;
    }

    public string GetPlayerData() => _playerdata;

    public string GetMapData() => _mapdata;

    public string GetRollBackData() => _playerdatarollback;

    /// <summary>The hero; made from the saved record on the first call (an empty record gives a new hero).</summary>
    public Player GetPlayer()
    {
        if (_player == null)
        {
            _player = new Player();
            if (!_player.Create(_playerdata))
            {
                DataManager.LogError("UserData: the saved hero record did not read whole; the hero is built from what was read.");
                ReadProblem ??= "the hero record did not read whole";
                HeroRecordReadInPart?.Invoke(this);
            }
        }

        return _player;
    }

    /// <summary>
    /// The serializer's writing hook; false, adding nothing, while there is no hero. The map record
    /// is taken from the live map only while the hero lives, so a dead hero's save keeps the last
    /// one. A value that cannot be enciphered throws <see cref="CryptographicException"/>.
    /// </summary>
    /// <param name="liveMapRecord">The current map's record, or null outside a dungeon level.</param>
    public bool GetObjectData(SavedObject info, string? liveMapRecord)
    {
        if (_player == null)
        {
            return false;
        }

        info.AddUInt("version1", CommonDefine._version1);
        info.AddUInt("version2", _uVersion2 != 0 ? CommonDefine._version2 : 0u);
        info.AddUInt("version3", CommonDefine._version3);
        info.AddText("PlayerContext", EncryptWhole(_player.PackToJsonData(false), "PlayerContext"));
        info.AddText("_playerdatarollback", EncryptWhole(_playerdatarollback, "_playerdatarollback"));
        if (liveMapRecord != null && _player.GetHp() > 0)
        {
            _mapdata = liveMapRecord;
        }

        info.AddText("_mapdata", _mapdata.Length > 0 ? EncryptWhole(_mapdata, "_mapdata") : string.Empty);
        return true;
    }

    private static void UseSecondServer()
    {
        // Installs of that save version stay on the second server.
        GameContext.Require("UserData").IsSecondServer = true;
        Network._strBaseUrl = GetServerBaseUrl();
    }

    /// <summary>A stored text deciphered; the empty text stays empty, one that does not decipher reads as empty.</summary>
    private string DecryptValue(SavedObject info, string name)
    {
        if (!TryRead(info.GetText, name, out var stored) || stored.Length == 0)
        {
            return string.Empty;
        }

        if (!TryDecrypt(stored, GetEncryptKey(), out var text))
        {
            DataManager.Platform?.Log.Warning($"UserData: '{name}' does not decipher with this device's key and reads as empty.");
            ReadProblem ??= $"'{name}' is enciphered under another key";
        }

        return text;
    }

    /// <summary>One named value; a missing or mistyped one is logged and gives the type's default.</summary>
    private bool TryRead<T>(Func<string, T> get, string name, out T value)
    {
        try
        {
            value = get(name);
            return true;
        }
        catch (SavedObjectException ex)
        {
            DataManager.LogError("UserData SerializableData Failed! " + ex.Message);
            ReadProblem ??= ex.Message;
            value = default!;
            return false;
        }
    }

    private static string EncryptWhole(string text, string name)
    {
        var cipher = Encrypt(text);
        if (cipher.Length == 0)
        {
            // Writing an empty value would lose the saved state: keep the old file instead.
            throw new CryptographicException($"'{name}' could not be enciphered.");
        }

        return cipher;
    }
}
