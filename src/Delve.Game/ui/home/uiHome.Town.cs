using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>What the home window does with the town below it: the centre, the talk bubble, the home pet and the shakes.</summary>
public partial class uiHome
{
    /// <summary>The first text of the townspeople's talk: ten per group, group by group.</summary>
    public const uint TextTalkFirst = 2001010;

    /// <summary>Percent chance that a townsperson speaks after a turn.</summary>
    public const int TalkChance = 30;

    /// <summary>The learn flags with exactly the tutorial's 27 bits set.</summary>
    public const uint TutorialDoneFlags = 134217727;

    public const string NpcLayer = "NPC";

    public const float ShakeFirstSeconds = 0.5f;
    public const float GiftBoxShakeEvery = 10f;
    public const float PetShakeEvery = 3f;
    public const float ShakeSeconds = 1.5f;
    public const float ShakeAmplitude = 5f;

    /// <summary>How far the talk bubble keeps from the screen's edges.</summary>
    public const float TalkScreenMargin = 8f;

    /// <summary>The talk bubble's place per face (face 1 has two townspeople, the second last).</summary>
    private static readonly Vector2[] TalkPlaces =
    {
        Vector2.Zero, new(-280f, 40f), new(-105f, -15f), new(-128f, 80f), new(-100f, 180f), new(-110f, 70f), new(0f, 40f),
    };

    /// <summary>After a dialog opens: a covering dialog hides the town centre half a second later.</summary>
    public virtual void OnShowDialog()
    {
        if (IsShow && (uiManager.Instance?.IsFullWndDialogShow() ?? false) && !IsInvoking(nameof(HideHomeBuildCenter)))
        {
            Invoke(nameof(HideHomeBuildCenter), HideCentreSeconds);
        }
    }

    /// <summary>After a dialog closes: with no covering dialog left the centre shows again; then the red dots.</summary>
    public virtual void OnHideDialog()
    {
        if (!IsShow)
        {
            return;
        }

        if (!(uiManager.Instance?.IsFullWndDialogShow() ?? false))
        {
            CancelInvoke(nameof(HideHomeBuildCenter));
            TownCentre()?.SetActive(true);
        }

        UpdateNewFlag();
    }

    public void HideHomeBuildCenter() => TownCentre()?.SetActive(false);

    /// <summary>After a carousel turn to a face (0 to 5) a townsperson of it may speak.</summary>
    public void CheckAITalking(int idx)
    {
        var app = GameApplication.Instance;
        var data = DataManager.Instance;
        if (idx <= 0 || idx >= TalkPlaces.Length - 1 || app == null || data == null || _tfTalking == null)
        {
            return;
        }

        var random = app.GetRandom();
        if (random.Range(0, 100) >= TalkChance)
        {
            return;
        }

        int a = random.Range(0, 100);
        int b = random.Range(0, 10);
        int group = idx == 1 ? a % 2 : idx;
        var text = data.GetGameText(TextTalkFirst + (uint)(10 * group) + (uint)b, data.GetLanguageCode(), string.Empty);
        SetText(_tfTalking.FindChild("txt")?.GetComponent<UiLabel>(), text);
        _tfTalking.SetActive(text.Length > 0);
        _fTalkingStayTime = 0f;
        if (_tfTalking.GetComponent<UiRect>() is { } rect)
        {
            rect.offset = idx == 1 && group == 1 ? TalkPlaces[^1] : TalkPlaces[idx];
            KeepInView(_tfTalking, rect);
        }
    }

    /// <summary>
    /// Moves a box the least way that puts it wholly on the screen, a margin in from its edges; then
    /// sideways the least way that leaves the window's buttons beside it uncovered, still on the
    /// screen (where no such place is, it stays).
    /// </summary>
    private void KeepInView(SceneNode node, UiRect rect)
    {
        if (Runtime is not { } runtime || !node.ActiveInHierarchy)
        {
            return;
        }

        runtime.Ui.Layout();
        var box = runtime.Ui.GetBox(node);
        var screen = runtime.Ui.CanvasBox;
        static float Shift(float start, float length, float from, float room) =>
            length >= room ? from - start : Math.Max(0f, from - start) - Math.Max(0f, start + length - (from + room));
        var onScreen = new Vector2(
            Shift(box.X, box.Width, screen.X + TalkScreenMargin, screen.Width - 2 * TalkScreenMargin),
            Shift(box.Y, box.Height, screen.Y + TalkScreenMargin, screen.Height - 2 * TalkScreenMargin));
        rect.offset += onScreen;
        box = new UiBox(box.X + onScreen.X, box.Y + onScreen.Y, box.Width, box.Height);

        var beside = Node.Descendants()
            .Where(n => n != node && n.ActiveInHierarchy && n.GetComponent<UiButton>() != null
                && n.GetComponent<UiImage>() is { color.W: > 0f } image && image.sprite.Length > 0)
            .Select(n => runtime.Ui.GetBox(n))
            .Where(b => b.Y < box.Bottom && b.Bottom > box.Y)
            .ToList();
        bool Clear(float x) => x >= screen.X + TalkScreenMargin && x + box.Width <= screen.Right - TalkScreenMargin
            && beside.All(b => x >= b.Right + TalkScreenMargin || x + box.Width <= b.X - TalkScreenMargin);
        if (Clear(box.X))
        {
            return;
        }

        var places = beside.SelectMany(b => new[] { b.Right + TalkScreenMargin, b.X - TalkScreenMargin - box.Width })
            .Where(Clear).OrderBy(x => Math.Abs(x - box.X)).ToList();
        if (places.Count > 0)
        {
            rect.offset += new Vector2(places[0] - box.X, 0f);
        }
    }

    public void HideTalking() => _tfTalking?.SetActive(false);

    /// <summary>Puts the hero's following pet in the town, on the townspeople's layer.</summary>
    public void ShowHomePet()
    {
        var pet = GameApplication.Instance?.GetPlayer()?.GetFollowPet();
        var runtime = Runtime;
        if (pet == null || runtime == null)
        {
            return;
        }

        if (_objPetModel != null)
        {
            runtime.Destroy(_objPetModel);
            _objPetModel = null;
        }

        var place = _home3D?.FindDeep(HomePetName);
        var prefab = pet.GetData()?._strPrefab ?? string.Empty;
        if (place == null || GameApplication.Load<NodeTemplate>(prefab) is not { } template)
        {
            runtime.Log.Warning($"uiHome: the home pet's model '{prefab}' or its place is missing; no pet stands in town.");
            return;
        }

        _objPetModel = runtime.Instantiate(template, place);
        _objPetModel.LocalPosition = Vector3.Zero;
        _objPetModel.LocalRotation = Quaternion.Identity;
        _objPetModel.LocalScale = Vector3.One;
        IRole.SetLayerRecursively(_objPetModel, NpcLayer);
    }

    /// <summary>Plays this window's coin burst from a screen point, when it has one.</summary>
    public void PlayCollectCoinEffect(Vector3 posScreen) => _uiCoinEffect?.PlayEffect(posScreen);

    public void ShakeGiftBox() => Shake(_btnGiftBox);

    public void ShakePetBtn() => Shake(_btnPetOK?.FindChild("Button (Pet)"));

    /// <summary>Back from the background at home with the tutorial done and nothing open: an offer.</summary>
    protected override void OnAppPause(bool paused)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (paused || !IsShow || hero == null || (uiManager.Instance?.IsDailogShow() ?? true)
            || DataManager.Instance?.GetLearnFlag() != TutorialDoneFlags)
        {
            return;
        }

        if (hero.IsVIP())
        {
            OnClickOpenGiftBox();
        }
        else
        {
            OnClickOpenVIP();
        }
    }

    /// <summary>Starts a repeating call afresh, so that it never runs on two timers.</summary>
    private void RestartRepeating(string method, float first, float every)
    {
        CancelInvoke(method);
        InvokeRepeating(method, first, every);
    }

    private void Shake(SceneNode? node)
    {
        var rect = node?.GetComponent<UiRect>();
        var tweens = Runtime?.Tweens;
        if (rect == null || tweens == null)
        {
            return;
        }

        tweens.StopAll(rect);
        _shakeRest ??= new Dictionary<UiRect, float>();
        if (!_shakeRest.TryGetValue(rect, out float x))
        {
            x = rect.offset.X;
            _shakeRest[rect] = x;
        }

        tweens.Float(
            0f,
            1f,
            ShakeSeconds,
            Ease.Linear,
            false,
            t => rect.offset = rect.offset with { X = x + (ShakeAmplitude * (1f - t) * MathF.Sin(t * 10f * MathF.PI)) },
            () => rect.offset = rect.offset with { X = x },
            rect);
    }

    /// <summary>The resting x of each shaken element, so that a shake cut short never moves it.</summary>
    private Dictionary<UiRect, float>? _shakeRest;

    private SceneNode? TownCentre() => _home3D?.FindDeep(TownCentreName);
}
