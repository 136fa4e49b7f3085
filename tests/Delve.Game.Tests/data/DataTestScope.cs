using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>
/// A headless runtime with a game context of its own, made current, with table texts served from
/// memory and the error lines collected. Disposing disposes the context.
/// </summary>
internal sealed class DataTestScope : IDisposable
{
    private readonly DataFolder? _madeData;

    /// <param name="data">A data folder to run on, kept after the scope; null for a fresh one that is deleted.</param>
    public DataTestScope(string systemLanguage = "English", bool shippedContent = false, DataFolder? data = null, string deviceId = "test-device-0001")
    {
        try
        {
            Runtime = new PlatformRuntime(new PlatformOptions
            {
                ContentFolder = shippedContent ? ContentFolder : null,
                Clock = new ManualClock(1f / 30f),
                Data = data ?? (_madeData = DataFolder.CreateTemporary()),
                Device = new DeviceInfo(deviceId, systemLanguage),
                LocalClock = new FixedLocalClock(new DateTime(2026, 1, 1, 12, 0, 0, 123, DateTimeKind.Local)),
            });
            Runtime.Log.Subscribe(e =>
            {
                if (e.Kind == LogKind.Error)
                {
                    Errors.Add(e.Text);
                }
                else if (e.Kind == LogKind.Warning)
                {
                    Warnings.Add(e.Text);
                }
            });
            Context = GameBootstrap.CreateContext(Runtime);
            if (!shippedContent)
            {
                Context.AssetLoader = path => Tables.TryGetValue(path, out var text) ? new TextAsset(path, text) : null;
            }

            Context.SwitchFontToArial = () => FontSwitches++;
            Context.ApplySoundSwitches = (music, sound) => SoundSwitches.Add((music, sound));
        }
        catch
        {
            _madeData?.DeleteFolder();
            throw;
        }
    }

    /// <summary>The game's content folder as copied beside the tests.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public PlatformRuntime Runtime { get; }

    public GameContext Context { get; }

    public Dictionary<string, string> Tables { get; } = new();

    public List<string> Errors { get; } = new();

    public List<string> Warnings { get; } = new();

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
        try
        {
            Context.Dispose();
        }
        finally
        {
            _madeData?.DeleteFolder();
        }
    }
}
