using System.Globalization;

namespace Delve.Platform;

/// <summary>Device facts with plain values; the host fills them in, tests set them.</summary>
public sealed class DeviceInfo : IDeviceInfo
{
    public DeviceInfo(string deviceId, string systemLanguage)
    {
        DeviceId = deviceId;
        SystemLanguage = systemLanguage;
    }

    public string DeviceId { get; }

    public string SystemLanguage { get; }

    /// <summary>The language of the current culture by English name, the device id from the machine name.</summary>
    public static DeviceInfo FromMachine(string deviceId)
    {
        var culture = CultureInfo.CurrentUICulture;
        while (!culture.IsNeutralCulture && culture.Parent != CultureInfo.InvariantCulture)
        {
            culture = culture.Parent;
        }

        string language = culture.TwoLetterISOLanguageName switch
        {
            "zh" => CultureInfo.CurrentUICulture.Name.Contains("Hant", StringComparison.Ordinal)
                    || CultureInfo.CurrentUICulture.Name is "zh-TW" or "zh-HK" or "zh-MO"
                ? "ChineseTraditional"
                : "ChineseSimplified",
            "iv" => "Unknown",
            _ => culture.EnglishName,
        };
        return new DeviceInfo(deviceId, language);
    }
}
