using System.Text;
using System.Text.Json.Nodes;
using Delve.Game;

namespace Delve.Server.Tests;

/// <summary>Posts request texts as the game does (scrambled ASCII JSON) and reads the replies back.</summary>
internal sealed class WireClient : IDisposable
{
    private readonly HttpClient _http = new();
    private readonly BodyKey _key;

    public WireClient(BodyKey key) => _key = key;

    public async Task<(int Status, string Text)> PostRaw(string url, byte[] body, bool unscramble = true)
    {
        using var content = new ByteArrayContent(body);
        using var reply = await _http.PostAsync(url, content);
        var bytes = await reply.Content.ReadAsByteArrayAsync();
        return ((int)reply.StatusCode, Encoding.UTF8.GetString(unscramble ? _key.ASCIIOR_ENC(bytes) : bytes));
    }

    /// <summary>The reply object; an empty object when the body is empty.</summary>
    public async Task<(int Status, JsonObject Reply)> Post(string url, JsonObject request)
    {
        var (status, text) = await PostRaw(url, _key.ASCIIOR_ENC(AsciiJson.WriteBytes(request)));
        return (status, text.Length == 0 ? new JsonObject() : (JsonObject)JsonNode.Parse(text)!);
    }

    public void Dispose() => _http.Dispose();
}
