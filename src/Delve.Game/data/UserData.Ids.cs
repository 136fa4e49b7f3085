using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

public partial class UserData
{
    public const string DeviceIdKey = "VMUUUUUID";
    public const string InstallIdKey = "ID";

    /// <summary>The device id: the stored one, else the platform's (the install id when it has none), then stored.</summary>
    public static string GetUUID()
    {
        var platform = RequirePlatform();
        var prefs = platform.Preferences;
        if (prefs.HasKey(DeviceIdKey))
        {
            return prefs.GetText(DeviceIdKey);
        }

        var id = platform.Device.DeviceId;
        if (id == "n/a")
        {
            id = GetUniqueID();
        }

        prefs.SetText(DeviceIdKey, id);
        prefs.Save();
        return id;
    }

    public static bool HasUUID() => RequirePlatform().Preferences.HasKey(DeviceIdKey);

    /// <summary>The install id, made once per install and kept under the preference "ID".</summary>
    public static string GetUniqueID()
    {
        var platform = RequirePlatform();
        var made = MakeUniqueID(platform);
        var prefs = platform.Preferences;
        if (prefs.HasKey(InstallIdKey))
        {
            return prefs.GetText(InstallIdKey);
        }

        prefs.SetText(InstallIdKey, made);
        prefs.Save();
        return made;
    }

    /// <summary>
    /// System language, seconds since 1970-01-01 08:00 UTC, microseconds since start and a
    /// clock-seeded random number below 10^9, the numbers in upper-case hexadecimal.
    /// </summary>
    internal static string MakeUniqueID(PlatformRuntime platform)
    {
        var now = platform.LocalClock.Now;
        var since = now.ToUniversalTime() - new DateTime(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc);
        int seconds = unchecked((int)(long)Math.Round(since.TotalSeconds));
        float micro = (float)platform.Times.RealTimeSinceStart * 1000000f;
        int microseconds = unchecked((int)(long)MathF.Round(micro));
        int random = new RandomSource(now.Millisecond).Range(0, 1000000000);
        return string.Join(
            "-",
            platform.Device.SystemLanguage,
            seconds.ToString("X", CultureInfo.InvariantCulture),
            microseconds.ToString("X", CultureInfo.InvariantCulture),
            random.ToString("X", CultureInfo.InvariantCulture));
    }

    private static PlatformRuntime RequirePlatform() =>
        DataManager.Platform ?? throw new InvalidOperationException("The platform services are not set up.");
}
