// What the page's modules share: the canvas and its 2D context, the text field, and the UI tree
// the socket's snapshots and diffs fill.
export const REF_W = 720, REF_H = 1280;
export const canvas = document.getElementById("screen");
export const field = document.getElementById("field");
export const g = canvas.getContext("2d");
export const nodes = new Map();
// frame: the last frame applied; dirty: the screen needs drawing again; scale: CSS pixels per reference
// pixel; focusedId: the input the real field stands over; the notice over the screen ("" for none) and
// its texts in the game's language, sent by the host.
export const page = { frame: 0, dirty: true, scale: 1, focusedId: 0, notice: "", texts: {} };

export function pictureUrl(n) { return "/picture" + location.search + "&n=" + encodeURIComponent(String(n)); }
