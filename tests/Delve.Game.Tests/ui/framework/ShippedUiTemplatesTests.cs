/*
 * Loads the shipped UI templates and checks the window set the game starts with. The first test
 * instantiates each template file, binds the button handlers named in it and destroys the copy,
 * with logged problems gathered along the way. The second walks the window slots of a fresh game
 * and checks which one is open.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class ShippedUiTemplatesTests
{
    [Fact]
    public void EveryUiTemplateLoadsCleanWithEveryReferenceAndHandlerResolved()
    {
        using var scope = new GameScope();
        var problems = new List<string>();
        scope.Runtime.Log.Subscribe(e =>
        {
            if (e.Kind is LogKind.Warning or LogKind.Error or LogKind.Exception)
            {
                problems.Add(e.Text);
            }
        });

        foreach (var file in Directory.EnumerateFiles(Path.Combine(DataTestScope.ContentFolder, "ui"), "*.node.json"))
        {
            // The asset key is the file name without its double extension, under "ui/":
            // "shop.node.json" would become "ui/shop".
            var key = "ui/" + Path.GetFileName(file)[..^".node.json".Length];
            var template = scope.Runtime.Assets.GetBuiltIn<NodeTemplate>(key);
            Assert.NotNull(template);
            var copy = scope.Runtime.Instantiate(template!);
            // The copy itself is put in front of its descendants, so a button on the root node is
            // checked too.
            foreach (var node in new[] { copy }.Concat(copy.Descendants()))
            {
                foreach (var button in node.GetComponents<UiButton>())
                {
                    // A button with an empty onClick names no handler, so there is nothing to
                    // bind.
                    if (button.onClick.Length > 0)
                    {
                        Assert.NotNull(button.Bind());
                    }
                }
            }

            // Each copy is removed before the next is made, so templates are tested one at a time
            // and faults during removal are logged as well.
            scope.Runtime.Destroy(copy);
        }

        Assert.Empty(problems);
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void TheRootFillsEverySlotAndTheOverlays()
    {
        using var scope = new GameScope();
        var ui = scope.Ui;
        // Slots are numbered from 0 without gaps, which lets the index be cast to the window type.
        for (int i = 0; i < uiManager.WindowCount; i++)
        {
            Assert.NotNull(ui.GetWnd((eUIGameWndType)i));
            // Home alone is open from the start, under its loading mask.
            Assert.Equal(i == (int)eUIGameWndType.eUIHomeType, ui.GetWnd((eUIGameWndType)i)!.IsShow);
        }

        Assert.True(ui.GetHomeWnd()!.IsLoadingMaskShown);

        Assert.IsType<uiCreatePlayer>(ui.GetWnd(eUIGameWndType.eUICreatePlayerType));
        Assert.NotNull(ui.GetTipWnd());
        Assert.NotNull(ui.GetSettingWnd());
        Assert.NotNull(ui.GetNotify());
        Assert.NotNull(ui.GetLearnHelp()?._mask);
        Assert.False(ui.IsDialogMaskShown);
        Assert.Empty(scope.Errors);
    }
}
