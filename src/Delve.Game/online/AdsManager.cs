/*
 * Chooses between a service video and a house advert and pays the player's reward for either.
 * OnCreated registers the manager and initializes the service; OnStart schedules the request whose
 * reply passes through OnRequestSelfADCfg to ReadConfig, which fills the house list and starts the
 * picture downloads. ShowRewardVideo then picks a source by its call counter and by what is ready.
 * A video reports back through a callback and a house advert is settled at once, but both end in
 * OnRewardVideoComplete.
 */
using System.Collections;
using System.Text;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Rewarded adverts: the advert service's video or a house advert of the maker, one call in five
/// preferring the house advert. The house adverts come from a configuration fetched once at start;
/// their pictures download in the background. Links and pictures are taken only over http or https.
/// </summary>
public class AdsManager : NodeComponent
{
    public const string PlacementRewarded = "rewardedVideo";
    public const string PlacementVideo = "video";
    public const string ConfigFile = "/com.ombly.Vaultmere.dat";

    /// <summary>The largest configuration text read.</summary>
    public const int MaxConfigBytes = 64 * 1024;

    /// <summary>The largest advert picture downloaded.</summary>
    public const int MaxPictureBytes = 2 * 1024 * 1024;

    private GameContext? _context;
    /// <summary>
    /// Made on first use and then kept, so repeated reads of Service reach the same test advert and
    /// its state.
    /// </summary>
    private TestVideoAdvert? _testAdvert;

    /// <summary>
    /// Entries are added while their pictures may still be loading, so check an entry's loaded flag
    /// before using its texture.
    /// </summary>
    public readonly List<ADOmblyCfg> _listADOmblyCfg = new();
    /// <summary>
    /// The place in the house rotation, advanced both by GetOmblyADCfg and by a house advert that
    /// is opened.
    /// </summary>
    public uint _uADOmblyShowTimes;
    /// <summary>
    /// Counts the calls of ShowRewardVideo; its remainder by five picks the preferred source.
    /// </summary>
    public uint _idxRewardVideo;
    public string adVideoGameID = string.Empty;

    /// <summary>The advert manager of the game in force, or null.</summary>
    public static AdsManager? Instance => GameContext.Current?.Ads;

    /// <summary>The advert service: the developer's test advert when the setting asks for it, else the device's.</summary>
    public IRewardVideoService Service =>
        GameSettings.Instance.Ads.TestAdvert ? _testAdvert ??= new TestVideoAdvert() : (_context?.Runtime ?? GameContext.RequireRuntime(nameof(AdsManager))).RewardVideo;

    protected override void OnCreated()
    {
        _context = GameContext.Require(nameof(AdsManager));
        _context.Ads = this;
        // The id must be set before the next call, which passes it to the service.
        adVideoGameID = GameSettings.Instance.Ads.VideoGameId;
        VIDEOAD_Initialize();
    }

    protected override void OnStart()
    {
        // Invoke finds its method by name, so the target has to keep a signature without
        // parameters.
        Invoke(nameof(RequestSelfADCfg), 0.5f);
        _uADOmblyShowTimes = 0;
        _idxRewardVideo = 0;
        Invoke(nameof(CacheEverything), 2f);
    }

    protected override void OnDestroyed()
    {
        // The entry is cleared only while it is still this object, so a manager registered later
        // is not removed.
        if (_context?.Ads == this)
        {
            _context.Ads = null;
        }
    }

    /// <summary>True when the service has a video ready or a house advert is configured.</summary>
    public bool IsRewardVideoRead() => Service.IsReady() || _listADOmblyCfg.Count > 0;

    public void ShowRewardVideo()
    {
        var service = Service;
        if (!service.IsInitialized)
        {
            VIDEOAD_Initialize();
        }

        // With both sources available, five calls in a row give video, house, video, video, video.
        // If the preferred source is missing, the other one is used.
        uint k = _idxRewardVideo % 5;
        // Initialization is asked about again because the call above may not have finished it.
        // Readiness is queried only on an initialized service.
        bool videoReady = service.IsInitialized && service.IsReady();
        // In the next branch the video is started by the condition itself, so its body is empty.
        // If that start returns false, control falls through to the general video branch.
        if (k == 1 && _listADOmblyCfg.Count > 0)
        {
            TakeHouseAdvert();
        }
        else if (k == 0 && videoReady && VIDEOAD_ShowRewardVideo())
        {
        }
        else if (videoReady)
        {
            VIDEOAD_ShowRewardVideo();
        }
        else if (_listADOmblyCfg.Count > 0)
        {
            TakeHouseAdvert();
        }
        else
        {
            Runtime?.Log.Message("AdsManager: no advert is ready; none shown.");
        }

        // The counter moves on even when nothing was shown, so the preference does not stick on
        // one source.
        _idxRewardVideo++;
    }

    /// <summary>The next house advert of the rotation, or null when none is configured.</summary>
    public ADOmblyCfg? GetOmblyADCfg()
    {
        if (_listADOmblyCfg.Count == 0)
        {
            return null;
        }

        // The remainder keeps the index inside the list: with 3 entries and a counter of 4, entry
        // 1 is returned.
        var cfg = _listADOmblyCfg[(int)(_uADOmblyShowTimes % (uint)_listADOmblyCfg.Count)];
        _uADOmblyShowTimes++;
        return cfg;
    }

    /// <summary>
    /// Without a running application or a player the reward is dropped silently.
    /// </summary>
    public void OnRewardVideoComplete(bool bSkip) => GameApplication.Instance?.GetPlayer()?.OnVideoReward();

    public void HandleShowResult(RewardVideoResult result) => OnResult(result, "video");

    public void HandleRewardedVideoShowResult(RewardVideoResult result) => OnResult(result, "rewarded video");

    public string GetSelfADCfgURL()
    {
        // Code 0 selects the "zh" folder and any other code "en". With no data manager the code is
        // taken as 1, so "en" is used.
        var language = DataManager.Instance?.GetLanguageCode() ?? 1;
        // Nothing is put between the base address and "android", so the base must bring its own
        // closing slash. ConfigFile already starts with one.
        return GameSettings.Instance.Ads.ConfigBaseUrl + "android" + "/ads/cfg/" + (language == 0 ? "zh" : "en") + ConfigFile;
    }

    public void RequestSelfADCfg()
    {
        var url = GetSelfADCfgURL();
        // The base is tested rather than the finished address, which still holds the path when the
        // base is empty.
        if (GameSettings.Instance.Ads.ConfigBaseUrl.Length == 0)
        {
            Runtime?.Log.Message("House adverts: no configuration address is set; there are none.");
            return;
        }

        if (!HouseAdvertConfig.IsWebAddress(url))
        {
            Runtime?.Log.Warning("House adverts: the configuration address is not an http or https address; there are none.");
            return;
        }

        // Without an application or a transport no request is made, and the house list stays as it
        // is.
        if (GameApplication.Instance?.GetNetwork().Transport is { } transport)
        {
            transport.Get(url, MaxConfigBytes, OnRequestSelfADCfg);
        }
    }

    public void OnRequestSelfADCfg(NetworkResponse resp)
    {
        var log = Runtime?.Log;
        // Only a finished and successful reply reaches ReadConfig. The success case must stand
        // before the plain Finished case, which takes the error codes. The failure states only
        // log, and nothing here asks again.
        switch (resp.State)
        {
            case NetworkRequestState.Finished when resp.IsSuccess:
                ReadConfig(Encoding.UTF8.GetString(resp.Body));
                break;
            case NetworkRequestState.Finished:
                log?.Warning($"OnRequestSelfADCfg Request finished Successfully, but the server sent an error. Status Code: {resp.StatusCode}-{resp.StatusMessage} Message: {Encoding.UTF8.GetString(resp.Body)}");
                break;
            case NetworkRequestState.Error:
                log?.Error("OnRequestSelfADCfg Request Finished with Error! " + (resp.StatusMessage.Length > 0 ? resp.StatusMessage : "No Exception"));
                break;
            case NetworkRequestState.Aborted:
                log?.Warning("OnRequestSelfADCfg Request Aborted!");
                break;
            case NetworkRequestState.ConnectionTimedOut:
                log?.Error("OnRequestSelfADCfg Connection Timed Out!");
                break;
            case NetworkRequestState.TimedOut:
                log?.Error("OnRequestSelfADCfg Processing the request Timed Out!");
                break;
        }
    }

    /// <summary>
    /// Appends the configuration's entries, starting each picture's download. An entry whose link
    /// or picture is not an http or https address is refused with a log line.
    /// </summary>
    public void ReadConfig(string text)
    {
        // Parse gives at most nine pairs. They are added to the list without clearing it, so
        // entries from an earlier call remain.
        foreach (var (url, picture) in HouseAdvertConfig.Parse(text))
        {
            // Both addresses are checked here because the link is later opened and the picture
            // fetched without another test. A refused entry does not stop those after it.
            if (!HouseAdvertConfig.IsWebAddress(url) || !HouseAdvertConfig.IsWebAddress(picture))
            {
                Runtime?.Log.Warning("AdsManager: a house advert whose link or picture is not an http or https address is left out.");
                continue;
            }

            var cfg = new ADOmblyCfg(url, picture);
            StartRoutine(DownloadADTexture(cfg, picture));
            _listADOmblyCfg.Add(cfg);
        }
    }

    public IEnumerator DownloadADTexture(ADOmblyCfg cfg, string picURL) => NetworkDownload.Get(picURL, MaxPictureBytes, (picture, error) =>
    {
        // The bytes are examined only when the download reported no error.
        error ??= IsPicture(picture!) ? null : "not a PNG or JPEG picture";
        if (error != null)
        {
            Runtime?.Log.Warning("DownloadADTexture error :" + error);
            return;
        }

        // The bytes are stored before the flag is raised, so loaded implies a texture. After a
        // failure the entry stays in the rotation without a picture.
        cfg.texture = picture;
        cfg.loaded = true;
    });

    public void VIDEOAD_Initialize()
    {
        // Called at creation and again by ShowRewardVideo while the service is not initialized. An
        // unsupported service is left alone.
        var service = Service;
        if (service.IsSupported)
        {
            service.Initialize(adVideoGameID, false);
        }
    }

    public bool VIDEOAD_ShowRewardVideo()
    {
        var service = Service;
        Action<RewardVideoResult> callback;
        // The placements are tried in order: rewarded, plain video, then whatever the service has
        // ready. The choice only selects the callback, since Show is not given a placement.
        if (service.IsReady(PlacementRewarded))
        {
            callback = HandleRewardedVideoShowResult;
        }
        else if (service.IsReady(PlacementVideo))
        {
            callback = HandleShowResult;
        }
        else if (service.IsReady())
        {
            callback = HandleRewardedVideoShowResult;
        }
        else
        {
            return false;
        }

        // True means that the video was requested. Whether it earns the reward is decided later,
        // in the callback.
        service.Show(callback);
        return true;
    }

    public void ShowInterstitial()
    {
    }

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    public void CacheEverything()
    {
    }

    private void TakeHouseAdvert()
    {
        // The list must not be empty, or the remainder divides by zero; ShowRewardVideo checks the
        // count before both calls.
        var cfg = _listADOmblyCfg[(int)(_uADOmblyShowTimes % (uint)_listADOmblyCfg.Count)];
        Runtime?.App.OpenAddress(cfg._url);
        _uADOmblyShowTimes++;
        // No result comes back from an opened address, so the reward is paid here directly.
        OnRewardVideoComplete(false);
    }

    private void OnResult(RewardVideoResult result, string what)
    {
        // Failed is the one result that withholds the reward; any other value pays it.
        if (result == RewardVideoResult.Failed)
        {
            Runtime?.Log.Message("AdsManager: the " + what + " advert failed to show.");
            return;
        }

        OnRewardVideoComplete(false);
    }

    /// <summary>
    /// Bytes for which no content type is recognised count as no picture, whatever the server
    /// called them.
    /// </summary>
    private static bool IsPicture(byte[] bytes) => UiPictures.ContentType(bytes) != null;
}
