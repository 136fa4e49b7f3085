namespace Delve.Game;

/// <summary>Which buttons a confirm prompt shows.</summary>
public enum eCommonTipLayout
{
    /// <summary>No button: a tap on the background or the back key closes it.</summary>
    eCTLNone = 0,

    /// <summary>"Button(buy)" with its gem badge.</summary>
    eCTLPrice = 1,

    /// <summary>"Button(buy)" with its label.</summary>
    eCTLLabel = 2,

    /// <summary>"Button(confirm)" and "Button(cancel)" with their labels.</summary>
    eCTLPair = 3,

    /// <summary>"Button(confirm)" with the revival's gem badge and "Button(cancel)".</summary>
    eCTLRelive = 4,

    /// <summary>"Button(FB)" alone.</summary>
    eCTLSocial = 5,
}
