// Screen pieces: backgrounds, masks, panels, buttons, fields, icons, flashes, the pad and constellations.
import { disc, hue, poly, rgba, rr, unit } from "./shapes.js?t=__TOKEN__";
import { drawCurrency } from "./items.js?t=__TOKEN__";

export function drawBg(c, n, x, y, w, h) {
  const grad = c.createLinearGradient(0, y, 0, y + h);
  grad.addColorStop(0, "#1d2340"); grad.addColorStop(1, "#07060b");
  c.fillStyle = grad; c.fillRect(x, y, w, h);
}
export function drawMask(c, n, x, y, w, h, name) {
  c.globalAlpha = 1; c.fillStyle = rgba(n.c === undefined ? 0xffffffff : n.c, 1);
  if (name === "dim") c.fillStyle = "rgba(0,0,0," + ((n.c & 255) / 255 * 0.8) + ")";
  // "mask/lock" shades a locked button over its own shape: the rounding a button's face has.
  if (name === "lock") { rr(c, x, y, w, h, h / 3); c.fill(); return; }
  c.fillRect(x, y, w, h);
}
export function drawPanel(c, n, x, y, w, h, name) { rr(c, x, y, w, h, 18); c.fillStyle = hue(name); c.fill(); c.strokeStyle = "#8a7a4a"; c.lineWidth = 3; c.stroke(); }
export function drawButton(c, n, x, y, w, h, name) {
  const grad = c.createLinearGradient(0, y, 0, y + h);
  grad.addColorStop(0, "#ffffff3a"); grad.addColorStop(0.5, "#ffffff00"); grad.addColorStop(1, "#00000055");
  rr(c, x, y, w, h, h / 3); c.fillStyle = hue(name); c.fill(); c.fillStyle = grad; c.fill();
  c.strokeStyle = "#00000088"; c.lineWidth = 2; c.stroke();
}
export function drawField(c, n, x, y, w, h) { rr(c, x, y, w, h, 10); c.fillStyle = "#0e0e18"; c.fill(); c.strokeStyle = "#6a6a8a"; c.lineWidth = 2; c.stroke(); }
export function drawFigure(c, n, x, y, w, h) {
  const cx = x + w / 2, u = Math.min(w, h) / 10;
  c.fillStyle = "#c9b48a"; c.beginPath(); c.arc(cx, y + h * 0.18, u * 1.4, 0, Math.PI * 2); c.fill();
  c.fillStyle = "#5a6b8c"; rr(c, cx - u * 2, y + h * 0.3, u * 4, h * 0.38, u); c.fill();
  c.fillStyle = "#3a3a4a"; c.fillRect(cx - u * 1.6, y + h * 0.68, u * 1.2, h * 0.28); c.fillRect(cx + u * 0.4, y + h * 0.68, u * 1.2, h * 0.28);
  c.strokeStyle = "#ddd"; c.lineWidth = u * 0.5; c.beginPath(); c.moveTo(cx + u * 2.6, y + h * 0.25); c.lineTo(cx + u * 2.6, y + h * 0.7); c.stroke();
}
export function drawIcon(c, n, x, y, w, h, name) {
  if (name === "gem" || name === "coin") return drawCurrency(c, n, x, y, w, h, name === "coin" ? "gold" : "gem");
  if (Object.prototype.hasOwnProperty.call(iconPictures, name)) { iconPictures[name](c, x, y, w, h); return true; }
  // A symbol in a disc; a name with no symbol has no picture, and the fallback stands in (and is counted).
  const symbol = glyph(name);
  if (!symbol) return false;
  const r = Math.min(w, h) / 2;
  c.fillStyle = hue(name); c.beginPath(); c.arc(x + w / 2, y + h / 2, r, 0, Math.PI * 2); c.fill();
  c.fillStyle = "#fff"; c.font = "bold " + Math.round(r) + "px sans-serif"; c.textAlign = "center"; c.textBaseline = "middle";
  c.fillText(symbol, x + w / 2, y + h / 2);
}
// Icons drawn as pictures. An arrow in a box much wider than high (a fight-value pop) stands at its left end.
const iconPictures = {
  // The lucky wheel's needle: its hub on the top edge of its box (the wheel's middle it turns about) and a blade to the tip at the bottom.
  pointer: (c, x, y, w, h) => {
    const cx = x + w / 2, r = w / 2;
    c.lineJoin = "round";
    c.beginPath(); c.moveTo(cx - r * 0.55, y); c.lineTo(cx, y + h); c.lineTo(cx + r * 0.55, y); c.closePath();
    const gr = c.createLinearGradient(cx - r, 0, cx + r, 0); gr.addColorStop(0, "#f3d27a"); gr.addColorStop(1, "#b07a1c");
    c.fillStyle = gr; c.fill(); c.lineWidth = Math.max(2, w / 14); c.strokeStyle = "#15121c"; c.stroke();
    c.beginPath(); c.moveTo(cx, y + r * 0.6); c.lineTo(cx, y + h - r); c.strokeStyle = "rgba(255,255,255,0.55)"; c.lineWidth = Math.max(1.5, w / 20); c.stroke();
    disc(c, cx, y, r * 0.9); c.fillStyle = "#c0392b"; c.fill(); c.strokeStyle = "#15121c"; c.lineWidth = Math.max(2, w / 14); c.stroke();
    disc(c, cx, y, r * 0.35); c.fillStyle = "#ffe9a8"; c.fill();
  },
  // The lucky wheel: ten sectors of 36 degrees, sector i clockwise from straight down as the needle counts them,
  // in two alternating tones inside a gold rim with a stud at each sector's edge, round a plain middle plate.
  wheel: (c, x, y, w, h) => {
    const cx = x + w / 2, cy = y + h / 2, r = Math.min(w, h) / 2, rim = r * 0.9, step = Math.PI / 5;
    disc(c, cx, cy, r); const gr = c.createRadialGradient(cx, cy, rim, cx, cy, r);
    gr.addColorStop(0, "#8a6318"); gr.addColorStop(0.5, "#e8c76a"); gr.addColorStop(1, "#6b4a16");
    c.fillStyle = gr; c.fill(); c.lineWidth = Math.max(2, r / 60); c.strokeStyle = "#15121c"; c.stroke();
    for (let i = 0; i < 10; i++) {
      const a0 = Math.PI / 2 + i * step;
      c.beginPath(); c.moveTo(cx, cy); c.arc(cx, cy, rim, a0, a0 + step); c.closePath();
      c.fillStyle = i % 2 ? "#2f4a72" : "#4a3a78"; c.fill();
      c.strokeStyle = "#c9962c"; c.lineWidth = Math.max(2, r / 80); c.stroke();
    }
    for (let i = 0; i < 10; i++) {
      const a = Math.PI / 2 + i * step;
      disc(c, cx + Math.cos(a) * (rim + (r - rim) / 2), cy + Math.sin(a) * (rim + (r - rim) / 2), (r - rim) / 3);
      c.fillStyle = "#fff3b0"; c.fill();
    }
    // A plain plate in the middle the needle turns over.
    disc(c, cx, cy, r * 0.46); c.fillStyle = "#1e1a30"; c.fill(); c.strokeStyle = "#c9962c"; c.lineWidth = Math.max(2, r / 50); c.stroke();
  },
  // The run log: a closed book with a bookmark.
  log: (c, x, y, w, h) => unit(c, x, y, w, h, (u) => {
    rr(u, -32, -40, 64, 80, 6); u.fillStyle = "#7a4a2a"; u.fill(); u.lineWidth = 4; u.strokeStyle = "#15121c"; u.stroke();
    rr(u, -22, -40, 50, 72, 3); u.fillStyle = "#f3ead6"; u.fill();
    rr(u, -32, -40, 14, 80, 4); u.fillStyle = "#5a3420"; u.fill(); u.stroke();
    u.strokeStyle = "#8a6a3a"; u.lineWidth = 3; u.beginPath(); for (const ly of [-24, -12, 0, 12]) { u.moveTo(-10, ly); u.lineTo(20, ly); } u.stroke();
    poly(u, [10, 28, 20, 28, 20, 46, 15, 40, 10, 46]); u.fillStyle = "#c0392b"; u.fill();
  }),
  // The video offer: a screen with a play mark.
  video: (c, x, y, w, h) => unit(c, x, y, w, h, (u) => {
    rr(u, -44, -32, 88, 64, 10); u.fillStyle = "#2b2a3c"; u.fill(); u.lineWidth = 4; u.strokeStyle = "#e8c76a"; u.stroke();
    poly(u, [-12, -18, -12, 18, 20, 0]); u.fillStyle = "#ffffff"; u.fill(); u.lineWidth = 3; u.strokeStyle = "#15121c"; u.stroke();
    rr(u, -18, 34, 36, 8, 3); u.fillStyle = "#e8c76a"; u.fill();
  }),
  arrowup: (c, x, y, w, h) => arrowIcon(c, x, y, w, h, 1, "#4dba55"),
  arrowdown: (c, x, y, w, h) => arrowIcon(c, x, y, w, h, -1, "#e0483e"),
};
// The arrow's tip points up; dir -1 turns it down.
function arrowIcon(c, x, y, w, h, dir, col) {
  const side = Math.min(w, h), ax = w > h * 1.5 ? x : x + (w - side) / 2;
  unit(c, ax, y + (h - side) / 2, side, side, (u) => {
    u.scale(1, dir);
    poly(u, [0, -44, 36, 0, 14, 0, 14, 42, -14, 42, -14, 0, -36, 0]);
    u.fillStyle = col; u.fill(); u.lineWidth = 6; u.strokeStyle = "#15121c"; u.stroke();
  });
}
// Home menu symbols, the carousel arrows and the defeat mark.
const homeGlyphs = { mission: "\u2714", achievement: "\u2605", rank: "\u265B", setting: "\u2699", friend: "\u263A", loginreward: "\u2709",
  wheel: "\u2742", vip: "\u2666", notice: "\u2691", store: "$", pet: "\u2764", tower: "\u265C", monsterbook: "\u2620", invite: "+", advert: "\u25B7", share: "\u21EA", friendlist: "\u2630", left: "\u25C0", right: "\u25B6", skull: "\u2620" };
function glyph(name) { return { dice: "\u2684", spinner: "\u25CC" }[name] || homeGlyphs[name] || ""; }

// Screen flashes over the dungeon: "flash/claw" red slashes on a red edge, "flash/hit" and "flash/lowhp" a red edge glow.
export function drawFlash(c, n, x, y, w, h, name) {
  if (!["claw", "hit", "lowhp"].includes(name)) return false;
  const cx = x + w / 2, cy = y + h / 2, gr = c.createRadialGradient(cx, cy, Math.min(w, h) * 0.3, cx, cy, Math.max(w, h) * 0.7);
  gr.addColorStop(0, "rgba(200,0,0,0)"); gr.addColorStop(1, name === "lowhp" ? "rgba(200,0,0,0.55)" : "rgba(230,20,10,0.8)");
  c.fillStyle = gr; c.fillRect(x, y, w, h);
  if (name === "claw") {
    c.strokeStyle = "rgba(150,0,0,0.85)"; c.lineCap = "round"; c.lineWidth = Math.min(w, h) * 0.03;
    for (let i = -1; i <= 1; i++) { c.beginPath(); c.moveTo(cx - w * 0.25 + i * w * 0.12, cy - h * 0.2); c.lineTo(cx + w * 0.05 + i * w * 0.12, cy + h * 0.2); c.stroke(); }
  }
  return true;
}

// The direction pad: "pad/base" the ring its buttons stand on, "pad/held" the light over a held button,
// "pad/arrow" a button's arrow, pointing up until its node is turned the way the button walks.
export function drawPad(c, n, x, y, w, h, name) {
  if (name === "held") { rr(c, x, y, w, h, Math.min(w, h) / 4); c.fillStyle = "rgba(255,236,170,0.45)"; c.fill(); return; }
  if (name === "arrow") {
    unit(c, x, y, w, h, (u) => {
      u.lineJoin = "round";
      poly(u, [0, -40, 34, 18, 12, 18, 12, 38, -12, 38, -12, 18, -34, 18]);
      u.fillStyle = "rgba(255,255,255,0.9)"; u.fill(); u.lineWidth = 5; u.strokeStyle = "#15121c"; u.stroke();
    });
    return;
  }
  if (name !== "base") return false;
  unit(c, x, y, w, h, (u) => {
    disc(u, 0, 0, 48); u.fillStyle = "rgba(20,18,30,0.45)"; u.fill(); u.lineWidth = 2; u.strokeStyle = "rgba(201,150,44,0.7)"; u.stroke();
    disc(u, 0, 0, 6); u.fillStyle = "rgba(201,150,44,0.7)"; u.fill();
  });
}

// Constellations: "star/<type 0-11>" a ring of stars joined by lines, "star/light" the roulette's glow.
export function drawStar(c, n, x, y, w, h, name) {
  if (name === "light") {
    const cx = x + w / 2, cy = y + h / 2, gr = c.createRadialGradient(cx, cy, Math.min(w, h) * 0.2, cx, cy, Math.min(w, h) / 2);
    gr.addColorStop(0, "rgba(255,236,150,0.9)"); gr.addColorStop(1, "rgba(255,200,60,0)");
    c.fillStyle = gr; c.fillRect(x, y, w, h); return true;
  }
  const t = /^\d+$/.test(name) ? Number(name) : -1;
  if (t < 0 || t > 11) return false;
  unit(c, x, y, w, h, (u) => {
    disc(u, 0, 0, 44); u.fillStyle = "#1a1838"; u.fill(); u.lineWidth = 2; u.strokeStyle = "#8a7a4a"; u.stroke();
    const pts = [];
    for (let k = 0; k < 3 + (t % 4); k++) { const a = (k * 2.4 + t) % (Math.PI * 2), r = 14 + ((k * 7 + t * 5) % 20); pts.push([Math.cos(a) * r, Math.sin(a) * r]); }
    u.strokeStyle = "rgba(160,190,255,0.7)"; u.lineWidth = 2; u.beginPath(); pts.forEach((p, i) => (i ? u.lineTo(p[0], p[1]) : u.moveTo(p[0], p[1]))); u.stroke();
    for (const p of pts) { disc(u, p[0], p[1], 4); u.fillStyle = "#fff3b0"; u.fill(); }
  });
  return true;
}
