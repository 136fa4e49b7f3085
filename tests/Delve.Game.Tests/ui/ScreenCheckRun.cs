using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>Opens every screen state in one language and checks it at each page size.</summary>
internal static class ScreenCheckRun
{
    public static List<ScreenFinding> Run(string column)
    {
        var system = ScreenStates.Languages.First(l => l.Column == column).System;
        // The pictures the page draws by name are there, as in the gallery: icons show where the player sees them.
        using var scope = new GameScope(shippedContent: true, systemLanguage: system, drawnPictures: Delve.Host.PageSprites.Draws);
        var stage = new ScreenStage(scope.Runtime, scope.App);
        stage.Prepare();
        var findings = new List<ScreenFinding>();
        foreach (var state in ScreenStates.All)
        {
            state.Open(stage);
            stage.Frames(ScreenStates.SettleFrames);
            var windows = state.WindowNodes(stage);

            // A guide state shows its guide, with a text: a guide left waiting would pass unseen.
            var help = stage.Ui.GetLearnHelp()!;
            if (windows.Contains(help.Node))
            {
                Assert.True(help.IsGuideShowing && help._tfPlate is { ActiveInHierarchy: true }, $"{state} in {column} shows its guide on its plate");
            }

            foreach (var size in ScreenStates.Sizes)
            {
                scope.Runtime.Ui.SetScreenSize(size.Width, size.Height);
                stage.Frames(1);
                findings.AddRange(ScreenCheck.Check(scope.Runtime.Ui, new ScreenCheck.Frame(state.SlotName, state.Name, column, ScreenStates.SizeName(size), windows, state.NeedsClosePath, state.OpenTabs)));
            }

            scope.Runtime.Ui.SetScreenSize(720, 1280);
            stage.CloseAll();
            state.Close?.Invoke(stage);
            stage.Frames(2);
        }

        Assert.DoesNotContain(scope.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
        return findings;
    }
}
