import { g, page } from "./state.js?t=__TOKEN__";
import { paintSprite } from "./sprites/families.js?t=__TOKEN__";

// The minimaps: the pictures the game put on the cells of each map view, by the view's world name
// ("ci": per name {"g": {layers "l", width "w", height "h", sprites "sp"}, new sprites "sa",
// changed cells "c": [index, sprite, opacity in hundredths, ...]}, index (layer × h + y) × w + x).
export const images = new Map();
export function applyImages(ci) {
  for (const name of Object.keys(ci)) {
    const m = ci[name];
    if (m.g) images.set(name, { l: m.g.l, w: m.g.w, h: m.g.h, sp: m.g.sp.slice(), cells: new Map(), version: 0, layer: null, key: "" });
    const s = images.get(name);
    if (!s) continue;
    s.version++;
    if (m.sa) for (const sp of m.sa) s.sp.push(sp);
    const c = m.c || [];
    for (let i = 0; i + 2 < c.length; i += 3) {
      if (c[i + 1]) s.cells.set(c[i], [c[i + 1], c[i + 2] / 100]); else s.cells.delete(c[i]);
    }
  }
}

// Where each view last drew: its box and the cell-to-canvas numbers, for the test hooks.
const drawnAt = new Map();

// The pictures are painted into a layer of their own, again only when they, the box or the frame change.
function drawImages(n, r, s) {
  const dpr = (window.devicePixelRatio || 1) * page.scale, pw = Math.max(1, Math.round(r[2] * dpr)), ph = Math.max(1, Math.round(r[3] * dpr));
  const key = s.version + "|" + r.join(",") + "|" + (n.vf || []).join(",") + "|" + dpr;
  if (!s.layer) s.layer = document.createElement("canvas");
  if (s.key !== key) {
    s.key = key;
    const L = s.layer, c = L.getContext("2d");
    if (L.width !== pw || L.height !== ph) { L.width = pw; L.height = ph; }
    c.setTransform(1, 0, 0, 1, 0, 0); c.clearRect(0, 0, pw, ph);
    c.setTransform(dpr, 0, 0, dpr, -r[0] * dpr, -r[1] * dpr);
    paintImages(c, n, r, s);
  }
  g.drawImage(s.layer, r[0], r[1], r[2], r[3]);
}

// Layer by layer, each picture fills its cell: cell (x, y) lies at (focus − cell) cells from the
// box's middle, turned by the frame's angle counter-clockwise with y up ("vf": focus x, y, cells each
// side, turn, pixels per cell, and the width and height in cells fitted to the box when there are
// no pixels per cell). A picture is drawn upright in its own box, so it turns with the grid.
function paintImages(into, n, r, s) {
  const vf = n.vf || [-1, -1, 0, 0, 0];
  const cx = vf[0] >= 0 ? vf[0] : Math.floor(s.w / 2), cy = vf[1] >= 0 ? vf[1] : Math.floor(s.h / 2);
  const turn = (vf[3] || 0) * Math.PI / 180, cos = Math.abs(Math.cos(turn)), sin = Math.abs(Math.sin(turn));
  const fw = vf[5] > 0 ? vf[5] : s.w, fh = vf[6] > 0 ? vf[6] : s.h;
  const px = vf[4] > 0 ? vf[4] : Math.min(r[2] / (fw * cos + fh * sin || 1), r[3] / (fw * sin + fh * cos || 1));
  const ox = r[0] + r[2] / 2, oy = r[1] + r[3] / 2, c = Math.cos(turn), sn = Math.sin(turn);
  drawnAt.set(n.wv, { r, cx, cy, px, c, s: sn, ox, oy });
  into.translate(ox, oy);
  into.transform(c * px, -sn * px, -sn * px, -c * px, 0, 0);
  const order = Array.from(s.cells.keys()).sort((a, b) => a - b);
  for (const k of order) {
    const [sprite, alpha] = s.cells.get(k), x = k % s.w, y = Math.floor(k / s.w) % s.h;
    into.save();
    into.globalAlpha = alpha;
    into.translate(cx - x, cy - y); into.scale(1, -1);
    paintSprite(into, {}, -0.5, -0.5, 1, 1, s.sp[sprite] || "");
    into.restore();
  }
}

// A view in minimap mode ("vm": "minimap"), clipped to its box; empty while its pictures have not come.
export function drawMinimapView(n, r) {
  const s = images.get(n.wv || "");
  g.save(); g.beginPath(); g.rect(r[0], r[1], r[2], r[3]); g.clip();
  if (s) drawImages(n, r, s);
  g.restore();
}

// What the page holds of a map view's pictures: each picture's layer, cell, sprite and opacity.
export function imagesOf(name) {
  const s = images.get(name);
  if (!s) return null;
  return { layers: s.l, w: s.w, h: s.h, images: Array.from(s.cells, ([k, [sprite, alpha]]) =>
    ({ layer: Math.floor(k / (s.w * s.h)), x: k % s.w, y: Math.floor(k / s.w) % s.h, sprite: s.sp[sprite], alpha })) };
}

// The canvas point (reference pixels) where the view of that name last drew the middle of cell (x, y); null when it lay outside the box.
export function cellPoint(name, x, y) {
  const d = drawnAt.get(name);
  if (!d) return null;
  const u = (d.cx - x) * d.px, v = (d.cy - y) * d.px, px = d.ox + d.c * u - d.s * v, py = d.oy - d.s * u - d.c * v;
  return px >= d.r[0] && px <= d.r[0] + d.r[2] && py >= d.r[1] && py <= d.r[1] + d.r[3] ? [px, py] : null;
}
