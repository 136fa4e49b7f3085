using Delve.Platform;

namespace Delve.Game;

/// <summary>The duel controller of the scene. For now: it takes the end of a duel.</summary>
public class GamePvp : NodeComponent
{
    private bool _bFinished;
    private bool _bWin;

    public bool IsFinished() => _bFinished;

    public bool IsWin() => _bWin;

    /// <summary>The duel has ended with a win (true) or a loss for the hero.</summary>
    public virtual void OnPvpFightingFinish(bool bWin)
    {
        _bFinished = true;
        _bWin = bWin;
    }
}
