namespace Delve.Browser.Tests;

/// <summary>A host whose requests a recording transport catches, with a page open on it that shows the start window.</summary>
internal static class StartWindowPage
{
    public static Task<GamePage> OpenAsync() => GamePage.OpenAsync(record: true, ready: game => game.StartWindowAsync());
}
