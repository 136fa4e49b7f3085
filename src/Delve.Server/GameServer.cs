using System.Buffers;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Delve.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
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

    private readonly WebApplication _app;
    private readonly BodyKey _key;

    private readonly PlayerStore _store;

    private GameServer(WebApplication app, BodyKey key, PlayerStore store)
    {
        _app = app;
        _key = key;
        _store = store;
    }

    /// <summary>"http://127.0.0.1:PORT" followed by the base path.</summary>
    public string BaseAddress { get; private set; } = string.Empty;

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string Origin => new Uri(BaseAddress).GetLeftPart(UriPartial.Authority);

    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        var key = BodyKey.TryCreate(options.BodyKey)
            ?? throw new ArgumentException("The body key is not 96 letters, digits or underscores.", nameof(options));
        var store = PlayerStore.Open(options.DatabasePath, options.Clock.GetUtcNow().ToUnixTimeSeconds());
        var requests = new GameRequests(store, options.Settings, options.Clock, options.Log ?? (line => Console.Error.WriteLine("delve server: " + line)));

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
            kestrel.AddServerHeader = false;
        });
        var app = builder.Build();
        var server = new GameServer(app, key, store);
        foreach (var basePath in new[] { options.BasePath, options.LegacyBasePath }.Where(p => p.Length > 0).Distinct(StringComparer.Ordinal))
        {
            app.MapPost(basePath + Network.LoginPage, (HttpContext context) => server.Serve(context, requests.WorldLogin));
            app.MapPost(basePath + Network.RecoveryPage, (HttpContext context) => server.Serve(context, requests.RecoveryData));
            app.MapPost(basePath + "/{version}/{world}" + Network.GamePage, (HttpContext context, string version, string world) =>
                IsCurrentWorld(version, world, store.WorldCreateTime)
                    ? server.Serve(context, requests.Game)
                    : NotFound(context));
        }

        await app.StartAsync(cancel).ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        server.BaseAddress = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture) + options.BasePath;
        return server;
    }

    /// <summary>Stops serving and closes the database.</summary>
    /// <summary>Holds an item for a player's next reward-list request (the server's own tests and its command line).</summary>
    public bool AddRewardItem(long playerId, long idmix, long amount) => _store.AddRewardItem(playerId, idmix, amount);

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

    /// <summary>Reads and unscrambles the body, runs the handler, writes its reply.</summary>
    private async Task Serve(HttpContext context, Func<JsonObject, ServerReply> handler)
    {
        ServerReply reply;
        var body = await ReadBody(context).ConfigureAwait(false);
        if (body == null)
        {
            reply = ServerReply.Error(StatusCodes.Status413PayloadTooLarge, "body too large");
        }
        else
        {
            JsonObject? request = null;
            try
            {
                request = JsonNode.Parse(body) as JsonObject;
            }
            catch (JsonException)
            {
            }

            reply = request == null ? ServerReply.Error(StatusCodes.Status400BadRequest, "not a JSON object") : handler(request);
        }

        var bytes = reply.Plain != null ? Encoding.ASCII.GetBytes(reply.Plain) : _key.ASCIIOR_ENC(AsciiJson.WriteBytes(reply.Json!));
        context.Response.StatusCode = reply.Status;
        context.Response.ContentType = reply.Plain != null ? "text/plain" : "application/octet-stream";
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
    }

    private static Task NotFound(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        return Task.CompletedTask;
    }

    /// <summary>The whole body, unscrambled by each byte's place in it; null when it is over the limit.</summary>
    private async Task<byte[]?> ReadBody(HttpContext context)
    {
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
                catch (BadHttpRequestException)
                {
                    return null;
                }

                if (read == 0)
                {
                    return buffer.WrittenSpan.ToArray();
                }

                if (offset + read > MaxBodyBytes)
                {
                    return null;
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
}
