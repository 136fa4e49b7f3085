using Delve.Platform;

namespace Delve.Game;

/// <summary>Building the window slots from the window table, each window a copy of its template under the manager.</summary>
public partial class uiManager
{
    /// <summary>
    /// Fills every empty slot with a copy of its template: the full-screen windows go just below
    /// the dim mask, the dialogs just above it, in slot order, below the overlays.
    /// </summary>
    private void BuildWindows()
    {
        var runtime = Runtime;
        if (runtime == null)
        {
            return;
        }

        var mask = _dialogMask?.Parent == Node ? _dialogMask : null;
        SceneNode? lastDialog = null;
        foreach (var row in WindowTable.Rows)
        {
            if (_arrWnd[(int)row.Slot] != null)
            {
                continue;
            }

            var wnd = MakeWindow(runtime, row);
            _arrWnd[(int)row.Slot] = wnd;
            if (mask == null)
            {
                continue;
            }

            if (WindowTable.IsFullScreen(row.Slot))
            {
                wnd.Node.SetSiblingIndex(mask.SiblingIndex);
            }
            else
            {
                wnd.Node.SetSiblingIndex((lastDialog ?? mask).SiblingIndex + 1);
                lastDialog = wnd.Node;
            }
        }

        // Home is open from the start, so that its loading mask covers the loading of the tables.
        GetWnd(eUIGameWndType.eUIHomeType)?.Node.SetActive(true);
    }

    /// <summary>
    /// A closed window of the slot under the manager. A template that is missing or whose root does
    /// not carry the slot's class is logged, and an empty window of that class stands in.
    /// </summary>
    private uiGameWnd MakeWindow(PlatformRuntime runtime, WindowTable.Row row)
    {
        var template = runtime.Assets.GetBuiltIn<NodeTemplate>(row.Template);
        SceneNode node;
        if (template != null && template.Root.Components.Any(row.Class.IsInstanceOfType))
        {
            node = runtime.Instantiate(template, Node);
        }
        else
        {
            var fault = template == null ? "is missing or could not be read" : "does not carry " + row.Class.Name + " at its root";
            runtime.Log.Error($"UI: the template '{row.Template}' of window {(int)row.Slot} {fault}; the window is empty.");
            node = Node.AddChild(string.Empty);
            node.AddComponent<UiRect>().Stretch();
            node.AddComponent(row.Class);
        }

        node.Name = UiScene.WindowNodeName(row.Slot);
        node.SetActive(false);
        return (uiGameWnd)node.Components.First(row.Class.IsInstanceOfType);
    }
}
