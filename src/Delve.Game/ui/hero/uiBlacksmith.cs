using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The blacksmith workshop (window 13): one button per workshop screen, each locked below its hero
/// level, popped in one after another when the window opens.
/// </summary>
public class uiBlacksmith : uiGameWnd
{
    public const float FadeSeconds = 0.5f;
    public const float FadeFrom = 0.1f;

    public static readonly Vector4 LockedTextColor = new(1f, 0.3372549f, 0.3372549f, 1f);

    /// <summary>The label text of each button, in button order.</summary>
    public static readonly eGameTxtIDS[] ButtonText =
    {
        eGameTxtIDS.eGTDBlackSmithDemon, eGameTxtIDS.eGTDBlackSmithEmbed, eGameTxtIDS.eGTDBlackSmithStrength,
        eGameTxtIDS.eGTDBlackSmithForging, eGameTxtIDS.eGTDBlackSmithRecast,
    };

    public UiImage? _imgMask;
    public UiButton?[] _arrBtn = Array.Empty<UiButton?>();

    private FloatTween? _tween;

    public override void Show()
    {
        base.Show();
        UpdateUIInfo();
        StartFade();
        GameApplication.Instance?.GetPlayer()?.GetItemPackage().Cleanup(false);
    }

    /// <summary>The hero level that unlocks button i; negative unlocks it at any level.</summary>
    public static int LimitOf(GameConfig config, int i) => i switch
    {
        0 => config._BlacksmithDemonLimtLev,
        1 => config._BlacksmithEmbedLimtLev,
        2 => config._BlacksmithStrengthLimitLev,
        3 => config._BlacksmithForgingLimitLev,
        4 => config._BlacksmithRecastLimitLev,
        _ => 0,
    };

    /// <summary>Draws each button unlocked or locked by the hero's level.</summary>
    public void UpdateUIInfo()
    {
        var config = DataManager.Instance?.GetGameConfig() ?? new GameConfig();
        long level = GameApplication.Instance?.GetPlayer()?.GetLevel() ?? 0;
        for (int i = 0; i < _arrBtn.Length; i++)
        {
            if (_arrBtn[i] is not { } button)
            {
                continue;
            }

            int limit = LimitOf(config, i);
            bool open = limit < 0 || level >= limit;
            WorkshopCosts.SetButtonLive(button, open);
            var txt = button.Node.Find("txt");
            if (txt?.GetComponent<UiLabel>() is { } label)
            {
                label.color = open ? Vector4.One : LockedTextColor;
                label.text = open
                    ? txt.GetComponent<languageSwitch>()?.GetORGTxt() ?? label.text
                    : "LV." + limit.ToString(CultureInfo.InvariantCulture);
            }

            button.Node.Find("lock")?.SetActive(!open);
        }
    }

    /// <summary>A button's screen: opened, then the click sound.</summary>
    public void OnShowDialog(eUIGameWndType type)
    {
        uiManager.Instance?.ShowDialog(type);
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
    }

    public void OnClickDemon() => OnShowDialog(eUIGameWndType.eDialogEquipmentDemonType);

    public void OnClickEmbed() => OnShowDialog(eUIGameWndType.eDialogEquipmentEmbedType);

    public void OnClickStrengthen() => OnShowDialog(eUIGameWndType.eDialogEquipmentAddonType);

    public void OnClickForging() => OnShowDialog(eUIGameWndType.eDialogEquipmentForgingType);

    public void OnClickRecast() => OnShowDialog(eUIGameWndType.eDialogEquipmentRecastType);

    public void OnClickLeave()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogBlacksmithType);
    }

    /// <summary>Pops the buttons in over half a second, whatever the game's time scale.</summary>
    public void StartFade()
    {
        _tween?.Stop();
        _tween = Runtime?.Tweens.Float(FadeFrom, 1f, FadeSeconds, Ease.Linear, true, SetAlpha, OnTweenFinished, this);
        SetAlpha(FadeFrom);
    }

    /// <summary>Button i shows once alpha passes 0.2 × i and grows to full size over the next 0.2.</summary>
    public void SetAlpha(float alpha)
    {
        _imgMask?.SetAlpha(0f);
        for (int i = 0; i < _arrBtn.Length; i++)
        {
            if (_arrBtn[i] is not { } button)
            {
                continue;
            }

            // 5 × (alpha − 0.2 × i), kept exact at the ends.
            float t = (5f * alpha) - i;
            button.Node.SetActive(t > 0f);
            if (t > 0f)
            {
                button.Node.SetUniformScale(Math.Min(t, 1f));
            }
        }
    }

    public virtual void OnTweenFinished() => SetAlpha(1f);
}
