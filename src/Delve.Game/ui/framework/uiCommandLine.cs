using Delve.Platform;

namespace Delve.Game;

/// <summary>The developer command line's strip: its run button hands the field's text to the window manager.</summary>
public class uiCommandLine : NodeComponent
{
    public void OnClickRun() => uiManager.Instance?.OnCMD();
}
