namespace Delve.Platform;

/// <summary>
/// A timed event of an animation state: at <see cref="Frame"/> the controller calls the method
/// named <see cref="Method"/> on the components of its node. The method takes no argument, or
/// one int, float or string argument.
/// </summary>
public sealed class AnimationEvent
{
    public float Frame { get; set; }

    public string Method { get; set; } = string.Empty;

    /// <summary>The number passed to a method with an int or float parameter.</summary>
    public float Number { get; set; }

    /// <summary>The text passed to a method with a string parameter.</summary>
    public string Text { get; set; } = string.Empty;
}
