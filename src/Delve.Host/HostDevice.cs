using Delve.Game;
using Delve.Platform;

namespace Delve.Host;

/// <summary>
/// The machine's device facts, its language replaced by the one the setting "device.language" names;
/// an empty setting leaves the system's. Main thread.
/// </summary>
internal sealed class HostDevice : IDeviceInfo
{
    private static readonly string[] Languages = { "English", "ChineseSimplified", "ChineseTraditional", "Russian" };

    private readonly IDeviceInfo _machine;
    private string _language = string.Empty;

    public HostDevice(IDeviceInfo machine) => _machine = machine;

    public string DeviceId => _machine.DeviceId;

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
