using Delve.Platform;

namespace Delve.Game;

/// <summary>The local save and the cache file.</summary>
public partial class DataManager
{
    public const string UserDataFileName = "/ombly_vm_local.data";

    /// <summary>Suffix of the side file that takes the save's place after the save failed to read.</summary>
    public const string SideFileSuffix = ".back";

    public const string RecoveryKeyPreference = "VMRECOVERYKEY";

    internal UserData? _userdata;

    /// <summary>Name of the save file in the data folder; empty until <see cref="LoadUserData"/> ran.</summary>
    internal string _pathUserData = string.Empty;

    /// <summary>1 once the save was read or found missing, 2 after a save file failed to read.</summary>
    internal int loadusercnt;

    /// <summary>The record of the current dungeon level, or null outside one. Set by the dungeon.</summary>
    internal static Func<string?> LiveMapRecord { get; set; } = static () => null;

    /// <summary>Asks the server for the backup of the hero with a recovery code. Set by the server client.</summary>
    internal static Action<string>? RequestRecoveryData { get; set; }

    /// <summary>The current server time in seconds since 1970; the application object's by default.</summary>
    internal static Func<uint> ServerTime { get; set; } = DefaultServerTime;

    internal static uint DefaultServerTime() => GameApplication.Instance?.GetServerTime() ?? 0;

    public UserData? GetUserData() => _userdata;

    /// <summary>
    /// Reads the local save (the last loading step); always true. A side file left by the last
    /// launch is read first and then takes the save file's place. A missing save gives a fresh
    /// user data; an unreadable one is left as it is, a fresh user data is used and this launch
    /// saves to the side file.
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

        var data = platform.Data;
        var side = _pathUserData + SideFileSuffix;
        bool fromSide = data.Exists(side);
        var file = fromSide ? side : _pathUserData;
        if (!data.Exists(file))
        {
            _userdata = new UserData();
            return true;
        }

        try
        {
            _userdata = new UserData(SavedObject.ReadFrom(data, file, UserData.SavedKind));
        }
        catch (SavedObjectException ex)
        {
            platform.Log.Error($"UserData: {file} could not be read ({ex.Message}); a new hero starts, the file is kept and this launch saves to {side}.");
            loadusercnt = 2;
            _userdata = new UserData();
            if (platform.Preferences.HasKey(RecoveryKeyPreference))
            {
                RequestRecoveryData?.Invoke(platform.Preferences.GetText(RecoveryKeyPreference));
            }

            return true;
        }

        if (fromSide)
        {
            RetireSideFile(platform, side);
        }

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
            if (!_userdata.GetObjectData(info, LiveMapRecord()))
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

    /// <summary>Deletes the save file and the cache file; the side file stays. File errors are ignored.</summary>
    public void DeleteUserData()
    {
        var platform = Platform;
        if (platform == null)
        {
            return;
        }

        TryDelete(platform.Data, _pathUserData);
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
    /// no file or it does not hold a data manager.
    /// </summary>
    public static DataManager? LoadCacheData(DataFolder data)
    {
        // Without the platform services there is no device id to decipher the cache with.
        if (Platform == null || !data.Exists(CacheFileName))
        {
            return null;
        }

        SavedObject saved;
        try
        {
            saved = SavedObject.ReadFrom(data, CacheFileName, SavedKind);
        }
        catch (SavedObjectException ex)
        {
            Platform.Log.Error($"DataManager: {CacheFileName} could not be read ({ex.Message}); the caches start empty.");
            return null;
        }

        var manager = new DataManager();
        manager.ReadCacheRecord(saved);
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
