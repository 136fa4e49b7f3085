using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>
/// A headless runtime wired into the data manager, with table texts served from memory and the
/// error lines collected. Disposing resets every static it touched.
/// </summary>
internal sealed class DataTestScope : IDisposable
{
    public DataTestScope(string systemLanguage = "English", bool shippedContent = false)
    {
        Runtime = new PlatformRuntime(new PlatformOptions
        {
            ContentFolder = shippedContent ? ContentFolder : null,
            Clock = new ManualClock(1f / 30f),
            Data = DataFolder.CreateTemporary(),
            Device = new DeviceInfo("test-device-0001", systemLanguage),
            LocalClock = new FixedLocalClock(new DateTime(2026, 1, 1, 12, 0, 0, 123, DateTimeKind.Local)),
        });
        Runtime.Log.Subscribe(e =>
        {
            if (e.Kind == LogKind.Error)
            {
                Errors.Add(e.Text);
            }
        });
        DataManager.Platform = Runtime;
        DataManager.AssetLoader = shippedContent ? DataManager.DefaultAssetLoader : path => Tables.TryGetValue(path, out var text) ? new TextAsset(path, text) : null;
        DataManager.SwitchFontToArial = () => FontSwitches++;
        DataManager.ApplySoundSwitches = (music, sound) => SoundSwitches.Add((music, sound));
        DataManager.SetInstance(null);
    }

    /// <summary>The game's content folder as copied beside the tests.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public PlatformRuntime Runtime { get; }

    public Dictionary<string, string> Tables { get; } = new();

    public List<string> Errors { get; } = new();

    public int FontSwitches { get; private set; }

    public List<(bool Music, bool Sound)> SoundSwitches { get; } = new();

    /// <summary>A new data manager, installed.</summary>
    public DataManager Install()
    {
        var mgr = new DataManager();
        DataManager.SetInstance(mgr);
        return mgr;
    }

    public void Dispose()
    {
        DataManager.SetInstance(null);
        DataManager.Platform = null;
        DataManager.AssetLoader = DataManager.DefaultAssetLoader;
        DataManager.SwitchFontToArial = null;
        DataManager.ApplySoundSwitches = null;
        Directory.Delete(Runtime.Data.Root, recursive: true);
    }
}
