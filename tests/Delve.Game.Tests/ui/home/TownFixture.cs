using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>A hero at home over the town, the new hero's story closed and the loading mask gone.</summary>
internal static class TownFixture
{
    public static PromptScope AtHome()
    {
        var scope = new PromptScope();
        scope.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        scope.Game.RunUntil(() => !scope.Ui.GetHomeWnd()!.IsLoadingMaskShown, 60, "the loading mask to go");
        return scope;
    }

    public static homeBuild Carousel(PromptScope scope) => scope.Ui.GetHomeWnd()!._homeBuild!;

    /// <summary>Runs frames until the carousel's turn ends.</summary>
    public static void FinishTurn(PromptScope scope) =>
        scope.Game.RunUntil(() => !Carousel(scope).IsTurning, 60, "the carousel's turn to end");

    public static bool Shown(PromptScope scope, eUIGameWndType slot) => scope.Ui.GetWnd(slot)?.IsShow ?? false;

    /// <summary>Where the middle of a building's front is on the canvas, seen through the town camera.</summary>
    public static Vector2 ScreenOf(PromptScope scope, string npc)
    {
        var home = Carousel(scope);
        var node = home.Node.FindDeep(npc)!;
        return home._camera!.GetView().WorldToScreen(node.Position + new Vector3(0f, 3f, 0f));
    }
}
