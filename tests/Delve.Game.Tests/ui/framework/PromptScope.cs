/*
 * Builds a running game for prompt tests and offers shortcuts to the tip dialog, the hero and the
 * UI probe. The constructor loads and logs in when shipped content is used, then swaps in a
 * recording transport; tests call Ask to open a prompt and read it through Shown and Label.
 * Disposing the scope disposes the game it owns.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>A loaded game with its hero in play and the prompt dialog at hand.</summary>
internal sealed class PromptScope : IDisposable
{
    public PromptScope(bool shippedContent = true, string systemLanguage = "English")
    {
        Game = new GameScope(shippedContent: shippedContent, systemLanguage: systemLanguage);
        if (shippedContent)
        {
            Game.LoadConfiguration();
            Game.LogInAtHome();
        }
        else
        {
            // Without shipped content there is no login, so a single frame is run to get the game
            // going.
            Runtime.RunFrame(1f / 30f);
        }

        // Installed after the login, so it records only what is sent from here on.
        Transport = new RecordingTransport();
        Game.App.GetNetwork().Transport = Transport;
    }

    public GameScope Game { get; }

    public RecordingTransport Transport { get; }

    public PlatformRuntime Runtime => Game.Runtime;

    public uiManager Ui => Game.Ui;

    public uiTip Tip => Ui.GetTipWnd()!;

    public Player Hero => Game.App.GetPlayer()!;

    public UiProbe Probe => new(Runtime);

    public SceneNode Common => Tip.Node.FindChild(uiTip.CommonPanel)!;

    /// <summary>Opens the dialog and the prompt as a requester does.</summary>
    public void Ask(eCommonTipType type, uint uData = 0, string sData = "")
    {
        Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        Tip.ShowCommonTips(type, uData, sData);
    }

    /// <summary>The panel's buttons, badges and labels that show, by path under "Common".</summary>
    public string[] Shown()
    {
        var paths = new[]
        {
            "Button(buy)", "Button(buy)/txt", "Button(buy)/price", "Button(confirm)", "Button(confirm)/txt",
            "Button(confirm)/price", "Button(cancel)", "Button(FB)",
        };
        // A child stays active by itself under a hidden button, so the direct parent is tested
        // too: "Button(buy)/price" is left out when "Button(buy)" is off.
        return paths.Where(p => Common.Find(p)!.ActiveSelf && Common.Find(p)!.Parent!.ActiveSelf).ToArray();
    }

    public string Label(string path) => Common.Find(path)!.GetComponent<UiLabel>()!.text;

    public void PressBack()
    {
        // The key is only queued here; the frame that follows handles it.
        Runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Key, default, uiManager.BackKey));
        Runtime.RunFrame(1f / 30f);
    }

    public void Dispose() => Game.Dispose();
}
