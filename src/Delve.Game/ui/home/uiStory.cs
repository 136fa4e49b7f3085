using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The story window (window 33): the opening story for a new hero, its lines fading in one
/// after another; a tap jumps ahead, a later tap closes it, and it closes by itself at the end.
/// </summary>
public class uiStory : uiGameWnd
{
    /// <summary>Seconds each line takes to fade in.</summary>
    public const float LineSeconds = 1.5f;

    /// <summary>Where a tap before it jumps the story to.</summary>
    public const float JumpSeconds = 12f;

    /// <summary>Seconds after which the story closes by itself.</summary>
    public const float CloseSeconds = 60f;

    public float _fElapseTime;
    public List<UiLabel> _arrTxt = new();

    protected override void OnCreated()
    {
        // The layout names the lines; without them the lines are taken by name, in reading order.
        if (_arrTxt.Count > 0)
        {
            return;
        }

        _arrTxt = new List<UiLabel>();
        for (int k = 0; Node.Find("Lines/line (" + k + ")")?.GetComponent<UiLabel>() is { } label; k++)
        {
            _arrTxt.Add(label);
        }
    }

    public override void Show()
    {
        if (!IsShow)
        {
            _fElapseTime = 0f;
        }

        base.Show();

        // The guide's overlay lies over the dialogs: it waits until the story is told.
        uiManager.Instance?.GetLearnHelp()?.CancelGuide(eLearnFlagType.eLearnEnterMap);
        var data = DataManager.Instance;
        int fontSize = data?.GetLanguageCode() == 0 ? 40 : 30;
        for (int k = 0; k < _arrTxt.Count; k++)
        {
            _arrTxt[k].fontSize = fontSize;
            _arrTxt[k].text = data?.GetGameText((uint)eGameTxtIDS.eGTDStoryTxtBegin + (uint)k, 0, string.Empty) ?? string.Empty;
        }

        ShowLines();
    }

    public override void Hide()
    {
        bool wasShown = IsShow;
        base.Hide();
        if (wasShown && uiManager.Instance?.GetHomeWnd() is { IsShow: true } home)
        {
            home.ShowEnterMapGuide();
        }
    }

    /// <summary>The alpha of line k at that time: whole for the lines before the one fading in.</summary>
    public static float LineAlpha(int k, float elapsed)
    {
        int a = (int)(elapsed / LineSeconds);
        return k < a ? 1f : k == a ? (elapsed - (LineSeconds * a)) / LineSeconds : 0f;
    }

    /// <summary>The tap: jumps ahead before the jump time, closes the story after it.</summary>
    public void OnClickFinish()
    {
        if (_fElapseTime < JumpSeconds)
        {
            _fElapseTime = JumpSeconds;
            ShowLines();
            return;
        }

        var ui = uiManager.Instance;
        ui?.SetTestFPS(true);
        ui?.HideDialog(eUIGameWndType.eDialogStoryType);
    }

    protected override void OnFrame()
    {
        _fElapseTime += Runtime?.Times.FrameDeltaTime ?? 0f;
        ShowLines();
        if (_fElapseTime >= CloseSeconds)
        {
            OnClickFinish();
        }
    }

    private void ShowLines()
    {
        for (int k = 0; k < _arrTxt.Count; k++)
        {
            _arrTxt[k].color = new Vector4(1f, 1f, 1f, LineAlpha(k, _fElapseTime));
        }
    }
}
