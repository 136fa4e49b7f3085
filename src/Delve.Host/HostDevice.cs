using Delve.Game;
using Delve.Platform;

namespace Delve.Host;

/// <summary>
/// The machine's device facts, its language replaced by the one the setting "device.language" names;
/// an empty setting leaves the system's. The device id is the data folder's own: a digest of the
/// machine's id and a seed made once for that folder (<see cref="FolderSeedFile"/>), so two data
/// folders on one machine are two players. A folder whose save or cache was made before folders had
/// seeds keeps the machine's id, which its texts are enciphered with; the game asks only while no
/// device id is stored in the folder. Main thread.
/// </summary>
internal sealed class HostDevice : IDeviceInfo
{
    /// <summary>The data folder's seed of its device id, made once.</summary>
    public const string FolderSeedFile = "device-seed.txt";

    private static readonly string[] Languages = { "English", "ChineseSimplified", "ChineseTraditional", "Russian" };

    private readonly IDeviceInfo _machine;
    private readonly DataFolder? _data;
    private string? _deviceId;
    private string _language = string.Empty;

    /// <param name="data">The data folder whose device id this is; null gives the machine's id as it is.</param>
    public HostDevice(IDeviceInfo machine, DataFolder? data = null)
    {
        _machine = machine;
        _data = data;
    }

    public string DeviceId => _deviceId ??= FolderDeviceId();

    /// <summary>The folder's device id: from its seed, made now for a new folder; the machine's for an older folder or a machine without an id.</summary>
    private string FolderDeviceId()
    {
        var machine = _machine.DeviceId;
        if (_data == null || machine == "n/a")
        {
            return machine;
        }

        try
        {
            var seed = _data.Exists(FolderSeedFile) ? _data.ReadText(FolderSeedFile).Trim() : string.Empty;
            if (seed.Length == 0)
            {
                if (_data.Exists(DataManager.UserDataFileName) || _data.Exists(DataManager.CacheFileName))
                {
                    return machine;
                }

                seed = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
                _data.WriteText(FolderSeedFile, seed + "\n");
            }

            return OfFolder(machine, seed);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No seed can be read or kept: the machine's id, as before folders had their own.
            return machine;
        }
    }

    /// <summary>The device id of a folder seed on a machine: 32 hex digits of a digest of both.</summary>
    internal static string OfFolder(string machine, string seed)
    {
        var digest = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("delve-folder:" + machine + ":" + seed));
        return Convert.ToHexStringLower(digest, 0, 16);
    }

    public string SystemLanguage => _language.Length > 0 ? _language : _machine.SystemLanguage;

    /// <summary>Takes the setting's language; call once the settings are read, before the first frame.</summary>
    public void TakeLanguage(GameSettings settings, PlatformLog log)
    {
        _language = settings.Device.Language.Trim();
        if (_language.Length == 0)
        {
            return;
        }

        if (Array.IndexOf(Languages, _language) < 0)
        {
            log.Warning("Settings: device.language '" + _language + "' is none of " + string.Join(", ", Languages)
                + "; the game reads it as a system language would be read.");
        }
        else
        {
            log.Message("Device: the language is " + _language + ", from the setting device.language.");
        }
    }
}
