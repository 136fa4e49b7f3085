/*
 * Paints the town's floor cells and its buildings on a 2D context, picking the picture by name.
 * Both exported functions return false, with nothing painted, for a name they do not know. Ground
 * is drawn straight in the caller's coordinates, while buildings go through unit, so their
 * painters work in a 100 x 100 box with y growing downwards and the ground line at 45. Painters
 * layer parts back to front, so the order of calls decides what hides what. The context is the one
 * shared state: ink overwrites its fill, stroke and line width, so a style needed after ink has to
 * be set again.
 */
import { disc, ink, poly, rr, unit } from "./shapes.js?t=__TOKEN__";
import { glyphs } from "./glyphs.js?t=__TOKEN__";

// The town: ground cells and buildings as house fronts facing the camera.
// Building widths in world units (the box is square); the rest are 11 units.
export const TOWN_SIZES = { well: 2.6, tree: 5, lamp: 3.2, storage: 6, shop: 6 };
/**
 * The name is a kind with at most one digit; no digit counts as 0. There is no save and restore
 * here, so fill, stroke and line width stay changed for the caller.
 */
export function drawTownGround(c, n, x, y, w, h, name) {
  const m = /^(plaza|cobble|grass)(\d?)$/.exec(name);
  if (!m) return false;
  const v = Number(m[2] || 0);
  if (m[1] === "grass") {
    c.fillStyle = v ? "#5f9140" : "#5a8a3c"; c.fillRect(x, y, w, h);
    // Lines scale with the cell but never go below 1: a cell 80 wide gets 2, one 20 wide gets 1
    // instead of 0.5.
    c.strokeStyle = "rgba(30,70,20,0.5)"; c.lineWidth = Math.max(1, w / 40); c.beginPath();
    for (const [a, b] of [[0.2, 0.3], [0.6, 0.7], [0.75, 0.25]]) { c.moveTo(x + w * a, y + h * b); c.lineTo(x + w * (a + 0.04), y + h * (b - 0.1)); }
    c.stroke(); return true;
  }
  if (m[1] === "plaza") {
    c.fillStyle = "#cdbf9f"; c.fillRect(x, y, w, h);
    c.strokeStyle = "rgba(90,70,40,0.45)"; c.lineWidth = Math.max(1, w / 40);
    // Four slabs in a checker: two outlined here, two filled darker below. The 0.02 margin at the
    // cell's edge meets the neighbour's, giving the same 0.04 joint as between the slabs inside.
    c.strokeRect(x + w * 0.02, y + h * 0.02, w * 0.46, h * 0.46); c.strokeRect(x + w * 0.52, y + h * 0.52, w * 0.46, h * 0.46);
    c.fillStyle = "#bfae8a"; c.fillRect(x + w * 0.52, y + h * 0.02, w * 0.46, h * 0.46); c.fillRect(x + w * 0.02, y + h * 0.52, w * 0.46, h * 0.46);
    return true;
  }
  // The remainder keeps any digit inside the three tones: cobble4 gives 4 % 3 = 1, the second one.
  c.fillStyle = ["#9a8f80", "#938776", "#a09584"][v % 3]; c.fillRect(x, y, w, h);
  c.strokeStyle = "rgba(50,40,30,0.5)"; c.lineWidth = Math.max(1, w / 50);
  for (let i = 0; i < 3; i++) for (let j = 0; j < 3; j++) {
    // The middle row (j = 1) is shifted by 0.05 of the width, so the stones do not line up in a
    // strict grid.
    c.beginPath(); c.ellipse(x + w * (0.17 + 0.33 * i + (j % 2) * 0.05), y + h * (0.17 + 0.33 * j), w * 0.14, h * 0.12, 0, 0, Math.PI * 2); c.stroke();
  }
  return true;
}
// A roof over a front from left to right at the eaves' height, its ridge up to top.
function roof(u, l, r, eaves, top, col) {
  // The eaves stick out 4 units past the front on each side; top must be the smaller y, as y grows
  // downwards.
  poly(u, [l - 4, eaves, (l + r) / 2, top, r + 4, eaves]); ink(u, col, 2);
  u.strokeStyle = "rgba(0,0,0,0.25)"; u.lineWidth = 1.2;
  // Courses at a quarter, half and three quarters of the way up, each ending on the two slopes.
  // For the storage roof (-30, 30, 0, -28), k = 2 gives a line from -17 to 17 at y -14.
  for (let k = 1; k < 4; k++) { const t = k / 4; u.beginPath(); u.moveTo(l - 4 + ((l + r) / 2 - l + 4) * t, eaves + (top - eaves) * t); u.lineTo(r + 4 - (r + 4 - (l + r) / 2) * t, eaves + (top - eaves) * t); u.stroke(); }
}
function front(u, l, r, top, col) { rr(u, l, top, r - l, 45 - top, 1); ink(u, col, 2); }
function win(u, x, y, w, h, lit) { rr(u, x, y, w, h, 1.5); ink(u, lit ? "#ffd97a" : "#2a3450", 1.5); u.strokeStyle = "#3a2a1a"; u.lineWidth = 1.2; u.beginPath(); u.moveTo(x + w / 2, y); u.lineTo(x + w / 2, y + h); u.moveTo(x, y + h / 2); u.lineTo(x + w, y + h / 2); u.stroke(); }
/**
 * Here top is the peak of the arch, a half circle of radius w / 2, so the straight sides end at
 * top + w / 2. The gate's (-16, 32, 0) has its arc centred at (0, 16).
 */
function doorway(u, x, w, top, col) { u.beginPath(); u.moveTo(x, 45); u.lineTo(x, top + w / 2); u.arc(x + w / 2, top + w / 2, w / 2, Math.PI, 0); u.lineTo(x + w, 45); u.closePath(); ink(u, col, 2); }
// A hanging sign on a bracket with a picture on it.
function sign(u, x, y, glyph, col) {
  u.strokeStyle = "#2a1c10"; u.lineWidth = 2; u.beginPath(); u.moveTo(x - 9, y - 9); u.lineTo(x + 9, y - 9); u.moveTo(x - 6, y - 9); u.lineTo(x - 6, y - 6); u.moveTo(x + 6, y - 9); u.lineTo(x + 6, y - 6); u.stroke();
  rr(u, x - 9, y - 6, 18, 15, 3); ink(u, "#e8d2a0", 2);
  // The board runs from y - 6 to y + 9, so its middle is y + 1.5. The glyph must be a key of
  // glyphs, as the entry is called unchecked; restore keeps the small scale from reaching later
  // parts.
  u.save(); u.translate(x, y + 1.5); u.scale(0.13, 0.13); glyphs[glyph](u, col); u.restore();
}
/**
 * x and y are the foot of the pole; the pennant flies to the right from its top.
 */
function flag(u, x, y, col) { u.strokeStyle = "#3a2a1a"; u.lineWidth = 1.5; u.beginPath(); u.moveTo(x, y); u.lineTo(x, y - 14); u.stroke(); poly(u, [x, y - 14, x + 10, y - 11, x, y - 8]); ink(u, col, 1); }
/**
 * Keys are the exact names drawBuilding accepts. Each painter gets the context already centred and
 * scaled.
 */
const BUILDINGS = {
  explore: (u) => {
    // The dungeon gate: a stone arch over a dark stair, torches and banners.
    front(u, -40, 40, -8, "#8a8d96");
    u.fillStyle = "rgba(0,0,0,0.12)"; for (let i = 0; i < 5; i++) u.fillRect(-40, -2 + i * 9.5, 80, 1.2);
    poly(u, [-46, -8, -40, -22, 40, -22, 46, -8]); ink(u, "#6d707a", 2);
    for (const cx of [-40, -24, -8, 8, 24]) { rr(u, cx, -32, 10, 10, 1); ink(u, "#7a7d86", 2); }
    doorway(u, -16, 32, 0, "#120e14");
    u.fillStyle = "#2a2230"; for (let i = 0; i < 4; i++) u.fillRect(-14 + i * 2, 34 + i * 3, 28 - i * 4, 2);
    // A gradient is placed in drawing coordinates, so each torch needs its own. It fades to clear
    // at radius 9, the disc's edge, and is filled without ink, which would put a dark rim round
    // the glow.
    for (const sx of [-28, 28]) { rr(u, sx - 2, 8, 4, 10, 1); ink(u, "#5a3a1a", 1); const gr = u.createRadialGradient(sx, 5, 0, sx, 5, 9); gr.addColorStop(0, "rgba(255,220,120,1)"); gr.addColorStop(1, "rgba(255,140,40,0)"); u.fillStyle = gr; disc(u, sx, 5, 9); u.fill(); }
    for (const sx of [-36, 26]) { rr(u, sx, -6, 10, 16, 1); ink(u, "#8a2a2a", 1.5); }
    u.save(); u.translate(0, -14); u.scale(0.12, 0.12); glyphs.sword(u, "#e8e8f0"); u.restore();
  },
  storage: (u) => {
    front(u, -30, 30, 0, "#a0703c");
    u.strokeStyle = "rgba(40,20,10,0.5)"; u.lineWidth = 1.2; for (let i = -24; i < 30; i += 8) { u.beginPath(); u.moveTo(i, 0); u.lineTo(i, 45); u.stroke(); }
    roof(u, -30, 30, 0, -28, "#6a4a8a");
    rr(u, -14, 16, 28, 29, 1); ink(u, "#5a3a1c", 2); u.strokeStyle = "#3a2410"; u.lineWidth = 2; u.beginPath(); u.moveTo(-14, 16); u.lineTo(14, 45); u.moveTo(14, 16); u.lineTo(-14, 45); u.stroke();
    // Comes after the roof because it sits in the gable, which would cover it.
    win(u, -3, -16, 6, 6, true);
    for (const bx of [-27, 21]) { rr(u, bx, 33, 7, 12, 2); ink(u, "#8a5a2a", 1.5); }
    sign(u, 21, 10, "chest", "#c9962c");
  },
  shop: (u) => {
    front(u, -30, 30, -6, "#e6d4b0");
    u.strokeStyle = "#6a4a2a"; u.lineWidth = 2.5; u.beginPath(); u.moveTo(-30, 12); u.lineTo(30, 12); u.moveTo(-10, -6); u.lineTo(-10, 12); u.moveTo(10, -6); u.lineTo(10, 12); u.stroke();
    roof(u, -30, 30, -6, -32, "#b0402a");
    // Six panels of 10.7 reach from -32 to 32.2, about 2 units past the front on each side.
    for (let i = 0; i < 6; i++) { poly(u, [-32 + i * 10.7, 14, -21.3 + i * 10.7, 14, -21.3 + i * 10.7, 20, -32 + i * 10.7, 20]); ink(u, i % 2 ? "#f4f0e8" : "#3a8a5a", 1); }
    win(u, -26, 3, 10, 8, true); win(u, 16, 3, 10, 8, true);
    rr(u, -24, 26, 48, 8, 1); ink(u, "#8a5a2a", 1.5);
    for (const [px, col] of [[-16, "#e04a4a"], [-4, "#4a7ae0"], [8, "#e04a4a"], [18, "#4a7ae0"]]) { u.save(); u.translate(px, 22); u.scale(0.07, 0.07); glyphs.potion(u, col); u.restore(); }
    doorway(u, -6, 12, 34, "#5a3a1c");
    sign(u, -21, -14, "coin", "#f0c040");
  },
  blacksmith: (u) => {
    front(u, -40, 40, -4, "#7a6e66");
    // Odd rows shift by 6, half the 12-unit step, so the joints alternate like laid brick.
    u.fillStyle = "rgba(0,0,0,0.1)"; for (let i = 0; i < 5; i++) for (let j = 0; j < 7; j++) u.fillRect(-40 + j * 12 + (i % 2) * 6, 0 + i * 9, 10, 1.2);
    // Must precede the roof, which hides the chimney's foot: the foot is at y -10, while the slope
    // there runs from -17 (x 22) to about -11 (x 32).
    rr(u, 22, -40, 10, 30, 1); ink(u, "#5a4e48", 2);
    // The top puff reaches y -65, above the box's edge at -50; unit sets no clip that would cut
    // it.
    u.fillStyle = "rgba(200,200,210,0.55)"; for (const [sx, sy, sr] of [[27, -44, 5], [31, -51, 6], [26, -58, 7]]) { disc(u, sx, sy, sr); u.fill(); }
    roof(u, -40, 40, -4, -30, "#3a3f4a");
    doorway(u, -30, 22, 6, "#2a1a12");
    const gr = u.createRadialGradient(-19, 30, 1, -19, 30, 14); gr.addColorStop(0, "rgba(255,160,60,0.95)"); gr.addColorStop(1, "rgba(255,90,20,0)"); u.fillStyle = gr; disc(u, -19, 30, 14); u.fill();
    win(u, 6, 8, 12, 10, true); win(u, 24, 8, 12, 10, false);
    poly(u, [2, 34, 30, 34, 26, 38, 20, 38, 22, 45, 10, 45, 12, 38, 6, 38]); ink(u, "#2a2a30", 1.5);
    sign(u, -30, -12, "axe", "#8a8f9c");
  },
  mine: (u) => {
    u.beginPath(); u.moveTo(-48, 45); u.bezierCurveTo(-44, -10, -20, -36, 4, -34); u.bezierCurveTo(30, -32, 46, -6, 48, 45); u.closePath(); ink(u, "#7a6a58", 2);
    u.fillStyle = "rgba(255,255,255,0.12)"; for (const [rx, ry, rw] of [[-26, -6, 10], [14, -16, 12], [26, 10, 8], [-34, 20, 7]]) { u.beginPath(); u.ellipse(rx, ry, rw, rw * 0.5, 0, 0, Math.PI * 2); u.fill(); }
    u.beginPath(); u.moveTo(-16, 45); u.lineTo(-16, 10); u.quadraticCurveTo(0, -2, 16, 10); u.lineTo(16, 45); u.closePath(); ink(u, "#141018", 2);
    for (const px of [-19, 16]) { rr(u, px, 8, 4, 37, 1); ink(u, "#8a5a2a", 1.5); }
    // Drawn after the posts to cover their tops: they start at y 8, the beam ends at 9.
    rr(u, -21, 4, 42, 5, 1); ink(u, "#8a5a2a", 1.5);
    u.strokeStyle = "#5a4a3a"; u.lineWidth = 2; u.beginPath(); u.moveTo(-10, 45); u.lineTo(-6, 28); u.moveTo(10, 45); u.lineTo(6, 28); u.stroke();
    rr(u, 22, 32, 18, 9, 2); ink(u, "#6a6a72", 1.5); u.fillStyle = "#2a2a30"; disc(u, 26, 43, 2.5); u.fill(); disc(u, 36, 43, 2.5); u.fill();
    u.fillStyle = "#e8c76a"; disc(u, 27, 31, 2.5); u.fill(); u.fillStyle = "#7ac0e8"; disc(u, 33, 30, 2.5); u.fill();
    sign(u, -28, 22, "drill", "#8a8f9c");
  },
  ruled: (u) => {
    // The star-gazers' tower: a round tower under a dome with a glass.
    rr(u, -36, 10, 72, 35, 1); ink(u, "#4a4a7a", 2);
    roof(u, -36, 36, 10, -6, "#2a2a5a");
    // The tower follows the roof so that it stands in front and hides the ridge.
    rr(u, -14, -26, 28, 71, 2); ink(u, "#5a5a92", 2);
    u.beginPath(); u.arc(0, -26, 16, Math.PI, 0); u.closePath(); ink(u, "#2e3a7a", 2);
    // The negative angle leans the tube's upper end to the left, out past the dome's peak at -42.
    u.save(); u.translate(6, -34); u.rotate(-0.6); rr(u, -2.5, -14, 5, 16, 1); ink(u, "#c9962c", 1.5); u.restore();
    for (const [sx, sy] of [[-8, -34], [4, -30], [-2, -38]]) { u.fillStyle = "#ffe37a"; disc(u, sx, sy, 1.2); u.fill(); }
    win(u, -5, -12, 10, 12, true); doorway(u, -6, 12, 30, "#1c1c34");
    win(u, -30, 20, 8, 8, true); win(u, 22, 20, 8, 8, true);
    sign(u, -24, 2, "star", "#ffd94a");
  },
  arena: (u) => {
    u.beginPath(); u.moveTo(-46, 45); u.lineTo(-46, -6); u.quadraticCurveTo(0, -22, 46, -6); u.lineTo(46, 45); u.closePath(); ink(u, "#b89a72", 2);
    // The fourth arch spans -4 to 4, the middle of the wall, and is darker as the main gate.
    for (let i = 0; i < 7; i++) { const ax = -40 + i * 12; u.beginPath(); u.moveTo(ax, 45); u.lineTo(ax, 28); u.arc(ax + 4, 28, 4, Math.PI, 0); u.lineTo(ax + 8, 45); u.closePath(); ink(u, i === 3 ? "#1a1410" : "#5a4430", 1.5); }
    for (let i = 0; i < 8; i++) { const ax = -41 + i * 11; u.beginPath(); u.moveTo(ax, 18); u.lineTo(ax, 8); u.arc(ax + 3, 8, 3, Math.PI, 0); u.lineTo(ax + 6, 18); u.closePath(); ink(u, "#6a523a", 1.2); }
    u.strokeStyle = "rgba(60,40,20,0.5)"; u.lineWidth = 1.5; u.beginPath(); u.moveTo(-46, 22); u.quadraticCurveTo(0, 18, 46, 22); u.stroke();
    // The inner poles stand 6 higher to follow the curved wall top, which is near -8 at x 40 and
    // -13 at x 14.
    for (const [fx, col] of [[-40, "#c03a3a"], [-14, "#3a6ac0"], [14, "#c03a3a"], [40, "#3a6ac0"]]) flag(u, fx, -8 - (fx === -14 || fx === 14 ? 6 : 0), col);
    u.save(); u.translate(0, -2); u.scale(0.1, 0.1); glyphs.shield(u, "#c03a3a"); u.restore();
  },
  well: (u) => {
    u.beginPath(); u.ellipse(0, 34, 40, 12, 0, 0, Math.PI * 2); ink(u, "#9a9aa6", 2);
    u.beginPath(); u.ellipse(0, 32, 33, 8, 0, 0, Math.PI * 2); u.fillStyle = "#4a8ad0"; u.fill();
    rr(u, -6, -2, 12, 32, 2); ink(u, "#a8a8b4", 2);
    u.beginPath(); u.ellipse(0, -2, 16, 5, 0, 0, Math.PI * 2); ink(u, "#a8a8b4", 2);
    // Both jets end at x 24 either side, y 30, inside the water's ellipse.
    u.strokeStyle = "rgba(190,225,255,0.9)"; u.lineWidth = 2.5; u.beginPath(); u.moveTo(0, -8); u.quadraticCurveTo(-18, -16, -24, 30); u.moveTo(0, -8); u.quadraticCurveTo(18, -16, 24, 30); u.stroke();
    u.fillStyle = "rgba(255,255,255,0.6)"; u.beginPath(); u.ellipse(-12, 31, 7, 2, 0, 0, Math.PI * 2); u.fill();
  },
  tree: (u) => {
    rr(u, -4, 10, 8, 35, 2); ink(u, "#6a4a2a", 2);
    // The crown hides the trunk's top, and each later disc covers the outlines beneath it.
    for (const [tx, ty, tr, col] of [[0, -6, 26, "#3e7a34"], [-14, 6, 18, "#468a3a"], [14, 4, 18, "#3a7030"], [0, -22, 16, "#4e9440"]]) { disc(u, tx, ty, tr); ink(u, col, 2); }
  },
  lamp: (u) => {
    rr(u, -2, -20, 4, 65, 1); ink(u, "#2a2a32", 1.5); rr(u, -8, 40, 16, 5, 1); ink(u, "#2a2a32", 1.5);
    poly(u, [-8, -22, 8, -22, 5, -36, -5, -36]); ink(u, "#ffe09a", 1.5); poly(u, [-10, -36, 10, -36, 0, -44]); ink(u, "#2a2a32", 1.5);
    // The glow comes last so that it tints the lantern too; its centre, y -29, is the middle of
    // the glass.
    const gr = u.createRadialGradient(0, -29, 1, 0, -29, 20); gr.addColorStop(0, "rgba(255,230,150,0.6)"); gr.addColorStop(1, "rgba(255,200,100,0)"); u.fillStyle = gr; disc(u, 0, -29, 20); u.fill();
  },
};
/**
 * The smaller side sets the scale: a 200 x 150 box gives 1.5, which puts the ground line at 75 +
 * 45 * 1.5 = 142.5 from the top. The context's state is restored afterwards, unlike in
 * drawTownGround.
 */
export function drawBuilding(c, n, x, y, w, h, name) {
  const art = BUILDINGS[name];
  if (!art) return false;
  unit(c, x, y, w, h, art);
  return true;
}
