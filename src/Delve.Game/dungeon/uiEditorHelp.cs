using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The entry to the level viewer: the button "EditorModeBtn" loads the scene "editor". It is a
/// developer tool: with the setting app.developerTools off the button is removed and the scene refused.
/// </summary>
public class uiEditorHelp : NodeComponent
{
    public const string EditorModeButton = "EditorModeBtn";
    public const string EditorSceneName = "editor";
    public const string EditorSceneAsset = "scenes/editor";
    public const string Refused = "The level viewer is a developer tool; the setting app.developerTools is off.";

    private static readonly string[] ButtonNames = { EditorModeButton };

    protected override void OnCreated()
    {
        foreach (var name in ButtonNames)
        {
            if (Node.FindDeep(name) is not { } button)
            {
                continue;
            }

            if (!GameSettings.Instance.App.DeveloperTools)
            {
                button.SetParent(null);
                Runtime?.Destroy(button);
                continue;
            }

            button.GetComponent<UiButton>()?.AddListener(() => OnClick(button));
        }
    }

    public void OnClick(SceneNode sender)
    {
        if (sender.Name == EditorModeButton)
        {
            LoadEditorScene(Runtime);
        }
        else
        {
            Runtime?.Log.Message("none");
        }
    }

    /// <summary>Loads the scene "editor" while the developer switch is on; otherwise refuses with a log line. False when not loaded.</summary>
    public static bool LoadEditorScene(PlatformRuntime? runtime)
    {
        if (runtime == null)
        {
            return false;
        }

        if (!GameSettings.Instance.App.DeveloperTools)
        {
            runtime.Log.Warning(Refused);
            return false;
        }

        if (GameApplication.Load<NodeTemplate>(EditorSceneAsset) is not { } template)
        {
            runtime.Log.Error("The scene '" + EditorSceneAsset + "' is missing.");
            return false;
        }

        runtime.LoadScene(EditorSceneName, template);
        return true;
    }
}
