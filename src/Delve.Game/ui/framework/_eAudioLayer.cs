/*
 * Numbers the sound layers from 0 to 5 without gaps.
 */
namespace Delve.Game;

/// <summary>The six sound layers.</summary>
public enum _eAudioLayer
{
    AudioBackground = 0,
    AudioAmbient = 1,
    AudioRun = 2,
    AudioLowHPWarning = 3,
    AudioEffect = 4,
    AudioUI = 5,
}
