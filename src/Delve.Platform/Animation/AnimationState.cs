namespace Delve.Platform;

/// <summary>
/// One state of an <see cref="AnimationController"/>: a clip of a length in frames, looping or
/// not, with timed events. A trigger named T enters the state named "S_" + T.
/// </summary>
public sealed class AnimationState
{
    /// <summary>The state's short name, e.g. "S_ATTACK1".</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Length of the clip in frames.</summary>
    public float Frames { get; set; } = 30f;

    public bool Loop { get; set; }

    /// <summary>The state entered when a state that does not loop has played through; empty: it stays.</summary>
    public string Next { get; set; } = string.Empty;

    public List<AnimationEvent> Events { get; set; } = new();
}
