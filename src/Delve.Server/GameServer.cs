using System.Buffers;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Delve.Game;
using Delve.Platform;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using MinDataRate = Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Delve.Server;

/// <summary>
/// The local game server on 127.0.0.1: the world login, recovery and game pages under the base
/// path (and the legacy one), bodies scrambled both ways, at most 1 MiB per request.
/// </summary>
public sealed partial class GameServer : IAsyncDisposable
{
    public const int MaxBodyBytes = 1024 * 1024;

    /// <summary>Where the house-advert pictures are served, each under its file name.</summary>
    public const string AdvertPicturePath = "/android/ads/pic/";

    /// <summary>The maker's page, which the notice board's "Follow us" opens.</summary>
    public const string MakerPagePath = "/maker";

    private const string MakerPage = "<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">"
        + "<title>Delve</title></head><body style=\"font-family:sans-serif;background:#15121c;color:#e8e4d8;max-width:40em;margin:2em auto;padding:0 1em\">"
        + "<h1>Delve</h1><p>A portrait dungeon-crawling role-playing game: walk a dungeon under fog, fight monsters in real time, "
        + "gather items and meet other heroes in the arena.</p><p>Thank you for following us. Go back to the game to play on.</p></body></html>";

    private readonly WebApplication _app;
    private readonly BodyKey _key;

    private readonly PlayerStore _store;
    private readonly Action<string> _log;

    private GameServer(WebApplication app, BodyKey key, PlayerStore store, Action<string> log)
    {
        _app = app;
        _key = key;
        _store = store;
        _log = log;
    }

    /// <summary>"http://127.0.0.1:PORT" followed by the base path.</summary>
    public string BaseAddress { get; private set; } = string.Empty;

    /// <summary>The caps in force on connections and database connections, and why, for the log.</summary>
    public string ConnectionCap { get; private set; } = string.Empty;

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string Origin => new Uri(BaseAddress).GetLeftPart(UriPartial.Authority);

    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        var key = BodyKey.TryCreate(options.BodyKey)
            ?? throw new ArgumentException("The body key is not 96 letters, digits or underscores.", nameof(options));
        var limits = options.Settings.Limits;
        var bodyRate = new MinDataRate(limits.MinBodyBytesPerSecond, TimeSpan.FromSeconds(limits.BodyGraceSeconds));
        var now = options.Clock.GetUtcNow().ToUnixTimeSeconds();
        // The files open now and the reserve stay free; the sessions get their share before anything else opens.
        int filesPerSession = options.PostgresConnection != null ? 1 : SqliteEngine.FilesPerConnection;
        var fileLimit = FileLimit.Raise();
        int maxSessions = fileLimit is { } before && FileLimit.OpenNow() is { } openBefore
            ? FileLimit.SessionsFor(before.Soft, openBefore, limits.FileReserve, filesPerSession, int.MaxValue)
            : int.MaxValue;
        var store = options.PostgresConnection != null
            ? PlayerStore.OpenPostgres(options.PostgresConnection, now, options.Settings, maxSessions)
            : PlayerStore.Open(options.DatabasePath, now, options.Settings, maxSessions);
        var purchases = options.StoreSandbox && options.StoreSandboxKey.Length > 0 ? new PurchaseLedger(store) : null;
        var requests = new GameRequests(store, options.Settings, options.Clock, new PurchaseCheck(purchases, options.StoreSandboxKey), options.Log);

        var gate = new ConnectionGate(options.Log);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port, listen => listen.Use(next => connection => gate.Serve(connection, next)));
            kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
            kestrel.Limits.MinRequestBodyDataRate = bodyRate;
            kestrel.AddServerHeader = false;
        });
        // Connections beyond the cap are closed as they are accepted, before they cost a file for long.
        builder.Services.AddSingleton<IConnectionListenerFactory>(services => new ConnectionGate.ListenerFactory(
            gate, services.GetRequiredService<ILoggerFactory>().CreateLogger<ConnectionGate>()));
        var app = builder.Build();
        var server = new GameServer(app, key, store, options.Log);
        foreach (var basePath in new[] { options.BasePath, options.LegacyBasePath }.Where(p => p.Length > 0).Distinct(StringComparer.Ordinal))
        {
            app.MapPost(basePath + Network.LoginPage, (HttpContext context) => server.Serve(context, requests.WorldLogin));
            app.MapPost(basePath + Network.RecoveryPage, (HttpContext context) => server.Serve(context, requests.RecoveryData));
            app.MapPost(basePath + "/{version}/{world}" + Network.GamePage, (HttpContext context, string version, string world) =>
                IsCurrentWorld(version, world, store.WorldCreateTime)
                    ? server.Serve(context, requests.Game)
                    : NotFound(context));
        }

        app.MapGet("/android/ads/cfg/{language}" + AdsManager.ConfigFile, (HttpContext context, string language) =>
        {
            if (language is not ("zh" or "en"))
            {
                return NotFound(context);
            }

            context.Response.ContentType = "text/plain; charset=utf-8";
            return context.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(options.AdvertConfig)).AsTask();
        });

        app.MapGet(MakerPagePath, (HttpContext context) =>
        {
            context.Response.ContentType = "text/html; charset=utf-8";
            return context.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(MakerPage)).AsTask();
        });

        app.MapGet(AdvertPicturePath + "{name}", (HttpContext context, string name) =>
        {
            if (!options.AdvertPictures.TryGetValue(name, out var picture) || UiPictures.ContentType(picture) is not { } type)
            {
                return NotFound(context);
            }

            context.Response.ContentType = type;
            return context.Response.Body.WriteAsync(picture).AsTask();
        });

        await app.StartAsync(cancel).ConfigureAwait(false);
        server.ConnectionCap = FitConnections(gate, limits, fileLimit, store.Sessions - 1, filesPerSession);
        if (options.LogConnectionCap || gate.Cap < limits.MaxConnections)
        {
            options.Log(server.ConnectionCap);
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        server.BaseAddress = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture) + options.BasePath;
        return server;
    }

    /// <summary>
    /// Sets the connection cap in force once the server runs: the setting's, lowered to fit beside
    /// the files open now and those the database connections not yet open will take. Says what is in force.
    /// </summary>
    private static string FitConnections(ConnectionGate gate, RequestLimits limits, (ulong Soft, ulong Hard)? fileLimit, int unopenedSessions, int filesPerSession)
    {
        long configured = Math.Max(1, limits.MaxConnections);
        gate.Cap = configured;
        var sessions = (unopenedSessions + 1).ToString(CultureInfo.InvariantCulture);
        if (fileLimit is not { } limit || FileLimit.OpenNow() is not { } open)
        {
            return $"at most {configured} connections and {sessions} database connections at once; the file limit is not known here";
        }

        gate.Cap = FileLimit.ConnectionsFor(limit.Soft, open, limits.FileReserve, (long)unopenedSessions * filesPerSession, configured);
        var soft = limit.Soft >= int.MaxValue ? "unlimited" : limit.Soft.ToString(CultureInfo.InvariantCulture);
        return $"at most {gate.Cap} connections and {sessions} database connections at once (file limit {soft}, {open} files open, {limits.FileReserve} kept free"
            + (gate.Cap < configured ? $"; the setting's {configured} connections do not fit)" : ")");
    }

    /// <summary>Holds an item for a player's next reward-list request (the server's own tests and its command line).</summary>
    public bool AddRewardItem(long playerId, long idmix, long amount) => _store.AddRewardItem(playerId, idmix, amount);

    /// <summary>Stops serving and closes the database.</summary>
    public async Task StopAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        _store.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _store.Dispose();
    }

    private static bool IsCurrentWorld(string version, string world, long createTime)
    {
        var expected = Network.WorldAddress(string.Empty, GameRequests.WorldId.ToString(System.Globalization.CultureInfo.InvariantCulture), createTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return ("/" + version + "/" + world) == expected && VersionPattern().IsMatch(version);
    }

    [GeneratedRegex("^[0-9]+_[0-9]+_[0-9]+$")]
    private static partial Regex VersionPattern();

    /// <summary>
    /// Reads and unscrambles the body, runs the handler, writes its reply. A body or request that
    /// does not read whole is refused before any handler acts, and every refusal is logged.
    /// </summary>
    private async Task Serve(HttpContext context, Func<JsonObject, ServerReply> handler)
    {
        ServerReply reply;
        var (body, bodyError) = await ReadBody(context).ConfigureAwait(false);
        if (bodyError != null)
        {
            reply = bodyError;
        }
        else if (RequestReader.Parse(body, out var reason) is not { } request)
        {
            reply = ServerReply.Error(StatusCodes.Status400BadRequest, reason);
        }
        else
        {
            try
            {
                reply = handler(request);
            }
            catch (RequestRefused refused)
            {
                reply = ServerReply.Error(StatusCodes.Status400BadRequest, refused.Reason);
            }
        }

        if (reply.Status >= 400)
        {
            _log("refused " + context.Request.Path.Value + " (" + reply.Status.ToString(System.Globalization.CultureInfo.InvariantCulture) + "): " + reply.Reason);
        }

        var bytes = reply.Plain != null ? Encoding.ASCII.GetBytes(reply.Plain) : _key.ASCIIOR_ENC(AsciiJson.WriteBytes(reply.Json!));
        context.Response.StatusCode = reply.Status;
        context.Response.ContentType = reply.Plain != null ? "text/plain" : "application/octet-stream";
        context.Response.ContentLength = bytes.Length;
        try
        {
            await context.Response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The client went away; nothing more to tell it.
        }
    }

    private static Task NotFound(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }

    /// <summary>
    /// The whole body, unscrambled by each byte's place in it; or the refusal of a body that is
    /// framed twice, badly chunked, too slow or over the limit.
    /// </summary>
    private async Task<(byte[] Body, ServerReply? Error)> ReadBody(HttpContext context)
    {
        var headers = context.Request.Headers;
        // Kestrel moves the length of a request that has both to "X-Content-Length" and reads it chunked;
        // a body framed two ways is refused instead.
        bool chunked = headers.ContainsKey("Transfer-Encoding");
        if (chunked && (headers.ContainsKey("Content-Length") || headers.ContainsKey("X-Content-Length")))
        {
            return (Array.Empty<byte>(), ServerReply.Error(StatusCodes.Status400BadRequest, "both Content-Length and Transfer-Encoding"));
        }

        var buffer = new ArrayBufferWriter<byte>(4096);
        long offset = 0;
        var scratch = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            while (true)
            {
                int read;
                try
                {
                    read = await context.Request.Body.ReadAsync(scratch, context.RequestAborted).ConfigureAwait(false);
                }
                catch (BadHttpRequestException ex)
                {
                    return (Array.Empty<byte>(), BodyError(ex, chunked));
                }

                if (read == 0)
                {
                    return (buffer.WrittenSpan.ToArray(), null);
                }

                if (offset + read > MaxBodyBytes)
                {
                    return (Array.Empty<byte>(), TooLarge);
                }

                _key.Apply(scratch.AsSpan(0, read), buffer.GetSpan(read), offset);
                buffer.Advance(read);
                offset += read;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    private static ServerReply TooLarge => ServerReply.Error(StatusCodes.Status413PayloadTooLarge, "body too large");

    /// <summary>Kestrel's refusal of a body as its own reason: too large, too slow, or badly framed.</summary>
    private static ServerReply BodyError(BadHttpRequestException ex, bool chunked) => ex.StatusCode switch
    {
        StatusCodes.Status413PayloadTooLarge => TooLarge,
        StatusCodes.Status408RequestTimeout => ServerReply.Error(StatusCodes.Status408RequestTimeout, "body too slow"),
        _ => ServerReply.Error(StatusCodes.Status400BadRequest, chunked ? "malformed chunked body" : "malformed body"),
    };
}
