using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The duel controller of the scene: it loads the arena in three frames, places the hero and the
/// opponent (a stored player of the arena, or a monster of the tower or the monster book), evens
/// out their damage in the arena, starts the fight and ends it on a death, with its record, report
/// and save. Its node is shown only while a duel runs.
/// </summary>
public class GamePvp : NodeComponent
{
    public const string PvpSceneAsset = "prefabs/scene/pvparena";
    public const string PvpSceneName = "PvpScene";
    public const string CameraTargetName = "CameraTarget";
    public const string OpponentNodeName = "Player(pvp)";
    public const string OpponentPetNodeName = "Pet(pvp)";
    public const string HeroSpawnPoint = "SpawnPoint(Player)";
    public const string PetSpawnPoint = "SpawnPoint(Pet)";
    public const string OpponentSpawnPoint = "SpawnPoint(1)";
    public const int LoadingSteps = 3;
    public const float DuelScale = 1.3f;

    /// <summary>Seconds from the arena's showing to the fight, and from a death to the duel's end.</summary>
    public const float CountDownSeconds = 3f;

    public const uint TextShareTitle = 1142;
    public const uint TextShareContext = 1143;

    /// <summary>The arena instance's place under the duel node.</summary>
    public static readonly Vector3 ArenaLocalPosition = new(0f, 0f, 1f);

    /// <summary>The arena scene; loaded from <see cref="PvpSceneAsset"/> when not set.</summary>
    public NodeTemplate? _pvpSceneObject;

    internal SceneNode? _fightScene;
    internal bool _loadingFinish = true;
    internal int _loadingStep;
    internal PlayerInfo? _targetRankPlayerInfo;
    internal MonsterData? _targetMonsterData;
    internal IRole? _pvpTarget;
    internal bool _bTowerPVE;

    private bool _bFinished;
    private bool _bWin;

    /// <summary>True once a duel has ended; <see cref="IsWin"/> tells how the last one ended.</summary>
    public bool IsFinished() => _bFinished;

    public bool IsWin() => _bWin;

    public bool IsLoadingFinish() => _loadingFinish;

    public float GetLoadingPercent() => _loadingStep / (float)LoadingSteps;

    public bool IsPVE() => _targetMonsterData != null;

    public bool IsTowerPVE() => _bTowerPVE;

    /// <summary>True while a monster-book duel is shown: a practice that grants nothing and saves nothing.</summary>
    public bool IsPracticeDuel() => _targetMonsterData != null && !_bTowerPVE && IsPvpSceneShown();

    public IRole? GetPVPTarget() => _pvpTarget;

    /// <summary>True while the duel's scene is shown.</summary>
    public bool IsPvpSceneShown() => Node != null && Node.ActiveInHierarchy;

    public SceneNode? GetPvpSceneNode() => GameMap.GetDungeonScene()?.FindChild(PvpSceneName);

    public SceneNode? GetFightScenePoint(string name) => _fightScene?.Find(name);

    /// <summary>The idle state: nothing loading, no arena, no opponent.</summary>
    public void Initialize()
    {
        _loadingFinish = true;
        _loadingStep = 0;
        _fightScene = null;
        _pvpTarget = null;
        _targetRankPlayerInfo = null;
        _targetMonsterData = null;
        _bTowerPVE = false;
    }

    /// <summary>An arena duel against the stored copy of another player.</summary>
    public void StartPvp(PlayerInfo pvpTarget)
    {
        _loadingFinish = false;
        _loadingStep = 0;
        var opponent = new PvpPlayer();
        if (!opponent.Create(pvpTarget._playerdata))
        {
            Runtime?.Log.Warning("GamePvp: the stored profile of '" + pvpTarget._name + "' does not read; a new character stands in.");
            opponent = new PvpPlayer();
            opponent.Create(string.Empty);
        }

        opponent._uFace = pvpTarget._uFace;
        opponent.SetName(pvpTarget._name);
        pvpTarget._level = opponent.GetLevel();
        _pvpTarget = opponent;
        _targetRankPlayerInfo = pvpTarget;
        _targetMonsterData = null;
        _bTowerPVE = false;
        ShowDuel();
    }

    /// <summary>A duel against a monster row: a tower floor (bTowerPVE) or the monster book.</summary>
    public void StartPve(MonsterData mdata, bool bTowerPVE)
    {
        _bTowerPVE = bTowerPVE;
        _loadingFinish = false;
        _loadingStep = 0;
        _pvpTarget = new Monster(null, mdata);
        _targetRankPlayerInfo = null;
        _targetMonsterData = mdata;
        ShowDuel();
    }

    protected override void OnFrame()
    {
        if (!_loadingFinish)
        {
            UpdateLoading();
        }
    }

    protected override void OnFixedStep()
    {
        if (!_loadingFinish || _pvpTarget is not { } opponent)
        {
            return;
        }

        float dt = Runtime?.Times.FixedDeltaTime ?? 0f;
        var hero = Hero();
        opponent.Update(dt);
        hero?.Update(dt);
    }

    /// <summary>One loading step: the arena, then the hero, then the opponent and the start.</summary>
    public void UpdateLoading()
    {
        var runtime = Runtime;
        if (_loadingFinish || runtime == null)
        {
            return;
        }

        switch (_loadingStep)
        {
            case 0:
                LoadArena(runtime);
                _loadingStep = 1;
                break;
            case 1:
                PlaceHero();
                _loadingStep = 2;
                break;
            default:
                PlaceOpponent();
                OnLoadingFinish();
                _loadingStep = LoadingSteps;
                _loadingFinish = true;
                break;
        }
    }

    /// <summary>The fight stage shows; the tower fights at once, other duels after the countdown; the arena evens out the damage.</summary>
    public void OnLoadingFinish()
    {
        var hero = Hero();
        var opponent = _pvpTarget;
        uiManager.Instance?.GetGameWnd()?.OnEnterFightingScene(true);
        if (_bTowerPVE)
        {
            CallbackSetAttack();
            return;
        }

        Invoke(nameof(CallbackSetAttack), CountDownSeconds);
        uiManager.Instance?.GetGameWnd()?.GetFightStage()?.ShowCountDown(CountDownSeconds);

        if (_targetRankPlayerInfo is { } entry && hero != null && opponent != null)
        {
            hero.CalaculatePlayerAttr();
            long d = (long)hero.GetFightVaule() - entry._combat;
            var (stronger, weaker) = BalanceRates(d);
            hero.SetDamageRate(d >= 0 ? stronger : weaker);
            opponent.SetDamageRate(d >= 0 ? weaker : stronger);
        }

        if (hero != null && opponent != null)
        {
            opponent.SetAttackTarget(hero);
            hero.SetAttackTarget(opponent);
            opponent.SetAttackTarget(null);
            hero.SetAttackTarget(null);
        }

        if (hero != null)
        {
            hero.PlayAnim("IDLEATTACK");
            hero.ShowWeaponBack(false);
            hero.ShowTorch(false);
        }

        opponent?.PlayAnim("IDLEATTACK");
        if (opponent is PvpPlayer player)
        {
            player.ShowWeaponBack(false);
            player.ShowTorch(false);
        }
    }

    /// <summary>
    /// Damage rates of the stronger and the weaker side for a difference of fight values: the
    /// table's value by the size of the difference, halved.
    /// </summary>
    public static (float Stronger, float Weaker) BalanceRates(long d)
    {
        long size = Math.Abs(d);
        var (stronger, weaker) = size switch
        {
            <= 10000 => (1.2f, 0.9f),
            <= 20000 => (1.3f, 0.8f),
            <= 50000 => (1.5f, 0.7f),
            _ => (2.0f, 0.6f),
        };
        return (stronger * 0.5f, weaker * 0.5f);
    }

    /// <summary>Both sides take each other as target and enter the fight.</summary>
    public void CallbackSetAttack()
    {
        var hero = Hero();
        if (_pvpTarget is not { } opponent || hero == null)
        {
            return;
        }

        opponent.SetAttackTarget(hero);
        hero.SetAttackTarget(opponent);
        opponent.OnEnterFighting();
        hero.OnEnterFighting();
    }

    /// <summary>The duel ends in 3 seconds unless the death animation ends it first.</summary>
    public virtual void OnPVPFinishCountDown(bool bWin) =>
        Invoke(bWin ? nameof(PvpFinishWin) : nameof(PvpFinishFailed), CountDownSeconds);

    public void PvpFinishWin() => OnPvpFightingFinish(true);

    public void PvpFinishFailed() => OnPvpFightingFinish(false);

    /// <summary>Ends the running duel: the hero leaves the fight, the result is recorded and saved by kind, and home shows.</summary>
    public virtual void OnPvpFightingFinish(bool bWin)
    {
        _bFinished = true;
        _bWin = bWin;
        CancelInvoke(nameof(PvpFinishWin));
        CancelInvoke(nameof(PvpFinishFailed));
        CancelInvoke(nameof(CallbackSetAttack));
        if (_pvpTarget is not { } opponent)
        {
            // No duel runs (already ended, or never started): nothing more to end.
            return;
        }

        var hero = Hero();
        var ui = uiManager.Instance;
        var data = DataManager.Instance;
        hero?.OnLeaveFighting();
        hero?.SetDamageRate(1f);
        ui?.GetGameWnd()?.OnLeavelFightingScene(true);
        opponent.SetScale(1f);
        hero?.SetScale(1f);
        hero?.SetRotation(Vector3.Zero);
        hero?.SetAttackTarget(null);
        if (GetPvpSceneNode()?.FindChild(OpponentNodeName) is { } opponentNode)
        {
            foreach (var child in opponentNode.Children.ToArray())
            {
                child.SetParent(null);
                Runtime?.Destroy(child);
            }
        }

        if (_targetRankPlayerInfo is { } entry)
        {
            FinishArena(entry, bWin, hero);
            ui?.ShowWnd(eUIGameWndType.eUIHomeType);
            ui?.ShowDialog(eUIGameWndType.eDialogArenaType);
            ui?.GetArenaWnd()?.ShowResultWnd(bWin);
            data?.SaveUserData();
        }
        else if (_bTowerPVE)
        {
            if (bWin && hero != null)
            {
                hero.BeginTowerChests(hero.GetTowerPveLev());
                hero.SetTowerPveLev(hero.GetTowerPveLev() + 1);
                hero.SetTowerPveHP((uint)Math.Max(0, hero.GetHp()));
                hero.SetTowerPveMP((uint)Math.Max(0, hero.GetMp()));
                data?.SaveUserData();
            }

            ui?.ShowWnd(eUIGameWndType.eUIHomeType);
            ui?.ShowDialog(eUIGameWndType.eDialogTowerPve);
            ui?.GetTowerPveWnd()?.ShowResultWnd(bWin);
        }
        else
        {
            ui?.ShowWnd(eUIGameWndType.eUIHomeType);
            ui?.ShowDialog(eUIGameWndType.eDialogMonsterBook);
        }

        AudioManager.Instance.Stop(_eAudioLayer.AudioLowHPWarning);
        Destory();
        GameApplication.Instance?.GetGameCamera()?.Node.SetActive(false);
        Node.SetActive(false);
    }

    /// <summary>Destroys the arena, the opponent's and the hero's models and returns to the idle state.</summary>
    public void Destory()
    {
        if (_fightScene != null)
        {
            Runtime?.Destroy(_fightScene);
        }

        _pvpTarget?.Destory();
        Hero()?.Destory();
        Initialize();
    }

    /// <summary>True when the two ranks are written with a different number of decimal digits.</summary>
    public static bool RanksDifferInDigits(uint a, uint b) =>
        a.ToString(CultureInfo.InvariantCulture).Length != b.ToString(CultureInfo.InvariantCulture).Length;

    private void FinishArena(PlayerInfo entry, bool bWin, Player? hero)
    {
        var audio = AudioManager.Instance;
        if (!bWin)
        {
            hero?.AddPVPRecord(entry, false);
            audio.Play(_eAudioLayer.AudioUI, "uiareanlose");
            return;
        }

        GameApplication.Instance?.GetNetwork().RequestPVPWin(entry._idPlayer, entry._keyvalue);
        hero?.AddPVPRecord(entry, true);
        audio.Play(_eAudioLayer.AudioUI, "uiareanwin");
        var sns = SnsManager.Instance;
        if (hero != null && sns != null && RanksDifferInDigits(entry._keyvalue, hero.GetPVPRank()) && sns.FB_IsLoggedIn())
        {
            var data = DataManager.Instance;
            uint language = data?.GetLanguageCode() ?? 0;
            string title = data?.GetGameText(TextShareTitle, language, "超强战力") ?? "超强战力";
            string context = data?.GetGameText(TextShareContext, language, "我在幽渊秘境中击败众人获得PVP排行{0}!") ?? "我在幽渊秘境中击败众人获得PVP排行{0}!";
            sns.SharedImg(
                title,
                context.Replace("{0}", entry._keyvalue.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal),
                string.Empty,
                GameSettings.Instance.Social.SharePictureUrl);
        }
    }

    private void ShowDuel()
    {
        Hero()?.SetAttackTarget(null);
        if (CameraTarget() is { } target)
        {
            target.LocalRotation = Quaternion.Identity;
        }

        Node.SetActive(true);
    }

    private void LoadArena(PlatformRuntime runtime)
    {
        _pvpSceneObject ??= GameApplication.Load<NodeTemplate>(PvpSceneAsset);
        if (_pvpSceneObject == null)
        {
            runtime.Log.Error("GamePvp: the arena scene '" + PvpSceneAsset + "' is missing.");
            return;
        }

        _fightScene = runtime.Instantiate(_pvpSceneObject, Vector3.Zero, Quaternion.Identity);
        _fightScene.LocalPosition = ArenaLocalPosition;
        if (GetPvpSceneNode() is { } parent)
        {
            _fightScene.SetParent(parent, keepWorld: true);
        }
    }

    private void PlaceHero()
    {
        if (Hero() is not { } hero)
        {
            return;
        }

        hero.CreateModel(CameraTarget());
        hero.ShowTorch(true);
        if (GetFightScenePoint(HeroSpawnPoint) is { } spawn)
        {
            hero.SetPosition(spawn.Position);
        }

        hero.SetScale(DuelScale);
        hero.AddHp(hero.GetMaxHp());
        hero.AddMp(hero.GetMaxMp());
        hero.GetCurrentFollowPet()?.OnEnterGamemap(GetFightScenePoint(PetSpawnPoint));
        if (_bTowerPVE)
        {
            hero.AddHp((int)Math.Clamp((long)hero.GetTowerPveHP() - hero.GetMaxHp(), int.MinValue, 0));
            hero.AddMp((int)Math.Clamp((long)hero.GetTowerPveMP() - hero.GetMaxMp(), int.MinValue, 0));
        }
    }

    private void PlaceOpponent()
    {
        if (_pvpTarget is not { } opponent)
        {
            return;
        }

        var pvpScene = GetPvpSceneNode();
        opponent.CreateModel(ChildOf(pvpScene, OpponentNodeName));
        if (GetFightScenePoint(OpponentSpawnPoint) is { } spawn)
        {
            opponent.SetPosition(spawn.Position);
            opponent.SetRotation(spawn.EulerAngles);
        }

        opponent.AddHp(opponent.GetMaxHp());
        opponent.AddMp(opponent.GetMaxMp());
        if (opponent is PvpPlayer player)
        {
            player.GetCurrentFollowPet()?.OnEnterGamemap(ChildOf(pvpScene, OpponentPetNodeName));
            opponent.SetScale(DuelScale);
        }
    }

    private static SceneNode? ChildOf(SceneNode? parent, string name) => parent == null ? null : parent.FindChild(name) ?? parent.AddChild(name);

    private static SceneNode? CameraTarget() => GameMap.GetDungeonScene()?.FindChild(CameraTargetName);

    private static Player? Hero() => GameApplication.Instance?.GetPlayer();
}
