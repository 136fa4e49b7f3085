using Delve.Platform;

namespace Delve.Game;

/// <summary>The town guides that a return to town starts: each turns the carousel to its building and points at its townsperson.</summary>
public partial class uiHome
{
    /// <summary>The carousel faces of the buildings the guides point at.</summary>
    public const int StorageFace = 1;
    public const int BlacksmithFace = 2;
    public const int MineFace = 3;
    public const int RuleFace = 4;
    public const int ArenaFace = 5;

    /// <summary>The focus of the storage guide: where the storage keeper stands.</summary>
    public SceneNode? _rtLearnStorageArea;

    /// <summary>The focus of the other building guides: where the face's townsperson stands.</summary>
    public SceneNode? _rtLearnNpcArea;

    /// <summary>The focus of the enter-the-dungeon guide: the town's entrance, the face in front at the start.</summary>
    public SceneNode? _rtLearnEnterMapGuide;

    /// <summary>A hero who has not yet entered the dungeon is pointed at the entrance; its tap opens the level selection.</summary>
    public void ShowEnterMapGuide()
    {
        var data = DataManager.Instance;
        if (GameApplication.Instance?.GetPlayer() == null || data == null || data.HasLearnFlag(eLearnFlagType.eLearnEnterMap))
        {
            return;
        }

        uiManager.Instance?.GetLearnHelp()?.ShowGuide(eLearnFlagType.eLearnEnterMap, _rtLearnEnterMapGuide, false, false);
    }

    public virtual void ShowLearnHelpAboutStorage() =>
        ShowTownGuide(StorageFace, eLearnFlagType.eLearnStorage, _rtLearnStorageArea, true, false);

    /// <summary>The blacksmith guide; from a return to town the carousel comes from the entrance, from the storage window from the storage face.</summary>
    public virtual void ShowLearnHelpAboutBlacksmith(bool bFromReturncity) =>
        ShowTownGuide(BlacksmithFace, eLearnFlagType.eLearnBlacksmith, _rtLearnNpcArea, true, false);

    public virtual void ShowLearnHelpAboutMine() =>
        ShowTownGuide(MineFace, eLearnFlagType.eLearnMine, _rtLearnNpcArea, true, false);

    public virtual void ShowLearnHelpAboutRule() =>
        ShowTownGuide(RuleFace, eLearnFlagType.eLearnRule, _rtLearnNpcArea, true, false);

    public virtual void ShowLearnHelpAboutArena() =>
        ShowTownGuide(ArenaFace, eLearnFlagType.eLearnArena, _rtLearnNpcArea, true, false);

    /// <summary>The tower is a button of this screen, not a building: the carousel stays where it is.</summary>
    public virtual void ShowTowerGuide() =>
        ShowTownGuide(null, eLearnFlagType.eLearnAboutPveTower, _btnPveTower, false, false);

    /// <summary>Turns the carousel the shorter way round to a face (0 to 5).</summary>
    public void TurnToFace(int face)
    {
        if (_homeBuild is not { } build)
        {
            return;
        }

        int by = homeBuild.FaceOf(face - build.CurrentFace);
        by = by > homeBuild.FaceCount / 2 ? by - homeBuild.FaceCount : by;
        for (; by > 0; by--)
        {
            build.ShowNext();
        }

        for (; by < 0; by++)
        {
            build.ShowPre();
        }
    }

    private void ShowTownGuide(int? face, eLearnFlagType flag, SceneNode? focus, bool bKnow, bool bTop)
    {
        if (face is { } to)
        {
            TurnToFace(to);
        }

        uiManager.Instance?.GetLearnHelp()?.ShowGuide(flag, focus, bKnow, bTop);
    }
}
