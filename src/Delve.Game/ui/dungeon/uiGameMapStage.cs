namespace Delve.Game;

/// <summary>The map stage of the in-dungeon window: the exploration music and ambience, and the minimap.</summary>
public class uiGameMapStage : uiGameWnd
{
    public override void Show()
    {
        base.Show();
        if (GameContext.Current != null)
        {
            AudioManager.Instance.Play(_eAudioLayer.AudioBackground, "explore");
            AudioManager.Instance.Play(_eAudioLayer.AudioAmbient, "torch");
        }
    }

    /// <summary>Hides the stage; the exploration sounds stop only when it was up (they are its own).</summary>
    public override void Hide()
    {
        bool wasShown = IsShow;
        base.Hide();
        if (wasShown && GameContext.Current != null)
        {
            AudioManager.Instance.Stop(_eAudioLayer.AudioBackground);
            AudioManager.Instance.Stop(_eAudioLayer.AudioAmbient);
        }
    }
}
