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

    /// <summary>How far out of the pad's middle each button stands, as the template placed it.</summary>
    private readonly float?[] _padReach = new float?[PadButtons];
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
    public void ShowControlPad()
    {
        _tfControlPad?.SetActive(GameApplication.Instance?.IsPadControlMove() == true);
        AimControlPad();
    }

    /// <summary>
    /// Stands each button on the side of the pad's middle where the hero's step in its direction goes
    /// on the screen, as far out as the template placed it, and turns its arrow that way.
    /// </summary>
    public void AimControlPad()
    {
        var map = GameApplication.Instance?.GetGameMap();
        var hero = GameApplication.Instance?.GetPlayer();
        if (_tfControlPad is not { ActiveInHierarchy: true } pad || GameView() is not { } view || map == null || hero == null)
        {
            return;
        }

        var here = GameMap.GetBlockIndex(hero.GetPosition());
        if (!view.TryWorldToScreen(GameMap.GetBlockPosition(here), out var from, out _))
        {
            return;
        }

        for (int i = 0; i < PadButtons; i++)
        {
            if (pad.FindChild("B" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) is not { } button
                || button.GetComponent<UiRect>() is not { } rect
                || !view.TryWorldToScreen(GameMap.GetBlockPosition(here + PadStep(i)), out var to, out _)
                || Vector2.Distance(to, from) < 1e-3f)
            {
                continue;
            }

            var way = Vector2.Normalize(to - from);
            _padReach[i] ??= rect.offset.Length();
            rect.offset = way * _padReach[i]!.Value;
            if (button.FindChild("Arrow") is { } arrow)
            {
                // An unturned arrow points up; the page turns a node counterclockwise by its z angle.
                arrow.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(-way.X, -way.Y) * 180f / MathF.PI);
            }
        }
    }

    /// <summary>The block step of button i: +x, +y, −x, −y.</summary>
    private static Vector2 PadStep(int i) => i switch
    {
        0 => new Vector2(1f, 0f),
        1 => new Vector2(0f, 1f),
        2 => new Vector2(-1f, 0f),
        _ => new Vector2(0f, -1f),
    };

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
        var t = here + PadStep(d);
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
