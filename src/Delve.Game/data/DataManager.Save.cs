using System.Diagnostics.CodeAnalysis;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The local save and the cache file.</summary>
public partial class DataManager
{
    public const string UserDataFileName = "/ombly_vm_local.data";

    /// <summary>Suffix of the side file that takes the save's place after the save failed to read.</summary>
    public const string SideFileSuffix = ".back";

    public const string RecoveryKeyPreference = Credentials.OldRecoveryCodePreference;

    /// <summary>Most kept copies of one file; the oldest goes first.</summary>
    public const int KeptCopyLimit = 5;

    /// <summary>The name whose kept copies hold saved map records that did not read.</summary>
    public const string UnreadMapRecordName = UserDataFileName + ".map";

    internal UserData? _userdata;

    /// <summary>Name of the save file in the data folder; empty until <see cref="LoadUserData"/> ran.</summary>
    internal string _pathUserData = string.Empty;

    /// <summary>1 once the save was read or found missing, 2 after a save file failed to read.</summary>
    internal int loadusercnt;

    /// <summary>The current server time in seconds since 1970, by the hook of the game in force.</summary>
    private static uint ServerTime() => GameContext.Current?.ServerTime() ?? 0;

    public UserData? GetUserData() => _userdata;

    /// <summary>
    /// Reads the local save (the last loading step); always true. A side file left by the last
    /// launch is read first when it reads whole and then takes the save file's place; a damaged
    /// one is set aside and the save file is read. A missing save gives a fresh user data; an
    /// unreadable one is left as it is, a fresh user data is used and this launch saves to the
    /// side file. The bytes of a save that did not read whole are kept as a copy beside it first.
    /// </summary>
    public bool LoadUserData()
    {
        _pathUserData = UserDataFileName;
        loadusercnt = 1;
        var platform = Platform;
        if (platform == null)
        {
            // No data folder to read from: there is no save to load.
            return true;
        }

        // A backup code an earlier version kept in clear moves into the protected store now.
        _ = Credentials.Store;
        var data = platform.Data;
        var side = _pathUserData + SideFileSuffix;
        if (data.Exists(side))
        {
            if (TryReadSave(data, side, out var sideBytes, out var sideSave, out var sideProblem))
            {
                KeepUnreadSave(platform, _pathUserData);
                InstallUserData(platform, new UserData(sideSave), side, sideBytes);
                RetireSideFile(platform, side);
                return true;
            }

            var aside = TryKeep(platform, side, bytes: null);
            platform.Log.Error($"UserData: {side} could not be read ({sideProblem}); it was set aside as {aside} and {_pathUserData} is read instead.");
        }

        if (!data.Exists(_pathUserData))
        {
            _userdata = new UserData();
            return true;
        }

        if (!TryReadSave(data, _pathUserData, out var bytes, out var saved, out var problem) && saved == null)
        {
            loadusercnt = 2;
            var kept = bytes == null ? "no copy of it could be made" : "its bytes are kept as " + TryKeep(platform, _pathUserData, bytes);
            platform.Log.Error($"UserData: {_pathUserData} could not be read ({problem}); a new hero starts, the file is left as it is, {kept} and this launch saves to {side}.");
            _userdata = new UserData();
            if (Credentials.HasRecoveryCode())
            {
                GameContext.Current?.RequestRecoveryData?.Invoke(Credentials.GetRecoveryCode());
            }

            return true;
        }

        InstallUserData(platform, new UserData(saved!), _pathUserData, bytes!);
        return true;
    }

    /// <summary>Writes the local save now, while a hero exists; after a read failure to the side file.</summary>
    public void SaveUserData()
    {
        var platform = Platform;
        if (_userdata == null || platform == null || _pathUserData.Length == 0)
        {
            return;
        }

        var info = new SavedObject(UserData.SavedKind);
        try
        {
            if (!_userdata.GetObjectData(info, GameContext.Current?.LiveMapRecord()))
            {
                return;
            }
        }
        catch (Exception ex)
        {
            platform.Log.Error("UserData GetObjectData Failed! " + ex.Message);
            return;
        }

        var target = loadusercnt > 1 ? _pathUserData + SideFileSuffix : _pathUserData;
        try
        {
            // Replaced as a whole: a save cut short leaves the previous save in place.
            info.WriteTo(platform.Data, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            platform.Log.Error($"UserData: {target} could not be written ({ex.Message}).");
        }
    }

    /// <summary>Deletes the save file, its side file and the cache file. File errors are ignored.</summary>
    public void DeleteUserData()
    {
        var platform = Platform;
        if (platform == null)
        {
            return;
        }

        TryDelete(platform.Data, _pathUserData);
        if (_pathUserData.Length > 0)
        {
            // Else the next start would read the wiped hero back from it.
            TryDelete(platform.Data, _pathUserData + SideFileSuffix);
        }

        TryDelete(platform.Data, CacheFileName);
    }

    /// <summary>Writes the data manager to the cache file now, replacing it as a whole.</summary>
    public void SaveCacheData()
    {
        var platform = Platform;
        if (platform == null)
        {
            return;
        }

        var info = new SavedObject(SavedKind);
        try
        {
            GetObjectData(info);
            info.WriteTo(platform.Data, CacheFileName);
        }
        catch (Exception ex)
        {
            platform.Log.Error("DataManager GetObjectData Failed! " + ex.Message);
        }
    }

    /// <summary>
    /// The data manager restored from the cache file of the data folder, or null when there is
    /// no file or it does not hold a data manager. A cache that does not read is set aside, so
    /// loading goes on with empty rankings and the next reply writes a new one.
    /// </summary>
    public static DataManager? LoadCacheData(DataFolder data)
    {
        // Without the platform services there is no device id to decipher the cache with.
        var platform = Platform;
        if (platform == null || !data.Exists(CacheFileName))
        {
            return null;
        }

        DataManager? manager = null;
        try
        {
            var saved = SavedObject.ReadFrom(data, CacheFileName, SavedKind);
            manager = new DataManager();
            if (manager.ReadCacheRecord(saved))
            {
                return manager;
            }

            platform.Log.Warning($"DataManager: {CacheFileName} was set aside as {TryKeep(platform, CacheFileName, bytes: null)}; the rankings start empty.");
        }
        catch (SavedObjectException ex)
        {
            platform.Log.Error($"DataManager: {CacheFileName} could not be read ({ex.Message}); it was set aside as {TryKeep(platform, CacheFileName, bytes: null)} and the rankings start empty.");
        }

        return manager;
    }

    /// <summary>The side file was read: its content becomes the save file, then it goes.</summary>
    private static void RetireSideFile(PlatformRuntime platform, string side)
    {
        try
        {
            platform.Data.WriteBytes(UserDataFileName, platform.Data.ReadBytes(side));
            platform.Data.Delete(side);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            platform.Log.Error($"UserData: {side} could not be moved to {UserDataFileName} ({ex.Message}).");
        }
    }

    /// <summary>
    /// Reads a save file's named values. False when the file cannot be read, is not a user data,
    /// or lacks a value; saved is null in the first two cases, bytes only when unreadable at all.
    /// </summary>
    private static bool TryReadSave(DataFolder data, string name, [NotNullWhen(true)] out byte[]? bytes, [NotNullWhen(true)] out SavedObject? saved, out string problem)
    {
        saved = null;
        try
        {
            bytes = data.ReadBytes(name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            bytes = null;
            problem = ex.Message;
            return false;
        }

        try
        {
            saved = SavedObject.FromBytes(bytes, UserData.SavedKind, name);
        }
        catch (SavedObjectException ex)
        {
            problem = ex.Message;
            return false;
        }

        problem = UserData.FirstMissingValue(saved) ?? string.Empty;
        return problem.Length == 0;
    }

    /// <summary>Installs a read user data; when it did not read whole, the bytes it came from are kept first.</summary>
    private void InstallUserData(PlatformRuntime platform, UserData userData, string file, byte[] bytes)
    {
        _userdata = userData;
        if (userData.ReadProblem != null)
        {
            KeepReadBytes(platform, file, bytes, userData.ReadProblem);
            return;
        }

        // The hero record is read at the first request of the hero, still before any save.
        userData.HeroRecordReadInPart += read =>
        {
            if (ReferenceEquals(read, _userdata))
            {
                KeepReadBytes(platform, file, bytes, read.ReadProblem!);
            }
        };
    }

    private void KeepReadBytes(PlatformRuntime platform, string file, byte[] bytes, string why)
    {
        var copy = TryKeep(platform, UserDataFileName, bytes);
        platform.Log.Warning($"UserData: {file} did not read whole ({why}); its bytes are kept as {copy} before anything saves over it.");
    }

    /// <summary>Keeps a saved map record that does not read as a copy beside the save; says where, for a log line.</summary>
    internal static string KeepUnreadMapRecord(string record)
    {
        var platform = Platform;
        if (platform == null || record.Length == 0)
        {
            return "no copy is kept (" + (platform == null ? "no data folder" : "the record is empty") + ")";
        }

        return KeptCopies.TryKeep(platform.Data, UnreadMapRecordName, System.Text.Encoding.UTF8.GetBytes(record), platform.LocalClock.Now, KeptCopyLimit);
    }

    /// <summary>Before the side file replaces a save file that does not read whole, its bytes are kept.</summary>
    private static void KeepUnreadSave(PlatformRuntime platform, string file)
    {
        if (!platform.Data.Exists(file) || TryReadSave(platform.Data, file, out var bytes, out _, out var problem) || bytes == null)
        {
            return;
        }

        var copy = TryKeep(platform, file, bytes);
        platform.Log.Warning($"UserData: {file} does not read ({problem}); its bytes are kept as {copy} before the side file replaces it.");
    }

    /// <summary>
    /// Keeps a copy beside the file (bytes given) or sets the file aside (bytes null); returns the
    /// copy's name, or what went wrong.
    /// </summary>
    private static string TryKeep(PlatformRuntime platform, string file, byte[]? bytes)
    {
        try
        {
            var now = platform.LocalClock.Now;
            return bytes == null
                ? KeptCopies.SetAside(platform.Data, file, now, KeptCopyLimit)
                : KeptCopies.Keep(platform.Data, file, bytes, now, KeptCopyLimit);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"no file: the copy failed ({ex.Message})";
        }
    }

    private static void TryDelete(DataFolder data, string name)
    {
        if (name.Length == 0)
        {
            return;
        }

        try
        {
            data.Delete(name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Deleting is best effort; the program ends right after.
        }
    }
}
