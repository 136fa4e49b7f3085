using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The frame-rate watch: samples the frame rate in half-second windows and counts the slow ones;
/// its verdict proposes lower graphics once per installation when most windows were slow.
/// </summary>
public class uiFPS : NodeComponent
{
    /// <summary>The preference that holds 1 once the proposal was made.</summary>
    public const string NotifySettingLowKey = "_nNotifySettingLowFlag";

    /// <summary>A window whose mean rate is below this is slow.</summary>
    public const float LowFrameRate = 28f;

    /// <summary>A window ending on a frame this long or longer (a load, a pause) is not counted.</summary>
    public const float LongFrameSeconds = 0.25f;

    /// <summary>The verdict fires above this share of slow windows.</summary>
    public const float LowShare = 0.7f;

    /// <summary>Windows needed before the verdict may fire.</summary>
    public const uint MinWindows = 2;

    public float updateInterval = 0.5f;
    public float accum;
    public float frames;
    public float timeleft;
    public uint _uTotalFPSTimes;
    public uint _uLowFPSTime;
    public int _nNotifySettingLowFlag;
    public UiLabel? _uiText;

    protected override void OnStart()
    {
        if (_uiText == null)
        {
            Enabled = false;
            return;
        }

        timeleft = updateInterval;
        var preferences = Runtime?.Preferences;
        _nNotifySettingLowFlag = preferences != null && preferences.HasKey(NotifySettingLowKey) ? preferences.GetInt(NotifySettingLowKey) : 0;
    }

    protected override void OnFrame()
    {
        var times = Runtime?.Times;
        if (times == null)
        {
            return;
        }

        // A frame in which no time passed (time stopped) adds nothing to the rate.
        float dt = times.FrameDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        timeleft -= dt;
        accum += times.TimeScale / dt;
        frames += 1f;
        if (timeleft > 0f)
        {
            return;
        }

        if (dt < LongFrameSeconds)
        {
            _uTotalFPSTimes++;
            if (accum / frames < LowFrameRate)
            {
                _uLowFPSTime++;
            }
        }

        accum = 0f;
        frames = 0f;
        timeleft = updateInterval;
    }

    /// <summary>Starts a new measurement: only windows from now on count.</summary>
    public void StartTest()
    {
        _uLowFPSTime = 0;
        _uTotalFPSTimes = 0;
    }

    /// <summary>The verdict: proposes lower graphics once when more than 70 % of at least two windows were slow.</summary>
    public void TestLowFPS()
    {
        if (_uTotalFPSTimes < MinWindows || (float)_uLowFPSTime / _uTotalFPSTimes <= LowShare || _nNotifySettingLowFlag != 0)
        {
            return;
        }

        _nNotifySettingLowFlag = 1;
        if (Runtime?.Preferences is { } preferences)
        {
            preferences.SetInt(NotifySettingLowKey, 1);
            preferences.Save();
        }

        uiManager.Instance?.GetSelectLevelWnd()?.SetNeedChangeLowGraphic();
    }
}
