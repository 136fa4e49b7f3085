using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// One game's run: the managers the static <c>Instance</c> accessors return, the class-wide
/// values and the data manager's hooks, for the game on one runtime. The accessors read the
/// ambient context: the one made current on the calling flow, which the runtime's frames also
/// run under (<see cref="PlatformRuntime.CaptureAmbient"/>). So several games live in one
/// process, each seeing only its own state.
/// </summary>
public sealed class GameContext : IDisposable
{
    private static readonly AsyncLocal<GameContext?> s_current = new();

    public GameContext(PlatformRuntime runtime)
    {
        Runtime = runtime;
        AssetLoader = BuiltInText;
        ServerTime = () => Application?.GetServerTime() ?? 0;
    }

    /// <summary>The context in force on this flow, or null outside every game.</summary>
    public static GameContext? Current => s_current.Value;

    /// <summary>The runtime this game runs on: its preferences, data folder, log, clocks and resources.</summary>
    public PlatformRuntime Runtime { get; }

    // ----- the managers -----

    internal GameApplication? Application { get; set; }

    internal DataManager? Data { get; set; }

    internal uiManager? Ui { get; set; }

    internal SnsManager? Sns { get; set; }

    internal AdsManager? Ads { get; set; }

    internal NotificationManager? Notifications { get; set; }

    internal EditerVMApplication? Viewer { get; set; }

    internal GameSettings? Settings { get; set; }

    internal AudioManager? Audio { get; set; }

    /// <summary>The protected credential store, opened on first use.</summary>
    internal CredentialStore? Credentials { get; set; }

    /// <summary>Set once the device id's preference was checked against its protected copy: once per game.</summary>
    internal bool DeviceIdChecked { get; set; }

    /// <summary>The in-app purchase store of this game; the sandbox store of the settings when none is given.</summary>
    internal IPurchaseService? PurchaseService { get; set; }

    /// <summary>The started store, shared by every purchase component of this game; none until it started.</summary>
    internal IPurchaseController? PurchaseController { get; set; }

    /// <summary>Set once the store was asked to start: it starts once per game.</summary>
    internal bool PurchaseInitStarted { get; set; }

    // ----- class-wide values -----

    /// <summary>The server client's base address (<see cref="Network._strBaseUrl"/>).</summary>
    internal string BaseUrl { get; set; } = string.Empty;

    /// <summary>The install id of the last fresh user data (<see cref="UserData._uuid"/>).</summary>
    internal string Uuid { get; set; } = string.Empty;

    /// <summary>Set once a save of the second server's version was read.</summary>
    internal bool IsSecondServer { get; set; }

    /// <summary>The log writer's recent error entries, oldest first.</summary>
    internal List<string> LogLines { get; } = new();

    /// <summary>Log lines waiting for the log writer's next frame.</summary>
    internal List<string> LogQueue { get; } = new();

    // ----- the data manager's hooks -----

    /// <summary>Where table texts come from by asset name; by default "@" names from the built-in resources.</summary>
    internal Func<string, TextAsset?> AssetLoader { get; set; }

    /// <summary>Switches every text label to the built-in Arial font (loading step 1, languages 2 and 3).</summary>
    internal Action? SwitchFontToArial { get; set; }

    /// <summary>Sets the sound layers from the stored switches (music on, sound on), loading step 22.</summary>
    internal Action<bool, bool>? ApplySoundSwitches { get; set; }

    /// <summary>The current server time in seconds since 1970; the application object's by default.</summary>
    internal Func<uint> ServerTime { get; set; }

    /// <summary>Asks the server for the backup of the hero with a recovery code. Set by the server client.</summary>
    internal Action<string>? RequestRecoveryData { get; set; }

    /// <summary>The record of the current dungeon level, or null outside one. Set by the dungeon.</summary>
    internal Func<string?> LiveMapRecord { get; set; } = static () => null;

    /// <summary>
    /// Makes this the context of the calling flow (and of what it goes on to call) and of the
    /// runtime's frames from now on.
    /// </summary>
    public GameContext MakeCurrent()
    {
        s_current.Value = this;
        Runtime.CaptureAmbient();
        return this;
    }

    /// <summary>Makes this the context of the calling flow until the result is disposed; the runtime's frames keep theirs.</summary>
    public IDisposable Enter()
    {
        var previous = s_current.Value;
        s_current.Value = this;
        return new Restore(previous);
    }

    /// <summary>The context in force; throws with what needed it when there is none.</summary>
    internal static GameContext Require(string what) =>
        Current ?? throw new InvalidOperationException(what + " needs a running game: no game context is in force on this thread.");

    /// <summary>The runtime of the game in force, whose clock and random source the game reads; throws outside a game.</summary>
    internal static PlatformRuntime RequireRuntime(string what) => Require(what).Runtime;

    /// <summary>Lets go of the managers and values; the calling flow leaves the context.</summary>
    public void Dispose()
    {
        Application = null;
        Data = null;
        Ui = null;
        Sns = null;
        Ads = null;
        Notifications = null;
        Viewer = null;
        Settings = null;
        Audio = null;
        Credentials = null;
        LogLines.Clear();
        LogQueue.Clear();
        if (s_current.Value == this)
        {
            s_current.Value = null;
        }
    }

    /// <summary>A table text by asset name from the built-in resources ("@" names without the "@").</summary>
    internal TextAsset? BuiltInText(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var name = path[0] == '@' ? path[1..] : path;
        return Runtime.Assets.GetBuiltIn<TextAsset>(name);
    }

    private sealed class Restore(GameContext? previous) : IDisposable
    {
        public void Dispose() => s_current.Value = previous;
    }
}
