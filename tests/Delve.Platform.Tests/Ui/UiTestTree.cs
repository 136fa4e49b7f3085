using System.Numerics;

namespace Delve.Platform.Tests;

/// <summary>A headless runtime with one canvas and helpers to place elements on it.</summary>
internal sealed class UiTestTree : IDisposable
{
    public UiTestTree()
    {
        Runtime = PlatformRuntime.CreateHeadless();
        Canvas = Runtime.Scene.CreateNode("UI");
        Canvas.AddComponent<UiCanvas>();
        Probe = new UiProbe(Runtime);
    }

    public PlatformRuntime Runtime { get; }

    public SceneNode Canvas { get; }

    public UiProbe Probe { get; }

    public UiSystem Ui => Runtime.Ui;

    /// <summary>A node with a box at (x, y) of that size from the parent's top-left.</summary>
    public static SceneNode Box(SceneNode parent, string name, float x, float y, float w, float h)
    {
        var node = parent.AddChild(name);
        node.AddComponent<UiRect>().SetTopLeft(new Vector2(x, y), new Vector2(w, h));
        return node;
    }

    public static (SceneNode Node, UiButton Button) Button(SceneNode parent, string name, float x, float y, float w, float h, Action onClick)
    {
        var node = Box(parent, name, x, y, w, h);
        node.AddComponent<UiImage>().sprite = "button/blue";
        var button = node.AddComponent<UiButton>();
        button.AddListener(onClick);
        return (node, button);
    }

    public void Dispose() => Runtime.Dispose();
}
