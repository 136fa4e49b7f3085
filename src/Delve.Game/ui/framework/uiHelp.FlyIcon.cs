using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>Reward icons that fly from a control to the hero's portrait corner.</summary>
public partial class uiHelp
{
    public const string FlyIconTemplate = "prefabs/ui/flyicon";

    /// <summary>The portrait corner, top left of the 720 x 1280 canvas, from its centre (y grows downward).</summary>
    public static readonly Vector3 FlyIconEnd = new(-360f, -640f, 0f);

    public const float FlyIconSeconds = 1f;

    /// <summary>Each icon after the first appears this much later than the one before.</summary>
    public const float FlyIconStagger = 0.1f;

    public SceneNode? _tfIcons;

    /// <summary>Sends amount icons of the picture at the path from the centre of the control along a random curve.</summary>
    public void AddFlyIconToHead(SceneNode from, string icon, uint amount)
    {
        var runtime = Runtime;
        var icons = Service(ref _tfIcons, "icons");
        var template = GameApplication.Load<NodeTemplate>(FlyIconTemplate);
        if (runtime == null || icons == null || template == null || amount == 0)
        {
            return;
        }

        var box = runtime.Ui.GetBoxRelativeTo(from, icons);
        var frame = runtime.Ui.GetBox(icons);
        var start = new Vector3(box.Center.X - frame.Width / 2f, box.Center.Y - frame.Height / 2f, 0f);
        var picture = runtime.Assets.GetBuiltIn<PictureAsset>(icon);
        var random = GameApplication.Instance?.GetRandom() ?? new RandomSource();
        for (uint i = 0; i < amount; i++)
        {
            var copy = runtime.Instantiate(template, icons);
            if (picture != null && copy.FindChild("flyicon")?.GetComponent<UiImage>() is { } image)
            {
                image.sprite = picture.Path;
            }

            int a = random.Range(100, 300);
            int b = random.Range(100, 300);
            var control = start + new Vector3(a, -b, 0f);
            copy.GetComponent<Bezier>()?.Play(start, control, FlyIconEnd, FlyIconSeconds, true, i * FlyIconStagger, true);
        }
    }
}
