namespace Delve.Game;

/// <summary>The text lookup every record uses for its name and description ids.</summary>
internal static class RecordText
{
    /// <summary>The text of id in the current language, or the empty text when there is none.</summary>
    public static string Get(uint idText)
    {
        var mgr = DataManager.Instance;
        return mgr == null ? string.Empty : mgr.GetGameText(idText, mgr.GetLanguageCode(), string.Empty);
    }
}
