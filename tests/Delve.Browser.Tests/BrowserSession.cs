using System.Numerics;
using System.Text.Json;
using Microsoft.Playwright;

namespace Delve.Browser.Tests;

/// <summary>Headless Chromium on the host's page, with a click on a node by name at its box.</summary>
internal sealed class BrowserSession : IAsyncDisposable
{
    private readonly IPlaywright _playwright;
    private readonly IBrowser _browser;

    private BrowserSession(IPlaywright playwright, IBrowser browser, IPage page)
    {
        _playwright = playwright;
        _browser = browser;
        Page = page;
    }

    public IPage Page { get; }

    /// <summary>Opens the host's page; with touch, the page takes taps of a finger too.</summary>
    public static Task<BrowserSession> OpenAsync(BrowserHost host, bool touch = false) => OpenAsync(host.FrontEnd.Address, 360, 640, touch);

    /// <summary>Chromium with a page of that size on the address.</summary>
    public static async Task<BrowserSession> OpenAsync(string address, int width, int height, bool touch = false)
    {
        var playwright = await Playwright.CreateAsync();
        IBrowser? browser = null;
        try
        {
            browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = Chromium.Find(),
                Headless = true,
                Args = Chromium.QuietArgs.Append("--no-sandbox"),
            });
            var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = width, Height = height }, HasTouch = touch });
            await page.GotoAsync(address);
            return new BrowserSession(playwright, browser, page);
        }
        catch
        {
            await Close(browser, playwright);
            throw;
        }
    }

    /// <summary>Every node on the page's screen.</summary>
    public async Task<List<JsonElement>> VisibleAsync() =>
        (await Page.EvaluateAsync<JsonElement>("() => window.delve ? window.delve.visible() : []")).EnumerateArray().ToList();

    /// <summary>The text of the first node of that name on screen, or null.</summary>
    public async Task<string?> TextOfAsync(string name) =>
        (await VisibleAsync()).FirstOrDefault(n => n.GetProperty("name").GetString() == name) is { ValueKind: JsonValueKind.Object } node
            ? node.GetProperty("text").GetString()
            : null;

    /// <summary>Taps given through this session so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Clicks the middle of the first node of that name on screen.</summary>
    public async Task ClickAsync(string name)
    {
        var rect = (await VisibleAsync()).First(n => n.GetProperty("name").GetString() == name).GetProperty("rect");
        await TapAsync(new Vector2(rect[0].GetSingle() + rect[2].GetSingle() / 2, rect[1].GetSingle() + rect[3].GetSingle() / 2));
    }

    /// <summary>Clicks a canvas point given in reference pixels.</summary>
    public async Task TapAsync(Vector2 point)
    {
        var scale = await Page.EvaluateAsync<float>("() => window.delve.scale()");
        await Page.Mouse.ClickAsync(point.X * scale, point.Y * scale);
        Taps++;
    }

    public ValueTask DisposeAsync() => Close(_browser, _playwright);

    /// <summary>Closes the browser, if it started, and its driver, which takes the browser's profile folder with it.</summary>
    private static async ValueTask Close(IBrowser? browser, IPlaywright playwright)
    {
        try
        {
            if (browser != null)
            {
                await browser.DisposeAsync();
            }
        }
        finally
        {
            playwright.Dispose();
        }
    }
}
