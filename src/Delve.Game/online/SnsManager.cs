using System.Collections;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The phone services: shares a text or a screenshot, opens the maker's more-games page and holds
/// the social-network identity and friends. No social network is linked: it is never logged in,
/// its entry points do nothing, and no friend is ever added.
/// </summary>
public class SnsManager : NodeComponent
{
    /// <summary>The screenshot's file in the data folder, written anew at each share.</summary>
    public const string ScreenshotFile = "/screencapture.png";

    /// <summary>The largest friend picture downloaded.</summary>
    public const int MaxFacePictureBytes = 1024 * 1024;

    private GameContext? _context;

    public string _strSNSKey = string.Empty;
    public string _strName = string.Empty;
    public readonly List<stFriend> _arrFriendList = new();

    /// <summary>The phone services of the game in force, or null.</summary>
    public static SnsManager? Instance => GameContext.Current?.Sns;

    protected override void OnCreated()
    {
        _context = GameContext.Require(nameof(SnsManager));
        _context.Sns = this;
    }

    protected override void OnDestroyed()
    {
        if (_context?.Sns == this)
        {
            _context.Sns = null;
        }
    }

    public string GetSNSKey() => _strSNSKey;

    public string GetSNSName() => _strName;

    public virtual int GetFriendAmount() => _arrFriendList.Count;

    public virtual stFriend? GetFriendByIdx(int idx) => idx >= 0 && idx < _arrFriendList.Count ? _arrFriendList[idx] : null;

    public stFriend? GetFriendBySNSKey(string key) => _arrFriendList.FirstOrDefault(f => f._strSNSKey == key);

    /// <summary>Offers the text to share; the page offers it to copy.</summary>
    public void CommonShare(string text) => Runtime?.App.ShareText(text);

    /// <summary>Opens the maker's more-games page (a setting).</summary>
    public void OpenMoreGamePage()
    {
        var url = GameSettings.Instance.Store.MoreGamesUrl;
        if (!HouseAdvertConfig.IsWebAddress(url))
        {
            Runtime?.Log.Warning("SnsManager: the more-games address is not an http or https address; nothing opened.");
            return;
        }

        Runtime?.App.OpenAddress(url);
    }

    /// <summary>Shares a picture of the screen: after this frame is drawn, its PNG goes to the data folder and is offered.</summary>
    public void Common_ScreenshotUpload() => StartRoutine(ScreenshotShare());

    private IEnumerator ScreenshotShare()
    {
        yield return Wait.EndOfFrame();
        var runtime = Runtime;
        if (runtime == null)
        {
            yield break;
        }

        byte[]? png = null;
        bool done = false;
        runtime.Screen.Capture(p =>
        {
            png = p;
            done = true;
        });
        while (!done)
        {
            yield return null;
        }

        if (png == null)
        {
            runtime.Log.Warning("SnsManager: no picture of the screen came; nothing shared.");
            yield break;
        }

        try
        {
            runtime.Data.WriteBytes(ScreenshotFile, png);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error("SnsManager: the screenshot could not be written (" + ex.Message + "); nothing shared.");
            yield break;
        }

        runtime.App.ShareFile(runtime.Data.PathOf(ScreenshotFile));
    }

    /// <summary>Downloads a friend's picture (http or https only, size-capped) into the friend.</summary>
    public void DownloadFaceTexture(stFriend f, string picURL) => StartRoutine(FaceTexture(f, picURL));

    private IEnumerator FaceTexture(stFriend f, string picURL) => NetworkDownload.Get(picURL, MaxFacePictureBytes, (picture, error) =>
    {
        if (error != null)
        {
            Runtime?.Log.Warning("DownloadFaceTexture error :" + error);
            return;
        }

        f._texture = picture;
    });

    // ----- the social network's entry points: none is linked -----

    public virtual bool FB_IsInitialize() => false;

    public virtual bool FB_IsLoggedIn() => false;

    public void FB_INIT()
    {
    }

    public void FB_ActivateApp()
    {
    }

    public void OnInitComplete()
    {
    }

    public void FB_Logout()
    {
    }

    /// <summary>Starts the social login; with no social network linked nothing happens.</summary>
    public virtual void FB_Login()
    {
    }

    public void SharedLink(string url)
    {
    }

    public virtual void SharedImg(string title, string context, string url, string imgurl)
    {
    }

    public virtual void InviteFriends(string text, string pictureUrl)
    {
    }

    public void FB_RequestMe()
    {
    }

    public void FB_RequestFriendsList()
    {
    }

    public void FB_OnRequestFriendListFinish()
    {
    }

    public void FB_ScreenshotUpload()
    {
    }

    public void OnGameShownChanged(bool isGameShown)
    {
    }
}
