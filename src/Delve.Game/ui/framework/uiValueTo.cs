using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>A number on a label that counts from one value to another over a time.</summary>
public class uiValueTo : NodeComponent
{
    public UiLabel? _txt;
    public string _pre = string.Empty;
    public int _nFrom;
    public int _nTo;
    public float _fTime;
    public float _fDelay;

    public void ValueTo(string pre, int nFrom, int nTo, float fT)
    {
        _pre = pre;
        _nFrom = nFrom;
        _nTo = nTo;
        _fTime = fT;
        _fDelay = 0f;
        Show(nFrom);
    }

    /// <summary>Counts on from the current end value.</summary>
    public void ToValue(int nTo, float fT)
    {
        _nFrom = _nTo;
        _nTo = nTo;
        _fTime = fT;
        _fDelay = 0f;
        Show(_nFrom);
    }

    public void SetValue(int nVal)
    {
        _nFrom = _nTo = nVal;
        _fTime = 0f;
    }

    /// <summary>The number shown after the elapsed time.</summary>
    public int Current => _fDelay >= _fTime ? _nTo : _nFrom + (int)(_fDelay / _fTime * (_nTo - _nFrom));

    protected override void OnFrame()
    {
        _fDelay += Runtime?.Times.FrameDeltaTime ?? 0f;
        Show(Current);
    }

    private void Show(int value)
    {
        if (_txt != null)
        {
            _txt.text = _pre + value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
