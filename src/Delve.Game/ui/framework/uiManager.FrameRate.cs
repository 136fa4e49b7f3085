namespace Delve.Game;

/// <summary>The switch of the frame-rate watch.</summary>
public partial class uiManager
{
    public bool _bTestFPS;
    public uiFPS? _uiFPS;

    /// <summary>Switches the low-frame-rate test on (starting a new measurement) or off.</summary>
    public void SetTestFPS(bool bT)
    {
        _bTestFPS = bT;
        if (bT)
        {
            _uiFPS?.StartTest();
        }
    }

    /// <summary>The watch placed with the manager, found among its children unless the layout names it.</summary>
    private void FindFPS() => _uiFPS ??= Node.GetComponentInChildren<uiFPS>(includeInactive: true);
}
