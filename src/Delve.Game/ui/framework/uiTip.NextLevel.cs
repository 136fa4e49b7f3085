using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The next-level panel: a guard at the gate (the arena player ranked for this level, else a
/// nameless guard wearing fixed items) drawn by the preview camera, its talk and rank, the recipe
/// learnt on some levels, and the way down.
/// </summary>
public partial class uiTip
{
    public const string RankNode = "talk/Rank";

    /// <summary>Game texts of the panel: the name's prefix, the default talk (per level: this + level) and the recipe news.</summary>
    public const uint TextGuardPrefix = 3001999;
    public const uint TextGuardTalk = 3001000;
    public const uint TextRecipeNews = 1271001;

    /// <summary>The fallback guard's name in Simplified Chinese and in every other language.</summary>
    public const string FallbackNameChinese = "无名守卫";
    public const string FallbackName = "ROVER";

    /// <summary>The items the fallback guard wears: item id and equipment slot.</summary>
    public static readonly (uint Item, int Slot)[] FallbackEquipment =
    {
        (101006, 0), (102006, 1), (103006, 2), (104006, 3), (106006, 5), (111015, 9),
    };

    /// <summary>The levels whose portal teaches a recipe, and the recipe.</summary>
    public static readonly IReadOnlyDictionary<uint, uint> RecipeLevels = new Dictionary<uint, uint>
    {
        [19] = 0, [49] = 1, [99] = 2, [149] = 3, [199] = 4, [249] = 5, [299] = 6, [449] = 7, [549] = 51,
    };

    public const string GuardAnimation = "IDLEWEAPON";
    public const string HeroBackAnimation = "IDLEFIRE";

    /// <summary>Seconds after the pop-in settles before the rank badge pops.</summary>
    public const float RankDelaySeconds = 0.25f;

    /// <summary>The scale the rank badge pops in from.</summary>
    public const float RankPopScale = 1.4f;

    /// <summary>The preview camera; its target carries the guard's model.</summary>
    public TopDownCamera? _cameraPlayView;

    /// <summary>The preview's light.</summary>
    public SceneNode? _uiLight;

    /// <summary>The view in the panel that draws the guard.</summary>
    public UiView? _view;

    /// <summary>The player the preview shows and its model; both null when no preview stands.</summary>
    private PlayerInfo? _playerinfo;
    private PvpPlayer? _viewplayer;

    private readonly PreviewStage _stage = new();

    public PlayerInfo? GetPreviewPlayerInfo() => _playerinfo;

    public PvpPlayer? GetPreviewPlayer() => _viewplayer;

    public PreviewStage PreviewStage => _stage;

    /// <summary>The panel over a hidden map: the guard of the current level, its talk and rank, and a recipe on recipe levels.</summary>
    public void ShowNextMapLevWnd()
    {
        DestoryPreview();
        SetPreviewOn(true);
        SetMaskInteractable(true);
        HideAllWnd();
        PopIn(NextLevelPanel, nameof(ShowEnterNextLevelComplete));

        var app = GameApplication.Instance;
        var data = DataManager.Instance;
        var hero = app?.GetPlayer();
        hero?.GetTransform()?.SetActive(false);
        GameMap.GetMapNode()?.SetActive(false);

        uint level = app?.GetCurrentMapLevel() ?? 0;
        uint language = data?.GetLanguageCode() ?? 0;
        var info = data?.GetPVPRankPlayerByIdx(GameApplication.GuardRankIndex(level));
        bool fallback = info == null || info._playerdata.Length == 0;
        if (fallback)
        {
            info = new PlayerInfo
            {
                _name = language == 0 ? FallbackNameChinese : FallbackName,
                _keyvalue = 1,
                _playerdata = data?.GetUserData()?.GetPlayerData() ?? string.Empty,
            };
        }

        _playerinfo = info!;
        BuildGuard(_playerinfo, fallback);

        SetLabel(NextLevelPanel + "/talk/Text (Name)", Text(TextGuardPrefix, "勇士:") + _playerinfo._name);
        SetLabel(NextLevelPanel + "/" + RankNode + "/Text", _playerinfo._keyvalue.ToString(CultureInfo.InvariantCulture));
        Node.Find(NextLevelPanel + "/" + RankNode)?.SetActive(false);
        if (Node.Find(NextLevelPanel + "/talk/context")?.GetComponent<UiLabel>() is { } talk)
        {
            var line = Text(TextGuardTalk + level, string.Empty);
            talk.text = line.Length > 0 ? line : Text(TextGuardTalk, "勇士，这是通往下一层的入口，你做好准备了吗？愿你活着回来！");
            talk.bestFit = language != 0;
        }

        ShowRecipeNews(level, hero);
    }

    /// <summary>Pop-in done: settle at full size, then pop the rank badge.</summary>
    public void ShowEnterNextLevelComplete()
    {
        Settle(NextLevelPanel);
        Invoke(nameof(CallShowPVPRank), RankDelaySeconds);
    }

    /// <summary>Shows the rank badge, shrinking from twice its size.</summary>
    public void CallShowPVPRank()
    {
        var rank = Node.Find(NextLevelPanel + "/" + RankNode);
        rank?.SetActive(true);
        // The badge pops from a size that still lies inside the panel.
        rank?.GetComponent<uiScaleTo>()?.PlayAnim(RankPopScale, 1f, 0.25f);
    }

    /// <summary>The enter control: down to the next level; closing the dialog brings the map and hero back.</summary>
    public void OnClickEnterNextMapLev()
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var app = GameApplication.Instance;
        app?.GetPlayer()?.GetTransform()?.SetActive(true);
        app?.EnterNextLevel();
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogTipsType);
        SetPreviewOn(false);
    }

    /// <summary>The guard's model on the preview camera's target, idle with the weapon in hand.</summary>
    private void BuildGuard(PlayerInfo info, bool fallback)
    {
        var target = _cameraPlayView?.target;
        target?.SetActive(true);
        _viewplayer = new PvpPlayer();
        if (!_viewplayer.Create(info._playerdata))
        {
            Runtime?.Log.Warning("uiTip: the guard's record does not read whole; the preview shows what did.");
        }

        if (fallback)
        {
            // Items made for a figure are no gains of the hero; its package reports to no task.
            foreach (var (item, slot) in FallbackEquipment)
            {
                _viewplayer.GetEquipPackage().CreateNewItem(item, slot);
            }
        }

        if (target == null)
        {
            return;
        }

        _stage.Stand(_viewplayer, target, _view, GuardAnimation);
        _viewplayer.ShowWeaponBack(false);
    }

    /// <summary>
    /// On a recipe level the news replaces the talk's enter button and the hero learns the recipe
    /// (saved at once, each visit); the news carries its own enter control, so the way down stays open.
    /// </summary>
    private void ShowRecipeNews(uint level, Player? hero)
    {
        var panel = Node.FindChild(NextLevelPanel);
        bool recipe = RecipeLevels.TryGetValue(level, out var idRecipe);
        panel?.FindChild("news")?.SetActive(recipe);
        panel?.FindChild("news(line)")?.SetActive(recipe);
        panel?.Find("talk/Button(enter)")?.SetActive(!recipe);
        if (!recipe)
        {
            return;
        }

        for (int i = 0; i < 3; i++)
        {
            panel?.Find("news/newcontext (" + i.ToString(CultureInfo.InvariantCulture) + ")")?.SetActive(false);
        }

        var data = DataManager.Instance;
        if (data?.GetRecipeDataByIdx(idRecipe, 0) is { } row && panel?.Find("news/newcontext (0)") is { } news)
        {
            var format = Text(TextRecipeNews, "你从<color=#C88A59>{0}</color>学得新配方:<color=#00ff00>{1}</color>");
            SetLabel(NextLevelPanel + "/news/newcontext (0)", FormatNews(format, _playerinfo?._name ?? string.Empty, row.GetName()));
            news.SetActive(true);
        }

        hero?.AddRecipe(idRecipe);
        data?.SaveUserData();
    }

    /// <summary>The news text with the guard's and the recipe's names; a text with broken placeholders is shown as it stands.</summary>
    private string FormatNews(string format, string who, string recipe)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, who, recipe);
        }
        catch (FormatException)
        {
            Runtime?.Log.Warning("uiTip: game text " + TextRecipeNews.ToString(CultureInfo.InvariantCulture) + " is not a two-value format; shown as it stands.");
            return format;
        }
    }

    /// <summary>Destroys the guard's model; true when one stood.</summary>
    private bool DestoryPreview()
    {
        if (_viewplayer == null)
        {
            return false;
        }

        _viewplayer.Destory();
        _viewplayer = null;
        _playerinfo = null;
        _stage.Clear(_view);
        return true;
    }

    /// <summary>The preview's teardown when the dialog closes: the guard goes, and the map and the hero come back.</summary>
    private void HidePreview()
    {
        if (DestoryPreview() && GameApplication.Instance is { } app && app.GetGameMap() != null)
        {
            GameMap.GetMapNode()?.SetActive(true);
            var hero = app.GetPlayer();
            hero?.GetTransform()?.SetActive(true);
            hero?.PlayAnim(HeroBackAnimation);
        }

        SetPreviewOn(false);
    }

    private void SetPreviewOn(bool on) => PreviewStage.SetCameraOn(_cameraPlayView, _uiLight, on);

    protected override void OnAfterFrame() => _stage.Follow(_cameraPlayView, _view);

    private static string Text(uint id, string def)
    {
        var data = DataManager.Instance;
        return data == null ? def : data.GetGameText(id, data.GetLanguageCode(), def);
    }
}
