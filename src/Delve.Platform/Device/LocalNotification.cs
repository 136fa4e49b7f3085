namespace Delve.Platform;

/// <summary>
/// One local notification as asked of the device: its id, the delay from now and, for a repeating
/// one, the interval after it, both in milliseconds; texts, colour (red, green, blue, alpha) and switches.
/// </summary>
public sealed record LocalNotification(
    int Id,
    long DelayMs,
    string Title,
    string Message,
    byte[] Color,
    bool Sound,
    bool Vibrate,
    bool Lights,
    string LargeIcon,
    long RepeatMs = 0)
{
    public bool Repeats => RepeatMs > 0;
}
