namespace Delve.Game;

/// <summary>The settings window (window 11): music and sound switches, graphics and movement control.</summary>
public class uiSetting : uiGameWnd
{
    public const string SoundOffKey = "GameSoundOffFlag";
    public const string MusicOffKey = "GameMusicOffFlag";

    public bool MusicOn { get; private set; } = true;

    public bool SoundOn { get; private set; } = true;

    public string GraphicName { get; private set; } = string.Empty;

    public bool PadControlMove { get; private set; }

    public override void Show()
    {
        base.Show();
        UpdateUIInfo();
    }

    /// <summary>Refreshes the switches from the stored settings.</summary>
    public void UpdateUIInfo()
    {
        var preferences = Runtime?.Preferences;
        if (preferences != null)
        {
            MusicOn = preferences.GetInt(MusicOffKey) == 0;
            SoundOn = preferences.GetInt(SoundOffKey) == 0;
        }

        var app = GameApplication.Instance;
        if (app != null)
        {
            GraphicName = app.GetGraphicName();
            PadControlMove = app.IsPadControlMove();
        }
    }
}
