using Delve.Platform;

namespace Delve.Game;

/// <summary>The tutorial overlay; here only its guide mask, which silences the back key while it shows.</summary>
public partial class uiHelp : uiGameWnd
{
    public SceneNode? _mask;

    /// <summary>Shows the guide of a learn flag pointing at a control, with a know button (bKnow) and the text above (bTop).</summary>
    public virtual void ShowGuide(eLearnFlagType flag, SceneNode? target, bool bKnow, bool bTop) => LogNotBuilt();
}
