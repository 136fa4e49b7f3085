using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

public partial class UserData
{
    public const string DeviceIdKey = "VMUUUUUID";
    public const string InstallIdKey = "ID";

    /// <summary>
    /// The device id: the stored one, else the platform's (the install id when it has none), then
    /// stored in the preference and as a copy in the protected store.
    /// </summary>
    public static string GetUUID()
    {
        var platform = RequirePlatform();
        var prefs = platform.Preferences;
        CheckDeviceId(platform);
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
        Credentials.SetDeviceId(id);
        return id;
    }

    public static bool HasUUID()
    {
        var platform = RequirePlatform();
        CheckDeviceId(platform);
        return platform.Preferences.HasKey(DeviceIdKey);
    }

    /// <summary>
    /// Once per game, before the device id is first used: a preference that is missing or differs
    /// from the protected copy is replaced by the copy, the preference file as read kept beside it
    /// first, so a save keyed by yesterday's id opens today. A preference with no copy gets one.
    /// </summary>
    private static void CheckDeviceId(PlatformRuntime platform)
    {
        var context = GameContext.Current;
        if (context == null || context.DeviceIdChecked)
        {
            return;
        }

        context.DeviceIdChecked = true;
        var prefs = platform.Preferences;
        bool held = prefs.HasKey(DeviceIdKey);
        var stored = prefs.GetText(DeviceIdKey);
        var copy = Credentials.GetDeviceId();
        if (copy == null)
        {
            if (held)
            {
                Credentials.SetDeviceId(stored);
            }

            return;
        }

        if (held && stored == copy)
        {
            return;
        }

        var what = held ? "does not match" : "is missing beside";
        platform.Log.Warning($"UserData: the preference {DeviceIdKey} {what} the device id's protected copy; the copy is used and the preference restored, {prefs.KeepReadCopy()}.");
        prefs.SetText(DeviceIdKey, copy);
        prefs.Save();
    }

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
