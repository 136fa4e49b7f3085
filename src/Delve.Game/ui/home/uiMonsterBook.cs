using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The monster book (window 27): every row of the monster table, one at a time, as a figure under
/// the preview camera, paged in table order, with a practice duel against the monster shown.
/// </summary>
public class uiMonsterBook : uiGameWnd
{
    public TopDownCamera? _cameraPlayView;
    public SceneNode? _uiLight;

    /// <summary>The view that draws the monster's figure.</summary>
    public UiView? _view;

    private Monster? _monster;
    private uint _uCurrentMonsterIdx;
    private readonly PreviewStage _stage = new();

    public Monster? GetMonster() => _monster;

    public uint GetCurrentMonsterIdx() => _uCurrentMonsterIdx;

    public PreviewStage PreviewStage => _stage;

    public override void Show()
    {
        base.Show();
        SetCamera(true);
        ShowMonster(_uCurrentMonsterIdx);
    }

    public override void Hide()
    {
        base.Hide();
        SetCamera(false);
        RemoveMonster();
    }

    /// <summary>Shows the monster at the current index; the argument is not used.</summary>
    public void ShowMonster(uint idx)
    {
        RemoveMonster();
        if (CurrentRow() is not { } row)
        {
            Runtime?.Log.Error("LOSE MONSTER DATA");
            return;
        }

        var monster = new Monster(null, row);
        var target = _cameraPlayView?.target;
        monster.CreateModel(target);
        monster.SetPosition(Vector3.Zero);
        _monster = monster;
        if (target != null && monster.GetMonsterObj() is { } model)
        {
            _stage.ShowFigure(model, DungeonWorldView.MonsterSprite(row, eBlockFuncType.eBFTypeMonsterNormal), target, _view, "idle");
        }
    }

    public void PreMonster()
    {
        if (_uCurrentMonsterIdx > 0)
        {
            _uCurrentMonsterIdx--;
            ShowMonster(_uCurrentMonsterIdx);
        }
    }

    public void NextMonster()
    {
        if (_uCurrentMonsterIdx + 1 < (uint)MonsterCount())
        {
            _uCurrentMonsterIdx++;
            ShowMonster(_uCurrentMonsterIdx);
        }
    }

    /// <summary>A practice duel against the monster shown; the duel reopens the book when it ends.</summary>
    public void GotoPVE()
    {
        if (CurrentRow() is not { } row)
        {
            return;
        }

        RemoveMonster();
        var ui = uiManager.Instance;
        ui?.HideDialog(eUIGameWndType.eDialogMonsterBook);
        ui?.ShowWnd(eUIGameWndType.eUIGameType);
        GameApplication.Instance?.GetGamePvp()?.StartPve(row, false);
    }

    /// <summary>The book's close button.</summary>
    public void OnClickClose()
    {
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogMonsterBook);
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
    }

    private static int MonsterCount() => DataManager.Instance?.GetMonsterDataAmount() ?? 0;

    private MonsterData? CurrentRow() =>
        DataManager.Instance?.GetMonsterDataByIdx((int)_uCurrentMonsterIdx);

    private void RemoveMonster()
    {
        _monster?.Destory();
        _monster = null;
        _stage.Clear(_view);
    }

    private void SetCamera(bool on)
    {
        PreviewStage.SetCameraOn(_cameraPlayView, _uiLight, on);
        _cameraPlayView?.target?.SetActive(on);
    }

    protected override void OnAfterFrame() => _stage.Follow(_cameraPlayView, _view);
}
