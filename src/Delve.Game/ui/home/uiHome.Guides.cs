namespace Delve.Game;

/// <summary>The town guides that a return to town starts; their screens are still to be made.</summary>
public partial class uiHome
{
    public virtual void ShowLearnHelpAboutStorage() => LogNotBuilt();

    public virtual void ShowLearnHelpAboutBlacksmith(bool bTurn) => LogNotBuilt();

    public virtual void ShowLearnHelpAboutMine() => LogNotBuilt();

    public virtual void ShowLearnHelpAboutRule() => LogNotBuilt();

    public virtual void ShowLearnHelpAboutArena() => LogNotBuilt();

    public virtual void ShowTowerGuide() => LogNotBuilt();
}
