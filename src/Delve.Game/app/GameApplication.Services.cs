using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>Server time, the random source, asset loading and small shared settings.</summary>
public partial class GameApplication
{
    public const string GraphicKey = "Graphic";
    public const string DefaultGraphic = "Fantastic";
    public const string FastestGraphic = "Fastest";
    public const string ControlMoveKey = "ControlMove";
    public const string ControlTouch = "TOUCH";
    public const string ControlPad = "PAD";
    public const string ContactInfoKey = "GetContatctInfo";

    /// <summary>The package name a build outside Android reports.</summary>
    public const string DesktopPackageName = "com.ombly.Quillstorm";

    /// <summary>The shortest heartbeat interval in seconds.</summary>
    public const uint MinPingSeconds = 60;

    public const int QualityFrameRate = 30;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    // ----- clock -----

    /// <summary>A server time just received (login or heartbeat reply).</summary>
    public void SetServerTime(uint uTime)
    {
        _uServerTime = uTime;
        _fPassTimeFromLastRespone = 0f;
    }

    /// <summary>The last server time plus the whole seconds since; the fallback while none was received.</summary>
    public uint GetServerTime() =>
        _uServerTime != 0 ? _uServerTime + (uint)_fPassTimeFromLastRespone : _network.GetNotNetworkTime();

    /// <summary>Whole seconds from 1970-01-01 00:00 to the phone's local wall-clock time.</summary>
    public uint GetLocalTime()
    {
        var seconds = (Runtime!.LocalClock.Now - Epoch).TotalSeconds;
        return seconds <= 0 ? 0u : seconds >= uint.MaxValue ? uint.MaxValue : (uint)seconds;
    }

    /// <summary>The heartbeat interval (never below 60 s); the countdown restarts from it.</summary>
    public void SetPingTime(uint seconds)
    {
        _fPingIntervalSeconds = Math.Max(seconds, MinPingSeconds);
        _fPingLeaveTime = _fPingIntervalSeconds;
    }

    public uint GetPingTime() => _fPingIntervalSeconds < MinPingSeconds ? MinPingSeconds : (uint)_fPingIntervalSeconds;

    /// <summary>Seconds left until the next heartbeat.</summary>
    public float GetPingLeaveTime() => _fPingLeaveTime;

    /// <summary>The game day of a server time: days counted from the shifted time.</summary>
    public static uint GetGameDay(uint serverTime) => Shifted(serverTime) / 86400;

    /// <summary>The hour of the game day of a server time, 0 to 23.</summary>
    public static uint GetGameHour(uint serverTime) => Shifted(serverTime) / 3600 % 24;

    /// <summary>Seconds left in the game day of a server time, 1 to 86400.</summary>
    public static uint GetGameDayLeftSeconds(uint serverTime) => 86400 - Shifted(serverTime) % 86400;

    private static uint Shifted(uint serverTime) => unchecked(serverTime + (uint)CommonDefine._nTimeZoneOffsetSecond);

    // ----- assets -----

    /// <summary>
    /// An asset by path. "@name" comes from the asset archive, else the built-in resources; any
    /// other path from the archive by its last component, else the built-in resource at the path.
    /// </summary>
    public static Asset? Load(string path) => Load<Asset>(path);

    /// <summary>An asset of a kind by path (see <see cref="Load(string)"/>); a template missing in both is logged as an error.</summary>
    public static T? Load<T>(string path) where T : Asset
    {
        // In the level viewer's scene there is no application object; its built-in resources load.
        var app = Instance;
        var runtime = app?.Runtime ?? EditerVMApplication.Instance()?.Runtime;
        if (runtime == null || string.IsNullOrEmpty(path))
        {
            return null;
        }

        var found = Find<T>(runtime, app?._wBundleAsset?.Archive, path);
        if (found == null && typeof(T) == typeof(NodeTemplate))
        {
            runtime.Log.Error($"Load: the template '{path}' is missing.");
        }

        return found;
    }

    private static T? Find<T>(PlatformRuntime runtime, AssetSource? archive, string path) where T : Asset
    {
        var builtIn = runtime.Assets.BuiltIn;
        if (path[0] == '@')
        {
            var name = path[1..];
            return AssetStore.GetFrom<T>(archive, name) ?? AssetStore.GetFrom<T>(builtIn, name);
        }

        if (archive != null)
        {
            var slash = path.LastIndexOf('/');
            var cut = slash >= 0 ? slash : path.LastIndexOf('\\');
            var found = AssetStore.GetFrom<T>(archive, cut >= 0 ? path[(cut + 1)..] : path);
            if (found != null)
            {
                return found;
            }
        }

        return AssetStore.GetFrom<T>(builtIn, path);
    }

    // ----- numbers -----

    /// <summary>Large numbers in a short form: 1.2K, 2.5M, 2.1B (one truncated decimal, left out when 0).</summary>
    public static string GetKMBTxt(int val)
    {
        if (val < 1000)
        {
            return val.ToString(CultureInfo.InvariantCulture);
        }

        var (unit, suffix) = val < 1000000 ? (1000, "K") : val < 1000000000 ? (1000000, "M") : (1000000000, "B");
        var whole = val / unit;
        var digit = val % unit / (unit / 10);
        return digit > 0
            ? whole.ToString(CultureInfo.InvariantCulture) + "." + digit.ToString(CultureInfo.InvariantCulture) + suffix
            : whole.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    // ----- preferences -----

    /// <summary>The graphics quality name: cached, else the preference "Graphic", else "Fantastic".</summary>
    public string GetGraphicName()
    {
        if (_GraphicName.Length == 0)
        {
            var preferences = Runtime!.Preferences;
            _GraphicName = preferences.HasKey(GraphicKey) ? preferences.GetText(GraphicKey, DefaultGraphic) : DefaultGraphic;
        }

        return _GraphicName;
    }

    /// <summary>Switches to a quality level by name; an unknown name changes nothing.</summary>
    public void SetGraphic(string name)
    {
        var runtime = Runtime!;
        var index = runtime.App.QualityIndexOf(name);
        if (index < 0)
        {
            return;
        }

        runtime.App.SetQualityLevel(index);
        runtime.Preferences.SetText(GraphicKey, name);
        _GraphicName = name;
        runtime.Preferences.Save();
        runtime.App.TargetFrameRate = QualityFrameRate;
        if (name == FastestGraphic)
        {
            runtime.App.PixelLightCount = 1;
        }
    }

    /// <summary>True when the movement control type is "PAD".</summary>
    public bool IsPadControlMove()
    {
        if (_ControlMoveType.Length == 0)
        {
            var preferences = Runtime!.Preferences;
            _ControlMoveType = preferences.HasKey(ControlMoveKey) ? preferences.GetText(ControlMoveKey, ControlTouch) : ControlTouch;
        }

        return _ControlMoveType == ControlPad;
    }

    public void SetControlMoveType(string type)
    {
        _ControlMoveType = type;
        var preferences = Runtime!.Preferences;
        preferences.SetText(ControlMoveKey, type);
        preferences.Save();
    }

    // ----- sound -----

    /// <summary>Sets the six layer volumes from the music and sound switches.</summary>
    public void EffectSoundMusicCfg(bool bMusicOn, bool bSoundOn)
    {
        var audio = AudioManager.Instance;
        audio.SetVolume(_eAudioLayer.AudioBackground, bMusicOn ? 0.5f : 0f);
        audio.SetVolume(_eAudioLayer.AudioAmbient, bSoundOn ? 0.5f : 0f);
        audio.SetVolume(_eAudioLayer.AudioRun, bSoundOn ? 1f : 0f);
        audio.SetVolume(_eAudioLayer.AudioLowHPWarning, bSoundOn ? 1f : 0f);
        audio.SetVolume(_eAudioLayer.AudioEffect, bSoundOn ? 1f : 0f);
        audio.SetVolume(_eAudioLayer.AudioUI, bSoundOn ? 1f : 0f);
    }

    // ----- the app's activity -----

    public string getPackageName() => DesktopPackageName;

    /// <summary>The player's contact text: asked of the activity once per installation.</summary>
    public string GetContatctInfo()
    {
        var preferences = Runtime!.Preferences;
        if (preferences.HasKey(ContactInfoKey))
        {
            return _tempContatctInfo;
        }

        preferences.SetInt(ContactInfoKey, 1);
        preferences.Save();
        _tempContatctInfo = CallActivity("GetPlayerContactInfo");
        return _tempContatctInfo;
    }

    public string GetDownloadChannelInfo() => CallActivity("GetDownloadChannelInfo");

    /// <summary>
    /// Calls an activity method that answers nothing ("Pay", "PayStep2"): a desktop build has no
    /// channel payment, so it answers false (not available), with a log line naming the method only.
    /// </summary>
    public bool CallActivity(string method, params string[] args)
    {
        _ = args;
        Runtime?.Log.Message("Activity: " + method + " is not available on this build.");
        return false;
    }

    /// <summary>What a desktop build's activity answers: no contact, the configured channel.</summary>
    private static string CallActivity(string method) => method switch
    {
        "GetDownloadChannelInfo" => GameSettings.Instance.App.DownloadChannel,
        _ => string.Empty,
    };

    // ----- delayed actions -----

    /// <summary>Plays a monster's attack sound on the effect layer after the delay; each call plays its own sound.</summary>
    public void InvokePlayMonsterAttackAudio(float delay, string sound)
    {
        // The same due time the timed call gets, so the call finds its sound due when it fires.
        _delaySounds.Add((Runtime!.Times.Time + Math.Max(0f, delay), sound));
        Invoke(nameof(PlayMonsterAttackAudio), delay);
    }

    /// <summary>Plays the delayed sound that came due first; each timed call plays one.</summary>
    public void PlayMonsterAttackAudio()
    {
        var now = Runtime!.Times.Time;
        int next = -1;
        for (int i = 0; i < _delaySounds.Count; i++)
        {
            if (_delaySounds[i].Due <= now && (next < 0 || _delaySounds[i].Due < _delaySounds[next].Due))
            {
                next = i;
            }
        }

        if (next >= 0)
        {
            var sound = _delaySounds[next].Sound;
            _delaySounds.RemoveAt(next);
            AudioManager.Instance.Play(_eAudioLayer.AudioEffect, sound);
        }
    }
}
