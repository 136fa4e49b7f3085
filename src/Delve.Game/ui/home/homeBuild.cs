using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The town carousel: six building faces 60 degrees apart round the town camera. It turns the
/// camera from face to face, names the neighbouring buildings, lets a townsperson speak after a
/// turn and sends a tap on a townsperson to that building's window.
/// </summary>
public class homeBuild : NodeComponent
{
    public const int FaceCount = 6;
    public const float FaceDegrees = 60f;
    public const float TurnSeconds = 0.75f;

    /// <summary>The scene template of the town's buildings, placed under the carousel when it starts.</summary>
    public const string TownAsset = "scenes/town";
    public const string BuildingsName = "Buildings";

    public const uint TextRuleLocked = 1081;
    public const uint TextArenaLocked = 1082;
    public const uint TextNoMine = 1101;

    /// <summary>Best level from which the explore keeper no longer asks about potions.</summary>
    public const uint ExploreNoPotionCheckLevel = 20;

    /// <summary>The names of the townspeople a tap opens a window for.</summary>
    public static readonly string[] NpcNames = { "npc_arena", "npc_ruled", "npc_blacksmith", "npc_storage", "npc_shop", "npc_mine", "npc_explore" };

    /// <summary>Per face: the label ids and defaults of the buildings to its left and right.</summary>
    private static readonly (uint Id, string Default)[,] Neighbours =
    {
        { (1001006, "竞技场"), (1001007, "仓库") },
        { (1001005, "入口"), (1001008, "铁匠铺") },
        { (1001007, "仓库"), (1001010, "矿场") },
        { (1001008, "铁匠铺"), (1001009, "占星") },
        { (1001010, "矿场"), (1001006, "竞技场") },
        { (1001009, "占星"), (1001005, "入口") },
    };

    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    public TopDownCamera? _camera;
    public UiLabel? _leftTxt;
    public UiLabel? _rightTxt;
    public int _nCurrentFaceIdx;
    public float _fLastAngle;

    private FloatTween? _turn;
    private Vector3? _petRest;

    /// <summary>The face shown now, 0 to 5.</summary>
    public int CurrentFace => FaceOf(_nCurrentFaceIdx);

    /// <summary>True while a turn runs.</summary>
    public bool IsTurning => _turn != null;

    public static int FaceOf(int counter) => ((counter % FaceCount) + FaceCount) % FaceCount;

    protected override void OnStart()
    {
        var runtime = Runtime;
        if (runtime == null || Node.FindChild(BuildingsName) != null)
        {
            return;
        }

        if (GameApplication.Load<NodeTemplate>(TownAsset) is { } template)
        {
            runtime.Instantiate(template, Node);
        }
        else
        {
            runtime.Log.Warning($"homeBuild: the town template '{TownAsset}' is missing; the town has no buildings.");
        }
    }

    public void ShowNext() => Step(1);

    public void ShowPre() => Step(-1);

    /// <summary>Turns the camera from the angle reached to the target; a turn already running is replaced.</summary>
    public void StartAngleTween(float targetAngle, float duration, bool ignoreTimeScale)
    {
        var tweens = Runtime?.Tweens;
        if (tweens == null)
        {
            SetAngle(targetAngle);
            OnTweenFinished();
            return;
        }

        tweens.StopAll(this);
        float from = _fLastAngle;
        FloatTween? tween = null;
        tween = tweens.Float(
            0f,
            1f,
            duration,
            Ease.Linear,
            ignoreTimeScale,
            t => SetAngle(from + ((targetAngle - from) * t)),
            () =>
            {
                if (ReferenceEquals(_turn, tween))
                {
                    _turn = null;
                }

                OnTweenFinished();
            },
            this);
        _turn = tween;
    }

    public void SetAngle(float angle)
    {
        _fLastAngle = angle;
        _camera?.SetRotation(angle);

        // The home pet's place turns with the camera, so the pet stands in front of every face.
        if (Node.FindChild(uiHome.HomePetName) is { } place)
        {
            _petRest ??= place.LocalPosition;
            place.LocalPosition = Vector3.Transform(_petRest.Value, Rotations.FromEuler(0f, angle, 0f));
        }
    }

    /// <summary>The end of a turn: the neighbours' names, then a townsperson of the face may speak.</summary>
    public virtual void OnTweenFinished()
    {
        int face = CurrentFace;
        languageSwitch.SetMText(_leftTxt, Text(Neighbours[face, 0].Id, Neighbours[face, 0].Default));
        languageSwitch.SetMText(_rightTxt, Text(Neighbours[face, 1].Id, Neighbours[face, 1].Default));
        uiManager.Instance?.GetHomeWnd()?.CheckAITalking(face);
    }

    /// <summary>A tap on a townsperson: that building's window after its checks.</summary>
    public void OnTouchNpc(string? name)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var ui = uiManager.Instance;
        var hero = GameApplication.Instance?.GetPlayer();
        var config = DataManager.Instance?.GetGameConfig();
        if (name == null || Array.IndexOf(NpcNames, name) < 0 || ui == null || hero == null || config == null)
        {
            return;
        }

        switch (name)
        {
            case "npc_arena":
                OpenFromLevel(hero, config._uArenaOpenLevel, TextArenaLocked, "竞技场只属于20级以上的勇士!", eLearnFlagType.eLearnArena, eUIGameWndType.eDialogArenaType);
                break;
            case "npc_ruled":
                OpenFromLevel(hero, config._uRuleOpenLevel, TextRuleLocked, "占星在15级开放!", eLearnFlagType.eLearnRule, eUIGameWndType.eDialogRuledType);
                break;
            case "npc_blacksmith":
                var package = hero.GetItemPackage();
                package.CleanupToStorepackage();
                if (package.GetEmptySlotAmount() > 0)
                {
                    ui.ShowDialog(eUIGameWndType.eDialogBlacksmithType);
                }
                else
                {
                    ShowTip(ui, eCommonTipType.eCommonTipsStorePackageFullInBlackSmith);
                }

                break;
            case "npc_storage":
                ui.ShowDialog(eUIGameWndType.eDialogStorePackageType);
                break;
            case "npc_shop":
                ui.ShowDialog(eUIGameWndType.eDialogShopType);
                break;
            case "npc_mine":
                if (hero.GetMineFieldTotal() != 0)
                {
                    ui.ShowDialog(eUIGameWndType.eDialogMineType);
                }
                else
                {
                    ui.HintText(Text(TextNoMine, "你还未拥有任何一座矿场!"), Red);
                }

                break;
            default:
                OnTouchExplore(ui, hero);
                break;
        }
    }

    private void Step(int by)
    {
        uiManager.Instance?.GetHomeWnd()?.HideTalking();
        _nCurrentFaceIdx += by;
        StartAngleTween(FaceDegrees * _nCurrentFaceIdx, TurnSeconds, true);
    }

    private static void OpenFromLevel(Player hero, int openLevel, uint refusal, string def, eLearnFlagType flag, eUIGameWndType slot)
    {
        var ui = uiManager.Instance!;
        if (hero.GetLevel() < openLevel)
        {
            ui.HintText(Text(refusal, def), Red);
            return;
        }

        var data = DataManager.Instance!;
        data.SetLearnFlag(data.GetLearnFlag() | (uint)flag);
        ui.ShowDialog(slot);
    }

    private static void OnTouchExplore(uiManager ui, Player hero)
    {
        if (hero.GetEnergy() <= 0)
        {
            ui.ShowDialog(eUIGameWndType.eDialogTipsType);
            ui.GetTipWnd()?.ShowEnergyFillWnd();
            return;
        }

        var package = hero.GetItemPackage();
        uint best = hero.GetMaxMapLev();
        bool potions = package.GetHPMPItemOverlayAmount(1) > 0 && package.GetHPMPItemOverlayAmount(2) > 0;
        if (best >= ExploreNoPotionCheckLevel || potions || best == 0)
        {
            ui.ShowDialog(eUIGameWndType.eDialogSelectLevelType);
        }
        else
        {
            ShowTip(ui, eCommonTipType.eCommonTipGotoBuyHPMPItem);
        }
    }

    private static void ShowTip(uiManager ui, eCommonTipType kind)
    {
        ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        ui.GetTipWnd()?.ShowCommonTips(kind, 0, string.Empty);
    }

    private static string Text(uint id, string def)
    {
        var data = DataManager.Instance;
        return data?.GetGameText(id, data.GetLanguageCode(), def) ?? def;
    }
}
