import { g } from "./state.js?t=__TOKEN__";

// A world from straight above: each explored cell a flat colour, fogged cells left out, the hero a dot.
// Cell (i, j) lies at (focus − cell) × the cell's size, turned by the frame's angle ("vf": focus x, y, cells each side, turn, pixels per cell).
const MINI_COLOURS = { wall: "#4a5268", lamp: "#6a6a58", monster: "#d2463a", chest: "#e0b040", portal: "#5aa0ff", door: "#a0703a", rune: "#b070e0", pool: "#40c8d0", trap: "#c06040" };
function drawMinimap(n, r, s) {
  const vf = n.vf || [-1, -1, 0, 0], half = vf[2] | 0, whole = half <= 0 || vf[0] < 0;
  const cx = vf[0] >= 0 ? vf[0] : Math.floor(s.w / 2), cy = vf[1] >= 0 ? vf[1] : Math.floor(s.h / 2);
  const turn = (vf[3] || 0) * Math.PI / 180, cos = Math.cos(turn), sin = Math.sin(turn);
  const span = half > 0 ? 2 * half : Math.max(s.w, s.h, 1) * (Math.abs(cos) + Math.abs(sin));
  const px = vf[4] > 0 ? vf[4] : Math.min(r[2], r[3]) / span;
  const x0 = whole ? 0 : Math.max(0, cx - half), x1 = whole ? s.w : Math.min(cx + half, s.w);
  const y0 = whole ? 0 : Math.max(0, cy - half), y1 = whole ? s.h : Math.min(cy + half, s.h);
  // Turned counter-clockwise with y up, so on the canvas y is flipped.
  g.translate(r[0] + r[2] / 2, r[1] + r[3] / 2);
  g.transform(cos * px, -sin * px, -sin * px, -cos * px, 0, 0);
  for (let x = x0; x < x1; x++) {
    for (let y = y0; y < y1; y++) {
      const i = y * s.w + x;
      if (s.fg[i]) continue;
      const ground = s.sp[s.gr[i]] || "", top = s.sp[s.tp[i]] || "";
      if (!ground && !top) continue;
      const family = top ? top.split("/")[0] : "";
      g.fillStyle = MINI_COLOURS[family] || (ground ? "rgba(200,184,150,0.6)" : "#4a5268");
      g.fillRect(cx - x - 0.5, cy - y - 0.5, 1, 1);
    }
  }
  for (const a of s.actors.values()) {
    if (!a.s.startsWith("hero/")) continue;
    const hx = Math.floor((a.x - s.o[0]) / s.cs + 0.5), hy = Math.floor((a.z - s.o[2]) / s.cs + 0.5);
    g.fillStyle = "#fff27a"; g.strokeStyle = "#201a08"; g.lineWidth = 0.25;
    g.beginPath(); g.arc(cx - hx, cy - hy, 0.8, 0, Math.PI * 2); g.fill(); g.stroke();
  }
}

// A view in minimap mode ("vm": "minimap"), clipped to its box; empty while it has no world.
export function drawMinimapView(n, r, s) {
  g.save(); g.beginPath(); g.rect(r[0], r[1], r[2], r[3]); g.clip();
  if (s) drawMinimap(n, r, s);
  g.restore();
}
