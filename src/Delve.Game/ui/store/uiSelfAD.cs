using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The house advert and exit dialog (window 35): one house advert as a large picture with a
/// shaking get button, or, at the back key on home, the same picture with an exit button that
/// saves, schedules the reminders and quits. Without a loaded picture a built-in one stands in,
/// whose tap opens the maker's other app. An advert with no link to open is not shown: without
/// one the window is a plain exit prompt.
/// </summary>
public class uiSelfAD : uiGameWnd
{
    public const float ShakeFirst = 0.5f;
    public const float ShakeEvery = 5f;
    public const float ShakeSeconds = 1.5f;
    public const float ShakeAmount = 5f;

    /// <summary>The advert's panel, picture and buttons; shown only with an advert whose link opens.</summary>
    public const string AdvertGroup = "Advert";

    /// <summary>The plain exit prompt that stands in for an advert with no link.</summary>
    public const string PlainGroup = "Plain";

    public SceneNode? _imgAD;
    public SceneNode? _imgADFill;
    public SceneNode? _btnGet;
    public SceneNode? _btnExit;
    public ADOmblyCfg? _cfg;

    /// <summary>Takes the next house advert of the rotation; true when its picture has loaded.</summary>
    public virtual bool IsADReady()
    {
        _cfg = AdsManager.Instance?.GetOmblyADCfg();
        return _cfg is { loaded: true } && Opens(_cfg._url);
    }

    public override void Show()
    {
        base.Show();
        // The downloaded picture itself, named for the front end, which draws it from its bytes.
        var sprite = _cfg is { loaded: true, texture: { } texture } && Opens(_cfg._url) ? Runtime?.Ui.Pictures.NameOf(texture) : null;
        bool picture = sprite != null;
        if (picture && _imgAD?.GetComponent<UiImage>() is { } image)
        {
            image.sprite = sprite!;
        }

        bool fill = !picture && Opens(OtherAppUrl());
        _imgAD?.SetActive(picture);
        _imgADFill?.SetActive(fill);
        Node.FindChild(AdvertGroup)?.SetActive(picture || fill);
        Node.FindChild(PlainGroup)?.SetActive(!picture && !fill);
        Node.SetUniformScale(0.1f);
        Runtime?.Tweens.ScaleTo(Node, new Vector3(1.1f), 0.2f, Ease.OutSine, this, nameof(ShowComplete));
        _btnGet?.SetActive(true);
        _btnExit?.SetActive(false);
    }

    public void SetExitMode()
    {
        _btnGet?.SetActive(false);
        _btnExit?.SetActive(true);
    }

    public override void Hide()
    {
        base.Hide();
        CancelInvoke(nameof(ShakeChest));
    }

    public void ShowComplete()
    {
        Runtime?.Tweens.ScaleTo(Node, Vector3.One, 0.05f, Ease.OutSine);
        CancelInvoke(nameof(ShakeChest));
        InvokeRepeating(nameof(ShakeChest), ShakeFirst, ShakeEvery);
    }

    /// <summary>Shakes the get button along x from its anchored place.</summary>
    public void ShakeChest()
    {
        if (_btnGet?.GetComponent<UiRect>() is not { } rect || Runtime == null)
        {
            return;
        }

        rect.offset = Vector2.Zero;
        Runtime.Tweens.Float(0f, 1f, ShakeSeconds, Ease.Linear, false, t =>
            rect.offset = new Vector2(ShakeAmount * MathF.Sin(t * 60f) * (1f - t), 0f), () => rect.offset = Vector2.Zero, this);
    }

    public void OnClickAD()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        if (_imgADFill?.ActiveSelf == true)
        {
            Open(OtherAppUrl());
        }
        else if (_cfg != null)
        {
            Open(_cfg._url);
        }
    }

    public void OnClickExitGame()
    {
        DataManager.Instance?.SaveUserData();
        NotificationManager.Instance?.SetupNotificationEvents();
        Runtime?.App.RequestQuit();
    }

    public void OnClickClose()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogSelfAD);
    }

    /// <summary>The store page of the maker's other app for this download channel; empty as shipped.</summary>
    private static string OtherAppUrl()
    {
        var store = GameSettings.Instance.Store;
        bool googlePlay = string.Equals(GameApplication.Instance?.GetDownloadChannelInfo(), "googleplay", StringComparison.OrdinalIgnoreCase);
        return googlePlay ? store.OtherAppUrlGooglePlay : store.OtherAppUrl;
    }

    /// <summary>A link an advert may open: an http or https address.</summary>
    private static bool Opens(string url) => url.Length > 0 && HouseAdvertConfig.IsWebAddress(url);

    /// <summary>Opens only http and https links; a downloaded configuration names them.</summary>
    private void Open(string url)
    {
        if (!Opens(url))
        {
            Runtime?.Log.Warning("uiSelfAD: a link that is not an http or https address is not opened.");
            return;
        }

        Runtime?.App.OpenAddress(url);
    }
}
