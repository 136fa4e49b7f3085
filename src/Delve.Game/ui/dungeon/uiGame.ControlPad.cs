using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The direction pad: holding button "B" + i walks the hero to the neighbouring block in that
/// direction, block after block, and the follow pet trails two blocks behind.
/// </summary>
public partial class uiGame
{
    public const int PadButtons = 4;

    /// <summary>No trail block yet.</summary>
    public static readonly Vector2 NoPadBlock = new(-1000f, -1000f);

    private static readonly Vector4 PadHeld = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 PadIdle = new(1f, 1f, 1f, 0f);

    /// <summary>The pad; its children "B0" to "B3" are the buttons for +x, +y, −x and −y.</summary>
    public SceneNode? _tfControlPad;

    internal readonly bool[] _arrControlBtnPressFlag = new bool[PadButtons];
    internal Vector2 _prePadBlock = NoPadBlock;
    private GameMap? _padMap;

    /// <summary>The pointer came onto a pad button: only that button is held and lit.</summary>
    public void OnControlPadEnter(SceneNode btn)
    {
        int k = btn.Name.Length > 1 && int.TryParse(btn.Name.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : -1;
        SetPadFlags(k);
        OnThinkControlPad();
    }

    /// <summary>The pointer left a pad button or was lifted over it: no button is held.</summary>
    public void OnControlPadExit(SceneNode btn)
    {
        SetPadFlags(-1);
        OnThinkControlPad();
    }

    public bool IsControlPadIn() => Array.IndexOf(_arrControlBtnPressFlag, true) >= 0;

    /// <summary>The pad is shown exactly when pad control is chosen.</summary>
    public void ShowControlPad() => _tfControlPad?.SetActive(GameApplication.Instance?.IsPadControlMove() == true);

    /// <summary>Sends the hero one block on in the held direction; the pet goes to the trail block when the hero moved two blocks on from it.</summary>
    public void OnThinkControlPad()
    {
        var app = GameApplication.Instance;
        var hero = app?.GetPlayer();
        var map = app?.GetGameMap();
        if (_tfControlPad == null || !_tfControlPad.ActiveInHierarchy || hero == null || map == null)
        {
            return;
        }

        if (map != _padMap)
        {
            // A new level: the trail block of the old one means nothing here.
            _padMap = map;
            _prePadBlock = NoPadBlock;
        }

        int d = Array.LastIndexOf(_arrControlBtnPressFlag, true);
        if (d < 0)
        {
            return;
        }

        var here = GameMap.GetBlockIndex(hero.GetPosition());
        var t = d switch
        {
            0 => here + new Vector2(1f, 0f),
            1 => here + new Vector2(0f, 1f),
            2 => here - new Vector2(1f, 0f),
            _ => here - new Vector2(0f, 1f),
        };
        if (IsFightStageShown)
        {
            return;
        }

        hero.SetMoveTarget(GameMap.GetBlockPosition(t), false);
        if (Vector2.Distance(t, _prePadBlock) <= 1f)
        {
            return;
        }

        if (hero.GetCurrentFollowPet() is { } pet && _prePadBlock.X != NoPadBlock.X)
        {
            pet.FollowMe(_prePadBlock);
        }

        _prePadBlock = t;
    }

    private void SetPadFlags(int held)
    {
        for (int i = 0; i < PadButtons; i++)
        {
            _arrControlBtnPressFlag[i] = i == held;
            if (_tfControlPad?.FindChild("B" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))?.GetComponent<UiImage>() is { } image)
            {
                image.color = i == held ? PadHeld : PadIdle;
            }
        }
    }
}
