using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Deployment values read from content/settings.json, each overridable by a settings.json in the
/// data folder: a value present there wins. A broken override is logged and the shipped values stand.
/// </summary>
public sealed record GameSettings
{
    /// <summary>Asset key of the shipped file among the built-in resources.</summary>
    public const string BuiltInKey = "settings";

    /// <summary>Name of the override file in the data folder.</summary>
    public const string OverrideFile = "/settings.json";

    public ServerSettings Server { get; set; } = new();

    public StoreSettings Store { get; set; } = new();

    public SocialSettings Social { get; set; } = new();

    public AdsSettings Ads { get; set; } = new();

    public AppSettings App { get; set; } = new();

    public LogSettings Log { get; set; } = new();

    public SaveSettings Save { get; set; } = new();

    public FrontEndSettings FrontEnd { get; init; } = new();

    public DeviceSettings Device { get; init; } = new();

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

    /// <summary>
    /// The settings of the shipped text with the override text's values laid over them, read and
    /// bound once. An override value that is not a setting, is named twice, or is not of the
    /// setting's kind is logged and the shipped value stands; the other override values still apply.
    /// </summary>
    public static GameSettings Parse(string? shippedJson, string? overrideJson, PlatformLog log)
    {
        if (shippedJson == null)
        {
            log.Error("Settings: the shipped settings file is missing; every setting is empty.");
        }

        if (overrideJson == null)
        {
            // Nothing to lay over: the shipped text is bound as it is.
            if (shippedJson == null)
            {
                return new GameSettings();
            }

            if (TryBind(() => JsonSerializer.Deserialize(shippedJson, GameSettingsJson.Default.GameSettings), out var plain, out var error))
            {
                return plain;
            }

            log.Error($"Settings: the shipped settings file is broken ({error}); every setting is empty.");
            return new GameSettings();
        }

        JsonObject? shipped = null;
        if (shippedJson != null && (shipped = ReadObject(shippedJson, out var shippedError)) == null)
        {
            log.Error($"Settings: the shipped settings file is broken ({shippedError}); every setting is empty.");
        }

        var merged = shipped ?? new JsonObject();
        using var layer = ReadLayer(overrideJson, out var layerError);
        if (layer == null)
        {
            log.Error($"Settings: {OverrideFile} in the data folder is broken ({layerError}); the shipped settings stand.");
        }
        else
        {
            Overlay(merged, layer.RootElement, GameSettingsJson.Default.GameSettings, string.Empty, log);
        }

        if (TryBind(() => merged.Deserialize(GameSettingsJson.Default.GameSettings), out var result, out var bindError))
        {
            return result;
        }

        log.Error($"Settings: the shipped settings file is broken ({bindError}); every setting is empty.");
        return new GameSettings();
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
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            // ArgumentException: a text that is not valid UTF-16.
            error = ex.Message;
        }

        return null;
    }

    private static JsonDocument? ReadLayer(string json, out string error)
    {
        error = string.Empty;
        try
        {
            var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                return document;
            }

            document.Dispose();
            error = "not a JSON object";
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            // ArgumentException: a text that is not valid UTF-16.
            error = ex.Message;
        }

        return null;
    }

    private static bool TryBind(Func<GameSettings?> bind, out GameSettings settings, out string error)
    {
        error = string.Empty;
        try
        {
            settings = bind() ?? new GameSettings();
            if (settings.HasEmptyGroup())
            {
                error = "a group of settings is null";
                return false;
            }

            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            settings = new GameSettings();
            return false;
        }
    }

    private bool HasEmptyGroup() =>
        Server == null || Store == null || Social == null || Ads == null || App == null || Log == null || Save == null;

    /// <summary>Lays the override's values over target, each checked against the setting it names.</summary>
    private static void Overlay(JsonObject target, JsonElement layer, JsonTypeInfo type, string path, PlatformLog log)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var twice = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var member in layer.EnumerateObject())
        {
            if (!JsonText.TryName(member, out var name))
            {
                Reject(log, path.Length == 0 ? "?" : path + ".?", "has a name that is not valid Unicode");
            }
            else if (!seen.Add(name))
            {
                twice.Add(name);
            }
        }

        var reported = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var member in layer.EnumerateObject())
        {
            if (!JsonText.TryName(member, out var name))
            {
                continue;
            }

            var where = path.Length == 0 ? name : path + "." + name;
            if (twice.Contains(name))
            {
                if (reported.Add(name))
                {
                    Reject(log, where, "is named twice");
                }

                continue;
            }

            var property = type.Properties.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
            if (property == null)
            {
                Reject(log, where, "is not a setting");
                continue;
            }

            var existing = FindKey(target, property.Name) ?? property.Name;
            var value = member.Value;
            if (GameSettingsJson.Default.GetTypeInfo(property.PropertyType) is { Kind: JsonTypeInfoKind.Object } group)
            {
                if (value.ValueKind != JsonValueKind.Object)
                {
                    Reject(log, where, "is not a group of settings");
                    continue;
                }

                if (target[existing] is not JsonObject inner)
                {
                    inner = new JsonObject();
                    target[existing] = inner;
                }

                Overlay(inner, value, group, where, log);
            }
            else if (Fits(property.PropertyType, value))
            {
                target[existing] = JsonNode.Parse(value.GetRawText());
            }
            else
            {
                Reject(log, where, "is not a value of its kind");
            }
        }
    }

    /// <summary>Whether a JSON value binds to a setting of the type without loss.</summary>
    private static bool Fits(Type type, JsonElement value)
    {
        if (type == typeof(string))
        {
            return value.ValueKind == JsonValueKind.String && JsonText.TryText(value, out _);
        }

        if (type == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False;
        }

        if (value.ValueKind != JsonValueKind.Number)
        {
            return false;
        }

        return type == typeof(double) ? value.TryGetDouble(out var d) && double.IsFinite(d)
            : type == typeof(int) ? value.TryGetInt32(out _)
            : type == typeof(uint) ? value.TryGetUInt32(out _)
            : type == typeof(long) && value.TryGetInt64(out _);
    }

    private static void Reject(PlatformLog log, string where, string why) =>
        log.Error($"Settings: '{where}' in {OverrideFile} of the data folder {why}; the shipped value stands.");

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
    public sealed record ServerSettings
    {
        /// <summary>Base address for the world login and the recovery request.</summary>
        public string BaseUrl { get; set; } = string.Empty;

        /// <summary>Base address that replaces the first when the local save holds "version2" 0.</summary>
        public string LegacyBaseUrl { get; set; } = string.Empty;

        /// <summary>Use the development base address instead of the normal one.</summary>
        public bool UseDevelopmentServer { get; set; }

        public string DevelopmentBaseUrl { get; set; } = string.Empty;

        /// <summary>A base address containing this text names the development server.</summary>
        public string DevelopmentServerAddress { get; set; } = string.Empty;

        /// <summary>The 96-character key of the request and reply body scrambling.</summary>
        public string BodyKey { get; set; } = string.Empty;

        /// <summary>Seconds to wait for a connection to the server.</summary>
        public double ConnectTimeoutSeconds { get; set; } = 10;

        /// <summary>Seconds to wait for a whole reply.</summary>
        public double RequestTimeoutSeconds { get; set; } = 30;

        /// <summary>The host starts a local game server and plays against it.</summary>
        public bool StartLocal { get; set; } = true;

        /// <summary>The base address in force: the development one when switched on.</summary>
        [JsonIgnore]
        public string EffectiveBaseUrl => UseDevelopmentServer ? DevelopmentBaseUrl : BaseUrl;
    }

    /// <summary>Store ids and links.</summary>
    public sealed class StoreSettings
    {
        public string IosAppId { get; set; } = string.Empty;

        /// <summary>Opens the app's page in the phone's store app.</summary>
        public string AndroidRateUrl { get; set; } = string.Empty;

        public string AndroidMarketUrl { get; set; } = string.Empty;

        public string IosMarketUrl { get; set; } = string.Empty;

        /// <summary>Store page of the maker's other app for the download channel "googleplay".</summary>
        public string OtherAppUrlGooglePlay { get; set; } = string.Empty;

        /// <summary>Store page of the maker's other app for every other download channel.</summary>
        public string OtherAppUrl { get; set; } = string.Empty;

        /// <summary>The maker's page of more games.</summary>
        public string MoreGamesUrl { get; set; } = string.Empty;

        /// <summary>Purchases run through the sandbox store (and the local server confirms them); off as shipped.</summary>
        public bool Sandbox { get; set; }

        /// <summary>The key the sandbox store signs purchase tokens with; the server checks with the same key.</summary>
        public string SandboxKey { get; set; } = string.Empty;
    }

    /// <summary>Social network addresses.</summary>
    public sealed class SocialSettings
    {
        /// <summary>Picture shown with the arena and social shares.</summary>
        public string SharePictureUrl { get; set; } = string.Empty;

        /// <summary>Picture shown with friend invitations.</summary>
        public string InvitePictureUrl { get; set; } = string.Empty;

        /// <summary>The maker's page on the social network.</summary>
        public string MakerPageUrl { get; set; } = string.Empty;
    }

    /// <summary>Adverts.</summary>
    public sealed class AdsSettings
    {
        /// <summary>The advert network's game id.</summary>
        public string VideoGameId { get; set; } = string.Empty;

        /// <summary>Base address of the self-advert configuration, ending in "/".</summary>
        public string ConfigBaseUrl { get; set; } = string.Empty;

        /// <summary>A developer's test advert stands in for the advert network; off in the shipped settings.</summary>
        public bool TestAdvert { get; set; }
    }

    /// <summary>The app's own deployment values.</summary>
    public sealed class AppSettings
    {
        /// <summary>The download channel the desktop stand-in of the activity reports.</summary>
        public string DownloadChannel { get; set; } = string.Empty;

        /// <summary>The developer tools (the level viewer) are offered; off in the shipped settings.</summary>
        public bool DeveloperTools { get; set; }

        /// <summary>The request name ("rc") every GM command is sent under.</summary>
        public string GmRc { get; set; } = "gm";

        /// <summary>The GM key, sent only as the command's credential; empty in the shipped settings, which offers no GM panel.</summary>
        public string GmKey { get; set; } = string.Empty;
    }

    /// <summary>The log file.</summary>
    public sealed class LogSettings
    {
        /// <summary>The informational line written first to each run's log.</summary>
        public string StartLine { get; set; } = string.Empty;
    }

    /// <summary>The save files.</summary>
    public sealed class SaveSettings
    {
        /// <summary>Key text of the save cipher for a device id shorter than four characters.</summary>
        public string CipherFallbackKey { get; set; } = string.Empty;

        /// <summary>Key text (four characters) of the protected credential store's cipher.</summary>
        public string CredentialKey { get; set; } = string.Empty;
    }

    /// <summary>The page the game is played in.</summary>
    public sealed class FrontEndSettings
    {
        /// <summary>The local port of the page; 0 takes a free one.</summary>
        public int Port { get; init; }

        /// <summary>Seconds a page that lost the game tries to reconnect before it says the game is not running.</summary>
        public int ReconnectSeconds { get; init; }
    }

    /// <summary>What the host reports of the device.</summary>
    public sealed class DeviceSettings
    {
        /// <summary>The device's language by English name ("English", "ChineseSimplified", "ChineseTraditional", "Russian"); empty: the system's.</summary>
        public string Language { get; init; } = string.Empty;
    }
}
