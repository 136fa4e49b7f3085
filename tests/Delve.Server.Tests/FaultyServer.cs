using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Delve.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Delve.Server.Tests;

/// <summary>A Kestrel on 127.0.0.1 port 0 that answers every POST as the test tells it to.</summary>
internal sealed class FaultyServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private FaultyServer(WebApplication app, BodyKey key)
    {
        _app = app;
        Key = key;
    }

    public BodyKey Key { get; }

    public string Origin { get; private set; } = string.Empty;

    /// <summary>The base address: the origin and "/delve".</summary>
    public string BaseAddress => Origin + "/delve";

    /// <summary>The unscrambled request texts by path, in arrival order.</summary>
    public ConcurrentQueue<(string Path, string Text)> Requests { get; } = new();

    /// <summary>What to do with a request: its path and text in, the reply written by the handler.</summary>
    public Func<HttpContext, string, Task> Handler { get; set; } = (context, _) => Task.CompletedTask;

    public int Count(string pathEnd) => Requests.Count(r => r.Path.EndsWith(pathEnd, StringComparison.Ordinal));

    public static async Task<FaultyServer> StartAsync(BodyKey key)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new FaultyServer(app, key);
        app.Run(async context =>
        {
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            var text = Encoding.UTF8.GetString(key.ASCIIOR_ENC(body.ToArray()));
            server.Requests.Enqueue((context.Request.Path.Value ?? string.Empty, text));
            await server.Handler(context, text);
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Origin = "http://127.0.0.1:" + new Uri(address).Port;
        return server;
    }

    /// <summary>Writes a reply body: scrambled JSON text, or raw bytes.</summary>
    public Task Reply(HttpContext context, string json, int status = 200) => Raw(context, Key.ASCIIOR_ENC(Encoding.UTF8.GetBytes(json)), status);

    public static async Task Raw(HttpContext context, byte[] body, int status = 200)
    {
        context.Response.StatusCode = status;
        await context.Response.Body.WriteAsync(body);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
