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

    /// <summary>
    /// The language of the current culture by English name; the device id is a digest of the
    /// machine's own id file (so the raw id is never handed out), or "n/a" when there is none.
    /// </summary>
    public static DeviceInfo FromMachine(string machineIdFile = "/etc/machine-id")
    {
        string deviceId = "n/a";
        try
        {
            if (File.Exists(machineIdFile))
            {
                var raw = File.ReadAllText(machineIdFile).Trim();
                if (raw.Length > 0)
                {
                    var digest = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("delve:" + raw));
                    deviceId = Convert.ToHexString(digest, 0, 16).ToLowerInvariant();
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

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
