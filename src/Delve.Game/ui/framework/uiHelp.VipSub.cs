using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The VIP contact sign-up offered after a purchase. The contact is stored with the hero and sent in
/// its request; it is never written to the log.
/// </summary>
public partial class uiHelp
{
    /// <summary>What a hero's contact holds once the player closed the panel without one.</summary>
    public const string VipNoAccept = "noaccept";

    private static readonly Regex VipMail = new(@"^([\w-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([\w-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$", RegexOptions.CultureInvariant);

    private static readonly Regex[] VipMobiles =
    {
        new(@"^1[3578][01379]\d{8}$", RegexOptions.CultureInvariant),
        new(@"^1[34578][01256]\d{8}", RegexOptions.CultureInvariant),
        new(@"^(1[012345678]\d{8}|1[345678][012356789]\d{8})$", RegexOptions.CultureInvariant),
    };

    public SceneNode? _tfVipSub;
    public uint _uVipSubDollar;

    /// <summary>True for an e-mail address, or a mobile number of more than 10 characters; taken as typed.</summary>
    public static bool IsVipContact(string text) => text.Contains('@', StringComparison.Ordinal)
        ? VipMail.IsMatch(text)
        : text.Length > 10 && VipMobiles.Any(r => r.IsMatch(text));

    /// <summary>Pops the panel in for a purchase of that many dollars; nothing without a hero.</summary>
    public void ShowVipSub(uint uDollar)
    {
        SwitchLanguage();
        _uVipSubDollar = uDollar;
        if (GameApplication.Instance?.GetPlayer() == null || Service(ref _tfVipSub, "VipSub") is not { } panel)
        {
            return;
        }

        panel.SetUniformScale(0.1f);
        panel.SetActive(true);
        Runtime?.Tweens.ScaleTo(panel, new Vector3(1.1f), 0.2f, Ease.OutSine, this, nameof(ShowVipSubComplete));
        if (panel.FindChild("code")?.GetComponent<UiInput>() is { } input)
        {
            input.SetText(ServiceText(1191106, "手机号码/Email"));
        }

        var gem = DataManager.Instance?.GetGameConfig()._uVipSubRewardGem ?? 0;
        ServiceLabel(panel, "Slot/item/Text", gem.ToString(CultureInfo.InvariantCulture));
    }

    public void ShowVipSubComplete()
    {
        if (_tfVipSub is { } panel)
        {
            Runtime?.Tweens.ScaleTo(panel, Vector3.One, 0.05f, Ease.OutSine);
        }
    }

    /// <summary>A valid contact is stored, saved and sent, and the panel closes; any other text only shows the red hint.</summary>
    public void OnClickJoinVipSub()
    {
        var text = _tfVipSub?.FindChild("code")?.GetComponent<UiInput>()?.text ?? string.Empty;
        if (!IsVipContact(text))
        {
            uiManager.Instance?.HintText(ServiceText(1191107, "请输入正确的信息!"), new Vector4(1f, 0f, 0f, 1f));
            return;
        }

        if (GameApplication.Instance?.GetPlayer() is { } hero)
        {
            hero._vipSubscription = text;
            DataManager.Instance?.SaveUserData();
        }

        GameApplication.Instance?.GetNetwork().RequestVipSubscription(text, _uVipSubDollar);
        OnCloseVipSub();
    }

    /// <summary>Closing without a contact marks the offer as declined, so it is not made again.</summary>
    public void OnCloseVipSub()
    {
        if (GameApplication.Instance?.GetPlayer() is { } hero && hero._vipSubscription.Length == 0)
        {
            hero._vipSubscription = VipNoAccept;
            DataManager.Instance?.SaveUserData();
        }

        _tfVipSub?.SetActive(false);
    }
}
