namespace Delve.Game;

/// <summary>One house advert: the store link it opens and its picture, downloaded in the background.</summary>
public sealed class ADOmblyCfg
{
    public string _url;
    public string _urlADPic;

    /// <summary>The downloaded picture's bytes; null until loaded.</summary>
    public byte[]? texture;

    public bool loaded;

    public ADOmblyCfg(string url, string pic)
    {
        _url = url;
        _urlADPic = pic;
    }
}
