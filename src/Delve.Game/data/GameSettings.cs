using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Deployment values read from content/settings.json, each overridable by a settings.json in the
/// data folder: a value present there wins. A broken override is logged and the shipped values stand.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Asset key of the shipped file among the built-in resources.</summary>
    public const string BuiltInKey = "settings";

    /// <summary>Name of the override file in the data folder.</summary>
    public const string OverrideFile = "/settings.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public ServerSettings Server { get; init; } = new();

    public StoreSettings Store { get; init; } = new();

    public SocialSettings Social { get; init; } = new();

    public AdsSettings Ads { get; init; } = new();

    public AppSettings App { get; init; } = new();

    public LogSettings Log { get; init; } = new();

    public SaveSettings Save { get; init; } = new();

    public FrontEndSettings FrontEnd { get; init; } = new();

    /// <summary>
    /// The settings of the game in force; all values empty until <see cref="Load"/> or
    /// <see cref="SetInstance"/>, and outside every game.
    /// </summary>
    public static GameSettings Instance
    {
        get
        {
            var context = GameContext.Current;
            return context == null ? Empty : context.Settings ??= new GameSettings();
        }
    }

    /// <summary>The settings with every value empty.</summary>
    private static GameSettings Empty { get; } = new();

    public static void SetInstance(GameSettings? settings)
    {
        var context = settings == null ? GameContext.Current : GameContext.Require("GameSettings.SetInstance");
        if (context != null)
        {
            context.Settings = settings;
        }
    }

    /// <summary>Reads the shipped file and the data folder's override, and installs the result.</summary>
    public static GameSettings Load(PlatformRuntime runtime)
    {
        var shipped = runtime.Assets.GetBuiltIn<TextAsset>(BuiltInKey)?.Text;
        string? overrides = null;
        try
        {
            if (runtime.Data.Exists(OverrideFile))
            {
                overrides = runtime.Data.ReadText(OverrideFile);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Settings: {OverrideFile} could not be read ({ex.Message}); the shipped settings stand.");
        }

        var settings = Parse(shipped, overrides, runtime.Log);
        SetInstance(settings);
        return settings;
    }

    /// <summary>The settings of the shipped text with the override text's values laid over them.</summary>
    public static GameSettings Parse(string? shippedJson, string? overrideJson, PlatformLog log)
    {
        JsonObject? shipped = null;
        if (shippedJson == null)
        {
            log.Error("Settings: the shipped settings file is missing; every setting is empty.");
        }
        else
        {
            shipped = ReadObject(shippedJson, out var error);
            if (shipped == null || !TryBind(shipped, out _, out error))
            {
                log.Error($"Settings: the shipped settings file is broken ({error}); every setting is empty.");
                shipped = null;
            }
        }

        shipped ??= new JsonObject();
        if (overrideJson != null)
        {
            var layer = ReadObject(overrideJson, out var error);
            if (layer != null)
            {
                var merged = (JsonObject)shipped.DeepClone();
                Overlay(merged, layer);
                if (TryBind(merged, out var result, out error))
                {
                    return result;
                }
            }

            log.Error($"Settings: {OverrideFile} in the data folder is broken ({error}); the shipped settings stand.");
        }

        return TryBind(shipped, out var plain, out _) ? plain : new GameSettings();
    }

    private static JsonObject? ReadObject(string json, out string error)
    {
        error = string.Empty;
        try
        {
            if (JsonNode.Parse(json) is JsonObject root)
            {
                return root;
            }

            error = "not a JSON object";
        }
        catch (JsonException ex)
        {
            error = ex.Message;
        }

        return null;
    }

    private static bool TryBind(JsonObject root, out GameSettings settings, out string error)
    {
        error = string.Empty;
        try
        {
            settings = root.Deserialize<GameSettings>(Options) ?? new GameSettings();
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
        {
            error = ex.Message;
            settings = new GameSettings();
            return false;
        }
    }

    private static void Overlay(JsonObject target, JsonObject layer)
    {
        foreach (var (key, value) in layer)
        {
            var existing = FindKey(target, key);
            if (value is JsonObject inner && existing != null && target[existing] is JsonObject innerTarget)
            {
                Overlay(innerTarget, inner);
            }
            else
            {
                if (existing != null)
                {
                    target.Remove(existing);
                }

                target[key] = value?.DeepClone();
            }
        }
    }

    private static string? FindKey(JsonObject target, string key)
    {
        foreach (var (name, _) in target)
        {
            if (string.Equals(name, key, StringComparison.OrdinalIgnoreCase))
            {
                return name;
            }
        }

        return null;
    }

    /// <summary>The game server.</summary>
    public sealed class ServerSettings
    {
        /// <summary>Base address for the world login and the recovery request.</summary>
        public string BaseUrl { get; init; } = string.Empty;

        /// <summary>Base address that replaces the first when the local save holds "version2" 0.</summary>
        public string LegacyBaseUrl { get; init; } = string.Empty;

        /// <summary>Use the development base address instead of the normal one.</summary>
        public bool UseDevelopmentServer { get; init; }

        public string DevelopmentBaseUrl { get; init; } = string.Empty;

        /// <summary>A base address containing this text names the development server.</summary>
        public string DevelopmentServerAddress { get; init; } = string.Empty;

        /// <summary>The 96-character key of the request and reply body scrambling.</summary>
        public string BodyKey { get; init; } = string.Empty;

        /// <summary>Seconds to wait for a connection to the server.</summary>
        public double ConnectTimeoutSeconds { get; init; } = 10;

        /// <summary>Seconds to wait for a whole reply.</summary>
        public double RequestTimeoutSeconds { get; init; } = 30;

        /// <summary>The host starts a local game server and plays against it.</summary>
        public bool StartLocal { get; init; } = true;

        /// <summary>The base address in force: the development one when switched on.</summary>
        [JsonIgnore]
        public string EffectiveBaseUrl => UseDevelopmentServer ? DevelopmentBaseUrl : BaseUrl;
    }

    /// <summary>Store ids and links.</summary>
    public sealed class StoreSettings
    {
        public string IosAppId { get; init; } = string.Empty;

        /// <summary>Opens the app's page in the phone's store app.</summary>
        public string AndroidRateUrl { get; init; } = string.Empty;

        public string AndroidMarketUrl { get; init; } = string.Empty;

        public string IosMarketUrl { get; init; } = string.Empty;

        /// <summary>Store page of the maker's other app for the download channel "googleplay".</summary>
        public string OtherAppUrlGooglePlay { get; init; } = string.Empty;

        /// <summary>Store page of the maker's other app for every other download channel.</summary>
        public string OtherAppUrl { get; init; } = string.Empty;
    }

    /// <summary>Social network addresses.</summary>
    public sealed class SocialSettings
    {
        /// <summary>Picture shown with the arena and social shares.</summary>
        public string SharePictureUrl { get; init; } = string.Empty;

        /// <summary>Picture shown with friend invitations.</summary>
        public string InvitePictureUrl { get; init; } = string.Empty;

        /// <summary>The maker's page on the social network.</summary>
        public string MakerPageUrl { get; init; } = string.Empty;
    }

    /// <summary>Adverts.</summary>
    public sealed class AdsSettings
    {
        /// <summary>The advert network's game id.</summary>
        public string VideoGameId { get; init; } = string.Empty;

        /// <summary>Base address of the self-advert configuration, ending in "/".</summary>
        public string ConfigBaseUrl { get; init; } = string.Empty;
    }

    /// <summary>The app's own deployment values.</summary>
    public sealed class AppSettings
    {
        /// <summary>The download channel the desktop stand-in of the activity reports.</summary>
        public string DownloadChannel { get; init; } = string.Empty;
    }

    /// <summary>The log file.</summary>
    public sealed class LogSettings
    {
        /// <summary>The informational line written first to each run's log.</summary>
        public string StartLine { get; init; } = string.Empty;
    }

    /// <summary>The save files.</summary>
    public sealed class SaveSettings
    {
        /// <summary>Key text of the save cipher for a device id shorter than four characters.</summary>
        public string CipherFallbackKey { get; init; } = string.Empty;
    }

    /// <summary>The page the game is played in.</summary>
    public sealed class FrontEndSettings
    {
        /// <summary>The local port of the page; 0 takes a free one.</summary>
        public int Port { get; init; }
    }
}
