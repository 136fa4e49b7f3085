using System.Text.Json;
using System.Text.Json.Serialization;

namespace Delve.Server;

/// <summary>The server's own values: heartbeat interval, the notice board, storage limits and the GM key.</summary>
public sealed class ServerSettings
{
    public const string FileName = "serversettings.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Seconds between two heartbeats of a client.</summary>
    public uint MsgPoolTime { get; init; } = 60;

    public uint NoticeVersion { get; init; }

    public string NoticeText { get; init; } = string.Empty;

    public uint NoticeGem { get; init; }

    public uint NoticeItemId { get; init; }

    public uint NoticeItemOverlay { get; init; }

    public uint ComGem { get; init; }

    /// <summary>Backups kept per player; an upload past them drops the oldest.</summary>
    public uint MaxBackupsPerPlayer { get; init; } = 5;

    /// <summary>World messages one player may send within a broadcast window.</summary>
    public uint BroadcastsPerWindow { get; init; } = 10;

    /// <summary>Seconds of the window the broadcast limit counts in.</summary>
    public uint BroadcastWindowSeconds { get; init; } = 60;

    /// <summary>World messages the server keeps; older ones are dropped.</summary>
    public uint MessagePoolSize { get; init; } = 1000;

    /// <summary>Seconds a snapshot of the fight-value and depth ranks serves before a login renews it.</summary>
    public uint RankRefreshSeconds { get; init; } = 60;

    /// <summary>The request name ("rc") of GM commands.</summary>
    public string GmRc { get; init; } = "gm";

    /// <summary>The key a GM command must carry as its "cmd"; only its keyed hash is kept. Empty refuses every GM command.</summary>
    public string GmKey { get; init; } = string.Empty;

    public RequestLimits Limits { get; init; } = new();

    /// <summary>The settings of a file; a missing file gives the defaults, a broken one an error.</summary>
    public static ServerSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            return new ServerSettings();
        }

        try
        {
            return JsonSerializer.Deserialize<ServerSettings>(File.ReadAllText(path), Options) ?? new ServerSettings();
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{path} is broken: {ex.Message}", ex);
        }
    }
}
