using System.Net;
using System.Net.WebSockets;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Delve.Platform;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Delve.Host;

/// <summary>
/// The page of the game: Kestrel on 127.0.0.1 only, serving "/" (the page), its script modules ("/app.js", "/sprites/items.js", …) and sound table, the
/// socket "/ws", "/picture", the pictures the game names by number, and "/shot", where the page posts the screenshots it is asked for. Each needs the run's random token and a local Host (and Origin, when sent); else
/// 403. After every frame the visible UI tree goes to the current page as a diff against what it
/// was last sent; a page whose send is still running skips frames. The game has one player: the
/// newest socket takes over and the older one is told and closed. Sockets are capped and each
/// one's messages rated; stopping tells them the game has ended and closes them.
/// </summary>
internal sealed class FrontEnd : IAsyncDisposable
{
    private readonly WebApplication _web;
    private readonly PlatformRuntime _runtime;
    private readonly FrontEndFrames _frames = new();
    private readonly byte[] _token;
    private readonly byte[] _page;
    private readonly Dictionary<string, (byte[] Body, string Type)> _scripts;
    private readonly FrontEndLimits _limits;
    private readonly CancellationTokenSource _stopping = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, Action<byte[]?>> _shots = new();
    private int _sockets;
    private int _shotIds;

    private FrontEnd(WebApplication web, PlatformRuntime runtime, string token, FrontEndLimits limits)
    {
        _web = web;
        _runtime = runtime;
        _limits = limits;
        _frames.Log = runtime.Log;
        _frames.Texts = FrontEndTexts.Message;
        Token = token;
        _token = Encoding.ASCII.GetBytes(token);
        _page = Encoding.UTF8.GetBytes(Resource("Delve.Host.Web.index.html").Replace("__TOKEN__", token, StringComparison.Ordinal));
        _scripts = Scripts(token);
    }

    public int Port { get; private set; }

    public string Token { get; }

    /// <summary>The address to open in a browser.</summary>
    public string Address => $"http://127.0.0.1:{Port}/?t={Token}";

    /// <summary>Pages connected now.</summary>
    public int SessionCount => _frames.Count;

    /// <summary>Sockets open now, the current one and any still closing.</summary>
    public int SocketCount => Volatile.Read(ref _sockets);

    /// <summary>The current page, if one is connected.</summary>
    internal FrontEndSession? Current => _frames.Current;

    /// <summary>Starts the server (port 0: a free one) and hooks the end of every frame and address opening.</summary>
    public static async Task<FrontEnd> StartAsync(PlatformRuntime runtime, int port, FrontEndLimits? limits = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, port));
        var web = builder.Build();
        var frontEnd = new FrontEnd(web, runtime, RandomNumberGenerator.GetHexString(32, lowercase: true), limits ?? FrontEndLimits.Default);
        web.UseWebSockets();
        web.Run(frontEnd.HandleAsync);
        await web.StartAsync().ConfigureAwait(false);
        var address = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        frontEnd.Port = new Uri(address).Port;
        // Hooked on the runtime, not on a node: the page follows every scene change.
        runtime.FrameFinished += frontEnd.Publish;
        runtime.App.AddressOpened += frontEnd.Open;
        runtime.App.Shared += frontEnd.Share;
        runtime.Notifications.Scheduled += frontEnd.Notify;
        runtime.Notifications.Cancelled += frontEnd.Unnotify;
        runtime.Screen.Source = frontEnd.AskShot;
        return frontEnd;
    }

    private async Task HandleAsync(HttpContext context)
    {
        // Browsers ask for an icon on every load, without the token: there is none.
        if (context.Request.Path.Value == "/favicon.ico" && IsLocalHost(context.Request))
        {
            context.Response.StatusCode = StatusCodes.Status204NoContent;
            return;
        }

        if (!IsAllowed(context.Request))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }

        switch (context.Request.Path.Value)
        {
            case "/" when HttpMethods.IsGet(context.Request.Method):
                await Serve(context, _page, "text/html; charset=utf-8").ConfigureAwait(false);
                return;
            case { } path when HttpMethods.IsGet(context.Request.Method) && _scripts.TryGetValue(path, out var script):
                await Serve(context, script.Body, script.Type).ConfigureAwait(false);
                return;
            case "/picture" when HttpMethods.IsGet(context.Request.Method):
                await ServePicture(context).ConfigureAwait(false);
                return;
            case "/shot" when HttpMethods.IsPost(context.Request.Method):
                await TakeShot(context).ConfigureAwait(false);
                return;
            case "/ws" when context.WebSockets.IsWebSocketRequest:
                if (Interlocked.Increment(ref _sockets) > _limits.MaxSockets || _stopping.IsCancellationRequested)
                {
                    Interlocked.Decrement(ref _sockets);
                    context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                    return;
                }

                try
                {
                    await RunSessionAsync(await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false)).ConfigureAwait(false);
                }
                finally
                {
                    Interlocked.Decrement(ref _sockets);
                }

                return;
            default:
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
        }
    }

    private static async Task Serve(HttpContext context, byte[] body, string type)
    {
        context.Response.ContentType = type;
        context.Response.Headers.CacheControl = "no-store";
        context.Response.Headers.XContentTypeOptions = "nosniff";
        context.Response.Headers.ContentSecurityPolicy = "default-src 'self'; connect-src 'self'; style-src 'unsafe-inline'";
        await context.Response.Body.WriteAsync(body).ConfigureAwait(false);
    }

    /// <summary>The run's token, a local Host of this port and, when sent, a local Origin of this port.</summary>
    private bool IsAllowed(HttpRequest request)
    {
        var token = request.Query["t"].ToString();
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(token), _token))
        {
            return false;
        }

        if (!IsLocalHost(request))
        {
            return false;
        }

        var origin = request.Headers.Origin.ToString();
        return origin.Length == 0
            || (Uri.TryCreate(origin, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp && IsLocal(uri.Host) && uri.Port == Port);
    }

    private bool IsLocalHost(HttpRequest request) => IsLocal(request.Host.Host) && request.Host.Port == Port;

    private static bool IsLocal(string host) => host is "127.0.0.1" or "localhost";

    private async Task RunSessionAsync(WebSocket socket)
    {
        var session = new FrontEndSession(socket, new FrontEndRate(_limits.MessagesPerSecond, _limits.Time));
        bool takesOver = _frames.Current != null;
        _frames.Add(session);
        if (takesOver)
        {
            // A pointer held on the page taken over is let go: its release can no longer come.
            _runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Cancel, System.Numerics.Vector2.Zero));
        }
        var stopping = _stopping.Token;

        var buffer = new byte[FrontEndInput.MaxMessageBytes];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                int length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (length == buffer.Length)
                    {
                        await socket.CloseAsync(WebSocketCloseStatus.MessageTooBig, "too big", stopping).ConfigureAwait(false);
                        return;
                    }

                    result = await socket.ReceiveAsync(buffer.AsMemory(length), stopping).ConfigureAwait(false);
                    length += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    if (socket.State == WebSocketState.CloseReceived)
                    {
                        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, stopping).ConfigureAwait(false);
                    }

                    return;
                }

                // Only the current page plays; what an older one sends while it is closed is dropped.
                if (result.MessageType == WebSocketMessageType.Text && session.Admit() && _frames.IsCurrent(session)
                    && FrontEndInput.Parse(buffer.AsSpan(0, length)) is { } input)
                {
                    _runtime.Ui.Enqueue(input);
                }
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The page went away.
        }
        finally
        {
            bool playing = _frames.IsCurrent(session);
            _frames.Remove(session);
            if (playing)
            {
                // The playing page went away (closed or reloaded) mid-hold: its release never comes.
                _runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Cancel, System.Numerics.Vector2.Zero));
            }

            socket.Dispose();
            session.Finished();
        }
    }

    /// <summary>Sends each page what changed in this frame; runs on the main thread after the frame.</summary>
    internal void Publish() => _frames.Publish(_runtime.Ui, _runtime.Times.FrameCount, _runtime.Sounds.All);

    /// <summary>Asks the pages to open an address: only http and https ones; others are logged and dropped.</summary>
    private void Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _runtime.Log.Warning("Front end: not opening '" + address + "': only http and https addresses are opened.");
            return;
        }

        _frames.Open(uri.AbsoluteUri);
    }

    /// <summary>
    /// Offers a share to the page: a text to copy, or a picture of the data folder, which the page
    /// fetches from "/picture" to show, copy or save; the file's path stays here.
    /// </summary>
    private void Share(string kind, string value)
    {
        if (kind != "file")
        {
            Post(new Dictionary<string, object> { ["share"] = new Dictionary<string, string> { ["kind"] = kind, ["value"] = value } });
            return;
        }

        var picture = SharedPicture(value);
        if (picture == null)
        {
            _runtime.Log.Warning("Front end: the shared file is not a PNG or JPEG picture of the data folder; nothing offered.");
            return;
        }

        Post(new Dictionary<string, object> { ["share"] = new Dictionary<string, object> { ["kind"] = "picture", ["n"] = picture } });
    }

    /// <summary>The picture number of a file in the data folder, or null when it is none or cannot be read.</summary>
    private int? SharedPicture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var root = Path.GetFullPath(_runtime.Data.Root);
            if (!full.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                || new FileInfo(full).Length > ScreenCapture.MaxBytes)
            {
                return null;
            }

            return _runtime.Ui.Pictures.NumberOf(File.ReadAllBytes(full));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>"/picture?n=N": the bytes of a picture the game named, with its type; 404 for any other.</summary>
    private Task ServePicture(HttpContext context)
    {
        if (!int.TryParse(context.Request.Query["n"].ToString(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            || _runtime.Ui.Pictures.Get(n) is not { } picture
            || UiPictures.ContentType(picture) is not { } type)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }

        return Serve(context, picture, type);
    }

    /// <summary>The page shows the notification when it comes due while its tab is hidden and the player allowed it.</summary>
    private void Notify(LocalNotification n) => Post(new Dictionary<string, object>
    {
        ["notify"] = new Dictionary<string, object> { ["id"] = n.Id, ["delay"] = n.DelayMs, ["repeat"] = n.RepeatMs, ["title"] = n.Title, ["body"] = n.Message },
    });

    private void Unnotify(int id) => Post(new Dictionary<string, object> { ["unnotify"] = id });

    /// <summary>Asks the page for its canvas as PNG; it posts it to "/shot". Without a page there is no picture.</summary>
    private void AskShot(Action<byte[]?> done)
    {
        int id = Interlocked.Increment(ref _shotIds);
        _shots[id] = done;
        if (!_frames.PostShot(id, _runtime.Times.FrameCount) && _shots.TryRemove(id, out var none))
        {
            none(null);
        }
    }

    /// <summary>The page's picture for a screenshot it was asked for: at most <see cref="ScreenCapture.MaxBytes"/> bytes.</summary>
    private async Task TakeShot(HttpContext context)
    {
        if (!int.TryParse(context.Request.Query["n"].ToString(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id)
            || !_shots.TryRemove(id, out var done))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        using var body = new MemoryStream();
        var buffer = new byte[64 * 1024];
        int n;
        while ((n = await context.Request.Body.ReadAsync(buffer, _stopping.Token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + n > ScreenCapture.MaxBytes)
            {
                done(null);
                context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                return;
            }

            body.Write(buffer, 0, n);
        }

        done(body.ToArray());
        context.Response.StatusCode = StatusCodes.Status204NoContent;
    }

    private bool Post(Dictionary<string, object> message) =>
        _frames.Post(Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(message)));

    /// <summary>
    /// The page's script modules and JSON tables by path ("/app.js", "/sprites/items.js", "/sounds.json");
    /// each module imports the others under the run's token, which is put in for "__TOKEN__" as in the page.
    /// </summary>
    private static Dictionary<string, (byte[] Body, string Type)> Scripts(string token)
    {
        const string prefix = "Delve.Host.Web.page/";
        var scripts = new Dictionary<string, (byte[], string)>(StringComparer.Ordinal);
        foreach (var name in Assembly.GetExecutingAssembly().GetManifestResourceNames().Where(n => n.StartsWith(prefix, StringComparison.Ordinal)))
        {
            var type = name.EndsWith(".json", StringComparison.Ordinal) ? "application/json; charset=utf-8" : "text/javascript; charset=utf-8";
            scripts["/" + name[prefix.Length..].Replace('\\', '/')] = (Encoding.UTF8.GetBytes(Resource(name).Replace("__TOKEN__", token, StringComparison.Ordinal)), type);
        }

        return scripts;
    }

    private static string Resource(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException("The page resource " + name + " is missing.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>Cuts every socket at once, then stops the server.</summary>
    public async ValueTask DisposeAsync()
    {
        _runtime.FrameFinished -= Publish;
        _runtime.App.AddressOpened -= Open;
        _runtime.App.Shared -= Share;
        _runtime.Notifications.Scheduled -= Notify;
        _runtime.Notifications.Cancelled -= Unnotify;
        _runtime.Screen.Source = null;
        foreach (var id in _shots.Keys)
        {
            if (_shots.TryRemove(id, out var done))
            {
                done(null);
            }
        }

        // The game has ended: each page is told so, briefly, then cut.
        await Task.WhenAll(_frames.All().Select(session => session.EndAsync())).ConfigureAwait(false);
        await _stopping.CancelAsync().ConfigureAwait(false);

        await _web.StopAsync().ConfigureAwait(false);
        await _web.DisposeAsync().ConfigureAwait(false);
        _stopping.Dispose();
    }
}
