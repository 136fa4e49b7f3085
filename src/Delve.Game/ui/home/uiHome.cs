namespace Delve.Game;

/// <summary>The home window (window 0); its screen is still to be made.</summary>
public class uiHome : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>A dialog opened over the town.</summary>
    public virtual void OnShowDialog()
    {
    }

    /// <summary>A dialog closed over the town.</summary>
    public virtual void OnHideDialog()
    {
    }

    /// <summary>Shows the hero's follow pet in the home scene.</summary>
    public virtual void ShowHomePet() => LogNotBuilt();

    /// <summary>Turns the town carousel to the storage keeper.</summary>
    public virtual void TurnToShowStorageNPC() => LogNotBuilt();

    /// <summary>Turns the town carousel to the storage keeper from the workshop.</summary>
    public virtual void TurnToShowStorageNPC2() => LogNotBuilt();
}
