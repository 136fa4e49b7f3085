/*
 * Paints one minimap cell for a name, trying floor patterns first, then fog sides, then the table
 * of icons. Floors and fog share the bit values in SIDES and are drawn straight in the cell's box,
 * so walls and fades reach its edges. Icons are drawn around a 0, 0 centre through unit. A name
 * that fits none of the three returns false with nothing painted.
 */
import { disc, ink, poly, rr, unit } from "./shapes.js?t=__TOKEN__";
import { glyphs } from "./glyphs.js?t=__TOKEN__";

// The minimap's pictures, each filling one cell: "minimap/floorN" a floor tile with a wall along each
// side of its pattern N, "minimap/sideN" a fog edge fading in from each side of N (2 the +x side,
// drawn on the left; 4 the −y side, on top; 8 the −x side, on the right; 16 the +y side, below), and
// an icon for the hero and each block function.
const SIDES = [[2, "left"], [4, "top"], [8, "right"], [16, "bottom"]];
/**
 * Returns the number after the prefix, or -1 if it is not a pattern. The four sides add up to 30
 * and bit 1 is unused, so odd numbers are refused: "floor6" gives 6, left and top, while "floor7"
 * gives -1.
 */
function pattern(name, prefix, least) {
  const m = new RegExp("^" + prefix + "(\\d+)$").exec(name), v = m ? Number(m[1]) : -1;
  return v >= least && v <= 30 && v % 2 === 0 ? v : -1;
}
function floorTile(c, x, y, w, h, v) {
  c.fillStyle = "#c9a26a"; c.fillRect(x, y, w, h);
  c.fillStyle = "#5d6d8c";
  // One thickness from the longer side keeps walls equal in a cell that is not square: 18 for a
  // side of 100.
  const t = Math.max(w, h) * 0.18;
  for (const [bit, side] of SIDES) {
    if (!(v & bit)) continue;
    if (side === "left") c.fillRect(x, y, t, h); else if (side === "right") c.fillRect(x + w - t, y, t, h);
    else if (side === "top") c.fillRect(x, y, w, t); else c.fillRect(x, y + h - t, w, t);
  }
}
function fogEdge(c, x, y, w, h, v) {
  for (const [bit, side] of SIDES) {
    if (!(v & bit)) continue;
    const [x0, y0, x1, y1] = side === "left" ? [x, y, x + w * 0.7, y] : side === "right" ? [x + w, y, x + w * 0.3, y]
      : side === "top" ? [x, y, x, y + h * 0.7] : [x, y + h, x, y + h * 0.3];
    const gr = c.createLinearGradient(x0, y0, x1, y1);
    gr.addColorStop(0, "rgba(150,140,170,0.55)"); gr.addColorStop(1, "rgba(150,140,170,0)");
    // Past its end a gradient keeps its last colour, here fully clear, so the whole cell can be
    // filled. Where two sides meet, their fog adds up.
    c.fillStyle = gr; c.fillRect(x, y, w, h);
  }
}
const icons = {
  hero: (u) => {
    disc(u, 0, 0, 44); u.fillStyle = "rgba(255,240,170,0.45)"; u.fill();
    disc(u, 0, 0, 30); ink(u, "#ffe34a", 8);
    poly(u, [0, -22, 12, 10, 0, 4, -12, 10]); u.fillStyle = "#15121c"; u.fill();
  },
  monster: (u) => monster(u, "#d2463a", 1),
  boss: (u) => monster(u, "#8a1a2a", 1.2),
  monsterdoor: (u) => monster(u, "#8a4ad0", 1),
  mine: (u) => {
    poly(u, [-36, 30, -24, -10, 0, -26, 26, -8, 36, 30]); ink(u, "#8a8f9c");
    u.strokeStyle = "#f0c040"; u.lineWidth = 8; u.beginPath(); u.moveTo(-14, 8); u.lineTo(2, -6); u.lineTo(14, 14); u.stroke();
  },
  enter: (u) => {
    disc(u, 0, 0, 44); u.fillStyle = "#1b4a8a"; u.fill();
    u.lineWidth = 10; u.strokeStyle = "#6ad0ff"; disc(u, 0, 0, 32); u.stroke();
    disc(u, 0, 0, 18); u.fillStyle = "#dff6ff"; u.fill();
  },
  transport: (u) => {
    disc(u, 0, 0, 40); u.fillStyle = "#3a2a6a"; u.fill();
    u.lineWidth = 8; u.strokeStyle = "#b08aff"; u.beginPath(); u.arc(0, 0, 26, 0.3, Math.PI * 1.7); u.stroke();
    disc(u, 0, 0, 9); u.fillStyle = "#e4d8ff"; u.fill();
  },
  thing: (u) => { rr(u, -30, -30, 60, 60, 8); ink(u, "#8a5a30"); u.strokeStyle = "#4a2a10"; u.lineWidth = 6; u.beginPath(); u.moveTo(-30, -30); u.lineTo(30, 30); u.moveTo(30, -30); u.lineTo(-30, 30); u.stroke(); },
  // Each row is a plank's offset and its turn in radians; the save and restore keep one plank's
  // turn from carrying into the next.
  thingbreak: (u) => { for (const [dx, dy, a] of [[-16, 10, 0.5], [14, 14, -0.4], [0, -14, 0.1]]) { u.save(); u.translate(dx, dy); u.rotate(a); rr(u, -20, -6, 40, 12, 3); ink(u, "#6a4a2a", 2); u.restore(); } },
  chest: (u) => glyphs.chest(u, "#f0c040"),
  chestopen: (u) => {
    rr(u, -40, -6, 80, 40, 4); ink(u, "#8a5a30");
    rr(u, -32, -2, 64, 16, 3); u.fillStyle = "#2a1a10"; u.fill();
    poly(u, [-40, -8, -34, -40, 34, -40, 40, -8]); ink(u, "#a06a38");
  },
  rune: (u) => { poly(u, [0, -42, 34, 0, 0, 42, -34, 0]); ink(u, "#7a3ab0"); disc(u, 0, 0, 12); u.fillStyle = "#e6c8ff"; u.fill(); },
  door: (u) => {
    // Going from π to 0 clockwise takes the arc over the top, because canvas y grows downwards, so
    // the door's arch peaks at -42.
    u.beginPath(); u.moveTo(-28, 42); u.lineTo(-28, -14); u.arc(0, -14, 28, Math.PI, 0); u.lineTo(28, 42); u.closePath(); ink(u, "#8a5a30");
    u.save(); u.translate(0, 10); u.scale(0.4, 0.4); glyphs.padlock(u, "#c9962c"); u.restore();
  },
  pool: (u) => { u.beginPath(); u.ellipse(0, 0, 40, 30, 0, 0, Math.PI * 2); ink(u, "#3a7ae0"); u.fillStyle = "rgba(220,240,255,0.8)"; u.beginPath(); u.ellipse(-12, -8, 12, 6, 0, 0, Math.PI * 2); u.fill(); },
};
function monster(u, col, big) {
  // Scaling first makes body, horns and eyes grow together: the boss's body goes from a radius of
  // 34 to 40.8.
  u.scale(big, big);
  disc(u, 0, 4, 34); ink(u, col);
  poly(u, [-26, -16, -30, -42, -10, -28]); ink(u, col, 2); poly(u, [26, -16, 30, -42, 10, -28]); ink(u, col, 2);
  u.fillStyle = "#ffe37a"; disc(u, -12, 0, 7); u.fill(); disc(u, 12, 0, 7); u.fill();
}
export function drawMinimapSprite(c, n, x, y, w, h, name) {
  let v;
  // Pattern 0, a floor with no walls, is valid, so the test is for 0 or more, not for a truthy
  // value. For fog the least is 2, as a fade needs a side.
  if ((v = pattern(name, "floor", 0)) >= 0) { floorTile(c, x, y, w, h, v); return true; }
  if ((v = pattern(name, "side", 2)) >= 0) { fogEdge(c, x, y, w, h, v); return true; }
  const icon = icons[name];
  if (!icon) return false;
  unit(c, x, y, w, h, icon);
  return true;
}
