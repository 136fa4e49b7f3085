namespace Delve.Platform;

/// <summary>Every sound source attached in the runtime, in the order they came, each with its number.</summary>
public sealed class SoundSources
{
    private readonly List<SoundSource> _sources = new();
    private int _lastId;

    public IReadOnlyList<SoundSource> All => _sources;

    internal int Add(SoundSource source)
    {
        _sources.Add(source);
        return ++_lastId;
    }

    internal void Remove(SoundSource source) => _sources.Remove(source);
}
