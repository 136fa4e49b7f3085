using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The line an empty list shows in its place ("No fights yet"): a label named <see cref="Name"/>
/// in the list's window, shown while the list has no row, with the text of why when there is more
/// than one reason.
/// </summary>
public static class EmptyNote
{
    public const string Name = "Empty";

    public const uint NoFights = 5157001;
    public const uint RankServerSilent = 5157002;
    public const uint NoOneRanked = 5157003;
    public const uint NoFriends = 5157004;
    public const uint NothingToPick = 5157005;
    public const uint MapOutsideRun = 5157006;
    public const uint FriendsSignIn = 5157007;

    /// <summary>Shows the note while the list is empty, and hides it otherwise; with a text id, says that.</summary>
    public static void Show(SceneNode? note, bool empty, uint text = 0, string fallback = "")
    {
        if (note == null)
        {
            return;
        }

        note.SetActive(empty);
        if (empty && text != 0 && note.GetComponent<UiLabel>() is { } label)
        {
            var data = DataManager.Instance;
            label.text = data == null ? fallback : data.GetGameText(text, data.GetLanguageCode(), fallback);
        }
    }
}
