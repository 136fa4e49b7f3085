/*
 * Paints the cells and figures of the dungeon grid, from floors and walls to monsters, heroes and
 * pets. Each draw function takes a canvas, a box and a variant name, and the name alone picks the
 * look, so the same name gives the same picture. Apart from the two floors, which accept any name,
 * a name that fits no variant returns false before anything is painted. Tiles fill the box
 * directly, figures are painted through unit in coordinates around a middle of 0, and single
 * glyphs go to glyphSprite, whose result is handed back. Within a picture the order of steps is
 * the depth: later shapes cover earlier ones.
 */
import { QUALITY, disc, hash, ink, poly, rr, shade, unit } from "./shapes.js?t=__TOKEN__";
import { glyphSprite, glyphs } from "./glyphs.js?t=__TOKEN__";

// World sprites by family; each draws in a box like any sprite, the grid maps the box onto a cell.
const FLOORS = ["#8d633e", "#815a38", "#976d45", "#875f3b"];
/**
 * Keyed by whole name. drawMonster looks here first, and also refuses a marked name whose model
 * part is one of these keys.
 */
const MONSTERS = { normal: "#8a9a3a", elite: "#c0702a", rare: "#3a8ac0", boss: "#b02a3a", key: "#d0b030", door: "#7a4ab0", mine: "#7a7a8a", spawn: "#5a8a5a" };
/**
 * The shared top of walls and lamps. Being lit changes just the bright top-left end of the
 * diagonal gradient; the dark end and the pale inner line, set in by 8% of the box, stay the same.
 */
function wallTop(c, x, y, w, h, lit) {
  const gr = c.createLinearGradient(x, y, x + w, y + h);
  gr.addColorStop(0, lit ? "#7d8fb0" : "#5d6d8c"); gr.addColorStop(1, "#3f4c66");
  c.fillStyle = gr; c.fillRect(x, y, w, h);
  c.strokeStyle = "rgba(200,220,255,0.25)"; c.lineWidth = Math.max(1, w / 30); c.strokeRect(x + w * 0.08, y + h * 0.08, w * 0.84, h * 0.84);
}
export function drawFloor(c, n, x, y, w, h, name) {
  // A name that is not a number becomes NaN, and NaN | 0 is 0, so it draws as the first floor.
  // Larger numbers wrap for the colour: 6 takes FLOORS[2].
  const v = Number(name) | 0, col = FLOORS[v % FLOORS.length];
  c.fillStyle = col; c.fillRect(x, y, w, h);
  c.strokeStyle = "rgba(30,16,8,0.55)"; c.lineWidth = Math.max(1, w / 28); c.strokeRect(x, y, w, h);
  c.fillStyle = "rgba(255,220,160,0.10)";
  // Odd numbers carry the light patch at the upper left, even ones at the lower right, so
  // neighbouring tiles look less alike.
  if (v % 2) c.fillRect(x + w * 0.12, y + h * 0.12, w * 0.36, h * 0.3); else c.fillRect(x + w * 0.5, y + h * 0.55, w * 0.38, h * 0.3);
  // Here the number is not wrapped: each step moves the scratch right by 0.15 of the width. Number
  // 3 runs from 0.65 to 0.8 of the width, and up to 4 the scratch ends inside the box.
  c.strokeStyle = "rgba(30,16,8,0.35)"; c.beginPath(); c.moveTo(x + w * (0.2 + 0.15 * v), y + h * 0.6); c.lineTo(x + w * (0.35 + 0.15 * v), y + h * 0.8); c.stroke();
  return true;
}
// A danger area's floor: the floor under a red veil with a red rim, seen at any size.
export function drawDanger(c, n, x, y, w, h, name) {
  // The floor has to come first: it fills the whole box opaquely and would hide the veil and the
  // rim.
  drawFloor(c, n, x, y, w, h, name);
  c.fillStyle = "rgba(215,30,30,0.5)"; c.fillRect(x, y, w, h);
  // A stroke lies half on each side of its path, so the path is set in by half the line width to
  // keep the rim inside the box. With w = 56 the line is 4 wide, its path starts 2 in, and the rim
  // covers 0 to 4.
  c.strokeStyle = "rgba(255,70,60,0.95)"; c.lineWidth = Math.max(2, w / 14); c.strokeRect(x + c.lineWidth / 2, y + c.lineWidth / 2, w - c.lineWidth, h - c.lineWidth);
  return true;
}
/**
 * "build" is tested before the digits because it would fail that test. A number is only checked,
 * not used: "0" and "7" give the same wall.
 */
export function drawWall(c, n, x, y, w, h, name) {
  if (name === "build") { wallTop(c, x, y, w, h, false); unit(c, x, y, w, h, (u) => { rr(u, -30, -30, 60, 60, 6); ink(u, "#8a6a4a"); }); return true; }
  if (!/^\d+$/.test(name)) return false;
  wallTop(c, x, y, w, h, false); return true;
}
export function drawLamp(c, n, x, y, w, h, name) {
  if (!/^\d+$/.test(name)) return false;
  wallTop(c, x, y, w, h, true);
  // The glow ends at half the box's width with the same warm hue at zero opacity, so filling the
  // whole box leaves the lit wall visible in the corners.
  const gr = c.createRadialGradient(x + w / 2, y + h / 2, 0, x + w / 2, y + h / 2, w * 0.5);
  gr.addColorStop(0, "rgba(255,210,110,0.95)"); gr.addColorStop(1, "rgba(255,170,60,0)");
  c.fillStyle = gr; c.fillRect(x, y, w, h); return true;
}
export function drawDoor(c, n, x, y, w, h, name) {
  if (name !== "locked" && name !== "open") return false;
  unit(c, x, y, w, h, (u) => {
    // The arc runs from π to 0 over the top. Its radius of 30 around x = 0 meets both door posts
    // at x = ±30; widening the door means changing both.
    u.beginPath(); u.moveTo(-30, 46); u.lineTo(-30, -20); u.arc(0, -20, 30, Math.PI, 0); u.lineTo(30, 46); u.closePath(); ink(u, name === "open" ? "#2a1a10" : "#8a5a30");
    // The lock is drawn after the door leaf so that it lies on it. The save and restore keep its
    // shift and scale from reaching anything drawn later.
    if (name === "locked") { u.save(); u.translate(0, 12); u.scale(0.35, 0.35); glyphs.padlock(u, "#c9962c"); u.restore(); }
  });
  return true;
}
/**
 * For each named chest, the glyph and the colour that glyphSprite is given. Names not listed here
 * must be "open", "broken" or a single digit.
 */
const CHESTS = { bag: ["purse", "#f0c040"], pot: ["material", "#c9962c"], friend: ["chest", "#e05ab0"] };
// A used chest stays where it stood, opened: its lid thrown back over a dark, empty inside.
function openChest(u) {
  // The lid goes first and its dark lining over it; the box, the dark opening and the metal band
  // then follow from back to front.
  u.beginPath(); u.moveTo(-38, -8); u.lineTo(-34, -42); u.quadraticCurveTo(0, -56, 34, -42); u.lineTo(38, -8); u.closePath(); ink(u, "#a06a38");
  u.fillStyle = "#5a3a20"; u.beginPath(); u.moveTo(-30, -12); u.lineTo(-27, -36); u.quadraticCurveTo(0, -46, 27, -36); u.lineTo(30, -12); u.closePath(); u.fill();
  rr(u, -40, -6, 80, 40, 4); ink(u, "#8a5a30");
  u.fillStyle = "#1d130b"; u.fillRect(-35, -4, 70, 11);
  u.fillStyle = "#c9962c"; u.fillRect(-40, 8, 80, 4);
}
// A broken pot: its shards and a band of its rim on the floor where it stood.
function brokenPot(u) {
  // Each shard is a flat list of x, y pairs for poly, all resting on y = 40.
  for (const [pts, col] of [[[-42, 40, -34, 12, -14, 20, -18, 40], "#a07a50"], [[-8, 40, 0, 4, 20, 12, 16, 40], "#8f6c45"], [[22, 40, 30, 20, 44, 28, 42, 40], "#a07a50"]]) { poly(u, pts); ink(u, col, 2); }
  u.strokeStyle = "#c9962c"; u.lineWidth = 5; u.beginPath(); u.moveTo(-30, 32); u.lineTo(-22, 22); u.moveTo(4, 30); u.lineTo(10, 16); u.stroke();
}
export function drawChestSprite(c, n, x, y, w, h, name) {
  if (name === "open") { unit(c, x, y, w, h, openChest); return true; }
  if (name === "broken") { unit(c, x, y, w, h, brokenPot); return true; }
  if (CHESTS[name]) return glyphSprite(c, x, y, w, h, CHESTS[name][0], CHESTS[name][1]);
  if (!/^\d$/.test(name)) return false;
  // Only one digit gets this far, and the five colours repeat: "7" gives index 2, the same as "2".
  return glyphSprite(c, x, y, w, h, "chest", ["#c9962c", "#cfd3dc", "#e8c76a", "#a273d3", "#e56e0a"][Number(name) % 5]);
}
export function drawPortal(c, n, x, y, w, h, name) {
  const col = { exit: "#6ad0ff", near: "#6affc0", gate: "#b08aff" }[name];
  if (!col) return false;
  unit(c, x, y, w, h, (u) => {
    // The white core turns into the portal's colour at 0.4 of the way and fades to nothing at
    // radius 44, so the glow has no hard edge at top and bottom. The ring is stroked afterwards to
    // stay sharp above it.
    const gr = u.createRadialGradient(0, 10, 4, 0, 10, 44); gr.addColorStop(0, "#fff"); gr.addColorStop(0.4, col); gr.addColorStop(1, "rgba(0,0,0,0)");
    u.fillStyle = gr; u.beginPath(); u.ellipse(0, 10, 40, 44, 0, 0, Math.PI * 2); u.fill();
    u.lineWidth = 5; u.strokeStyle = col; u.beginPath(); u.ellipse(0, 10, 30, 38, 0, 0, Math.PI * 2); u.stroke();
  });
  return true;
}
export function drawTrap(c, n, x, y, w, h, name) {
  if (name !== "spikes") return false;
  unit(c, x, y, w, h, (u) => { for (const sx of [-24, 0, 24]) { poly(u, [sx - 10, 40, sx, 0, sx + 10, 40]); ink(u, "#b8bcc8", 2); } });
  return true;
}
// "mana": the basin full of blue water; "dry": the same basin drunk empty, its bottom cracked.
export function drawPool(c, n, x, y, w, h, name) {
  if (name !== "mana" && name !== "dry") return false;
  unit(c, x, y, w, h, (u) => {
    // The stone basin is common to both states; only what fills the smaller ellipse inside it
    // differs.
    u.beginPath(); u.ellipse(0, 24, 42, 20, 0, 0, Math.PI * 2); ink(u, "#6a6a7a");
    if (name === "dry") {
      u.beginPath(); u.ellipse(0, 22, 34, 14, 0, 0, Math.PI * 2); u.fillStyle = "#5a4a3a"; u.fill();
      u.strokeStyle = "#2a2018"; u.lineWidth = 2; u.beginPath();
      u.moveTo(-22, 18); u.lineTo(-8, 24); u.lineTo(2, 16); u.lineTo(16, 26); u.moveTo(-8, 24); u.lineTo(-12, 32); u.moveTo(2, 16); u.lineTo(8, 10);
      u.stroke();
      // Leaves the painting callback only, so drawPool still returns true. Without it the water
      // below, an ellipse of the same size, would cover the cracks.
      return;
    }
    u.beginPath(); u.ellipse(0, 22, 34, 14, 0, 0, Math.PI * 2); u.fillStyle = "#3a7ae0"; u.fill();
    u.fillStyle = "rgba(200,230,255,0.7)"; u.beginPath(); u.ellipse(-10, 18, 10, 4, 0, 0, Math.PI * 2); u.fill();
  });
  return true;
}
export function drawRune(c, n, x, y, w, h, name) {
  const col = { status: "#7ee0ff", hidden: "#8a7ac0", switch: "#ffd94a", crack: "#a08060", arrival: "#b8c4d4" }[name];
  if (!col) return false;
  unit(c, x, y, w, h, (u) => {
    // The crack is drawn upright in the box, without the flattening that the other runes get. The
    // return ends just the callback; drawRune still reports true.
    if (name === "crack") { u.strokeStyle = "#2a1a10"; u.lineWidth = 5; u.beginPath(); u.moveTo(-30, 20); u.lineTo(-6, 0); u.lineTo(4, 24); u.lineTo(30, 4); u.stroke(); return; }
    // A teleport's landing pad: a stone ring flat on the floor, four marks pointing in; no glow, nothing to step into.
    if (name === "arrival") {
      // The scale is set before the shift, so the shift is scaled too: 50 × 0.45 puts the centre
      // at y = 22.5. The ring of radius 36 becomes an ellipse 32.4 by 16.2, which looks flat on
      // the floor.
      u.save(); u.scale(0.9, 0.45); u.translate(0, 50);
      // Both strokes follow the one circle that disc left as the path. The coloured line, 5 wide
      // over a dark one of 10, leaves a dark edge of 2.5 on each side.
      disc(u, 0, 0, 36); u.lineWidth = 10; u.strokeStyle = "#15121c"; u.stroke(); u.lineWidth = 5; u.strokeStyle = col; u.stroke();
      // One triangle with its tip towards the centre, turned by a quarter each time; the save and
      // restore stop the turns from adding up.
      for (let i = 0; i < 4; i++) { u.save(); u.rotate(i * Math.PI / 2); poly(u, [-9, -34, 0, -20, 9, -34]); ink(u, col, 2); u.restore(); }
      u.restore(); return;
    }
    u.save(); u.scale(0.8, 0.45); u.translate(0, 50); glyphs.sigil(u, col); u.restore();
  });
  return true;
}
// A monster's own figure, "MODEL" or "MODEL-MARK" ("m007", "m012-elite"): the model picks one of the
// shapes and a tone (its number, or a hash of another name), the mark shows how it is met: "elite"
// and "boss" with an aura (the boss bigger and crowned), "rare", "key", "door" and "mine" with a badge.
// The older kind names ("normal", "elite", …) still draw the horned figure in the kind's colour.
const MONSTER_TONES = ["#8a9a3a", "#c0702a", "#3a8ac0", "#b02a3a", "#7a4ab0", "#3aa08a", "#a0603a", "#6a7a9a", "#c04a8a", "#5a8a3a", "#b0a03a"];
/**
 * Must match the number of entries in MONSTER_BODIES: a body beyond this count is not picked by
 * monsterLook. Changing it also gives most existing models another shape.
 */
export const MONSTER_SHAPES = 6;
/**
 * "m007" gives k = 7: shape 7 % 6 = 1, the beetle, and tone 28 % 11 = 6. Leading zeros do not
 * count, so "m7" looks the same. Since 4 shares no factor with the 11 tones, following numbers run
 * through all of them, and a pair of shape and tone returns only after 66 numbers. k has to be a
 * whole number from 0 up, as a negative remainder would miss both tables.
 */
export function monsterLook(model) {
  const m = /^m(\d+)$/.exec(model), k = m ? Number(m[1]) : hash(model);
  return [k % MONSTER_SHAPES, MONSTER_TONES[(k * 4) % MONSTER_TONES.length]];
}
export function drawMonster(c, n, x, y, w, h, name) {
  const col = MONSTERS[name];
  // Kind names are settled before the pattern below, which "elite" or "boss" would also match as a
  // model name.
  if (col) return monsterFigure(c, x, y, w, h, col, name === "boss" ? 1.15 : 1);
  const m = /^([a-z][a-z0-9_]*)(?:-(elite|rare|boss|key|door|mine))?$/.exec(name);
  // Refuses a kind name with a mark, such as "boss-elite", along with names the pattern rejects:
  // capitals, or an unlisted mark as in "m007-spawn".
  if (!m || MONSTERS[m[1]]) return false;
  const [shape, tone] = monsterLook(m[1]);
  return modelFigure(c, x, y, w, h, shape, tone, m[2] || "");
}
/**
 * The first item must be the name of a function in glyphs, because modelFigure calls it directly.
 * "elite", "boss" and no mark have no entry and so get no badge.
 */
const BADGES = { rare: ["star", "#7ad0ff"], key: ["key", "#e8c040"], door: ["padlock", "#c9962c"], mine: ["drill", "#b8bcc8"] };
export function modelFigure(c, x, y, w, h, shape, tone, mark) {
  unit(c, x, y, w, h, (u) => {
    // The aura is painted before the body, to lie behind it, and outside the scaling below, so it
    // has the same size for both marks.
    if (mark === "elite" || mark === "boss") {
      const gr = u.createRadialGradient(0, 6, 8, 0, 6, 52), glow = mark === "boss" ? "255,70,50" : "255,200,70";
      gr.addColorStop(0, "rgba(" + glow + ",0.55)"); gr.addColorStop(1, "rgba(" + glow + ",0)");
      u.fillStyle = gr; u.beginPath(); u.ellipse(0, 6, 50, 50, 0, 0, Math.PI * 2); u.fill();
    }
    u.save();
    const big = mark === "boss" ? 1.18 : mark === "elite" ? 1.06 : 1;
    // Scales about the point (0, 44), so the feet stay on the ground while the figure grows
    // upwards. For a boss, y = -40 becomes 44 - 1.18 × 84, about -55, and y = 44 stays 44.
    u.translate(0, 44); u.scale(big, big); u.translate(0, -44);
    // The remainder lets a direct caller pass a shape number past the last body. The crown or
    // spike follows under the same scaling, so it stays seated on the head.
    MONSTER_BODIES[shape % MONSTER_BODIES.length](u, tone);
    if (mark === "boss") { poly(u, [-18, -44, -18, -58, -9, -50, 0, -62, 9, -50, 18, -58, 18, -44]); ink(u, "#f0c040", 2); }
    if (mark === "elite") { poly(u, [-8, -46, 0, -58, 8, -46]); ink(u, "#f0c040", 2); }
    u.restore();
    const badge = BADGES[mark];
    // Drawn after the restore, in the box's upper right corner, over whatever part of the body
    // reaches there.
    if (badge) { u.save(); disc(u, 30, -34, 15); ink(u, "#1d1a28", 2); u.translate(30, -34); u.scale(0.24, 0.24); glyphs[badge[0]](u, badge[1]); u.restore(); }
  });
  return true;
}
/**
 * dx is the distance of each eye from the middle line, not between the eyes. Both eyeballs are
 * filled before the pupils, whose radius is 0.42 of r; without a colour the eyeballs are yellow.
 */
function eyes(u, y, dx, r, col) {
  u.fillStyle = col || "#ffe37a"; disc(u, -dx, y, r); u.fill(); disc(u, dx, y, r); u.fill();
  u.fillStyle = "#15121c"; disc(u, -dx, y, r * 0.42); u.fill(); disc(u, dx, y, r * 0.42); u.fill();
}
// The bodies by shape, each standing on y = 44 of the unit box: horned, beetle, bat, ghost, slime, golem.
const MONSTER_BODIES = [
  (u, col) => {
    u.beginPath(); u.moveTo(-30, 44); u.bezierCurveTo(-40, -10, -26, -40, 0, -40); u.bezierCurveTo(26, -40, 40, -10, 30, 44); u.closePath(); ink(u, col);
    poly(u, [-24, -30, -34, -52, -12, -38]); ink(u, shade(col, -0.3), 2); poly(u, [24, -30, 34, -52, 12, -38]); ink(u, shade(col, -0.3), 2);
    eyes(u, -14, 11, 6);
    u.strokeStyle = "#15121c"; u.lineWidth = 3; u.beginPath(); u.moveTo(-12, 8); u.lineTo(-4, 2); u.lineTo(4, 8); u.lineTo(12, 2); u.stroke();
  },
  (u, col) => {
    u.strokeStyle = "#15121c"; u.lineWidth = 4;
    // k mirrors the three legs to the other side. They start at x = ±24, inside the shell of half
    // width 32 that is painted next and hides their inner ends.
    for (const k of [-1, 1]) for (const ly of [8, 20, 32]) { u.beginPath(); u.moveTo(k * 24, ly); u.lineTo(k * 42, ly - 6); u.lineTo(k * 46, ly + 10); u.stroke(); }
    u.beginPath(); u.ellipse(0, 18, 32, 26, 0, 0, Math.PI * 2); ink(u, col);
    u.strokeStyle = shade(col, -0.4); u.lineWidth = 3; u.beginPath(); u.moveTo(0, -6); u.lineTo(0, 42); u.stroke();
    disc(u, 0, -14, 15); ink(u, shade(col, -0.35));
    poly(u, [-10, -24, -20, -40, -4, -28]); ink(u, shade(col, -0.5), 2); poly(u, [10, -24, 20, -40, 4, -28]); ink(u, shade(col, -0.5), 2);
    eyes(u, -16, 6, 4, "#ff6a4a");
  },
  (u, col) => {
    // The wings come before the body, which covers their roots at x = ±10.
    for (const k of [-1, 1]) { poly(u, [k * 10, -10, k * 48, -30, k * 40, -6, k * 46, 8, k * 30, 2, k * 26, 18, k * 10, 12]); ink(u, shade(col, -0.25), 2); }
    u.beginPath(); u.ellipse(0, 4, 16, 24, 0, 0, Math.PI * 2); ink(u, col);
    poly(u, [-12, -14, -14, -34, -4, -20]); ink(u, col, 2); poly(u, [12, -14, 14, -34, 4, -20]); ink(u, col, 2);
    eyes(u, -6, 6, 4, "#ff4a4a");
    u.strokeStyle = "#15121c"; u.lineWidth = 3; u.beginPath(); u.moveTo(-8, 30); u.lineTo(-6, 44); u.moveTo(8, 30); u.lineTo(6, 44); u.stroke();
  },
  (u, col) => {
    u.beginPath(); u.moveTo(-30, 40); u.lineTo(-30, -8); u.arc(0, -8, 30, Math.PI, 0); u.lineTo(30, 40);
    // The ragged hem: four curves, each 15 wide, from x = 30 through 15, 0 and -15 to -30, where
    // the left side begins. The count and the width must together make 60.
    for (let k = 0; k < 4; k++) u.quadraticCurveTo(22 - k * 15, 50, 15 - k * 15, 40);
    // Multiplying, rather than setting, keeps an opacity the context already has, such as that of
    // a minimap cell. It is divided back before the eyes and mouth, which are not thinned.
    u.closePath(); u.globalAlpha *= 0.9; ink(u, col); u.globalAlpha /= 0.9;
    u.fillStyle = "#15121c"; u.beginPath(); u.ellipse(-11, -10, 7, 10, 0, 0, Math.PI * 2); u.fill(); u.beginPath(); u.ellipse(11, -10, 7, 10, 0, 0, Math.PI * 2); u.fill();
    u.beginPath(); u.ellipse(0, 14, 6, 8, 0, 0, Math.PI * 2); u.fill();
  },
  (u, col) => {
    u.beginPath(); u.moveTo(0, -34); u.bezierCurveTo(20, -12, 42, 10, 40, 30); u.quadraticCurveTo(38, 46, 0, 46); u.quadraticCurveTo(-38, 46, -40, 30); u.bezierCurveTo(-42, 10, -20, -12, 0, -34); u.closePath(); ink(u, col);
    u.fillStyle = "rgba(255,255,255,0.3)"; u.beginPath(); u.ellipse(-16, 10, 6, 12, -0.4, 0, Math.PI * 2); u.fill();
    eyes(u, 14, 12, 7, "#ffffff");
    u.strokeStyle = "#15121c"; u.lineWidth = 3; u.beginPath(); u.arc(0, 28, 9, 0.2, Math.PI - 0.2); u.stroke();
  },
  (u, col) => {
    // The arms reach 2 units under the torso painted next, so no gap shows at the shoulders.
    rr(u, -44, -6, 16, 40, 6); ink(u, shade(col, -0.3)); rr(u, 28, -6, 16, 40, 6); ink(u, shade(col, -0.3));
    rr(u, -30, -12, 60, 56, 8); ink(u, col);
    rr(u, -16, -42, 32, 30, 6); ink(u, shade(col, -0.15));
    u.strokeStyle = shade(col, -0.45); u.lineWidth = 3; u.beginPath(); u.moveTo(-18, 6); u.lineTo(-4, 18); u.lineTo(12, 10); u.moveTo(6, 30); u.lineTo(20, 36); u.stroke();
    u.fillStyle = "#7ef0ff"; u.fillRect(-11, -32, 8, 5); u.fillRect(3, -32, 8, 5);
  },
];
/**
 * Has its own copy of the horned outline, so a change to the first entry of MONSTER_BODIES does
 * not reach it. It scales about the middle of the box, not the feet: at 1.15 the feet move from y
 * = 44 to 50.6.
 */
export function monsterFigure(c, x, y, w, h, col, big) {
  unit(c, x, y, w, h, (u) => {
    u.scale(big, big);
    u.beginPath(); u.moveTo(-30, 44); u.bezierCurveTo(-40, -10, -26, -40, 0, -40); u.bezierCurveTo(26, -40, 40, -10, 30, 44); u.closePath(); ink(u, col);
    poly(u, [-24, -30, -34, -52, -12, -38]); ink(u, shade(col, -0.3), 2); poly(u, [24, -30, 34, -52, 12, -38]); ink(u, shade(col, -0.3), 2);
    u.fillStyle = "#ffe37a"; disc(u, -11, -14, 6); u.fill(); disc(u, 11, -14, 6); u.fill();
    u.fillStyle = "#15121c"; disc(u, -11, -14, 2.5); u.fill(); disc(u, 11, -14, 2.5); u.fill();
    u.strokeStyle = "#15121c"; u.lineWidth = 3; u.beginPath(); u.moveTo(-12, 8); u.lineTo(-4, 2); u.lineTo(4, 8); u.lineTo(12, 2); u.stroke();
  });
  return true;
}
export function drawHero(c, n, x, y, w, h, name) {
  // "W-A" with a sword, "W-A-axe" with an axe, "W-A-bare" with empty hands; "-foe" after it for a
  // stored player met in a duel: a dark helmet with a red crest.
  const m = /^(\d)-(\d)(-axe|-bare)?(-foe)?$/.exec(name);
  // The endings are accepted in one order only: "3-0-axe-foe" draws, "3-0-foe-axe" does not.
  if (!m) return false;
  const foe = !!m[4];
  // Digit 0 stands for a plain look, a grey weapon or a blue body. Other digits index QUALITY
  // without wrapping, the body's colour being darkened: "3-0" has a weapon in QUALITY[3] and the
  // blue body.
  const weapon = Number(m[1]) ? QUALITY[Number(m[1])] : "#c8ccd6", body = Number(m[2]) ? shade(QUALITY[Number(m[2])], -0.2) : "#4a6aa8";
  unit(c, x, y, w, h, (u) => {
    // The weapon is painted before the body and so stays behind it. "-bare" fits neither this
    // branch nor the next, which needs the ending to be absent, so no weapon is drawn; the shield
    // below appears in every case.
    if (m[3] === "-axe") { u.save(); u.translate(30, -10); u.scale(0.6, 0.6); u.rotate(-0.2); glyphs.axe(u, weapon); u.restore(); }
    else if (!m[3]) { u.save(); u.translate(28, -4); u.rotate(-0.35); rr(u, -4, -40, 8, 52, 3); ink(u, weapon, 2); rr(u, -12, 10, 24, 6, 2); ink(u, "#c9962c", 2); u.restore(); }
    u.beginPath(); u.moveTo(-24, 46); u.lineTo(-22, -6); u.quadraticCurveTo(0, -18, 22, -6); u.lineTo(24, 46); u.closePath(); ink(u, body);
    u.fillStyle = "rgba(255,255,255,0.18)"; u.fillRect(-18, -4, 10, 44);
    disc(u, 0, -26, 16); ink(u, "#e8c9a0");
    u.beginPath(); u.arc(0, -28, 17, Math.PI, 0); u.lineTo(17, -22); u.lineTo(-17, -22); u.closePath(); ink(u, foe ? "#3a3440" : "#8a8f9c", 2);
    if (foe) { poly(u, [-4, -44, 0, -58, 4, -44]); ink(u, "#d2302a", 2); u.fillStyle = "#ff5a4a"; disc(u, -6, -18, 2.5); u.fill(); disc(u, 6, -18, 2.5); u.fill(); }
    u.save(); u.translate(-26, 14); u.scale(0.5, 0.5); glyphs.shield(u, body); u.restore();
  });
  return true;
}
export function drawPet(c, n, x, y, w, h, name) {
  const m = /^p(\d+)$/.exec(name);
  if (!m) return false;
  // Steps of 67 degrees set neighbouring numbers far apart in hue: p1 is 67, p2 is 134, p6 is 402
  // % 360 = 42. As 67 and 360 share no factor, a hue returns only after 360 pets.
  return glyphSprite(c, x, y, w, h, "pet", "hsl(" + (Number(m[1]) * 67 % 360) + ",60%,60%)");
}
