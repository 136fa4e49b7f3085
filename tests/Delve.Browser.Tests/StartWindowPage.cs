namespace Delve.Browser.Tests;

/// <summary>A host whose requests a recording transport catches, with a page open on it that shows the start window.</summary>
internal static class StartWindowPage
{
    /// <param name="portrait">Puts the page in portrait at the reference size, 720×1280, once it shows the start window.</param>
    public static Task<GamePage> OpenAsync(bool portrait = false) => GamePage.OpenAsync(record: true, ready: async game =>
    {
        await game.StartWindowAsync();
        if (portrait)
        {
            await game.Page.SetViewportSizeAsync(720, 1280);
        }
    });
}
