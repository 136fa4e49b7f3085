using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Builds the interface part of the first scene from the template "ui/root": the window manager,
/// the dim mask, its 38 windows and the overlays. Without the template a bare tree of empty
/// windows stands in, so that the game still runs.
/// </summary>
public static class UiScene
{
    public const string RootTemplate = "ui/root";
    public const string RootName = "UI";
    public const string DialogMaskName = "DialogMask";
    public const string NotifyName = "Notify";
    public const string ScreenTxtName = "ScreenTxt";
    public const string CameraName = "Camera";

    public static uiManager Build(PlatformRuntime runtime)
    {
        var template = runtime.Assets.GetBuiltIn<NodeTemplate>(RootTemplate);
        if (template != null && template.Root.GetComponent<uiManager>() != null)
        {
            var root = runtime.Instantiate(template);
            var manager = root.GetComponent<uiManager>()!;
            var tip = root.FindChild(WindowNodeName(eUIGameWndType.eDialogTipsType));
            if (tip != null)
            {
                uiTip.BuildPanels(tip);
            }

            return manager;
        }

        runtime.Log.Error($"UI: the template '{RootTemplate}' is missing; the windows are empty.");
        return BuildBare(runtime);
    }

    private static uiManager BuildBare(PlatformRuntime runtime)
    {
        var root = runtime.Scene.CreateNode(RootName);
        root.AddComponent<UiCanvas>();
        var manager = root.AddComponent<uiManager>();
        var mask = root.AddChild(DialogMaskName);
        mask.SetActive(false);
        manager.SetDialogMask(mask);
        for (int i = 0; i < uiManager.WindowCount; i++)
        {
            var type = (eUIGameWndType)i;
            var node = root.AddChild(WindowNodeName(type));
            node.SetActive(false);
            manager.SetWnd(type, (uiGameWnd)node.AddComponent(WindowClass(type)));
        }

        var game = (uiGame)manager.GetWnd(eUIGameWndType.eUIGameType)!;
        game._cameraGame = game.Node.AddChild(CameraName);
        game._cameraGame.AddComponent<TopDownCamera>();
        game.SetScreenTxtNode(game.Node.AddChild(ScreenTxtName));

        uiTip.BuildPanels(root.FindChild(WindowNodeName(eUIGameWndType.eDialogTipsType))!);
        manager.SetNotify(root.AddChild(NotifyName).AddComponent<uiNotify>());
        manager.SetScreenTxtNode(root.AddChild(ScreenTxtName));
        return manager;
    }

    /// <summary>The scene name of a window's node.</summary>
    public static string WindowNodeName(eUIGameWndType type) => "Wnd(" + ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";

    /// <summary>The window class of a slot in the bare tree.</summary>
    public static Type WindowClass(eUIGameWndType type) => type switch
    {
        eUIGameWndType.eDialogSettingType => typeof(uiSetting),
        eUIGameWndType.eDialogTipsType => typeof(uiTip),
        eUIGameWndType.eUICreatePlayerType => typeof(uiCreatePlayer),
        eUIGameWndType.eUIGameType => typeof(uiGame),
        _ => typeof(uiGameWnd),
    };
}
