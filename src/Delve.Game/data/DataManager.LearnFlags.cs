namespace Delve.Game;

/// <summary>The two tutorial bit sets, cached and stored in the preference store.</summary>
public partial class DataManager
{
    private const string LearnFlagKey = "_uLearnFlag";
    private const string LearnFlagEXKey = "_uLearnFlagEX";

    public uint GetLearnFlag() => ReadLearnFlag(ref _uLearnFlag, LearnFlagKey);

    public void SetLearnFlag(uint flag) => WriteLearnFlag(ref _uLearnFlag, LearnFlagKey, flag);

    public uint GetLearnFlagEX() => ReadLearnFlag(ref _uLearnFlagEX, LearnFlagEXKey);

    public void SetLearnFlagEX(uint flag) => WriteLearnFlag(ref _uLearnFlagEX, LearnFlagEXKey, flag);

    /// <summary>True when that bit of the first set is set.</summary>
    public bool HasLearnFlag(eLearnFlagType bit) => (GetLearnFlag() & (uint)bit) != 0;

    /// <summary>True when that bit of the second set is set.</summary>
    public bool HasLearnFlagEX(eLearnFlagEXType bit) => (GetLearnFlagEX() & (uint)bit) != 0;

    private static uint ReadLearnFlag(ref uint? cache, string key)
    {
        cache ??= unchecked((uint)(Platform?.Preferences.GetInt(key) ?? 0));
        return cache.Value;
    }

    private static void WriteLearnFlag(ref uint? cache, string key, uint flag)
    {
        if (flag == ReadLearnFlag(ref cache, key))
        {
            return;
        }

        cache = flag;
        var prefs = Platform?.Preferences;
        if (prefs != null)
        {
            prefs.SetInt(key, unchecked((int)flag));
            prefs.Save();
        }
    }
}
