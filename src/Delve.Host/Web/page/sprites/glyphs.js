/*
 * Draws small pictures as canvas paths, such as weapons, materials and symbols, around an origin
 * at the centre of a box that reaches about 50 units each way. glyphSprite finds the drawing
 * function by kind and lets unit fit it to the caller's box; the function then lays down its
 * shapes back to front, so later shapes cover earlier ones. Rotation, line width and colours are
 * often left changed, so anything drawn afterwards in the same callback inherits them. The third
 * argument, extra, matters to potion and gem alone.
 */
import { QUALITY, disc, ink, poly, rr, shade, unit } from "./shapes.js?t=__TOKEN__";

// Glyphs drawn in the unit box; col is the main colour.
export const glyphs = {
  // The sword is laid out upright and turned 45 degrees clockwise, so its tip at (0, -46) lands
  // near (32.5, -32.5), the upper right. Guard, grip and pommel follow the blade because each
  // overlaps the end of the part before it.
  sword: (c, col) => {
    c.rotate(Math.PI / 4);
    poly(c, [0, -46, 8, -36, 8, 16, -8, 16, -8, -36]); ink(c, col);
    c.strokeStyle = "rgba(255,255,255,0.6)"; c.lineWidth = 2; c.beginPath(); c.moveTo(0, -38); c.lineTo(0, 12); c.stroke();
    rr(c, -22, 14, 44, 8, 3); ink(c, "#c9962c");
    rr(c, -4, 22, 8, 16, 2); ink(c, "#6b4a2a");
    disc(c, 0, 42, 6); ink(c, "#c9962c");
  },
  axe: (c, col) => {
    c.rotate(Math.PI / 6);
    rr(c, -4, -42, 8, 88, 3); ink(c, "#7a5230");
    c.beginPath(); c.moveTo(2, -36); c.quadraticCurveTo(44, -40, 38, -8); c.quadraticCurveTo(26, -14, 2, -2); c.closePath(); ink(c, col);
    // The rear spike takes its colour from QUALITY[0] instead of col, so it looks the same
    // whatever main colour is passed.
    c.beginPath(); c.moveTo(-2, -34); c.quadraticCurveTo(-22, -26, -20, -10); c.lineTo(-2, -6); c.closePath(); ink(c, shade(QUALITY[0], -0.35));
  },
  helmet: (c, col) => {
    c.beginPath(); c.moveTo(-34, 22); c.lineTo(-34, -4); c.bezierCurveTo(-34, -44, 34, -44, 34, -4); c.lineTo(34, 22); c.lineTo(14, 30); c.lineTo(14, 4); c.lineTo(-14, 4); c.lineTo(-14, 30); c.closePath(); ink(c, col);
    rr(c, -4, -38, 8, 36, 3); ink(c, "#c9962c", 2);
    // The eye slit comes after the crest because they cross: the crest runs from y -38 to -2 and
    // the slit from -6 to 0.
    c.fillStyle = "#15121c"; c.fillRect(-22, -6, 44, 6);
  },
  armour: (c, col) => {
    poly(c, [-20, -38, -8, -30, 8, -30, 20, -38, 40, -26, 30, -4, 26, 40, -26, 40, -30, -4, -40, -26]); ink(c, col);
    c.strokeStyle = "rgba(0,0,0,0.45)"; c.lineWidth = 3; c.beginPath(); c.moveTo(0, -28); c.lineTo(0, 38); c.moveTo(-24, 12); c.lineTo(24, 12); c.stroke();
  },
  pauldron: (c, col) => {
    c.beginPath(); c.moveTo(-40, 20); c.bezierCurveTo(-40, -40, 40, -40, 40, 20); c.quadraticCurveTo(0, 4, -40, 20); c.closePath(); ink(c, col);
    c.beginPath(); c.moveTo(-30, 24); c.quadraticCurveTo(0, 10, 30, 24); c.lineTo(26, 36); c.quadraticCurveTo(0, 24, -26, 36); c.closePath(); ink(c, shade(col, -0.3));
    for (const sx of [-16, 0, 16]) { disc(c, sx, -8, 4); ink(c, "#c9962c", 2); }
  },
  boots: (c, col) => {
    poly(c, [-22, -40, 8, -40, 8, 14, 36, 22, 38, 40, -24, 40]); ink(c, col);
    c.fillStyle = "rgba(0,0,0,0.4)"; c.fillRect(-24, 32, 62, 8);
    c.fillStyle = "#c9962c"; c.fillRect(-22, -32, 30, 6);
  },
  necklace: (c, col) => {
    c.lineWidth = 5; c.strokeStyle = "#c9962c"; c.beginPath(); c.arc(0, -14, 32, Math.PI * 0.05, Math.PI * 0.95); c.stroke();
    // The same arc is stroked again with short dashes to look like beads. The dash pattern stays
    // set on the context, so it is emptied here; otherwise later strokes would be dashed too.
    c.setLineDash([2, 7]); c.lineWidth = 6; c.strokeStyle = "#e8c76a"; c.beginPath(); c.arc(0, -14, 32, Math.PI * 0.05, Math.PI * 0.95); c.stroke(); c.setLineDash([]);
    poly(c, [0, 14, 14, 28, 0, 46, -14, 28]); ink(c, col);
  },
  gloves: (c, col) => {
    // One outline runs through this line and the next two: up the thumb, over four fingers with
    // tops at y -40, -44, -40 and about -34, and back down to the cuff. A beginPath in between
    // would break the shape.
    c.beginPath(); c.moveTo(-26, 40); c.lineTo(-26, -6); c.lineTo(-36, -20); c.lineTo(-26, -26); c.lineTo(-16, -14);
    c.lineTo(-16, -40); c.lineTo(-6, -40); c.lineTo(-6, -18); c.lineTo(-4, -44); c.lineTo(6, -44); c.lineTo(6, -18);
    c.lineTo(8, -40); c.lineTo(18, -40); c.lineTo(18, -16); c.lineTo(22, -34); c.lineTo(30, -32); c.lineTo(28, 0); c.lineTo(26, 40); c.closePath(); ink(c, col);
    c.fillStyle = "#c9962c"; c.fillRect(-26, 24, 52, 8);
  },
  ring: (c, col) => {
    // A wide dark stroke under a narrower gold one gives the band an edge on both sides, (12 - 7)
    // / 2 = 2.5 units each. Stroking without filling keeps the middle of the ring open.
    c.lineWidth = 12; c.strokeStyle = "#15121c"; disc(c, 0, 10, 28); c.stroke();
    c.lineWidth = 7; c.strokeStyle = "#e0b54a"; disc(c, 0, 10, 28); c.stroke();
    poly(c, [0, -44, 14, -30, 0, -16, -14, -30]); ink(c, col);
  },
  belt: (c, col) => {
    rr(c, -46, -12, 92, 24, 6); ink(c, "#6b4a2a");
    rr(c, -16, -20, 32, 40, 6); ink(c, col);
    rr(c, -7, -10, 14, 20, 3); c.fillStyle = "#15121c"; c.fill();
  },
  talisman: (c, col) => {
    c.lineWidth = 4; c.strokeStyle = "#c9962c"; c.beginPath(); c.moveTo(-14, -46); c.lineTo(0, -30); c.lineTo(14, -46); c.stroke();
    poly(c, [0, -32, 30, -16, 30, 18, 0, 36, -30, 18, -30, -16]); ink(c, col);
    disc(c, 0, 2, 11); ink(c, "#15121c", 2); disc(c, 0, 2, 5); c.fillStyle = "#ffe37a"; c.fill();
  },
  potion: (c, col, liquid) => {
    rr(c, -8, -44, 16, 10, 3); ink(c, "#8a5a30", 2);
    // The flask's circle starts 0.32 radians left of straight up, at x = -32 * sin 0.32, about
    // -10, which is where the neck comes down. Changing the radius or the neck width means working
    // out that angle again.
    c.beginPath(); c.moveTo(-10, -34); c.lineTo(-10, -18); c.arc(0, 10, 32, -Math.PI / 2 - 0.32, Math.PI * 1.5 + 0.32, false); c.lineTo(10, -34); c.closePath(); ink(c, "rgba(220,235,255,0.35)");
    // The clip uses the flask path still current from the line above, so no new path may be
    // started in between. The liquid rectangle starts at y 0 and the clip trims it to the glass;
    // restore then lifts the clip for the highlight. Without a liquid colour, col is used.
    c.save(); c.clip(); c.fillStyle = liquid || col; c.fillRect(-40, 0, 80, 50); c.restore();
    c.fillStyle = "rgba(255,255,255,0.55)"; disc(c, -12, 2, 5); c.fill();
  },
  gem: (c, col, level) => {
    poly(c, [-30, -14, -16, -34, 16, -34, 30, -14, 0, 40]); ink(c, col);
    c.strokeStyle = "rgba(255,255,255,0.5)"; c.lineWidth = 2; c.beginPath();
    c.moveTo(-30, -14); c.lineTo(30, -14); c.moveTo(-10, -14); c.lineTo(0, 40); c.lineTo(10, -14); c.moveTo(-16, -34); c.lineTo(-10, -14); c.moveTo(16, -34); c.lineTo(10, -14); c.stroke();
    // One dot per level, placed from the left 18 units apart: level 3 gives x -36, -18 and 0. Five
    // dots end at x 36, and a sixth would sit at 54, past the box edge. A missing or zero level
    // draws none.
    c.fillStyle = "#fff"; for (let i = 0; i < (level || 0); i++) { disc(c, -36 + i * 18, 44, 3); c.fill(); }
  },
  scroll: (c, col) => {
    rr(c, -30, -30, 60, 60, 4); ink(c, "#e9d8a6");
    // The rollers span y -40 to -26 and 26 to 40, so they hide the paper's top and bottom edges at
    // -30 and 30.
    rr(c, -36, -40, 72, 14, 7); ink(c, col); rr(c, -36, 26, 72, 14, 7); ink(c, col);
    c.strokeStyle = "#8a6a3a"; c.lineWidth = 3; c.beginPath();
    for (const ly of [-14, -2, 10]) { c.moveTo(-20, ly); c.lineTo(20, ly); } c.stroke();
  },
  drill: (c, col) => {
    rr(c, -16, -44, 32, 22, 4); ink(c, "#6b4a2a");
    poly(c, [-18, -22, 18, -22, 0, 44]); ink(c, col);
    c.strokeStyle = "#15121c"; c.lineWidth = 3; c.beginPath(); c.moveTo(-14, -10); c.lineTo(12, 0); c.moveTo(-10, 6); c.lineTo(8, 16); c.moveTo(-6, 22); c.lineTo(4, 30); c.stroke();
  },
  stone: (c, col) => {
    // The rock itself is a fixed grey; col shows just in the jagged line across it.
    poly(c, [-34, 8, -22, -28, 8, -38, 34, -16, 32, 22, 4, 38, -26, 30]); ink(c, "#8a8f9c");
    c.strokeStyle = col; c.lineWidth = 6; c.beginPath(); c.moveTo(-8, -18); c.lineTo(6, -4); c.lineTo(-6, 6); c.lineTo(8, 20); c.stroke();
  },
  luckstone: (c, col) => {
    // The stone is drawn through the table, so a change to it shows here as well. It leaves the
    // axes unrotated, which the leaves below rely on.
    glyphs.stone(c, col);
    // Save and restore make each turn start from the same axes, giving 0, 90, 180 and 270 degrees;
    // without them the turns would add up. The leaf centres are about 14 units apart with radius
    // 8, so neighbours overlap into a clover.
    c.fillStyle = "#4dba55"; for (let i = 0; i < 4; i++) { c.save(); c.rotate(i * Math.PI / 2); disc(c, 0, -10, 8); c.fill(); c.restore(); }
  },
  ingot: (c, col) => {
    poly(c, [-40, 24, -26, -14, 26, -14, 40, 24]); ink(c, col);
    // The top face shares the edge from (-26, -14) to (26, -14) with the front face, so moving one
    // means moving the other.
    poly(c, [-26, -14, -18, -26, 18, -26, 26, -14]); ink(c, shade(col, 0.35));
  },
  hide: (c, col) => {
    c.beginPath(); c.moveTo(-30, -36); c.quadraticCurveTo(0, -26, 30, -36); c.quadraticCurveTo(24, -4, 38, 10); c.quadraticCurveTo(20, 16, 28, 40);
    c.quadraticCurveTo(0, 30, -28, 40); c.quadraticCurveTo(-20, 16, -38, 10); c.quadraticCurveTo(-24, -4, -30, -36); c.closePath(); ink(c, "#9a6b42");
    c.fillStyle = col; disc(c, 0, 2, 8); c.fill();
  },
  bone: (c, col) => {
    c.rotate(-Math.PI / 4);
    rr(c, -30, -7, 60, 14, 5); ink(c, "#eee3c8");
    for (const [bx, by] of [[-32, -8], [-32, 8], [32, -8], [32, 8]]) { disc(c, bx, by, 10); ink(c, "#eee3c8"); }
    // This slightly smaller bar, filled without ink, is painted over the shaft once the knobs are
    // in place, hiding the inner edges of the knobs where they run into it.
    rr(c, -26, -6, 52, 12, 4); c.fillStyle = "#eee3c8"; c.fill();
    c.fillStyle = col; disc(c, 0, 0, 4); c.fill();
  },
  essence: (c, col) => {
    c.beginPath(); c.moveTo(0, -44); c.bezierCurveTo(30, -14, 34, 14, 0, 40); c.bezierCurveTo(-34, 14, -22, -10, -6, -18); c.bezierCurveTo(-8, -28, -4, -36, 0, -44); c.closePath(); ink(c, col);
    c.fillStyle = "rgba(255,255,255,0.6)"; disc(c, 0, 16, 10); c.fill();
  },
  scale: (c, col) => {
    c.beginPath(); c.moveTo(0, 42); c.bezierCurveTo(-44, 10, -40, -30, 0, -40); c.bezierCurveTo(40, -30, 44, 10, 0, 42); c.closePath(); ink(c, col);
    c.strokeStyle = "rgba(0,0,0,0.4)"; c.lineWidth = 3; c.beginPath(); c.arc(0, -6, 20, Math.PI * 0.15, Math.PI * 0.85); c.stroke();
  },
  dust: (c, col) => {
    c.beginPath(); c.moveTo(-40, 36); c.quadraticCurveTo(0, -20, 40, 36); c.closePath(); ink(c, col);
    c.fillStyle = "#fff"; for (const [sx, sy, r] of [[-20, -26, 4], [8, -36, 3], [24, -18, 5], [-2, -12, 3]]) { disc(c, sx, sy, r); c.fill(); }
  },
  crystal: (c, col) => {
    // The middle crystal is last in the list so that it stands in front of the two smaller ones.
    // Save and restore around each stop the shifts and scales from piling up.
    for (const [dx, s] of [[-20, 0.7], [20, 0.75], [0, 1]]) {
      c.save(); c.translate(dx, 10); c.scale(s, s); poly(c, [0, -48, 12, -30, 12, 30, 0, 38, -12, 30, -12, -30]); ink(c, col); c.restore();
    }
  },
  feather: (c, col) => {
    c.rotate(Math.PI / 5);
    c.beginPath(); c.moveTo(0, -46); c.bezierCurveTo(30, -20, 20, 22, 0, 36); c.bezierCurveTo(-20, 22, -30, -20, 0, -46); c.closePath(); ink(c, col);
    // The quill runs to y 48, 12 units past the end of the vane at 36, so its tip shows below.
    c.strokeStyle = "#15121c"; c.lineWidth = 3; c.beginPath(); c.moveTo(0, -40); c.lineTo(0, 48); c.stroke();
  },
  lamp: (c, col) => {
    c.lineWidth = 4; c.strokeStyle = "#15121c"; c.beginPath(); c.arc(0, -34, 10, Math.PI, 0); c.stroke();
    rr(c, -20, -30, 40, 8, 3); ink(c, "#6b4a2a", 2); rr(c, -24, 26, 48, 10, 3); ink(c, "#6b4a2a", 2);
    rr(c, -18, -22, 36, 48, 6); ink(c, "rgba(255,220,120,0.4)");
    // The flame is painted after the half-transparent glass, so the glass does not tint it.
    c.fillStyle = col; c.beginPath(); c.moveTo(0, -12); c.quadraticCurveTo(12, 8, 0, 18); c.quadraticCurveTo(-12, 8, 0, -12); c.fill();
  },
  sigil: (c, col) => {
    disc(c, 0, 0, 40); ink(c, "#3a2b48");
    c.strokeStyle = col; c.lineWidth = 4; c.beginPath();
    // Each step turns 144 degrees, skipping a corner of the pentagon, which makes a five-pointed
    // star in one line. The loop includes i = 5 because 5 * 144 = 720 degrees brings the line back
    // to the top point and closes it.
    for (let i = 0; i <= 5; i++) { const a = -Math.PI / 2 + i * Math.PI * 4 / 5; const px = Math.cos(a) * 30, py = Math.sin(a) * 30; if (i) c.lineTo(px, py); else c.moveTo(px, py); }
    c.stroke();
  },
  purse: (c, col) => {
    c.beginPath(); c.moveTo(-12, -26); c.bezierCurveTo(-50, 0, -40, 40, 0, 40); c.bezierCurveTo(40, 40, 50, 0, 12, -26); c.closePath(); ink(c, "#8a5a30");
    poly(c, [-12, -26, -22, -42, 22, -42, 12, -26]); ink(c, "#8a5a30");
    // The base quality colour is swapped for gold on the coin; other colours are used as given.
    // The test is an exact match, so the same colour written differently would not be swapped.
    c.fillStyle = col === QUALITY[0] ? "#f0c040" : col; disc(c, 0, 12, 12); c.fill(); c.strokeStyle = "#15121c"; c.lineWidth = 2; c.stroke();
  },
  // A pet: a round body with two ears and eyes, as the world draws one.
  pet: (c, col) => {
    c.beginPath(); c.ellipse(0, 20, 30, 24, 0, 0, Math.PI * 2); ink(c, col);
    poly(c, [-20, 4, -26, -18, -8, -2]); ink(c, col, 2); poly(c, [20, 4, 26, -18, 8, -2]); ink(c, col, 2);
    c.fillStyle = "#15121c"; disc(c, -9, 14, 4); c.fill(); disc(c, 9, 14, 4); c.fill();
  },
  egg: (c, col) => {
    // The shell is a fixed cream, and col appears in the spots alone.
    c.beginPath(); c.ellipse(0, 4, 30, 40, 0, 0, Math.PI * 2); ink(c, "#f3ead6");
    c.fillStyle = col; for (const [sx, sy, r] of [[-12, -12, 7], [10, 0, 9], [-6, 22, 6], [14, 24, 4]]) { disc(c, sx, sy, r); c.fill(); }
  },
  key: (c, col) => {
    c.rotate(-Math.PI / 4);
    // The bow is stroked dark and then in col, leaving a 1.5 unit edge on both sides and an open
    // hole. Its circle ends at y -8, where the shaft begins.
    c.lineWidth = 9; c.strokeStyle = "#15121c"; disc(c, 0, -24, 16); c.stroke(); c.lineWidth = 6; c.strokeStyle = col; disc(c, 0, -24, 16); c.stroke();
    rr(c, -4, -8, 8, 52, 2); ink(c, col, 2); rr(c, 4, 26, 12, 6, 1); ink(c, col, 2); rr(c, 4, 36, 10, 6, 1); ink(c, col, 2);
  },
  chest: (c, col) => {
    rr(c, -40, -6, 80, 40, 4); ink(c, "#8a5a30");
    c.beginPath(); c.moveTo(-40, -6); c.lineTo(-40, -18); c.quadraticCurveTo(0, -44, 40, -18); c.lineTo(40, -6); c.closePath(); ink(c, "#a06a38");
    // The coloured band covers the seam at y -6 between body and lid, and the lock goes on top of
    // it.
    c.fillStyle = col; c.fillRect(-40, -8, 80, 5); rr(c, -8, -12, 16, 18, 3); ink(c, col, 2);
  },
  material: (c, col) => {
    rr(c, -34, -20, 68, 52, 6); ink(c, "#a07a50");
    c.strokeStyle = col; c.lineWidth = 6; c.beginPath(); c.moveTo(0, -20); c.lineTo(0, 32); c.moveTo(-34, 6); c.lineTo(34, 6); c.stroke();
  },
  shield: (c, col) => {
    c.beginPath(); c.moveTo(0, -42); c.lineTo(34, -30); c.quadraticCurveTo(34, 20, 0, 42); c.quadraticCurveTo(-34, 20, -34, -30); c.closePath(); ink(c, col);
  },
  heart: (c, col) => {
    c.beginPath(); c.moveTo(0, 36); c.bezierCurveTo(-50, 0, -30, -44, 0, -18); c.bezierCurveTo(30, -44, 50, 0, 0, 36); c.closePath(); ink(c, col);
  },
  drop: (c, col) => {
    c.beginPath(); c.moveTo(0, -42); c.bezierCurveTo(28, -6, 30, 36, 0, 36); c.bezierCurveTo(-30, 36, -28, -6, 0, -42); c.closePath(); ink(c, col);
  },
  flame: (c, col) => {
    c.beginPath(); c.moveTo(0, -44); c.bezierCurveTo(34, -10, 34, 38, 0, 40); c.bezierCurveTo(-34, 38, -30, 0, -12, -14); c.quadraticCurveTo(-8, 2, 0, 4); c.quadraticCurveTo(-6, -20, 0, -44); c.closePath(); ink(c, col);
    c.fillStyle = "#ffe37a"; c.beginPath(); c.moveTo(0, 8); c.bezierCurveTo(16, 20, 12, 36, 0, 36); c.bezierCurveTo(-12, 36, -14, 22, 0, 8); c.fill();
  },
  snow: (c, col) => {
    c.strokeStyle = col; c.lineWidth = 7; c.beginPath();
    // Three lines through the centre, 60 degrees apart, make six arms. For i = 1 the line runs
    // from about (20, 34.6) to (-20, -34.6).
    for (let i = 0; i < 3; i++) { const a = i * Math.PI / 3; c.moveTo(Math.cos(a) * 40, Math.sin(a) * 40); c.lineTo(-Math.cos(a) * 40, -Math.sin(a) * 40); }
    c.stroke(); disc(c, 0, 0, 8); ink(c, col, 2);
  },
  bolt: (c, col) => { poly(c, [8, -46, -26, 6, -2, 6, -10, 46, 26, -8, 2, -8]); ink(c, col); },
  skull: (c, col) => {
    // The arc sweeps 252 degrees over the top, and both ends stop at y of about 9.6, so the
    // straight sides down to the jaw come out symmetrical.
    c.beginPath(); c.arc(0, -8, 30, Math.PI * 0.8, Math.PI * 2.2); c.lineTo(16, 34); c.lineTo(-16, 34); c.closePath(); ink(c, col);
    c.fillStyle = "#15121c"; disc(c, -11, -6, 8); c.fill(); disc(c, 11, -6, 8); c.fill();
  },
  star: (c, col) => {
    c.beginPath();
    // Ten corners 36 degrees apart alternate between radius 42 and 18, starting with a tip
    // straight up. No moveTo is needed, since the first lineTo on an empty path just sets the
    // starting point.
    for (let i = 0; i < 10; i++) { const a = -Math.PI / 2 + i * Math.PI / 5, r = i % 2 ? 18 : 42; c.lineTo(Math.cos(a) * r, Math.sin(a) * r); }
    c.closePath(); ink(c, col);
  },
  burst: (c, col) => {
    c.beginPath();
    // Sixteen corners 22.5 degrees apart give eight points; even steps are tips at radius 44 and
    // odd steps are notches at 22.
    for (let i = 0; i < 16; i++) { const a = i * Math.PI / 8, r = i % 2 ? 22 : 44; c.lineTo(Math.cos(a) * r, Math.sin(a) * r); }
    c.closePath(); ink(c, col);
  },
  arrow: (c, col) => { c.rotate(Math.PI / 4); poly(c, [0, -46, 16, -22, 5, -22, 5, 40, -5, 40, -5, -22, -16, -22]); ink(c, col); },
  target: (c, col) => {
    // The discs must go from largest to smallest, since each one covers the middle of the one
    // before.
    for (const [r, f] of [[40, col], [27, "#fff"], [14, col]]) { disc(c, 0, 0, r); ink(c, f, 3); }
  },
  wing: (c, col) => {
    c.beginPath(); c.moveTo(-36, 30); c.quadraticCurveTo(-30, -40, 40, -40); c.quadraticCurveTo(26, -24, 34, -18); c.quadraticCurveTo(16, -10, 26, 0);
    c.quadraticCurveTo(6, 4, 14, 14); c.quadraticCurveTo(-10, 14, -36, 30); c.closePath(); ink(c, col);
  },
  clock: (c, col) => {
    disc(c, 0, 0, 40); ink(c, col); c.strokeStyle = "#15121c"; c.lineWidth = 5; c.beginPath(); c.moveTo(0, 0); c.lineTo(0, -26); c.moveTo(0, 0); c.lineTo(18, 10); c.stroke();
  },
  book: (c, col) => {
    rr(c, -34, -38, 68, 76, 5); ink(c, col); c.fillStyle = "#f3ead6"; c.fillRect(-26, -30, 52, 60);
    c.strokeStyle = "#8a6a3a"; c.lineWidth = 3; c.beginPath(); for (const ly of [-16, -4, 8, 20]) { c.moveTo(-18, ly); c.lineTo(18, ly); } c.stroke();
  },
  fist: (c, col) => {
    rr(c, -30, -26, 60, 44, 12); ink(c, col);
    c.strokeStyle = "#15121c"; c.lineWidth = 3; c.beginPath(); for (const fx of [-15, 0, 15]) { c.moveTo(fx, -26); c.lineTo(fx, -4); } c.stroke();
    rr(c, -22, 16, 44, 24, 6); ink(c, col);
  },
  coin: (c, col) => {
    disc(c, 0, 0, 40); ink(c, col); disc(c, 0, 0, 28); c.strokeStyle = shade(col, -0.35); c.lineWidth = 4; c.stroke();
    c.fillStyle = "rgba(255,255,255,0.55)"; c.beginPath(); c.ellipse(-14, -16, 10, 6, -0.6, 0, Math.PI * 2); c.fill();
  },
  orb: (c, col) => {
    // The light spot is set up and to the left of centre to make the disc look round. The gradient
    // itself is handed to ink as the fill, so ink has to accept more than colour strings. Here col
    // has to be a valid CSS colour, because addColorStop throws on anything else.
    const gr = c.createRadialGradient(-12, -14, 4, 0, 0, 40); gr.addColorStop(0, "#fff"); gr.addColorStop(0.35, col); gr.addColorStop(1, shade(col, -0.5));
    disc(c, 0, 0, 38); ink(c, gr);
  },
  drumstick: (c, col) => {
    c.rotate(Math.PI / 4);
    c.beginPath(); c.ellipse(0, -14, 24, 30, 0, 0, Math.PI * 2); ink(c, col);
    rr(c, -5, 12, 10, 24, 3); ink(c, "#eee3c8"); disc(c, -6, 38, 7); ink(c, "#eee3c8"); disc(c, 6, 38, 7); ink(c, "#eee3c8");
  },
  // It takes no colour and draws the same faint dashed circle each time. The dash pattern is
  // cleared at the end so that it does not carry over to later strokes.
  ring0: (c) => { c.lineWidth = 6; c.strokeStyle = "rgba(255,255,255,0.5)"; c.setLineDash([8, 8]); disc(c, 0, 0, 34); c.stroke(); c.setLineDash([]); },
  plus: (c, col) => { c.strokeStyle = col; c.lineWidth = 12; c.beginPath(); c.moveTo(0, -28); c.lineTo(0, 28); c.moveTo(-28, 0); c.lineTo(28, 0); c.stroke(); },
  minus: (c, col) => { c.strokeStyle = col; c.lineWidth = 12; c.beginPath(); c.moveTo(-28, 0); c.lineTo(28, 0); c.stroke(); },
  padlock: (c, col) => {
    c.lineWidth = 9; c.strokeStyle = "#15121c"; c.beginPath(); c.arc(0, -10, 18, Math.PI, 0); c.stroke();
    // The lighter stroke is 4 units narrower than the dark one beneath, leaving a 2 unit edge on
    // both sides of the shackle.
    c.lineWidth = 5; c.strokeStyle = "#cfd3dc"; c.beginPath(); c.arc(0, -10, 18, Math.PI, 0); c.stroke();
    rr(c, -28, -10, 56, 46, 6); ink(c, col); c.fillStyle = "#15121c"; disc(c, 0, 10, 6); c.fill(); c.fillRect(-2, 10, 4, 14);
  },
  check: (c, col) => {
    c.lineWidth = 16; c.strokeStyle = "#15121c"; c.beginPath(); c.moveTo(-30, 0); c.lineTo(-8, 24); c.lineTo(32, -24); c.stroke();
    // This stroke reuses the path from the line above, because stroking does not clear it. The
    // narrower line leaves 3.5 units of dark edge on both sides.
    c.lineWidth = 9; c.strokeStyle = col; c.stroke();
  },
  face: (c, col) => {
    disc(c, 0, 0, 44); ink(c, col);
    disc(c, 0, -6, 22); ink(c, "#e8c9a0"); c.fillStyle = "#15121c"; disc(c, -8, -8, 3); c.fill(); disc(c, 8, -8, 3); c.fill();
    // Going from angle PI to 0 draws the upper half of the ellipse, so the shoulders rise from y
    // 40 to 18 and overlap the lower edge of the head.
    c.beginPath(); c.ellipse(0, 40, 30, 22, 0, Math.PI, 0); ink(c, shade(col, -0.3));
  },
  land: (c, col) => {
    rr(c, -50, -50, 100, 100, 8); ink(c, "#1d2340"); poly(c, [-50, 40, -20, -10, 0, 16, 22, -22, 50, 40]); ink(c, col);
  },
};

/**
 * An unknown kind returns false before anything is drawn, so the caller can put something else in
 * its place. The meaning of extra depends on the kind: a liquid colour for potion, a number of
 * dots for gem.
 */
export function glyphSprite(c, x, y, w, h, kind, col, extra) {
  const draw = glyphs[kind];
  if (!draw) return false;
  // The drawing goes through u, the context that unit passes to the callback, and not through c
  // directly. The glyph's own return value is ignored, so a kind that was found counts as drawn.
  unit(c, x, y, w, h, (u) => draw(u, col, extra));
  return true;
}
