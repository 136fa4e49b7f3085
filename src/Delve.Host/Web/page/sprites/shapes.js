// Colours and the small path helpers every sprite family draws with.
import { g } from "../state.js?t=__TOKEN__";

export function rgba(c, alpha) {
  if (c === undefined) return "rgba(255,255,255," + alpha + ")";
  const r = (c >>> 24) & 255, gr = (c >>> 16) & 255, b = (c >>> 8) & 255, a = (c & 255) / 255;
  return "rgba(" + r + "," + gr + "," + b + "," + (a * alpha) + ")";
}
export function hash(s) { let h = 0; for (let i = 0; i < s.length; i++) h = (h * 31 + s.charCodeAt(i)) | 0; return Math.abs(h); }
// Faces light text lies on: each dark enough for white and the warm caption colours at 4.5:1 in its
// middle, under the top light of a button (the gallery measures it).
const named = { green: "#1f6128", red: "#a0362f", blue: "#264e84", gold: "#7d5c17", dark: "#20202e", prompt: "#2b2a3c", offer: "#6e3526",
  level: "#23602c", rank: "#1e5a66", exp: "#5a6e1e", marquee: "#18301e", line: "#2f4f3a", equip: "#3d3a8c" };
export function hue(name) { return named[name] || "hsl(" + (hash(name) % 360) + ",55%,45%)"; }
export function round(x, y, w, h, r) { g.beginPath(); g.roundRect(x, y, w, h, Math.min(r, w / 2, h / 2)); }
export const QUALITY = ["#ffffff", "#4dba55", "#0070c0", "#a273d3", "#e56e0a", "#c80000", "#fff700", "#ffffff"];
export const PET_GRADE = ["#ffffff", "#4dba55", "#6ea2f0", "#db30d9", "#ff8a00", "#f81c1c", "#f0dc35", "#ffffff"];

export function rr(c, x, y, w, h, r) { c.beginPath(); c.roundRect(x, y, w, h, Math.max(0, Math.min(r, w / 2, h / 2))); }
export function disc(c, cx, cy, r) { c.beginPath(); c.arc(cx, cy, r, 0, Math.PI * 2); }
export function poly(c, pts) { c.beginPath(); c.moveTo(pts[0], pts[1]); for (let i = 2; i < pts.length; i += 2) c.lineTo(pts[i], pts[i + 1]); c.closePath(); }
export function shade(hex, f) {
  const v = parseInt(hex.slice(1), 16), t = f < 0 ? 0 : 255, p = Math.abs(f);
  const ch = (s) => Math.round((((v >> s) & 255) * (1 - p)) + t * p);
  return "rgb(" + ch(16) + "," + ch(8) + "," + ch(0) + ")";
}
export function ink(c, fill, line) { c.fillStyle = fill; c.fill(); c.lineWidth = line || 3; c.strokeStyle = "#15121c"; c.stroke(); }
// Runs draw in a 100 x 100 box (-50 … 50) centred in the sprite's box.
export function unit(c, x, y, w, h, draw) {
  const s = Math.min(w, h) / 100;
  c.save(); c.translate(x + w / 2, y + h / 2); c.scale(s, s); c.lineJoin = "round"; c.lineCap = "round";
  draw(c); c.restore();
}
// "kind-3" gives ["kind", 3]; no level gives 0.
export function kindLevel(name) {
  const m = /^(.*?)(?:-(\d+))?$/.exec(name);
  return [m[1], Math.min(7, Number(m[2] || 0))];
}
