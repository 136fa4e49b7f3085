namespace Delve.Platform;

/// <summary>A particle effect; only the start size of its particles is kept.</summary>
public sealed class ParticleEmitter : NodeComponent
{
    public float StartSize { get; set; } = 1f;

    public bool Playing { get; set; } = true;
}
