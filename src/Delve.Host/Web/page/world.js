import { g, page } from "./state.js?t=__TOKEN__";
import { paintSprite } from "./sprites/families.js?t=__TOKEN__";
import { TOWN_SIZES } from "./sprites/town.js?t=__TOKEN__";
import { drawMinimapView } from "./minimap.js?t=__TOKEN__";

// The world view: the grid, actors and projection of each world a view draws ("w").
export const worlds = new Map();
// moving: an actor or the camera still glides, so the next animation frame draws again; drawn: this
// paint showed a world; gridPainted: it painted a grid layer again; drawMs: [ms, gridPainted] of the
// last 600 paints that showed a world.
export const view = { moving: false, drawn: false, gridPainted: false, drawMs: [] };
function newWorld() { return { sp: [""], gr: [], tp: [], fg: [], mk: [], w: 0, h: 0, o: [0, 0, 0], cs: 1, p: null, actors: new Map(), version: 0, layer: null, layerKey: "", last: 0, gap: 33 }; }
function unruns(v) { const out = []; for (let i = 0; i + 1 < v.length; i += 2) for (let k = 0; k < v[i + 1]; k++) out.push(v[i]); return out; }
export function applyWorld(w) {
  const now = performance.now();
  for (const name of Object.keys(w)) {
    const m = w[name];
    if (!worlds.has(name)) worlds.set(name, newWorld());
    const s = worlds.get(name);
    if (m.g) {
      Object.assign(s, { sp: m.g.sp.slice(), w: m.g.w, h: m.g.h, o: m.g.o, cs: m.g.cs, gr: unruns(m.g.gr), tp: unruns(m.g.tp), fg: unruns(m.g.fg), mk: unruns(m.g.mk) , dy: null });
      s.version++;
    }
    if (m.sa) for (const sp of m.sa) s.sp.push(sp);
    // Raised or sunk cells (a block's dip), the whole list each time it changes.
    if (m.dy) { s.dy = null; for (let i = 0; i + 1 < m.dy.length; i += 2) { if (!s.dy) s.dy = new Map(); s.dy.set(m.dy[i], m.dy[i + 1]); } s.version++; }
    if (m.c) { for (let i = 0; i + 4 < m.c.length; i += 5) { const k = m.c[i]; s.gr[k] = m.c[i + 1]; s.tp[k] = m.c[i + 2]; s.fg[k] = m.c[i + 3]; s.mk[k] = m.c[i + 4]; } s.version++; }
    if (m.a || m.p) { s.gap = Math.min(150, Math.max(16, now - s.last || 33)); s.last = now; }
    if (m.p) {
      // The camera glides from where it was drawn to where it was sent, as the actors do.
      if (s.p) { s.lookFrom = lookNow(s, now); s.lookT0 = now; }
      s.p = m.p; s.version++;
    }
    if (m.a) {
      for (const [id, f] of m.a) {
        const a = s.actors.get(id);
        if (!a) { s.actors.set(id, Object.assign({ id, x: 0, y: 0, z: 0, f: 0, hp: -1, al: 1, s: "", an: "" }, f, { from: null })); continue; }
        if ("x" in f || "y" in f || "z" in f) { a.from = actorAt(a, s, now); a.t0 = now; }
        Object.assign(a, f);
      }
    }
    for (const id of m.ad || []) s.actors.delete(id);
  }
}
// Where an actor is drawn now: on its way from where it was drawn to where it was sent.
function actorAt(a, s, now) {
  if (!a.from) return [a.x, a.y, a.z];
  const t = Math.min(1, (now - a.t0) / s.gap);
  if (t >= 1) { a.from = null; return [a.x, a.y, a.z]; }
  view.moving = true;
  return [a.from[0] + (a.x - a.from[0]) * t, a.from[1] + (a.y - a.from[1]) * t, a.from[2] + (a.z - a.from[2]) * t];
}

function lookNow(s, now) {
  const L = [s.p[3], s.p[4], s.p[5]];
  if (!s.lookFrom) return L;
  const t = Math.min(1, (now - s.lookT0) / s.gap);
  if (t >= 1) { s.lookFrom = null; return L; }
  view.moving = true;
  return [s.lookFrom[0] + (L[0] - s.lookFrom[0]) * t, s.lookFrom[1] + (L[1] - s.lookFrom[1]) * t, s.lookFrom[2] + (L[2] - s.lookFrom[2]) * t];
}
// How far the world is drawn off the sent camera while it glides: the sent look-at less the drawn one.
function glide(s, now) { const L = lookNow(s, now); return [s.p[3] - L[0], s.p[4] - L[1], s.p[5] - L[2]]; }

// The host's projection (WorldProjection.cs), to the letter: eye, look-at, field of view and viewport.
export function projection(p) {
  const [ex, ey, ez, lx, ly, lz, fov0, vx, vy, vw, vh] = p;
  let fx = lx - ex, fy = ly - ey, fz = lz - ez;
  const fl = fx * fx + fy * fy + fz * fz;
  if (fl > 1e-12) { const l = Math.sqrt(fl); fx /= l; fy /= l; fz /= l; } else { fx = 0; fy = 0; fz = 1; }
  const [ux, uy, uz] = Math.abs(fy) > 0.9999 ? [0, 0, 1] : [0, 1, 0];
  let rx = uy * fz - uz * fy, ry = uz * fx - ux * fz, rz = ux * fy - uy * fx;
  const rl = Math.hypot(rx, ry, rz) || 1; rx /= rl; ry /= rl; rz /= rl;
  const qx = fy * rz - fz * ry, qy = fz * rx - fx * rz, qz = fx * ry - fy * rx;
  const fov = Math.min(179, Math.max(0.1, Number.isFinite(fov0) ? fov0 : 60));
  const focal = vh * 0.5 / Math.tan(fov * Math.PI / 360);
  const cx = vx + vw * 0.5, cy = vy + vh * 0.5;
  // [x, y, depth] of a world point, or null behind the eye.
  return (x, y, z) => {
    const dx = x - ex, dy = y - ey, dz = z - ez, depth = dx * fx + dy * fy + dz * fz;
    if (!(depth >= 0.01)) return null;
    const f = focal / depth;
    return [cx + (dx * rx + dy * ry + dz * rz) * f, cy - (dx * qx + dy * qy + dz * qz) * f, depth];
  };
}

// Draws a sprite's box onto the parallelogram a, a + (b - a), a + (d - a): the cell's face as the camera sees it.
function onFace(c, base, a, b, d, sprite) {
  c.setTransform(base[0], base[1], base[2], base[3], base[4], base[5]);
  c.transform((b[0] - a[0]) / 100, (b[1] - a[1]) / 100, (d[0] - a[0]) / 100, (d[1] - a[1]) / 100, a[0], a[1]);
  paintSprite(c, {}, 0, 0, 100, 100, sprite);
}
const WALL_HEIGHT = 1.1, LAYER_MARGIN = 32;
// The grid layer: floors, walls, block kinds, markers and the fog veil, redrawn when the grid or the camera moves.
function paintGrid(s, r, dpr) {
  const M = LAYER_MARGIN, pw = Math.max(1, Math.round((r[2] + 2 * M) * dpr)), ph = Math.max(1, Math.round((r[3] + 2 * M) * dpr));
  if (!s.layer) s.layer = document.createElement("canvas");
  const key = s.version + "|" + pw + "x" + ph + "|" + r[0] + "," + r[1];
  if (s.layerKey === key) return;
  s.layerKey = key;
  view.gridPainted = true;
  const L = s.layer, c = L.getContext("2d");
  if (L.width !== pw || L.height !== ph) { L.width = pw; L.height = ph; }
  const base = [dpr, 0, 0, dpr, -(r[0] - M) * dpr, -(r[1] - M) * dpr];
  c.setTransform(1, 0, 0, 1, 0, 0); c.clearRect(0, 0, pw, ph);
  if (!s.p) return;
  const P = projection(s.p), hc = s.cs / 2, tops = [], veil = [];
  const inView = (q) => q && q[0] > r[0] - 200 && q[0] < r[0] + r[2] + 200 && q[1] > r[1] - 200 && q[1] < r[1] + r[3] + 300;
  for (let y = s.h - 1; y >= 0; y--) {
    for (let x = 0; x < s.w; x++) {
      const i = y * s.w + x, X = s.o[0] + x * s.cs, Y = s.o[1] + ((s.dy && s.dy.get(i)) || 0), Z = s.o[2] + y * s.cs;
      const mid = P(X, Y, Z);
      if (!inView(mid)) continue;
      if (s.fg[i]) { veil.push([X, Y, Z]); continue; }
      const g0 = s.sp[s.gr[i]] || "", t0 = s.sp[s.tp[i]] || "";
      const a = P(X - hc, Y, Z - hc), b = P(X + hc, Y, Z - hc), d = P(X - hc, Y, Z + hc);
      if (g0 && a && b && d) onFace(c, base, d, P(X + hc, Y, Z + hc) || b, a, g0);
      if (s.mk[i]) tops.push([X, Y, Z, "mark", s.mk[i], 0, mid[2]]);
      if (!t0) continue;
      if (/^(wall|lamp)\/\d+$/.test(t0) || t0 === "wall/build") tops.push([X, Y, Z, "wall", t0, Number(t0.split("/")[1]) | 0, mid[2]]);
      else tops.push([X, Y, Z, "kind", t0, 0, mid[2]]);
    }
  }
  // Raised things after every floor, the farthest from the eye first, so nearer walls stand in front whichever way the camera turns.
  tops.sort((u, v) => v[6] - u[6]);
  for (const [X, Y, Z, what, sprite, shape] of tops) {
    c.setTransform(base[0], base[1], base[2], base[3], base[4], base[5]);
    if (what === "wall") {
      const H = Y + WALL_HEIGHT;
      const fa = P(X - hc, Y, Z - hc), fb = P(X + hc, Y, Z - hc), ta = P(X - hc, H, Z - hc), tb = P(X + hc, H, Z - hc), td = P(X - hc, H, Z + hc), tc = P(X + hc, H, Z + hc);
      if (!(fa && fb && ta && tb && td && tc)) continue;
      const e = s.p;
      const face = (p1, p2, p3, p4, col) => { c.beginPath(); c.moveTo(p1[0], p1[1]); c.lineTo(p2[0], p2[1]); c.lineTo(p3[0], p3[1]); c.lineTo(p4[0], p4[1]); c.closePath(); c.fillStyle = col; c.fill(); c.strokeStyle = "rgba(10,14,24,0.6)"; c.lineWidth = 1; c.stroke(); };
      // The sides that face the eye and have no wall beside them.
      const fd = P(X - hc, Y, Z + hc), fc = P(X + hc, Y, Z + hc);
      if (!(shape & 1) && e[0] < X - hc) face(fd || fa, fa, ta, td, "#2f3a52");
      if (!(shape & 4) && e[0] > X + hc) face(fb, fc || fb, tc, tb, "#2f3a52");
      if (!(shape & 8) && e[2] > Z + hc && fd && fc) face(fc, fd, td, tc, "#36425c");
      if (!(shape & 2) && e[2] < Z - hc) face(fa, fb, tb, ta, "#36425c");
      onFace(c, base, td, tc, ta, sprite);
    } else if (what === "mark") {
      const q = P(X, Y + 0.02, Z), rx = Math.abs((P(X + hc, Y, Z) || q)[0] - q[0]);
      c.lineWidth = Math.max(2, rx / 8);
      c.strokeStyle = sprite === 1 ? "#7effa0" : sprite === 2 ? "#ff6a5a" : "rgba(255,240,180,0.8)";
      c.beginPath(); c.ellipse(q[0], q[1], rx * (sprite === 3 ? 0.25 : 0.8), rx * (sprite === 3 ? 0.15 : 0.45), 0, 0, Math.PI * 2); c.stroke();
    } else {
      const q = P(X, Y, Z), side = Math.abs((P(X + hc, Y, Z) || q)[0] - q[0]) * 2;
      if (!q) continue;
      c.save(); paintSprite(c, {}, q[0] - side / 2, q[1] - side * 0.85, side, side, sprite); c.restore();
    }
  }
  // The veil: each unexplored cell a dark quad, drawn wide and then close, so its edge is soft.
  c.setTransform(base[0], base[1], base[2], base[3], base[4], base[5]);
  for (const [spread, alpha] of [[0.85, 0.45], [0.5, 0.75]]) {
    c.fillStyle = "rgba(6,6,14," + alpha + ")";
    c.beginPath();
    for (const [X, Y, Z] of veil) {
      const k = s.cs * spread, a = P(X - k, Y, Z - k), b = P(X + k, Y, Z - k), cc = P(X + k, Y, Z + k), d = P(X - k, Y, Z + k);
      if (!(a && b && cc && d)) continue;
      c.moveTo(a[0], a[1]); c.lineTo(b[0], b[1]); c.lineTo(cc[0], cc[1]); c.lineTo(d[0], d[1]); c.closePath();
    }
    c.fill();
  }
}

// The preview view turns each actor with its facing: how squarely it faces the camera, 1 facing it, -1 its back turned.
function facingCamera(a, p) {
  const fx = p[3] - p[0], fz = p[5] - p[2], fl = Math.hypot(fx, fz) || 1, t = (a.f || 0) * Math.PI / 180;
  return -(Math.sin(t) * fx + Math.cos(t) * fz) / fl;
}
function turnActor(a, s, x) {
  const k = facingCamera(a, s.p);
  g.translate(x, 0); g.scale((k < 0 ? -1 : 1) * Math.max(0.2, Math.abs(k)), 1); g.translate(-x, 0);
  if (k < 0) g.filter = "brightness(0.55)";
}

// The player's own hero figure (a stored player met in a duel, "-foe", is not).
function isHero(sprite) { return sprite.startsWith("hero/") && !sprite.endsWith("-foe"); }
// The actors over the grid, far first; the hero last and outlined, so it always reads; bars above.
function paintActors(s, r, now, turning) {
  if (!s.p) return;
  const P = projection(s.p), d = glide(s, now), list = [];
  for (const a of s.actors.values()) {
    if (!a.s || a.al <= 0) continue;
    const [x0, y0, z0] = actorAt(a, s, now), x = x0 + d[0], y = y0 + d[1], z = z0 + d[2], q = P(x, y, z);
    if (q) list.push([a, q, P(x + s.cs / 2, y, z)]);
  }
  list.sort((u, v) => (isHero(u[0].s) - isHero(v[0].s)) || (v[1][2] - u[1][2]));
  for (const [a, q, e] of list) {
    const size = a.s.startsWith("building/") || s === worlds.get("town") ? townActorSize(s, a.s, q[2]) : Math.max(12, Math.abs((e || q)[0] - q[0]) * (a.s.startsWith("pet/") ? 1.1 : 2));
    g.save();
    g.globalAlpha = a.al;
    if (!a.s.startsWith("fx/")) { g.fillStyle = "rgba(0,0,0,0.4)"; g.beginPath(); g.ellipse(q[0], q[1], size * 0.35, size * 0.13, 0, 0, Math.PI * 2); g.fill(); }
    if (a.an === "dead") g.globalAlpha *= 0.45;
    const bob = a.an === "walk" ? Math.sin(now / 70) * size * 0.03 : 0;
    if (isHero(a.s)) { g.shadowColor = "rgba(255,236,170,0.9)"; g.shadowBlur = 10; }
    // A figure just struck flashes red and shakes for a moment.
    const shake = a.an === "hit" ? Math.sin(now / 25) * size * 0.04 : 0;
    if (a.an === "hit") { g.shadowColor = "rgba(255,60,40,0.95)"; g.shadowBlur = 14; g.filter = "sepia(1) saturate(5) hue-rotate(-40deg) brightness(1.1)"; }
    if (turning) turnActor(a, s, q[0]);
    paintSprite(g, {}, q[0] - size / 2 + shake, q[1] - size * 0.95 + bob, size, size, a.s);
    g.restore();
    if (a.an === "hit") view.moving = true;
    if (a.hp >= 0) {
      const bw = size * 0.7, bh = Math.max(4, size * 0.07), bx = q[0] - bw / 2, by = q[1] - size * 1.02;
      g.fillStyle = "#0e0c16"; g.fillRect(bx - 1, by - 1, bw + 2, bh + 2);
      g.fillStyle = isHero(a.s) ? "#4ade5a" : "#d23a3a"; g.fillRect(bx, by, bw * Math.min(1, a.hp), bh);
    }
  }
  if (view.moving) page.dirty = true;
}

export function drawWorld(n, r) {
  const s = worlds.get(n.wv || "");
  if (n.vm === "minimap") { drawMinimapView(n, r); return; }
  g.save(); g.beginPath(); g.rect(r[0], r[1], r[2], r[3]); g.clip();
  if (n.vm !== "preview") { g.fillStyle = "#07060b"; g.fillRect(r[0], r[1], r[2], r[3]); }
  if (n.wv === "town" && s) paintTownBackdrop(s, r);
  if (s) {
    const dpr = (window.devicePixelRatio || 1) * page.scale, now = performance.now(), M = LAYER_MARGIN;
    paintGrid(s, r, dpr);
    let sx = 0, sy = 0;
    if (s.p) {
      const P = projection(s.p), d = glide(s, now), at = P(s.p[3], s.p[4], s.p[5]), off = P(s.p[3] + d[0], s.p[4] + d[1], s.p[5] + d[2]);
      if (at && off) { sx = off[0] - at[0]; sy = off[1] - at[1]; }
    }
    if (s.layer && s.layer.width > 1) g.drawImage(s.layer, r[0] - M + sx, r[1] - M + sy, r[2] + 2 * M, r[3] + 2 * M);
    paintActors(s, r, now, n.vm === "preview");
    view.drawn = true;
  }
  g.restore();
}
// What the page holds of a world: its size, sprite table, raised or sunk cells and actors where they are drawn now.
export function worldOf(name) {
  const s = worlds.get(name || [...worlds.keys()][0]);
  if (!s) return null;
  const now = performance.now();
  return { w: s.w, h: s.h, sprites: s.sp.slice(), projection: s.p, fogged: s.fg.reduce((k, f) => k + (f ? 1 : 0), 0),
    lifts: s.dy ? Array.from(s.dy.entries()) : [],
    actors: Array.from(s.actors.values(), (a) => ({ id: a.id, sprite: a.s, pos: actorAt(a, s, now), facing: a.f, anim: a.an, hp: a.hp, alpha: a.al })) };
}

// The ground and top sprites and the fog bit the page holds for each of those cells ([x, y] pairs) of a world; null off its grid.
export function cellsOf(name, points) {
  const s = worlds.get(name);
  return (points || []).map(([x, y]) => {
    if (!s || x < 0 || y < 0 || x >= s.w || y >= s.h) return null;
    const k = y * s.w + x;
    return [s.sp[s.gr[k]] || "", s.sp[s.tp[k]] || "", s.fg[k] | 0];
  });
}

// The town's sky and far hills, and its actors' sizes.
// A town actor's box side in pixels: its width in world units at its depth, whichever way the camera turns.
function townActorSize(s, sprite, depth) {
  const fov = Math.min(179, Math.max(0.1, Number.isFinite(s.p[6]) ? s.p[6] : 60)), focal = s.p[10] * 0.5 / Math.tan(fov * Math.PI / 360);
  const width = TOWN_SIZES[sprite.slice(sprite.indexOf("/") + 1)] || (sprite.startsWith("pet/") ? 1.4 : 11);
  return focal * width / Math.max(0.01, depth);
}
// The sky and far hills behind the town, the hills moving as the camera turns.
function paintTownBackdrop(s, r) {
  if (!s.p) return;
  const [ex, ey, ez, lx, , lz, fov0] = s.p, P = projection(s.p);
  let fx = lx - ex, fz = lz - ez; const l = Math.hypot(fx, fz) || 1; fx /= l; fz /= l;
  const far = P(ex + fx * 5000, ey, ez + fz * 5000), hy = far ? far[1] : r[1] + r[3] * 0.4;
  const sky = g.createLinearGradient(0, r[1], 0, hy);
  sky.addColorStop(0, "#2f5fa8"); sky.addColorStop(0.7, "#8fc0e6"); sky.addColorStop(1, "#f2dfb0");
  g.fillStyle = sky; g.fillRect(r[0], r[1], r[2], hy - r[1]);
  const yaw = Math.atan2(fx, fz), focal = s.p[10] * 0.5 / Math.tan(Math.min(179, Math.max(0.1, fov0 || 60)) * Math.PI / 360);
  g.fillStyle = "rgba(255,255,255,0.75)";
  for (const [cx, cy, k] of [[0.3, 0.12, 1], [1.4, 0.2, 0.8], [2.6, 0.08, 1.2], [4.1, 0.16, 0.9], [5.3, 0.1, 1]]) {
    const x = r[0] + r[2] / 2 + (((cx - yaw * 0.5) % 6.283 + 9.42) % 6.283 - 3.14) * focal * 0.5, y = r[1] + (hy - r[1]) * cy + 40;
    for (const [ox, oy, rr0] of [[0, 0, 28], [30, 6, 22], [-28, 8, 20], [12, -12, 20]]) { g.beginPath(); g.ellipse(x + ox * k, y + oy * k, rr0 * k * 1.4, rr0 * k, 0, 0, Math.PI * 2); g.fill(); }
  }
  for (const [amp, base, col, freq, shift] of [[70, 10, "#7d93b8", 1.7, 0], [46, 2, "#5e8a5a", 2.9, 1.3]]) {
    g.fillStyle = col; g.beginPath(); g.moveTo(r[0], hy + 4);
    for (let x = r[0]; x <= r[0] + r[2] + 8; x += 8) {
      const a = (x - r[0] - r[2] / 2) / focal + yaw;
      g.lineTo(x, hy - base - amp * (0.55 + 0.3 * Math.sin(a * freq * 3 + shift) + 0.15 * Math.sin(a * freq * 7 + shift * 2)));
    }
    g.lineTo(r[0] + r[2], hy + 4); g.closePath(); g.fill();
  }
  g.fillStyle = "#4f7d36"; g.fillRect(r[0], hy, r[2], r[1] + r[3] - hy);
}
