using Delve.Game.Tests;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
[Collection(GalleryCollection.Name)]
public class ScreenGalleryBrowserTests
{
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    [BrowserFact]
    public async Task EveryScreenStateIsDrawnByThePageInEveryLanguageAndSizeIntoTheGallery()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "artifacts", "gallery");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);

        // One game, page and Chromium per language and size, side by side: the waits are on the page, not the processor.
        var runs = await Task.WhenAll(
            from language in ScreenStates.Languages
            from size in ScreenStates.Sizes
            select Task.Run(() => ScreenGallery.DrawAsync(language.Column, language.System, size, folder)));

        var expected = (from language in ScreenStates.Languages
                        from state in ScreenStates.All
                        from size in ScreenStates.Sizes
                        select ScreenGallery.FileName(state, language.Column, size)).ToList();
        Assert.Equal(expected.Count, expected.Distinct().Count());
        var shots = runs.SelectMany(r => r.Shots).ToList();
        Assert.Equal(expected.Order(StringComparer.Ordinal), shots.Select(s => Path.GetFileName(s.File)).Order(StringComparer.Ordinal));

        var bad = shots.Where(s => !IsPng(s.File) || s.Nodes == 0 || s.DrawnFrame != s.SentFrame)
            .Select(s => $"{Path.GetFileName(s.File)}: png {IsPng(s.File)}, {s.Nodes} nodes, drew frame {s.DrawnFrame} of {s.SentFrame}")
            .ToList();
        Assert.True(bad.Count == 0, $"{bad.Count} screenshots are not the drawn state:\n" + string.Join("\n", bad.Take(50)));
        var errors = runs.SelectMany(r => r.Errors).Where(e => e.Contains("Exception", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(20)));
    }

    private static bool IsPng(string file)
    {
        if (!File.Exists(file) || new FileInfo(file).Length <= PngSignature.Length)
        {
            return false;
        }

        using var stream = File.OpenRead(file);
        var head = new byte[PngSignature.Length];
        stream.ReadExactly(head);
        return head.AsSpan().SequenceEqual(PngSignature);
    }
}
