using Delve.Platform;

namespace Delve.Game;

/// <summary>The help book: a game system's title and page of text.</summary>
public partial class uiHelp
{
    /// <summary>The scene node holding the book, the flying icons and the VIP panel.</summary>
    public const string ServicesNode = "HelpBook";

    public SceneNode? _tfBook;

    /// <summary>Opens the book on the texts of the ids in the current language.</summary>
    public void ShowSystemExplain(uint idTitle, uint idDesc)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiTab");
        if (Service(ref _tfBook, "Book") is not { } book)
        {
            return;
        }

        book.SetActive(true);
        ServiceLabel(book, "Page/Title", ServiceText(idTitle, "说明"));
        ServiceLabel(book, "Page/desc", ServiceText(idDesc, "说明文本"));
    }

    public void OnClickCloseSystemExplainBook() => Service(ref _tfBook, "Book")?.SetActive(false);

    public bool IsSystemExplainShown => _tfBook?.ActiveSelf ?? false;

    /// <summary>A node of the services, found by name the first time it is asked for.</summary>
    private SceneNode? Service(ref SceneNode? field, string name) =>
        field ??= Node.FindChild(ServicesNode)?.FindChild(name);

    private static string ServiceText(uint id, string def)
    {
        var data = DataManager.Instance;
        return data == null ? def : data.GetGameText(id, data.GetLanguageCode(), def);
    }

    private static void ServiceLabel(SceneNode panel, string path, string text)
    {
        if (panel.Find(path)?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }
}
