using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>Helpers shared by the save and cache tests.</summary>
internal static class SaveTestData
{
    public const string FallbackKey = "dlv0";

    /// <summary>Installs settings with the cipher's fallback key, a credential key and a second server address.</summary>
    public static void UseSettings(DataTestScope scope)
    {
        GameSettings.SetInstance(GameSettings.Parse(
            "{\"server\":{\"baseUrl\":\"http://main.test\",\"legacyBaseUrl\":\"http://second.test\"},\"save\":{\"cipherFallbackKey\":\"" + FallbackKey + "\",\"credentialKey\":\"tkey\"}}",
            null,
            scope.Runtime.Log));
    }

    /// <summary>A data manager installed with its save read from the scope's data folder.</summary>
    public static DataManager LoadSave(DataTestScope scope)
    {
        UseSettings(scope);
        var mgr = scope.Install();
        mgr.LoadUserData();
        return mgr;
    }

    public static SavedObject ReadSaveFile(DataTestScope scope, string name = DataManager.UserDataFileName) =>
        SavedObject.ReadFrom(scope.Runtime.Data, name, UserData.SavedKind);
}
