using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The in-dungeon window: its camera object, its two stages and the floating texts over actors.</summary>
public partial class uiGame : uiGameWnd
{
    public const string ScreenTxtTemplate = "prefabs/ui/screentxt";

    /// <summary>Texts made in one frame at one point stack upwards this far apart.</summary>
    public const float SamePosStep = 35f;

    /// <summary>The camera object; it carries the follow camera.</summary>
    public SceneNode? _cameraGame;

    internal SceneNode? _txtScreenTxtNode;
    private readonly NodeTemplate?[] _screenTxtTemplates = new NodeTemplate?[4];
    private int _fLastScreentTxtTime = -1;
    private Vector3 _vecLastScreenTxtPos;
    private int _nScreenTxtSamePosTimes;

    /// <summary>The screen point of a world point; headless, the world point's x and y stand for it.</summary>
    public static Vector3 WorldToScreen(Vector3 world) => world;

    public void SetScreenTxtNode(SceneNode? node) => _txtScreenTxtNode = node;

    /// <summary>
    /// A floating text of style 1 to 3 at a screen point, with an optional icon; texts of one frame
    /// at one point stack upwards. Null without a text layer or the style's template.
    /// </summary>
    public SceneNode? AddScreenTxt(string context, Vector4 color, Vector3 pos, uint idStyle, string iconPath)
    {
        var runtime = Runtime ?? _txtScreenTxtNode?.Scene?.Runtime;
        if (_txtScreenTxtNode == null || runtime == null || idStyle >= _screenTxtTemplates.Length)
        {
            return null;
        }

        var template = _screenTxtTemplates[idStyle] ??= GameApplication.Load<NodeTemplate>(ScreenTxtTemplate + idStyle.ToString(CultureInfo.InvariantCulture));
        if (template == null)
        {
            return null;
        }

        int frame = runtime.Times.FrameCount;
        _nScreenTxtSamePosTimes = frame == _fLastScreentTxtTime && Vector3.DistanceSquared(pos, _vecLastScreenTxtPos) < 1e-10f
            ? _nScreenTxtSamePosTimes + 1
            : 0;
        _fLastScreentTxtTime = frame;
        _vecLastScreenTxtPos = pos;

        var copy = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        copy.SetParent(_txtScreenTxtNode, keepWorld: true);
        var effect = copy.GetComponent<uiFightValueEffect>() ?? copy.AddComponent<uiFightValueEffect>();
        var icon = string.IsNullOrEmpty(iconPath) ? null : runtime.Assets.GetBuiltIn<PictureAsset>(iconPath);
        effect.SetText(context, color, icon);
        copy.LocalPosition = new Vector3(pos.X, pos.Y + (SamePosStep * _nScreenTxtSamePosTimes), 0f);
        return copy;
    }
}
