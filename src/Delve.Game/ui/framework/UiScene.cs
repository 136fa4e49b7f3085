using Delve.Platform;

namespace Delve.Game;

/// <summary>Builds the interface part of the first scene: the window manager, its 38 windows and overlays.</summary>
public static class UiScene
{
    public const string RootName = "UI";
    public const string DialogMaskName = "DialogMask";
    public const string NotifyName = "Notify";
    public const string ScreenTxtName = "ScreenTxt";

    public static uiManager Build(PlatformRuntime runtime)
    {
        var root = runtime.Scene.CreateNode(RootName);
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

        uiTip.BuildPanels(root.FindChild(WindowNodeName(eUIGameWndType.eDialogTipsType))!);

        var notify = root.AddChild(NotifyName);
        manager.SetNotify(notify.AddComponent<uiNotify>());
        manager.SetScreenTxtNode(root.AddChild(ScreenTxtName));
        return manager;
    }

    /// <summary>The scene name of a window's node.</summary>
    public static string WindowNodeName(eUIGameWndType type) => "Wnd(" + ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";

    /// <summary>The window class of a slot; slots whose screen is not made yet hold a plain window.</summary>
    public static Type WindowClass(eUIGameWndType type) => type switch
    {
        eUIGameWndType.eDialogSettingType => typeof(uiSetting),
        eUIGameWndType.eDialogTipsType => typeof(uiTip),
        _ => typeof(uiGameWnd),
    };
}
