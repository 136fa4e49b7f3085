using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The secrets of this install, in the platform's protected credential store: the backup code of the
/// last upload and the account login waiting for its recovery. None of them is ever logged.
/// </summary>
public static class Credentials
{
    /// <summary>The backup code's name in the protected store.</summary>
    public const string RecoveryCodeKey = "JCACKYPRYFEPQ";

    /// <summary>Where earlier versions kept the backup code in the plain preferences.</summary>
    public const string OldRecoveryCodePreference = "VMRECOVERYKEY";

    /// <summary>The account id ("address-password") of the last account login.</summary>
    public const string AccountKey = "ACCOUNTLOGIN";

    /// <summary>The copy of the device id that keys the save, beside the preference that one damaged file could take.</summary>
    public const string DeviceIdKey = "DEVICEID";

    /// <summary>A digest of that copy, which tells a copy damaged inside a store that still deciphers.</summary>
    public const string DeviceIdDigestKey = "DEVICEIDDIGEST";

    /// <summary>The store of the game in force, opened on first use; null outside a game.</summary>
    public static CredentialStore? Store
    {
        get
        {
            var context = GameContext.Current;
            if (context == null)
            {
                return null;
            }

            if (context.Credentials == null)
            {
                var runtime = context.Runtime;
                var cipher = new SaveTextCipher(GameSettings.Instance.Save.CredentialKey);
                context.Credentials = new CredentialStore(runtime.Data, runtime.Log, cipher, runtime.LocalClock);
            }

            // A code an earlier version left in the plain preferences moves in (nothing to do once it has).
            context.Credentials.TakeOver(RecoveryCodeKey, context.Runtime.Preferences, OldRecoveryCodePreference);
            return context.Credentials;
        }
    }

    public static bool HasRecoveryCode() => Store?.HasKey(RecoveryCodeKey) == true || OldPreferences()?.HasKey(OldRecoveryCodePreference) == true;

    /// <summary>The backup code; while the store could not take in an earlier version's plain one, that one.</summary>
    public static string GetRecoveryCode()
    {
        var store = Store;
        if (store != null && store.HasKey(RecoveryCodeKey))
        {
            return store.GetText(RecoveryCodeKey);
        }

        return OldPreferences()?.GetText(OldRecoveryCodePreference) ?? string.Empty;
    }

    /// <summary>Keeps the backup code and writes the store at once.</summary>
    public static void SetRecoveryCode(string code) => Set(RecoveryCodeKey, code);

    public static string GetAccount() => Store?.GetText(AccountKey) ?? string.Empty;

    /// <summary>Keeps the account id for its recovery request and writes the store at once.</summary>
    public static void SetAccount(string accountId) => Set(AccountKey, accountId);

    /// <summary>The device id's copy; null when there is none or when it does not match its digest (logged).</summary>
    public static string? GetDeviceId()
    {
        var store = Store;
        if (store == null || !store.HasKey(DeviceIdKey))
        {
            return null;
        }

        var id = store.GetText(DeviceIdKey);
        if (store.GetText(DeviceIdDigestKey) != Digest(id))
        {
            GameContext.Current?.Runtime.Log.Warning($"Credentials: the device id's copy in {store.FileName} does not match its digest; it is not used.");
            return null;
        }

        return id;
    }

    /// <summary>Keeps a copy of the device id with its digest and writes the store at once.</summary>
    public static void SetDeviceId(string id)
    {
        var store = Store;
        if (store == null)
        {
            return;
        }

        store.SetText(DeviceIdKey, id);
        store.SetText(DeviceIdDigestKey, Digest(id));
        store.Save();
    }

    /// <summary>Forgets the device id's copy, with the preference at a reset.</summary>
    public static void DeleteDeviceId()
    {
        var store = Store;
        if (store == null || !store.HasKey(DeviceIdKey))
        {
            return;
        }

        store.DeleteKey(DeviceIdKey);
        store.DeleteKey(DeviceIdDigestKey);
        store.Save();
    }

    private static string Digest(string text) =>
        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)), 0, 16);

    /// <summary>Every secret held, for what must keep them out of a text it sends or writes.</summary>
    public static IReadOnlyCollection<string> All() => Store?.Values ?? Array.Empty<string>();

    private static PreferenceStore? OldPreferences() => GameContext.Current?.Runtime.Preferences;

    private static void Set(string key, string value)
    {
        var store = Store;
        if (store == null)
        {
            return;
        }

        store.SetText(key, value);
        store.Save();
    }

    /// <summary>The save cipher's form (DES over UTF-16 text, Base64) with the credential key of the settings.</summary>
    private sealed class SaveTextCipher(string key) : ITextCipher
    {
        public string Encipher(string text) => UserData.Encrypt(text, key);

        public bool TryDecipher(string text, out string plain) => UserData.TryDecrypt(text, key, out plain);
    }
}
