using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

public partial class uiGameWnd
{
    /// <summary>Grows the window from 0.1 past full size; <see cref="OnPopInGrown"/> settles it at 1.</summary>
    protected void PopInWindow()
    {
        Node.SetUniformScale(0.1f);
        Runtime?.Tweens.ScaleTo(Node, new Vector3(uiTip.PopInOvershoot), uiTip.PopInSeconds, Ease.OutSine, this, nameof(OnPopInGrown));
    }

    public void OnPopInGrown() => Runtime?.Tweens.ScaleTo(Node, Vector3.One, uiTip.PopSettleSeconds, Ease.OutSine);
}
