using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Builds the interface part of the first scene from the template "ui/root": the window manager,
/// the dim mask and the overlays; the manager makes its windows from the window table. Without
/// the template a manager alone stands in, so that the game still runs.
/// </summary>
public static class UiScene
{
    public const string RootTemplate = "ui/root";
    public const string RootName = "UI";
    public const string ScreenTxtName = "ScreenTxt";

    public static uiManager Build(PlatformRuntime runtime)
    {
        var template = runtime.Assets.GetBuiltIn<NodeTemplate>(RootTemplate);
        if (template != null && template.Root.GetComponent<uiManager>() != null)
        {
            return runtime.Instantiate(template).GetComponent<uiManager>()!;
        }

        runtime.Log.Error($"UI: the template '{RootTemplate}' is missing; the windows stand without mask or overlays.");
        var root = runtime.Scene.CreateNode(RootName);
        root.AddComponent<UiCanvas>();
        return root.AddComponent<uiManager>();
    }

    /// <summary>The scene name of a window's node.</summary>
    public static string WindowNodeName(eUIGameWndType type) => "Wnd(" + ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
}
