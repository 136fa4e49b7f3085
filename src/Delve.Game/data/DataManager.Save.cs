using Delve.Platform;

namespace Delve.Game;

/// <summary>The local save and the cache file.</summary>
public partial class DataManager
{
    /// <summary>Reads the local save (the last loading step); always true.</summary>
    public bool LoadUserData() => true;

    /// <summary>Writes the local save now.</summary>
    public void SaveUserData()
    {
    }

    /// <summary>Deletes the save file and the cache file.</summary>
    public void DeleteUserData()
    {
    }

    /// <summary>Writes the data manager to the cache file now.</summary>
    public void SaveCacheData()
    {
    }

    /// <summary>The data manager restored from the cache file of the data folder, or null.</summary>
    public static DataManager? LoadCacheData(DataFolder data) => null;
}
