namespace Delve.Platform;

/// <summary>Where the frame loop gets each frame's real length from.</summary>
public interface IFrameClock
{
    /// <summary>Waits, if the clock does, until the next frame is due and returns its real length in seconds.</summary>
    float NextFrame(int targetFrameRate);
}
