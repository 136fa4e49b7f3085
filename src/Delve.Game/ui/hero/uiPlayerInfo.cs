namespace Delve.Game;

/// <summary>The hero sheet (window 2); its screen is still to be made.</summary>
public partial class uiPlayerInfo : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Drops the attribute points assigned but not confirmed.</summary>
    public virtual void ClearAssignPoint() => LogNotBuilt();

    /// <summary>Confirms the assigned attribute points.</summary>
    public virtual void OnClickAssignAttrPoints() => LogNotBuilt();

    /// <summary>Redraws the attribute page.</summary>
    public virtual void UpdatePropertyWndInfo(bool bReset) => LogNotBuilt();

    /// <summary>Redraws the hero's figure, equipment slots and read-outs.</summary>
    public virtual void UpdateRoleWndInfo() => LogNotBuilt();

}
