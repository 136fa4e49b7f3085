using Delve.Platform;

namespace Delve.Game;

/// <summary>The tutorial overlay; here only its guide mask, which silences the back key while it shows.</summary>
public class uiHelp : uiGameWnd
{
    public SceneNode? _mask;
}
