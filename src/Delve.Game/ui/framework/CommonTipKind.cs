namespace Delve.Game;

/// <summary>
/// How one confirm prompt kind shows: title and text (game text ids with their defaults), the
/// button layout, the source of its gem price, label overrides and whether the background is inert.
/// A label id of 0 keeps the panel's default label.
/// </summary>
public sealed record CommonTipKind(
    eCommonTipType Type,
    uint TitleId,
    string TitleDefault,
    uint TextId,
    string TextDefault,
    eCommonTipLayout Layout,
    eCommonTipPrice Price = eCommonTipPrice.eCTPNone,
    bool Inert = false,
    uint ConfirmLabelId = 0,
    string ConfirmLabelDefault = "",
    uint CancelLabelId = 0,
    string CancelLabelDefault = "",
    bool Destructive = false);
