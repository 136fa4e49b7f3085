// Draws the game's UI tree on the 2D canvas. Text is only ever drawn with fillText, never markup.
import { REF_H, REF_W, canvas, field, g, nodes, page } from "./state.js?t=__TOKEN__";
import { rgba, round } from "./sprites/shapes.js?t=__TOKEN__";
import { paintSprite, startPaint } from "./sprites/families.js?t=__TOKEN__";
import { drawWorld, view } from "./world.js?t=__TOKEN__";
import { placeField, sendMove } from "./input.js?t=__TOKEN__";

// Fonts for the four languages: the CJK faces come first, as they carry Latin and Cyrillic too.
export const FONT_STACK = '"Noto Sans CJK SC", "Noto Sans CJK TC", "Noto Sans", sans-serif';
const FONT_ALIASES = { Arial: '"Liberation Sans", ' };
field.style.fontFamily = FONT_STACK;
export function fontStack(family) { return family ? JSON.stringify(String(family)) + ", " + (FONT_ALIASES[family] || "") + FONT_STACK : FONT_STACK; }

// Rich text: <color=#rrggbb[aa]>, <size=n> (no smaller than floor) and their closings; "<<" is a
// literal "<". Gives the runs of each line: with spans [start, end, middle, ...] (the host's lines)
// only the characters inside a span are kept, one line per span, while tags count wherever they stand.
function runs(text, size, color, spans, floor) {
  const lines = [], colors = [color], sizes = [size];
  let buf = "", line = [], k = 0;
  const flush = () => { if (buf) line.push({ t: buf, c: colors[colors.length - 1], z: sizes[sizes.length - 1] }); buf = ""; };
  const inside = (i) => {
    if (!spans) return true;
    while (k < spans.length && i >= spans[k + 1]) { flush(); lines.push(line); line = []; k += 3; }
    return k < spans.length && i >= spans[k];
  };
  for (let i = 0; i < text.length; i++) {
    const ch = text[i];
    if (ch !== "<") { if (inside(i)) buf += ch; continue; }
    if (text[i + 1] === "<") { if (inside(i)) buf += "<"; i++; continue; }
    const end = text.indexOf(">", i);
    const tag = end > 0 ? text.slice(i + 1, end) : "";
    let m;
    if ((m = /^color=(#[0-9a-fA-F]{6,8})$/.exec(tag))) { flush(); colors.push(m[1]); i = end; }
    else if ((m = /^size=(\d{1,3})$/.exec(tag))) { flush(); sizes.push(Math.max(Number(m[1]), floor || 0)); i = end; }
    else if (tag === "/color" && colors.length > 1) { flush(); colors.pop(); i = end; }
    else if (tag === "/size" && sizes.length > 1) { flush(); sizes.pop(); i = end; }
    else if (inside(i)) buf += ch;
  }
  flush();
  lines.push(line);
  if (spans) { while (lines.length < spans.length / 3) lines.push([]); lines.length = spans.length / 3; }
  return lines;
}

// A text cut where CJK meets other writing: digits and Latin drawn next to CJK would otherwise be
// shaped as part of the CJK run, which places them a little otherwise than in any other language.
const CJK = "\\u2e80-\\u9fff\\uac00-\\ud7a3\\uf900-\\ufaff\\ufe30-\\ufe4f\\uff01-\\uff60";
const CJK_RUN = new RegExp("[" + CJK + "]+|[^" + CJK + "]+", "g"), HAS_CJK = new RegExp("[" + CJK + "]");
function scriptRuns(t) { return HAS_CJK.test(t) ? t.match(CJK_RUN) : [t]; }

// The host lays text out ("zf" size, "zm" least tag size, "ln" lines, "ts" scale, flag 512: cut);
// the page only ends a cut text's last line in "…", aligns each line, squeezes one that its font
// draws wider than the box and, for wrapping labels, clips to the box.
function drawText(n, [x, y, w, h], text) {
  const alpha = n.a === undefined ? 1 : n.a;
  const family = fontStack(n.ft);
  const s = n.ts === undefined ? 1 : n.ts;
  const color = rgba(n.tc === undefined ? 0xffffffff : n.tc, 1);
  const spans = n.ln && n.ln.length ? n.ln : null;
  const size = n.zf || n.z || 28;
  const lines = runs(text, size, color, spans, n.zm);
  if ((n.fl & 512) && lines.length) {
    const last = lines[lines.length - 1], end = last[last.length - 1];
    last.push({ t: "\u2026", c: end ? end.c : color, z: end ? end.z : size });
  }
  n.drawnLines = lines.map((parts) => parts.map((p) => p.t).join(""));
  const clip = (n.fl & 256) !== 0, bw = s ? w / s : 0, bh = s ? h / s : 0;
  g.save();
  g.globalAlpha = alpha;
  if (clip) { g.beginPath(); g.rect(x, y, w, h); g.clip(); }
  g.translate(x, y);
  if (s !== 1) g.scale(s, s);
  g.textBaseline = "middle"; g.textAlign = "left";
  lines.forEach((parts, i) => {
    const width = parts.reduce((sum, p) => { g.font = p.z + "px " + family; return sum + g.measureText(p.t).width; }, 0);
    const squeeze = clip && width > bw && width > 0 ? bw / width : 1;
    const lw = width * squeeze;
    g.save();
    g.translate(n.al === "left" ? 0 : n.al === "right" ? bw - lw : (bw - lw) / 2, spans ? spans[i * 3 + 2] : bh / 2);
    g.scale(squeeze, 1);
    if (contrast.on) measureLine(n, parts, width);
    let cx = 0;
    for (const p of parts) {
      g.font = p.z + "px " + family;
      for (const t of scriptRuns(p.t)) {
        // Round joins: a stroke's corners do not grow spikes on sharp letters (Cyrillic "С", "у").
        if (n.fl & 8) { g.strokeStyle = rgba(n.oc, 1); g.lineWidth = Math.max(2, p.z / 8); g.lineJoin = "round"; g.miterLimit = 2; g.strokeText(t, cx, 0); }
        g.fillStyle = p.c; g.fillText(t, cx, 0);
        cx += g.measureText(t).width;
      }
    }
    g.restore();
  });
  g.restore();
}

// Contrast, measured while a measuring paint runs (window.delve.contrast): for each drawn line, the
// fill of each of its runs against the mean colour the page drew under the line before it (an
// outline is no face: outlined text is read against what lies under it too), as WCAG's ratio of
// relative luminances; the size it needs is judged by how tall the page draws it, in CSS pixels.
// A line whose nearest face is the world, or a face of another window (a hint, a pop, a name
// floating over the screen), floats: an outline keeps it readable.
const contrast = { on: false, lines: [], faces: [] };
// Sprite families that are a face text lies on; pictures of other families (bars, icons, items,
// actors, buildings) lie on a face themselves, and a view that is no minimap or preview is the world.
const FACE_FAMILIES = new Set(["panel", "button", "bg", "field", "slot", "frame", "tab", "badge", "mask", "giftbox", "selfad", "picture", "pad"]);
function noteFace(n, [x, y, w, h]) {
  let world = false;
  if (n.k === "view") { if (n.vm === "preview") return; world = n.vm !== "minimap"; }
  else if (n.k !== "holemask" && !(n.s && FACE_FAMILIES.has(n.s.split("/")[0]) && (n.a === undefined ? 1 : n.a) >= 0.5)) return;
  if (n.cl) { const x1 = Math.min(x + w, n.cl[0] + n.cl[2]), y1 = Math.min(y + h, n.cl[1] + n.cl[3]); x = Math.max(x, n.cl[0]); y = Math.max(y, n.cl[1]); w = x1 - x; h = y1 - y; }
  contrast.faces.push({ ...deviceBox(g.getTransform(), x, y, x + w, y + h), world, window: windowOf(n) });
}
// The box, in canvas pixels, that a box drawn under the transform (turned or not) covers.
function deviceBox(t, x0, y0, x1, y1) {
  const p = [[x0, y0], [x1, y0], [x0, y1], [x1, y1]].map(([x, y]) => t.transformPoint(new DOMPoint(x, y)));
  return { x0: Math.min(...p.map((q) => q.x)), y0: Math.min(...p.map((q) => q.y)), x1: Math.max(...p.map((q) => q.x)), y1: Math.max(...p.map((q) => q.y)) };
}
// The window a node belongs to: its ancestor just under the root.
function windowOf(n) {
  while (nodes.has(n.p) && nodes.has(nodes.get(n.p).p)) n = nodes.get(n.p);
  return n.id;
}
// Whether a line at that point floats: the nearest face drawn under it is the world or another window's.
function floats(n, cx, cy) {
  for (let i = contrast.faces.length - 1; i >= 0; i--) {
    const f = contrast.faces[i];
    if (cx >= f.x0 && cx <= f.x1 && cy >= f.y0 && cy <= f.y1) return f.world || f.window !== windowOf(n);
  }
  return false;
}
// Text this many CSS pixels tall and up needs 3:1, smaller text 4.5:1.
const LARGE_TEXT_PX = 24;
function luminance(r, gr, b) {
  const lin = (v) => { v /= 255; return v <= 0.03928 ? v / 12.92 : Math.pow((v + 0.055) / 1.055, 2.4); };
  return 0.2126 * lin(r) + 0.7152 * lin(gr) + 0.0722 * lin(b);
}
function parseColor(css) {
  let m = /^#([0-9a-f]{6})([0-9a-f]{2})?$/i.exec(css);
  if (m) { const v = parseInt(m[1], 16); return [(v >> 16) & 255, (v >> 8) & 255, v & 255, m[2] ? parseInt(m[2], 16) / 255 : 1]; }
  m = /^rgba?\(([^)]*)\)$/.exec(css);
  if (m) { const p = m[1].split(",").map(Number); return [p[0], p[1], p[2], p.length > 3 ? p[3] : 1]; }
  return [255, 255, 255, 1];
}
function measureLine(n, parts, width) {
  const t = g.getTransform(), size = parts.reduce((z, p) => Math.max(z, p.z), 0);
  if (!parts.some((p) => p.t.trim()) || width <= 0 || size <= 0) return;
  const box = deviceBox(t, 0, -size / 2, width, size / 2);
  const x0 = Math.max(0, Math.floor(box.x0)), y0 = Math.max(0, Math.floor(box.y0));
  const x1 = Math.min(canvas.width, Math.ceil(box.x1)), y1 = Math.min(canvas.height, Math.ceil(box.y1));
  if (x1 <= x0 || y1 <= y0) return;
  const px = g.getImageData(x0, y0, x1 - x0, y1 - y0).data;
  let r = 0, gr = 0, bl = 0, k = 0;
  for (let i = 0; i < px.length; i += 4) { r += px[i]; gr += px[i + 1]; bl += px[i + 2]; k++; }
  const bg = [r / k, gr / k, bl / k], lb = luminance(bg[0], bg[1], bg[2]), alpha = g.globalAlpha;
  let worst = Infinity, fill = "";
  for (const p of parts) {
    // A run drawn clear is not seen; a faded run is read as it blends with the face.
    const c = parseColor(p.c), f = c[3] * alpha;
    if (!p.t.trim() || f < 0.05) continue;
    const l = luminance(c[0] * f + bg[0] * (1 - f), c[1] * f + bg[1] * (1 - f), c[2] * f + bg[2] * (1 - f));
    const ratio = (Math.max(l, lb) + 0.05) / (Math.min(l, lb) + 0.05);
    if (ratio < worst) { worst = ratio; fill = p.c; }
  }
  if (worst === Infinity) return;
  // The height the page draws the line at: the length of the text's up axis, in CSS pixels.
  const drawn = size * Math.hypot(t.c, t.d) / (window.devicePixelRatio || 1);
  contrast.lines.push({ id: n.id, name: n.n || "", text: parts.map((p) => p.t).join(""), size: Math.round(drawn * 10) / 10,
    ratio: Math.round(worst * 100) / 100, need: drawn >= LARGE_TEXT_PX ? 3 : 4.5, fill, bg: bg.map(Math.round), outlined: !!(n.fl & 8),
    floats: floats(n, (box.x0 + box.x1) / 2, (box.y0 + box.y1) / 2) });
}
// Paints the screen once measuring and gives every line drawn with its contrast.
export function measureContrast() {
  contrast.on = true; contrast.lines = []; contrast.faces = [];
  try { paint(); } finally { contrast.on = false; }
  return contrast.lines;
}

// A dim layer over the box with a clear hole ("ho", in the same space as the box).
function drawHoleMask(n, r) {
  g.save();
  g.beginPath(); g.rect(r[0], r[1], r[2], r[3]);
  if (n.ho) g.rect(n.ho[0] + n.ho[2], n.ho[1], -n.ho[2], n.ho[3]);
  g.fillStyle = rgba(n.c === undefined ? 0xBF : n.c, n.a === undefined ? 1 : n.a); g.fill("evenodd");
  g.restore();
}

function drawNode(n) {
  const r = n.r || [0, 0, 0, 0];
  if (contrast.on) noteFace(n, r);
  if (n.s === "icon/spinner") drawSpinner(n, r);
  else if (n.s) drawSprite(n, r);
  if (n.k === "input") {
    if (!n.s) { round(r[0], r[1], r[2], r[3], 10); g.fillStyle = "#0e0e18"; g.fill(); }
    if (n.id !== page.focusedId) { drawText(n, r, n.t || ""); shownInputs.set(n.id, n.t || ""); }
  } else if (n.k === "holemask") {
    drawHoleMask(n, r);
  } else if (n.k === "view") {
    drawWorld(n, r);
  } else if (n.k === "slider") {
    const v = Math.min(1, Math.max(0, n.v || 0)), cy = r[1] + r[3] / 2;
    g.fillStyle = "#333"; g.fillRect(r[0], cy - 4, r[2], 8);
    g.fillStyle = "#c9962c"; g.fillRect(r[0], cy - 4, r[2] * v, 8);
    g.beginPath(); g.arc(r[0] + r[2] * v, cy, Math.min(r[3] / 2, 16), 0, Math.PI * 2); g.fill();
  } else if (n.k === "toggle" && (n.fl & 128) && !n.s) {
    g.strokeStyle = "#fff"; g.lineWidth = Math.max(3, r[3] / 10); g.beginPath();
    g.moveTo(r[0] + r[2] * 0.25, r[1] + r[3] * 0.55); g.lineTo(r[0] + r[2] * 0.45, r[1] + r[3] * 0.75); g.lineTo(r[0] + r[2] * 0.78, r[1] + r[3] * 0.3); g.stroke();
    if (n.t) drawText(n, r, n.t);
  } else if (n.t) {
    drawText(n, r, n.t);
  }
}

// A control that takes no taps is dimmed over its own shape: its picture drawn darker, never a box over it.
function takesNoTaps(n) { return (n.k === "button" || n.k === "toggle") && !(n.fl & 2); }

export const shownInputs = new Map();
// The busy spinner turns as the game turns it ("ro"); a bright quarter of the rim shows the turn whatever the sprite looks like.
function drawSpinner(n, [x, y, w, h]) {
  drawSprite(n, [x, y, w, h]);
  g.save();
  g.strokeStyle = "rgba(255,255,255,0.9)"; g.lineWidth = Math.max(2, Math.min(w, h) / 10); g.lineCap = "round";
  g.beginPath(); g.arc(x + w / 2, y + h / 2, Math.min(w, h) / 2 - g.lineWidth / 2, -Math.PI / 2, 0); g.stroke();
  g.restore();
}

function drawNotice(w, h) {
  g.fillStyle = "rgba(0,0,0,0.7)"; g.fillRect(0, 0, w, h);
  g.fillStyle = "#fff"; g.font = "36px " + FONT_STACK; g.textAlign = "center"; g.textBaseline = "middle";
  g.fillText(page.notice, w / 2, h / 2, w - 40);
}

// A node that sticks out of its scroll view comes with the box it is clipped to ("cl").
function drawClipped(n) {
  if (!n.cl) { drawNode(n); return; }
  g.save(); g.beginPath(); g.rect(n.cl[0], n.cl[1], n.cl[2], n.cl[3]); g.clip();
  drawNode(n);
  g.restore();
}

// A turned node ("ro": degrees counterclockwise, pivot as fractions of its box) is drawn, with all below it, turned about its pivot.
function turn(n) {
  const r = n.r || [0, 0, 0, 0], px = r[0] + r[2] * n.ro[1], py = r[1] + r[3] * n.ro[2];
  g.translate(px, py); g.rotate(-n.ro[0] * Math.PI / 180); g.translate(-px, -py);
}

function tree() {
  const kids = new Map();
  for (const n of nodes.values()) {
    const p = nodes.has(n.p) ? n.p : 0;
    if (!kids.has(p)) kids.set(p, []);
    kids.get(p).push(n);
  }
  for (const list of kids.values()) list.sort((a, b) => (a.o - b.o) || (a.id - b.id));
  return kids;
}



function drawSprite(n, [x, y, w, h]) {
  const sprite = n.s || "";
  if (!sprite) return;
  const alpha = n.a === undefined ? 1 : n.a;
  g.save();
  const filters = [];
  if (n.fl & 4) filters.push("grayscale(1)");
  if (takesNoTaps(n)) filters.push("brightness(0.6)");
  if (filters.length) g.filter = filters.join(" ");
  g.globalAlpha = alpha;
  if (n.k === "image" && (n.v || 0) < 1) {
    g.beginPath(); g.rect(x, y, w * Math.max(0, n.v || 0), h); g.clip();
  }
  paintSprite(g, n, x, y, w, h, sprite);
  g.restore();
}

export function draw() {
  sendMove();
  if (page.dirty || view.moving) paint();
  requestAnimationFrame(draw);
}

// Draws the screen as the page has it now.
export function paint() {
  const t0 = performance.now();
  page.dirty = false; view.moving = false; view.drawn = false; view.gridPainted = false; shownInputs.clear(); startPaint();
  const dpr = window.devicePixelRatio || 1;
  const cw = window.innerWidth, ch = window.innerHeight;
  if (canvas.width !== Math.round(cw * dpr) || canvas.height !== Math.round(ch * dpr)) {
    canvas.width = Math.round(cw * dpr); canvas.height = Math.round(ch * dpr);
    canvas.style.width = cw + "px"; canvas.style.height = ch + "px";
  }
  const scale = page.scale = Math.min(cw / REF_W, ch / REF_H);
  g.setTransform(dpr * scale, 0, 0, dpr * scale, 0, 0);
  g.fillStyle = "#0b0a12"; g.fillRect(0, 0, cw / scale, ch / scale);
  const kids = tree();
  // The field first: a field that has just lost the focus draws its text in this frame.
  placeField();
  const walk = (id) => {
    for (const n of kids.get(id) || []) {
      if (!n.ro) { drawClipped(n); walk(n.id); continue; }
      g.save(); turn(n); drawClipped(n); walk(n.id); g.restore();
    }
  };
  walk(0);
  if (page.notice) drawNotice(cw / scale, ch / scale);
  window.delve.drawn = page.frame;
  if (view.drawn) { view.drawMs.push([performance.now() - t0, view.gridPainted]); if (view.drawMs.length > 600) view.drawMs.shift(); }
}
