using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The coin burst: from a screen point a handful of its 20 coins spread into their pattern, then
/// fly to the money counter ("target") and vanish there. Positions are kept y-up from the
/// reference canvas's bottom-left; the coins are anchored there, the target at the top-left.
/// </summary>
public class uiCoinEffect : NodeComponent
{
    public const int CoinCount = 20;
    public const string TargetName = "target";

    /// <summary>The fewest and one past the most coins of a burst that stay hidden.</summary>
    public const int HiddenMin = 10;
    public const int HiddenEnd = 15;

    public float _fBombSpeed;
    public float _fCollectSpeed;

    private List<UiImage> _listCoins = new();
    private List<Vector3> _listOffset = new();
    private List<Vector3> _listBombTarget = new();
    private List<bool> _listBombFinish = new();
    private Vector3 _vecTarget;
    private bool _bRun;
    private bool _bSetUp;

    /// <summary>True while a burst runs.</summary>
    public bool IsRunning => _bRun;

    /// <summary>The coins, in child order; collected on first use.</summary>
    public IReadOnlyList<UiImage> Coins
    {
        get
        {
            SetUp();
            return _listCoins;
        }
    }

    /// <summary>The point the coins fly to.</summary>
    public Vector3 Target => _vecTarget;

    /// <summary>True once the coin of that index has reached its place in the burst and flies on to the counter.</summary>
    public bool HasLanded(int coin) => coin >= 0 && coin < _listBombFinish.Count && _listBombFinish[coin];

    protected override void OnStart() => SetUp();

    protected override NodeComponent CloneForInstance()
    {
        var copy = (uiCoinEffect)base.CloneForInstance();
        copy._listCoins = new List<UiImage>();
        copy._listOffset = new List<Vector3>();
        copy._listBombTarget = new List<Vector3>();
        copy._listBombFinish = new List<bool>();
        copy._bSetUp = false;
        copy._bRun = false;
        return copy;
    }

    /// <summary>Collects the coins and their pattern and the target; a coin or target missing from the layout is logged once.</summary>
    private void SetUp()
    {
        if (_bSetUp || Node == null)
        {
            return;
        }

        _bSetUp = true;
        _listCoins.Clear();
        _listOffset.Clear();
        for (int i = 0; i < CoinCount; i++)
        {
            var image = Node.FindChild("coin (" + i + ")")?.GetComponent<UiImage>();
            if (image == null)
            {
                continue;
            }

            _listCoins.Add(image);
            _listOffset.Add(AnchoredOf(image.Node));
        }

        if (_listCoins.Count == 0)
        {
            Runtime?.Log.Warning("uiCoinEffect: the layout has no coins; no burst will show.");
            return;
        }

        var first = _listOffset[0];
        for (int i = 0; i < _listOffset.Count; i++)
        {
            _listOffset[i] = (_listOffset[i] - first) with { Z = 0f };
        }

        var target = Node.FindChild(TargetName)?.GetComponent<UiRect>();
        _vecTarget = target == null ? Vector3.Zero : new Vector3(target.offset.X, UiCanvas.ReferenceHeight - target.offset.Y, 0f);
    }

    /// <summary>Turns (degrees) and reaches a coin's place in the burst is tried at, nearest its own first, when its own lies on a box to keep off.</summary>
    private static readonly float[] LandingTurns = { 0f, 30f, -30f, 60f, -60f, 90f, -90f, 120f, -120f, 150f, -150f, 180f };
    private static readonly float[] LandingReaches = { 1f, 1.5f, 2f, 0.5f };

    /// <summary>
    /// Starts a burst at a screen point in pixels, origin bottom-left; a coin whose place in the
    /// burst lies on one of the canvas boxes to keep off (reference pixels, y down) lands beside it.
    /// </summary>
    public void PlayEffect(Vector3 posScreen, IReadOnlyList<UiBox>? keepOff = null)
    {
        SetUp();
        var screen = Runtime?.Ui.ScreenSize ?? new Vector2(UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);
        var p = new Vector3(
            posScreen.X / (screen.X / UiCanvas.ReferenceWidth),
            posScreen.Y / (screen.Y / UiCanvas.ReferenceHeight),
            0f);
        _listBombTarget.Clear();
        _listBombFinish.Clear();
        for (int i = 0; i < _listCoins.Count; i++)
        {
            SetAnchored(_listCoins[i].Node, p);
            _listCoins[i].Node.SetActive(true);
            _listBombTarget.Add(p + Landing(_listCoins[i].Node, _listOffset[i], keepOff));
            _listBombFinish.Add(false);
        }

        var random = GameApplication.Instance?.GetRandom() ?? new RandomSource();
        int hidden = random.Range(HiddenMin, HiddenEnd);
        var copy = new List<UiImage>(_listCoins);
        while (copy.Count > hidden)
        {
            copy.RemoveAt(random.Range(0, copy.Count));
        }

        foreach (var coin in copy)
        {
            coin.Node.SetActive(false);
        }

        Node.SetActive(true);
        _bRun = true;
    }

    protected override void OnFrame()
    {
        if (!_bRun || _fBombSpeed == 0f || _fCollectSpeed == 0f)
        {
            return;
        }

        float dt = Runtime?.Times.FrameDeltaTime ?? 0f;
        int moving = 0;
        for (int i = 0; i < _listCoins.Count; i++)
        {
            var node = _listCoins[i].Node;
            if (!node.ActiveSelf)
            {
                continue;
            }

            var q = AnchoredOf(node);
            if (!_listBombFinish[i])
            {
                var t = _listBombTarget[i];
                float step = dt * _fBombSpeed;
                if (Vector3.Distance(q, t) <= step)
                {
                    _listBombFinish[i] = true;
                }

                SetAnchored(node, q + (step * Toward(q, t)));
                moving++;
            }
            else
            {
                float step = dt * _fCollectSpeed;
                if (Vector3.Distance(q, _vecTarget) <= step)
                {
                    node.SetActive(false);
                }
                else
                {
                    moving++;
                }

                SetAnchored(node, q + (step * Toward(q, _vecTarget)));
            }
        }

        if (moving == 0)
        {
            _bRun = false;
            Node.SetActive(false);
        }
    }

    /// <summary>
    /// The coin's offset in the burst (y up) from where it stands: its own, or the nearest turn and
    /// reach of it that lands the coin on the screen and on none of the boxes; its own when none does.
    /// </summary>
    private Vector3 Landing(SceneNode coin, Vector3 offset, IReadOnlyList<UiBox>? keepOff)
    {
        if (keepOff == null || keepOff.Count == 0 || Runtime?.Ui is not { } ui)
        {
            return offset;
        }

        var at = ui.GetBox(coin);
        var screen = ui.CanvasBox;
        foreach (float reach in LandingReaches)
        {
            foreach (float turn in LandingTurns)
            {
                float a = turn * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
                var o = new Vector3(((offset.X * c) - (offset.Y * s)) * reach, ((offset.X * s) + (offset.Y * c)) * reach, 0f);
                var lands = new UiBox(at.X + o.X, at.Y - o.Y, at.Width, at.Height);
                if (screen.Contains(lands) && !keepOff.Any(k => k.Intersect(lands) is { Width: > 0f, Height: > 0f }))
                {
                    return o;
                }
            }
        }

        return offset;
    }

    /// <summary>The unit vector from one point toward another; none when they are the same point.</summary>
    public static Vector3 Toward(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        return length > 0f ? d / length : Vector3.Zero;
    }

    private static Vector3 AnchoredOf(SceneNode node)
    {
        var rect = node.GetComponent<UiRect>();
        return rect == null ? Vector3.Zero : new Vector3(rect.offset.X, -rect.offset.Y, 0f);
    }

    private static void SetAnchored(SceneNode node, Vector3 at)
    {
        if (node.GetComponent<UiRect>() is { } rect)
        {
            rect.offset = new Vector2(at.X, -at.Y);
        }
    }
}
