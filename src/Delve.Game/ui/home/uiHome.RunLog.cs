namespace Delve.Game;

/// <summary>The home window's button to the run log window it holds.</summary>
public partial class uiHome
{
    public uiLog? _uiLog;

    public void OnClickShowLog()
    {
        Click();
        _uiLog?.Show();
    }
}
