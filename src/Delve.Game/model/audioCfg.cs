using Delve.Platform;

namespace Delve.Game;

/// <summary>The sounds of a model or content object.</summary>
public class audioCfg : NodeComponent
{
    /// <summary>The object's own sound: a monster's death, a breakable thing.</summary>
    public string _audioName = string.Empty;

    public string _attackAudioName = string.Empty;

    /// <summary>Seconds from the start of an attack to its sound.</summary>
    public float _fAttackDelayTime;
}
