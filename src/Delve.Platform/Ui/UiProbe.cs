using System.Buffers;
using System.Text;

namespace Delve.Platform;

/// <summary>
/// Drives the UI headless as a player would: finds elements by path or shown text, taps them
/// through the page's input queue and hit test and gives the snapshot the page would get.
/// </summary>
public sealed class UiProbe
{
    private readonly PlatformRuntime _runtime;
    private readonly List<UiRecord> _records = new();

    public UiProbe(PlatformRuntime runtime) => _runtime = runtime;

    /// <summary>A node by its path from a root ("UI/Wnd(28)/CreateRole"), visible or not; null when absent.</summary>
    public SceneNode? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _runtime.Scene.Roots)
        {
            if (root.Name == rootName)
            {
                var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The first visible node whose shown text (tags taken off) is the text; null when none.</summary>
    public SceneNode? FindByText(string text)
    {
        foreach (var entry in _runtime.Ui.Layout())
        {
            var label = entry.Node.GetComponent<UiLabel>();
            if (label != null && UiRichText.Plain(label.text) == text)
            {
                return entry.Node;
            }
        }

        return null;
    }

    /// <summary>True when the node is laid out this frame (active up to a canvas).</summary>
    public bool IsVisible(SceneNode node)
    {
        foreach (var entry in _runtime.Ui.Layout())
        {
            if (entry.Node == node)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Presses and releases at the centre of the node's box through the page's input queue, as a
    /// tap on the screen would, and applies it at once.
    /// </summary>
    public void Tap(SceneNode node) => TapAt(_runtime.Ui.GetBox(node).Center);

    /// <summary>Presses and releases at a canvas point (reference pixels) through the input queue, applied at once.</summary>
    public void TapAt(System.Numerics.Vector2 point)
    {
        _runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Down, point));
        _runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Up, point));
        _runtime.Ui.ApplyQueuedInput();
    }

    /// <summary>One pointer event (down, move or up) at a canvas point through the input queue, applied at once.</summary>
    public void Pointer(UiInputKind kind, System.Numerics.Vector2 point)
    {
        _runtime.Ui.Enqueue(new UiInputEvent(kind, point));
        _runtime.Ui.ApplyQueuedInput();
    }

    /// <summary>Taps the node at the path; fails when it is missing.</summary>
    public void Tap(string path) => Tap(Find(path) ?? throw new InvalidOperationException($"No node at '{path}'."));

    /// <summary>The full snapshot a newly connected page would get now.</summary>
    public string Snapshot()
    {
        var views = new List<UiView>();
        UiFrameCapture.Capture(_runtime.Ui, _records, views);
        var buffer = new ArrayBufferWriter<byte>();
        new UiFrameDiff().Write(_runtime.Times.FrameCount, _records, views, buffer);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
