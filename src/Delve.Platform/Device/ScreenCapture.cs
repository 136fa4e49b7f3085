using System.Collections.Concurrent;

namespace Delve.Platform;

/// <summary>
/// Takes a picture of the screen as PNG bytes. A front end that draws the screen sets
/// <see cref="Source"/>; without one the picture is the screen's size in black. The answer may
/// come from any thread: it waits for the next frame, whose start runs the callbacks.
/// </summary>
public sealed class ScreenCapture
{
    /// <summary>The largest picture taken in; a bigger one counts as none.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    private readonly UiSystem _ui;
    private readonly ConcurrentQueue<(Action<byte[]?> Done, byte[]? Png)> _answers = new();

    public ScreenCapture(UiSystem ui) => _ui = ui;

    /// <summary>Asks the front end for its picture; it answers through the given call, with null for none.</summary>
    public Action<Action<byte[]?>>? Source { get; set; }

    public void Capture(Action<byte[]?> done)
    {
        var source = Source;
        if (source == null)
        {
            var size = _ui.ScreenSize;
            Answer(done, PngEncoder.Blank(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y)));
            return;
        }

        source(png => Answer(done, png));
    }

    /// <summary>Runs the callbacks of the pictures that have come; on the main thread.</summary>
    public void Dispatch()
    {
        while (_answers.TryDequeue(out var answer))
        {
            answer.Done(answer.Png);
        }
    }

    private void Answer(Action<byte[]?> done, byte[]? png) =>
        _answers.Enqueue((done, png != null && png.Length <= MaxBytes && PngEncoder.IsPng(png) ? png : null));
}
