/*
 * Draws the chosen screen states in Chromium, one run per language and size, and checks the
 * pictures that come back. The gallery test compares the files and findings of all runs with what
 * the state list calls for. The two planted tests send a dialog with known faults through the same
 * ScreenGallery.DrawAsync, so a gallery without findings means something only while they pass.
 * They write to a folder of their own, because the gallery test deletes its folder first.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Delve.Game.Tests;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
[Collection(GalleryCollection.Name)]
public class ScreenGalleryBrowserTests
{
    /// <summary>
    /// IsPng compares the start of a file with these bytes, and their count also sets the size a
    /// file must exceed.
    /// </summary>
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    [BrowserFact]
    public async Task EveryScreenStateIsDrawnByThePageInEveryLanguageAndSizeIntoTheGallery()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "artifacts", "gallery");
        // A picture left from an earlier run would pass IsPng even if this run had failed to write
        // it. Delete throws on a missing folder, hence the test.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);

        // One game, page and Chromium per language and size, side by side: the waits are on the page, not the processor.
        var states = Chosen();
        // WhenAll enumerates the query, which starts the runs; Task.Run keeps the synchronous
        // start of one from holding up the next. If a run throws, the await rethrows and nothing
        // below is checked.
        var runs = await Task.WhenAll(
            from language in ScreenStates.Languages
            from size in ScreenStates.Sizes
            select Task.Run(() => ScreenGallery.DrawAsync(language.Column, language.System, size, folder, states)));

        var expected = (from language in ScreenStates.Languages
                        from state in states
                        from size in ScreenStates.Sizes
                        select ScreenGallery.FileName(state, language.Column, size)).ToList();
        // Two states that give the same file name would overwrite each other's picture. With 60
        // names of which 59 differ, this fails before the pictures are compared.
        Assert.Equal(expected.Count, expected.Distinct().Count());
        var shots = runs.SelectMany(r => r.Shots).ToList();
        // The runs come by language and size, the expected names by language, state and size, so
        // both sides are sorted. A missing, extra or repeated picture fails here.
        Assert.Equal(expected.Order(StringComparer.Ordinal), shots.Select(s => Path.GetFileName(s.File)).Order(StringComparer.Ordinal));

        // A drawn frame that differs from the sent one means the picture shows another moment than
        // the state asked for, however valid the file is.
        var bad = shots.Where(s => !IsPng(s.File) || s.Nodes == 0 || s.DrawnFrame != s.SentFrame)
            .Select(s => $"{Path.GetFileName(s.File)}: png {IsPng(s.File)}, {s.Nodes} nodes, drew frame {s.DrawnFrame} of {s.SentFrame}")
            .ToList();
        Assert.True(bad.Count == 0, $"{bad.Count} screenshots are not the drawn state:\n" + string.Join("\n", bad.Take(50)));
        // Only errors that mention "Exception" fail the test; the others are dropped without a
        // report.
        var errors = runs.SelectMany(r => r.Errors).Where(e => e.Contains("Exception", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(20)));

        // Every picture drawn, no letter or labelled box standing in; every line of text readable on what lies under it.
        var fallbacks = shots.Where(s => s.Fallbacks.Count > 0).Select(s => Path.GetFileName(s.File) + ": " + string.Join(", ", s.Fallbacks)).ToList();
        var low = shots.SelectMany(s => s.LowContrast.Select(l => Path.GetFileName(s.File) + ": " + l)).ToList();
        // Written before the asserts, so the full lists survive a failure whose message is cut to
        // 50 or 80 entries. The file lies beside the gallery folder, not among the pictures.
        File.WriteAllLines(Path.Combine(folder, "..", "gallery-findings.txt"), fallbacks.Concat(low));
        Assert.True(fallbacks.Count == 0, $"{fallbacks.Count} states draw a fallback:\n" + string.Join("\n", fallbacks.Take(50)));
        Assert.True(low.Count == 0, $"{low.Count} lines of text below their contrast:\n" + string.Join("\n", low.Take(80)));
    }

    [BrowserFact]
    public async Task APlantedLetterStandInAndAPlantedLowContrastLabelAreFound()
    {
        var planted = Planted("planted", window =>
        {
            var icon = window.AddChild("PlantedIcon");
            icon.AddComponent<UiRect>().size = new Vector2(80, 80);
            icon.AddComponent<UiImage>().sprite = "icon/no-such-picture";
            var text = window.AddChild("PlantedText");
            var rect = text.AddComponent<UiRect>();
            rect.size = new Vector2(400, 60);
            rect.offset = new Vector2(0, 120);
            var label = text.AddComponent<UiLabel>();
            label.text = "Hardly readable";
            label.fontSize = 28;
            label.color = new Vector4(0.25f, 0.25f, 0.3f, 1f);
        });

        var (shots, _) = await ScreenGallery.DrawAsync("English", "English", (720, 1280), PlantedFolder(), new[] { planted });

        var shot = Assert.Single(shots);
        // Equality, not Contains: the dialog's own pictures must add no fallback to the planted
        // one.
        Assert.Equal(new[] { "icon/no-such-picture" }, shot.Fallbacks);
        Assert.Contains(shot.LowContrast, l => l.StartsWith("PlantedText \"Hardly readable\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// At 360×640 a label 26 layout pixels high is drawn 13 CSS pixels tall and needs 4.5:1; grey on a
    /// light face at 3.2:1 is found, plain or with a dark outline (an outline is no face). Twice that
    /// size, drawn 26 pixels tall, needs 3:1 and passes.
    /// </summary>
    [BrowserFact]
    public async Task ASmallPlantedLabelIsJudgedAtItsDrawnSizeAgainstTheFaceUnderIt()
    {
        // By the WCAG formula this grey has a luminance of about 0.181 and the face's 217 grey
        // about 0.694: 0.744 / 0.231 is 3.2, between the limits of 3 and 4.5.
        var grey = new Vector4(118f / 255f, 118f / 255f, 118f / 255f, 1f);
        var planted = Planted("planted-small", window =>
        {
            var face = window.AddChild("PlantedFace");
            face.AddComponent<UiRect>().size = new Vector2(600, 300);
            face.AddComponent<UiImage>().sprite = "mask/clear";
            face.GetComponent<UiImage>()!.color = new Vector4(217f / 255f, 217f / 255f, 217f / 255f, 1f);
            // The name is also the text, so a finding starts with it twice. Offsets 100 apart with
            // boxes 80 high keep the labels from overlapping.
            void Label(string name, float y, int size, bool outline)
            {
                var node = face.AddChild(name);
                var rect = node.AddComponent<UiRect>();
                rect.size = new Vector2(560, 80);
                rect.offset = new Vector2(0, y);
                var label = node.AddComponent<UiLabel>();
                label.text = name;
                label.fontSize = size;
                label.color = grey;
                label.outline = outline;
                // Measured against this outline the grey would give about 4.1, which the 3.1 to
                // 3.2 pattern below rejects.
                label.outlineColor = new Vector4(0.08f, 0.07f, 0.11f, 1f);
            }

            Label("SmallPlain", -100, 26, false);
            Label("SmallOutlined", 0, 26, true);
            Label("LargePlain", 100, 52, false);
        });

        var (shots, _) = await ScreenGallery.DrawAsync("English", "English", (360, 640), PlantedFolder(), new[] { planted });

        var low = Assert.Single(shots).LowContrast;
        Assert.Contains(low, l => Regex.IsMatch(l, @"^SmallPlain ""SmallPlain"" 3\.[12]\d* < 4\.5 at 13 px"));
        Assert.Contains(low, l => Regex.IsMatch(l, @"^SmallOutlined ""SmallOutlined"" 3\.[12]\d* < 4\.5 at 13 px"));
        Assert.DoesNotContain(low, l => l.StartsWith("LargePlain", StringComparison.Ordinal));
    }

    /// <summary>The settings dialog opened, with something planted in it.</summary>
    private static ScreenState Planted(string name, Action<SceneNode> plant) => new(eUIGameWndType.eDialogSettingType, name, s =>
    {
        // The dialog is opened first, so that the nodes are planted in the window being shown.
        s.Ui.ShowDialog(eUIGameWndType.eDialogSettingType);
        plant(s.Ui.GetWnd(eUIGameWndType.eDialogSettingType)!.Node);
    });

    private static string PlantedFolder()
    {
        // Both planted tests share this folder and it is not emptied; their different state names
        // tell their pictures apart.
        var folder = Path.Combine(AppContext.BaseDirectory, "artifacts", "gallery-planted");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Every state, or those whose "SLOT/STATE" holds one of the comma-separated words of DELVE_GALLERY_STATES.</summary>
    private static IReadOnlyList<ScreenState> Chosen()
    {
        // An unset variable, an empty one or one of commas alone gives no words, and so every
        // state.
        var words = (Environment.GetEnvironmentVariable("DELVE_GALLERY_STATES") ?? string.Empty)
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // One matching word is enough, and case counts: "Shop" does not find "SHOP".
        return words.Length == 0 ? ScreenStates.All
            : ScreenStates.All.Where(s => words.Any(w => s.ToString().Contains(w, StringComparison.Ordinal))).ToList();
    }

    private static bool IsPng(string file)
    {
        // A file of just the signature's length is refused too, as it holds no picture. Past this
        // test ReadExactly has enough bytes to fill its buffer.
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
