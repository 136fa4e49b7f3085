namespace Delve.Platform;

/// <summary>One clip of a <see cref="ClipAnimation"/>: a named length in seconds, looping or not, with a speed.</summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = string.Empty;

    public float Length { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    /// <summary>How fast the clip plays: 1 is its own pace.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds of the clip played: within its length when it loops, held at its end when not.</summary>
    public float Time { get; set; }

    internal void Run(float dt)
    {
        float t = Time + (dt * Speed);
        if (Length <= 0f)
        {
            Time = 0f;
        }
        else if (Loop)
        {
            Time = ((t % Length) + Length) % Length;
        }
        else
        {
            Time = Math.Clamp(t, 0f, Length);
        }
    }

    internal AnimationClip Copy() => (AnimationClip)MemberwiseClone();
}
