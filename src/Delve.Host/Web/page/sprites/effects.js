import { g, page, pictureUrl } from "../state.js?t=__TOKEN__";
import { round } from "./shapes.js?t=__TOKEN__";

// Scene effects over the world: "fx/soul" a glowing orb in flight.
export function drawSceneEffect(c, n, x, y, w, h, name) {
  if (name !== "soul") return false;
  const cx = x + w / 2, cy = y + h / 2, r = Math.min(w, h) * 0.45;
  const gr = c.createRadialGradient(cx, cy, 0, cx, cy, r);
  gr.addColorStop(0, "rgba(235,250,255,0.95)"); gr.addColorStop(0.35, "rgba(130,205,255,0.8)"); gr.addColorStop(1, "rgba(60,110,255,0)");
  c.fillStyle = gr; c.beginPath(); c.arc(cx, cy, r, 0, Math.PI * 2); c.fill();
  return true;
}

// The workshop's forge: "forge/light" a warm glow, "forge/spark" a burst of sparks.
export function drawForge(c, n, x, y, w, h, name) {
  const cx = x + w / 2, cy = y + h / 2, r = Math.min(w, h) / 2;
  if (name === "light") {
    const gr = c.createRadialGradient(cx, cy, 0, cx, cy, r);
    gr.addColorStop(0, "rgba(255,240,190,0.95)"); gr.addColorStop(0.4, "rgba(255,170,60,0.6)"); gr.addColorStop(1, "rgba(255,120,20,0)");
    c.fillStyle = gr; c.beginPath(); c.arc(cx, cy, r, 0, Math.PI * 2); c.fill(); return true;
  }
  if (name !== "spark") return false;
  c.strokeStyle = "rgba(255,215,110,0.9)"; c.lineCap = "round"; c.lineWidth = Math.max(2, r * 0.06); c.beginPath();
  for (let k = 0; k < 10; k++) { const a = k * Math.PI / 5; c.moveTo(cx + Math.cos(a) * r * 0.3, cy + Math.sin(a) * r * 0.3); c.lineTo(cx + Math.cos(a) * r * 0.9, cy + Math.sin(a) * r * 0.9); }
  c.stroke(); return true;
}

// The house advert: "builtin" is the maker's other game (a gate under a night sky), "advert" a downloaded advert's frame.
export function drawSelfAd(c, n, x, y, w, h, name) {
  if (name !== "builtin" && name !== "advert") return false;
  const sky = c.createLinearGradient(x, y, x, y + h);
  sky.addColorStop(0, name === "builtin" ? "#1d2a5c" : "#3a2a12"); sky.addColorStop(1, "#07060d");
  round(x, y, w, h, 18); c.fillStyle = sky; c.fill();
  c.lineWidth = 4; c.strokeStyle = "#c9962c"; c.stroke();
  const cx = x + w / 2, base = y + h * 0.78, gw = w * 0.34, gh = h * 0.42;
  c.fillStyle = "rgba(255,240,200,0.8)";
  for (let k = 0; k < 24; k++) { const sx = x + ((k * 97) % 100) / 100 * w, sy = y + ((k * 57) % 45) / 100 * h; c.fillRect(sx, sy, 2, 2); }
  c.fillStyle = "#2e2a3e"; c.beginPath(); c.moveTo(cx - gw, base); c.lineTo(cx - gw, base - gh * 0.6);
  c.arc(cx, base - gh * 0.6, gw, Math.PI, 0); c.lineTo(cx + gw, base); c.closePath(); c.fill();
  const glow = c.createRadialGradient(cx, base - gh * 0.5, 4, cx, base - gh * 0.5, gw);
  glow.addColorStop(0, name === "builtin" ? "#9fe8ff" : "#ffe08a"); glow.addColorStop(1, "rgba(0,0,0,0)");
  c.fillStyle = glow; c.beginPath(); c.moveTo(cx - gw * 0.7, base); c.lineTo(cx - gw * 0.7, base - gh * 0.6);
  c.arc(cx, base - gh * 0.6, gw * 0.7, Math.PI, 0); c.lineTo(cx + gw * 0.7, base); c.closePath(); c.fill();
  c.fillStyle = "#15131f"; c.fillRect(x + 6, base, w - 12, Math.max(0, y + h - base - 6));
  return true;
}

// "picture/N": a picture that came to the game as bytes (a house advert's download), drawn whole
// in its box; while it loads nothing, and our own house-advert picture when it does not decode.
export const pictures = new Map();
export function drawPicture(c, n, x, y, w, h, name) {
  if (!/^[0-9]+$/.test(name)) return false;
  let img = pictures.get(name);
  if (!img) {
    img = new Image();
    img.onload = () => { page.dirty = true; };
    img.onerror = () => { img.failed = true; page.dirty = true; };
    img.src = pictureUrl(name);
    pictures.set(name, img);
  }
  if (img.failed) return drawSelfAd(c, n, x, y, w, h, "builtin");
  if (!img.complete || !img.naturalWidth) return true;
  const k = Math.min(w / img.naturalWidth, h / img.naturalHeight), dw = img.naturalWidth * k, dh = img.naturalHeight * k;
  c.drawImage(img, x + (w - dw) / 2, y + (h - dh) / 2, dw, dh);
  if (c === g) img.drawn = (img.drawn || 0) + 1;
  return true;
}
