namespace Delve.Platform;

/// <summary>
/// Plays a list of named clips: a cross-fade blends from the clip now playing into another over a
/// fade time, and each clip keeps a speed of its own. Advanced every frame, or by the caller.
/// </summary>
public sealed class ClipAnimation : NodeComponent
{
    /// <summary>Seconds a cross-fade takes when none is given.</summary>
    public const float DefaultFadeLength = 0.3f;

    private string _current = string.Empty;
    private string _fadingFrom = string.Empty;
    private float _fadeLength;
    private float _fadeTime;

    public List<AnimationClip> Clips { get; set; } = new();

    /// <summary>The clip played first; empty: the first clip.</summary>
    public string DefaultClip { get; set; } = string.Empty;

    /// <summary>The clip now playing (the one faded into), or empty without clips.</summary>
    public string CurrentClip
    {
        get
        {
            EnsureStarted();
            return _current;
        }
    }

    /// <summary>The clip being faded out, or empty once the fade is done.</summary>
    public string FadingFrom => _fadeTime < _fadeLength ? _fadingFrom : string.Empty;

    /// <summary>The current clip's share of the blend: 0 at a fade's start, 1 once it is done.</summary>
    public float Weight => _fadeLength <= 0f || _fadeTime >= _fadeLength ? 1f : _fadeTime / _fadeLength;

    public AnimationClip? this[string name] => Clips.Find(c => c.Name == name);

    /// <summary>Fades into the named clip from its start; false when there is no such clip.</summary>
    public bool CrossFade(string name, float fadeLength = DefaultFadeLength)
    {
        EnsureStarted();
        var clip = this[name];
        if (clip == null)
        {
            return false;
        }

        if (name == _current)
        {
            return true;
        }

        _fadingFrom = _current;
        _current = name;
        _fadeLength = Math.Max(0f, fadeLength);
        _fadeTime = 0f;
        clip.Time = 0f;
        return true;
    }

    /// <summary>Plays dt seconds: the clips in the blend run at their own speeds.</summary>
    public void Advance(float dt)
    {
        EnsureStarted();
        if (dt <= 0f)
        {
            return;
        }

        if (FadingFrom.Length > 0 && this[_fadingFrom] is { } from)
        {
            from.Run(dt);
        }

        this[_current]?.Run(dt);
        _fadeTime += dt;
    }

    protected override void OnFrame() => Advance(Runtime?.Times.FrameDeltaTime ?? 0f);

    protected override NodeComponent CloneForInstance()
    {
        var copy = (ClipAnimation)base.CloneForInstance();
        copy.Clips = Clips.Select(c => c.Copy()).ToList();
        copy._current = string.Empty;
        copy._fadingFrom = string.Empty;
        copy._fadeLength = 0f;
        copy._fadeTime = 0f;
        return copy;
    }

    private void EnsureStarted()
    {
        if (_current.Length == 0 && Clips.Count > 0)
        {
            _current = (DefaultClip.Length > 0 && this[DefaultClip] != null ? DefaultClip : Clips[0].Name);
        }
    }
}
