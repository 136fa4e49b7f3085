// Draws the game's UI tree from the socket's snapshots and diffs on a 2D canvas and sends the
// player's pointer, key and text input back. Text is only ever drawn with fillText.
(() => {
  "use strict";
  const REF_W = 720, REF_H = 1280;
  const canvas = document.getElementById("screen");
  const field = document.getElementById("field");
  const g = canvas.getContext("2d");
  const nodes = new Map();
  let frame = 0, dirty = true, scale = 1, socket = null, pendingMove = null, focusedId = 0;

  // ----- the socket -----
  function connect() {
    const proto = location.protocol === "https:" ? "wss:" : "ws:";
    socket = new WebSocket(proto + "//" + location.host + "/ws" + location.search);
    socket.onopen = () => sendSize();
    socket.onmessage = (m) => apply(JSON.parse(m.data));
    socket.onclose = () => setTimeout(connect, 1000);
  }

  function send(msg) {
    if (socket && socket.readyState === 1) socket.send(JSON.stringify(msg));
  }

  function apply(msg) {
    if (msg.open) {
      const url = String(msg.open);
      if (/^https?:\/\//i.test(url)) window.open(url, "_blank", "noopener,noreferrer");
      return;
    }
    if (msg.s) nodes.clear();
    for (const [id, fields] of msg.u || []) {
      const node = nodes.get(id) || { id };
      Object.assign(node, fields);
      nodes.set(id, node);
    }
    for (const id of msg.d || []) nodes.delete(id);
    frame = msg.f;
    dirty = true;
  }

  // ----- input -----
  function toRef(e) { return { x: e.clientX / scale, y: e.clientY / scale }; }
  canvas.addEventListener("pointerdown", (e) => { canvas.setPointerCapture(e.pointerId); send({ e: "down", ...toRef(e) }); });
  canvas.addEventListener("pointermove", (e) => { if (e.buttons) pendingMove = toRef(e); });
  canvas.addEventListener("pointerup", (e) => { pendingMove = null; send({ e: "up", ...toRef(e) }); });
  window.addEventListener("keydown", (e) => {
    if (e.key === "Escape") { send({ e: "key", k: "Escape" }); e.preventDefault(); }
  });
  field.addEventListener("input", () => send({ e: "text", v: field.value }));
  field.addEventListener("keydown", (e) => { if (e.key === "Enter") field.blur(); });
  function sendSize() { send({ e: "size", w: window.innerWidth, h: window.innerHeight }); }
  window.addEventListener("resize", () => { sendSize(); dirty = true; });

  // ----- drawing -----
  function rgba(c, alpha) {
    if (c === undefined) return "rgba(255,255,255," + alpha + ")";
    const r = (c >>> 24) & 255, gr = (c >>> 16) & 255, b = (c >>> 8) & 255, a = (c & 255) / 255;
    return "rgba(" + r + "," + gr + "," + b + "," + (a * alpha) + ")";
  }
  function hash(s) { let h = 0; for (let i = 0; i < s.length; i++) h = (h * 31 + s.charCodeAt(i)) | 0; return Math.abs(h); }
  const named = { green: "#3f9d4a", red: "#b8433a", blue: "#3b6fb6", gold: "#c9962c", dark: "#20202e", prompt: "#2b2a3c" };
  function hue(name) { return named[name] || "hsl(" + (hash(name) % 360) + ",55%,45%)"; }
  function round(x, y, w, h, r) { g.beginPath(); g.roundRect(x, y, w, h, Math.min(r, w / 2, h / 2)); }

  function drawSprite(n, [x, y, w, h]) {
    const sprite = n.s || "";
    const [family, name = ""] = sprite.split("/");
    const alpha = n.a === undefined ? 1 : n.a;
    g.save();
    if (n.fl & 4) g.filter = "grayscale(1)";
    g.globalAlpha = alpha;
    if (n.k === "image" && (n.v || 0) < 1) {
      g.beginPath(); g.rect(x, y, w * Math.max(0, n.v || 0), h); g.clip();
    }
    switch (family) {
      case "bg": {
        const grad = g.createLinearGradient(0, y, 0, y + h);
        grad.addColorStop(0, "#1d2340"); grad.addColorStop(1, "#07060b");
        g.fillStyle = grad; g.fillRect(x, y, w, h); break;
      }
      case "mask": g.globalAlpha = 1; g.fillStyle = rgba(n.c === undefined ? 0xffffffff : n.c, 1);
        if (name === "dim") g.fillStyle = "rgba(0,0,0," + ((n.c & 255) / 255 * 0.8) + ")";
        g.fillRect(x, y, w, h); break;
      case "panel": round(x, y, w, h, 18); g.fillStyle = hue(name); g.fill(); g.strokeStyle = "#8a7a4a"; g.lineWidth = 3; g.stroke(); break;
      case "button": {
        const grad = g.createLinearGradient(0, y, 0, y + h);
        grad.addColorStop(0, "#ffffff55"); grad.addColorStop(1, "#00000055");
        round(x, y, w, h, h / 3); g.fillStyle = hue(name); g.fill(); g.fillStyle = grad; g.fill();
        g.strokeStyle = "#00000088"; g.lineWidth = 2; g.stroke(); break;
      }
      case "field": round(x, y, w, h, 10); g.fillStyle = "#0e0e18"; g.fill(); g.strokeStyle = "#6a6a8a"; g.lineWidth = 2; g.stroke(); break;
      case "figure": {
        const cx = x + w / 2, u = Math.min(w, h) / 10;
        g.fillStyle = "#c9b48a"; g.beginPath(); g.arc(cx, y + h * 0.18, u * 1.4, 0, Math.PI * 2); g.fill();
        g.fillStyle = "#5a6b8c"; round(cx - u * 2, y + h * 0.3, u * 4, h * 0.38, u); g.fill();
        g.fillStyle = "#3a3a4a"; g.fillRect(cx - u * 1.6, y + h * 0.68, u * 1.2, h * 0.28); g.fillRect(cx + u * 0.4, y + h * 0.68, u * 1.2, h * 0.28);
        g.strokeStyle = "#ddd"; g.lineWidth = u * 0.5; g.beginPath(); g.moveTo(cx + u * 2.6, y + h * 0.25); g.lineTo(cx + u * 2.6, y + h * 0.7); g.stroke();
        break;
      }
      case "icon": {
        const r = Math.min(w, h) / 2;
        g.fillStyle = hue(name); g.beginPath(); g.arc(x + w / 2, y + h / 2, r, 0, Math.PI * 2); g.fill();
        g.fillStyle = "#fff"; g.font = "bold " + Math.round(r) + "px sans-serif"; g.textAlign = "center"; g.textBaseline = "middle";
        g.fillText(glyph(name), x + w / 2, y + h / 2); break;
      }
      default:
        if (!sprite) break;
        g.fillStyle = hue(sprite); g.fillRect(x, y, w, h);
        g.fillStyle = "#fff"; g.font = "14px sans-serif"; g.textAlign = "center"; g.textBaseline = "middle";
        g.fillText(sprite, x + w / 2, y + h / 2);
    }
    g.restore();
  }
  function glyph(name) { return { dice: "\u2684", spinner: "\u25CC" }[name] || (name[0] || "?").toUpperCase(); }

  // Fonts for the four languages: the CJK faces come first, as they carry Latin and Cyrillic too.
  const FONT_STACK = '"Noto Sans CJK SC", "Noto Sans CJK TC", "Noto Sans", sans-serif';
  const FONT_ALIASES = { Arial: '"Liberation Sans", ' };
  function fontStack(family) { return family ? JSON.stringify(String(family)) + ", " + (FONT_ALIASES[family] || "") + FONT_STACK : FONT_STACK; }

  // Rich text: <color=#rrggbb[aa]>, <size=n> and their closings; "<<" is a literal "<". Gives the
  // runs of each line: with spans [start, end, middle, ...] (the host's lines) only the characters
  // inside a span are kept, one line per span, while tags count wherever they stand.
  function runs(text, size, color, spans) {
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
      else if ((m = /^size=(\d{1,3})$/.exec(tag))) { flush(); sizes.push(Number(m[1])); i = end; }
      else if (tag === "/color" && colors.length > 1) { flush(); colors.pop(); i = end; }
      else if (tag === "/size" && sizes.length > 1) { flush(); sizes.pop(); i = end; }
      else if (inside(i)) buf += ch;
    }
    flush();
    lines.push(line);
    if (spans) { while (lines.length < spans.length / 3) lines.push([]); lines.length = spans.length / 3; }
    return lines;
  }

  // The host lays text out ("zf" size, "ln" lines, "ts" scale); the page only aligns each line,
  // squeezes one that its font draws wider than the box and, for wrapping labels, clips to the box.
  function drawText(n, [x, y, w, h], text) {
    const alpha = n.a === undefined ? 1 : n.a;
    const family = fontStack(n.ft);
    const s = n.ts === undefined ? 1 : n.ts;
    const color = rgba(n.tc === undefined ? 0xffffffff : n.tc, 1);
    const spans = n.ln && n.ln.length ? n.ln : null;
    const lines = runs(text, n.zf || n.z || 28, color, spans);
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
      let cx = 0;
      for (const p of parts) {
        g.font = p.z + "px " + family;
        if (n.fl & 8) { g.strokeStyle = rgba(n.oc, 1); g.lineWidth = Math.max(2, p.z / 8); g.strokeText(p.t, cx, 0); }
        g.fillStyle = p.c; g.fillText(p.t, cx, 0);
        cx += g.measureText(p.t).width;
      }
      g.restore();
    });
    g.restore();
  }

  function drawNode(n) {
    const r = n.r || [0, 0, 0, 0];
    if (n.s) drawSprite(n, r);
    if (n.k === "input") {
      if (!n.s) { round(r[0], r[1], r[2], r[3], 10); g.fillStyle = "#0e0e18"; g.fill(); }
      if (n.id !== focusedId) drawText(n, r, n.t || "");
    } else if (n.k === "view") {
      g.strokeStyle = "#555"; g.strokeRect(r[0], r[1], r[2], r[3]);
    } else if (n.k === "slider") {
      const v = Math.min(1, Math.max(0, n.v || 0)), cy = r[1] + r[3] / 2;
      g.fillStyle = "#333"; g.fillRect(r[0], cy - 4, r[2], 8);
      g.fillStyle = "#c9962c"; g.fillRect(r[0], cy - 4, r[2] * v, 8);
      g.beginPath(); g.arc(r[0] + r[2] * v, cy, Math.min(r[3] / 2, 16), 0, Math.PI * 2); g.fill();
    } else if (n.k === "toggle" && (n.fl & 128)) {
      g.strokeStyle = "#fff"; g.lineWidth = Math.max(3, r[3] / 10); g.beginPath();
      g.moveTo(r[0] + r[2] * 0.25, r[1] + r[3] * 0.55); g.lineTo(r[0] + r[2] * 0.45, r[1] + r[3] * 0.75); g.lineTo(r[0] + r[2] * 0.78, r[1] + r[3] * 0.3); g.stroke();
      if (n.t) drawText(n, r, n.t);
    } else if (n.t) {
      drawText(n, r, n.t);
    }
    if ((n.k === "button" || n.k === "toggle") && !(n.fl & 2)) {
      g.fillStyle = "rgba(0,0,0,0.4)"; g.fillRect(r[0], r[1], r[2], r[3]);
    }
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

  function placeField(kids) {
    let focused = null;
    for (const n of nodes.values()) if (n.k === "input" && (n.fl & 32)) focused = n;
    if (!focused) { if (focusedId) { field.style.display = "none"; focusedId = 0; } return; }
    const [x, y, w, h] = focused.r;
    Object.assign(field.style, { display: "block", left: x * scale + "px", top: y * scale + "px", width: w * scale + "px", height: h * scale + "px", fontSize: (focused.z || 28) * scale + "px" });
    field.type = (focused.fl & 16) ? "password" : "text";
    if (focusedId !== focused.id) {
      focusedId = focused.id;
      field.value = (focused.t || "").replace(/<</g, "<");
      field.focus();
    }
  }

  function draw() {
    if (pendingMove) { send({ e: "move", ...pendingMove }); pendingMove = null; }
    if (dirty) {
      dirty = false;
      const dpr = window.devicePixelRatio || 1;
      const cw = window.innerWidth, ch = window.innerHeight;
      if (canvas.width !== Math.round(cw * dpr) || canvas.height !== Math.round(ch * dpr)) {
        canvas.width = Math.round(cw * dpr); canvas.height = Math.round(ch * dpr);
        canvas.style.width = cw + "px"; canvas.style.height = ch + "px";
      }
      scale = Math.min(cw / REF_W, ch / REF_H);
      g.setTransform(dpr * scale, 0, 0, dpr * scale, 0, 0);
      g.fillStyle = "#0b0a12"; g.fillRect(0, 0, cw / scale, ch / scale);
      const kids = tree();
      const walk = (id) => { for (const n of kids.get(id) || []) { drawNode(n); walk(n.id); } };
      walk(0);
      placeField(kids);
      window.delve.drawn = frame;
    }
    requestAnimationFrame(draw);
  }

  window.delve = {
    drawn: 0,
    frame: () => frame,
    scale: () => scale,
    // Every node now on screen: id, name, kind, box in reference pixels and text.
    visible: () => Array.from(nodes.values(), (n) => ({ id: n.id, name: n.n, kind: n.k, rect: n.r, text: n.t || "" })),
    // The CSS font stack text of that family is drawn with.
    font: (family) => fontStack(family || ""),
  };
  connect();
  requestAnimationFrame(draw);
})();
