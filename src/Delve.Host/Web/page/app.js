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
  // The notice over the screen ("" for none) and its texts in the game's language, sent by the host.
  let notice = "", texts = {};

  // ----- the socket -----
  // Close code 4001: a newer page took over, 4002: the game has ended; either way this page stays
  // closed. Any other loss reconnects, each second, and after the host's "giveUp" milliseconds
  // without it the page says the game is not running and how to reopen it (trying on, more slowly).
  const REPLACED = 4001, ENDED = 4002;
  let giveUp = 30000, lostSince = 0;
  function connect() {
    const proto = location.protocol === "https:" ? "wss:" : "ws:";
    socket = new WebSocket(proto + "//" + location.host + "/ws" + location.search);
    socket.onopen = () => { sendSize(); sendVisibility(); };
    socket.onmessage = (m) => {
      if (lostSince || notice) { lostSince = 0; notice = ""; dirty = true; }
      apply(JSON.parse(m.data));
    };
    socket.onclose = (e) => {
      dirty = true;
      if (e.code === REPLACED) { notice = texts.replaced || "\u2026"; return; }
      if (e.code === ENDED) { notice = texts.ended || "\u2026"; return; }
      const now = Date.now();
      if (!lostSince) lostSince = now;
      const gone = now - lostSince >= giveUp;
      notice = (gone ? texts.gone : texts.lost) || "\u2026";
      setTimeout(connect, gone ? 10000 : 1000);
    };
  }

  function send(msg) {
    if (socket && socket.readyState === 1) socket.send(JSON.stringify(msg));
  }

  function apply(msg) {
    if (msg.texts) { texts = msg.texts; if (msg.giveUp > 0) giveUp = msg.giveUp; return; }
    if (msg.open) {
      const url = String(msg.open);
      if (/^https?:\/\//i.test(url)) window.open(url, "_blank", "noopener,noreferrer");
      return;
    }
    if (msg.notify) { notifyLater(msg.notify); return; }
    if (msg.unnotify !== undefined) { unnotify(msg.unnotify); return; }
    if (msg.share) { showShare(msg.share); return; }
    if (msg.shot !== undefined) { postShot(msg.shot); return; }
    // The camera's desktop turn and pan hide the mouse pointer while they last.
    if (msg.cursor !== undefined) { canvas.style.cursor = msg.cursor ? "" : "none"; return; }
    if (msg.s) { nodes.clear(); worlds.clear(); }
    if (msg.w) applyWorld(msg.w);
    for (const [id, fields] of msg.u || []) {
      const node = nodes.get(id) || { id };
      Object.assign(node, fields);
      nodes.set(id, node);
    }
    for (const id of msg.d || []) nodes.delete(id);
    frame = msg.f;
    dirty = true;
  }

  // ----- the device: background, local notifications, shares, screenshots -----
  // A hidden tab is the game in the background; the game schedules its reminders then.
  function sendVisibility() { send({ e: "vis", v: document.hidden ? "hidden" : "visible" }); }
  document.addEventListener("visibilitychange", sendVisibility);
  const reminders = new Map();
  // Timers past 2^31 - 1 ms would fire at once: long delays wait in steps.
  const MAX_WAIT = 2147483647;
  function later(id, ms, run) {
    const wait = Math.min(ms, MAX_WAIT);
    reminders.set(id, setTimeout(() => (ms > wait ? later(id, ms - wait, run) : run()), wait));
  }
  function notifyLater(n) {
    unnotify(n.id);
    const fire = () => {
      if (document.hidden && "Notification" in window && Notification.permission === "granted") {
        new Notification(String(n.title), { body: String(n.body), tag: "delve-" + n.id });
      }
      if (n.repeat > 0) later(n.id, n.repeat, fire); else reminders.delete(n.id);
    };
    later(n.id, Math.max(0, Number(n.delay) || 0), fire);
  }
  function unnotify(id) { clearTimeout(reminders.get(id)); reminders.delete(id); }
  // The player is asked once, on a first tap, whether reminders may show.
  canvas.addEventListener("pointerdown", () => {
    if ("Notification" in window && Notification.permission === "default") Notification.requestPermission();
  }, { once: true });
  // A picture the game named by number ("picture/N"), fetched under the page's token.
  function pictureUrl(n) { return "/picture" + location.search + "&n=" + encodeURIComponent(String(n)); }
  // A share: a text in a box to copy, or a picture to copy or save.
  const sharePanel = document.createElement("div");
  sharePanel.id = "share";
  sharePanel.style.cssText = "position:absolute;left:10%;right:10%;top:20%;padding:16px;background:#2b2a3c;border:2px solid #c9962c;border-radius:12px;display:none;font-family:sans-serif;color:#fff";
  const shareText = document.createElement("textarea");
  shareText.readOnly = true;
  shareText.style.cssText = "width:100%;height:6em;box-sizing:border-box;background:#20202e;color:#fff;border:0";
  const shareImage = document.createElement("img");
  shareImage.alt = "";
  shareImage.style.cssText = "display:none;max-width:100%;max-height:55vh;margin:0 auto;border-radius:6px";
  const shareCopy = document.createElement("button"), shareSave = document.createElement("a"), shareClose = document.createElement("button");
  // The copy and save controls draw their icons (two sheets, an arrow into a tray): the page's fonts have no such glyphs.
  const icon = (path) => '<svg width="20" height="20" viewBox="0 0 20 20" fill="none" stroke="currentColor" stroke-width="2">' + path + "</svg>";
  shareCopy.innerHTML = icon('<rect x="6" y="6" width="11" height="12" rx="2"/><path d="M13 3H5a2 2 0 0 0-2 2v9"/>');
  shareSave.innerHTML = icon('<path d="M10 3v10M5 9l5 5 5-5M3 17h14"/>');
  shareCopy.title = "Copy"; shareCopy.setAttribute("aria-label", "Copy");
  shareSave.title = "Save"; shareSave.setAttribute("aria-label", "Save");
  shareClose.textContent = "\u2715";
  shareSave.download = "delve.png";
  for (const b of [shareCopy, shareSave, shareClose]) b.style.cssText = "display:inline-block;margin:8px 8px 0 0;font-size:20px;padding:4px 16px;background:#eee;color:#000;border-radius:3px;text-decoration:none;vertical-align:middle";
  let sharedPicture = null;
  shareCopy.addEventListener("click", () => {
    if (sharedPicture !== null) {
      fetch(pictureUrl(sharedPicture)).then((r) => r.blob())
        .then((b) => navigator.clipboard.write([new ClipboardItem({ [b.type]: b })])).catch(() => {});
      return;
    }
    shareText.select();
    if (navigator.clipboard) navigator.clipboard.writeText(shareText.value).catch(() => document.execCommand("copy"));
    else document.execCommand("copy");
  });
  shareClose.addEventListener("click", () => { sharePanel.style.display = "none"; });
  sharePanel.append(shareText, shareImage, shareCopy, shareSave, shareClose);
  document.body.appendChild(sharePanel);
  function showShare(share) {
    const picture = share.kind === "picture";
    sharedPicture = picture ? Number(share.n) : null;
    shareText.value = picture ? "" : String(share.value);
    shareText.style.display = picture ? "none" : "block";
    shareImage.style.display = picture ? "block" : "none";
    shareSave.style.display = picture ? "inline-block" : "none";
    if (picture) { shareImage.src = pictureUrl(sharedPicture); shareSave.href = shareImage.src; }
    else { shareImage.removeAttribute("src"); shareSave.removeAttribute("href"); }
    sharePanel.style.display = "block";
  }
  // A screenshot: the canvas as PNG, brought up to the last frame first, posted back for the game to write.
  let shotTexts = [];
  function postShot(id) {
    if (dirty) paint();
    shotTexts = Array.from(nodes.values(), (n) => n.t || "").filter((t) => t);
    canvas.toBlob((png) => {
      if (png) fetch("/shot" + location.search + "&n=" + encodeURIComponent(id), { method: "POST", body: png }).catch(() => {});
    }, "image/png");
  }

  // ----- input -----
  function toRef(e) { return { x: e.clientX / scale, y: e.clientY / scale }; }
  // The primary button (and touch) is the pointer; the secondary and middle buttons and the
  // wheel go on their own for the camera's desktop controls.
  const mouseButtons = { 1: "middle", 2: "secondary" };
  canvas.addEventListener("pointerdown", (e) => { canvas.setPointerCapture(e.pointerId); if (e.button === 0) send({ e: "down", ...toRef(e) }); });
  canvas.addEventListener("pointermove", (e) => { if (e.buttons) pendingMove = toRef(e); });
  canvas.addEventListener("pointerup", (e) => { if (e.button === 0) { pendingMove = null; send({ e: "up", ...toRef(e) }); } });
  canvas.addEventListener("mousedown", (e) => { const b = mouseButtons[e.button]; if (b) { send({ e: "bdown", b, ...toRef(e) }); e.preventDefault(); } });
  window.addEventListener("mouseup", (e) => { const b = mouseButtons[e.button]; if (b) send({ e: "bup", b, ...toRef(e) }); });
  canvas.addEventListener("contextmenu", (e) => e.preventDefault());
  canvas.addEventListener("wheel", (e) => { if (e.deltaY) send({ e: "wheel", d: -Math.sign(e.deltaY) }); e.preventDefault(); }, { passive: false });
  // Escape and the page's back control are the phone's back key; the game decides what it closes.
  const backControl = document.getElementById("back");
  function sendBack() { send({ e: "key", k: "Escape" }); }
  window.addEventListener("keydown", (e) => {
    if (e.key === "Escape") { sendBack(); e.preventDefault(); }
  });
  // A press on the control leaves the focus (a text field's) where it is.
  backControl.addEventListener("mousedown", (e) => e.preventDefault());
  backControl.addEventListener("click", sendBack);
  // Lit while pressed (a touch's :active may linger after the finger has gone).
  backControl.addEventListener("pointerdown", () => backControl.classList.add("down"));
  for (const ev of ["pointerup", "pointercancel", "pointerleave"]) backControl.addEventListener(ev, () => backControl.classList.remove("down"));
  // Texts typed and sent that the game has not shown back yet.
  let typed = [], shownText = "";
  field.addEventListener("input", () => {
    typed.push(field.value); if (typed.length > 32) typed.shift();
    send({ e: "text", v: field.value });
  });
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

  // ----- sprites: "family/name", one drawing function per family -----
  // A family function draws the name in the box and returns false when it does not know the
  // name; the labelled box stands in then, and the page counts it (window.delve.fallbacks).
  const QUALITY = ["#ffffff", "#4dba55", "#0070c0", "#a273d3", "#e56e0a", "#c80000", "#fff700", "#ffffff"];
  const PET_GRADE = ["#ffffff", "#4dba55", "#6ea2f0", "#db30d9", "#ff8a00", "#f81c1c", "#f0dc35", "#ffffff"];
  const fallbackNames = new Set();
  let fallbackDraws = 0;

  function rr(c, x, y, w, h, r) { c.beginPath(); c.roundRect(x, y, w, h, Math.max(0, Math.min(r, w / 2, h / 2))); }
  function disc(c, cx, cy, r) { c.beginPath(); c.arc(cx, cy, r, 0, Math.PI * 2); }
  function poly(c, pts) { c.beginPath(); c.moveTo(pts[0], pts[1]); for (let i = 2; i < pts.length; i += 2) c.lineTo(pts[i], pts[i + 1]); c.closePath(); }
  function shade(hex, f) {
    const v = parseInt(hex.slice(1), 16), t = f < 0 ? 0 : 255, p = Math.abs(f);
    const ch = (s) => Math.round((((v >> s) & 255) * (1 - p)) + t * p);
    return "rgb(" + ch(16) + "," + ch(8) + "," + ch(0) + ")";
  }
  function ink(c, fill, line) { c.fillStyle = fill; c.fill(); c.lineWidth = line || 3; c.strokeStyle = "#15121c"; c.stroke(); }
  // Runs draw in a 100 x 100 box (-50 … 50) centred in the sprite's box.
  function unit(c, x, y, w, h, draw) {
    const s = Math.min(w, h) / 100;
    c.save(); c.translate(x + w / 2, y + h / 2); c.scale(s, s); c.lineJoin = "round"; c.lineCap = "round";
    draw(c); c.restore();
  }
  // "kind-3" gives ["kind", 3]; no level gives 0.
  function kindLevel(name) {
    const m = /^(.*?)(?:-(\d+))?$/.exec(name);
    return [m[1], Math.min(7, Number(m[2] || 0))];
  }

  // Glyphs drawn in the unit box; col is the main colour.
  const glyphs = {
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
      c.beginPath(); c.moveTo(-2, -34); c.quadraticCurveTo(-22, -26, -20, -10); c.lineTo(-2, -6); c.closePath(); ink(c, shade(QUALITY[0], -0.35));
    },
    helmet: (c, col) => {
      c.beginPath(); c.moveTo(-34, 22); c.lineTo(-34, -4); c.bezierCurveTo(-34, -44, 34, -44, 34, -4); c.lineTo(34, 22); c.lineTo(14, 30); c.lineTo(14, 4); c.lineTo(-14, 4); c.lineTo(-14, 30); c.closePath(); ink(c, col);
      rr(c, -4, -38, 8, 36, 3); ink(c, "#c9962c", 2);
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
      c.setLineDash([2, 7]); c.lineWidth = 6; c.strokeStyle = "#e8c76a"; c.beginPath(); c.arc(0, -14, 32, Math.PI * 0.05, Math.PI * 0.95); c.stroke(); c.setLineDash([]);
      poly(c, [0, 14, 14, 28, 0, 46, -14, 28]); ink(c, col);
    },
    gloves: (c, col) => {
      c.beginPath(); c.moveTo(-26, 40); c.lineTo(-26, -6); c.lineTo(-36, -20); c.lineTo(-26, -26); c.lineTo(-16, -14);
      c.lineTo(-16, -40); c.lineTo(-6, -40); c.lineTo(-6, -18); c.lineTo(-4, -44); c.lineTo(6, -44); c.lineTo(6, -18);
      c.lineTo(8, -40); c.lineTo(18, -40); c.lineTo(18, -16); c.lineTo(22, -34); c.lineTo(30, -32); c.lineTo(28, 0); c.lineTo(26, 40); c.closePath(); ink(c, col);
      c.fillStyle = "#c9962c"; c.fillRect(-26, 24, 52, 8);
    },
    ring: (c, col) => {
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
      c.beginPath(); c.moveTo(-10, -34); c.lineTo(-10, -18); c.arc(0, 10, 32, -Math.PI / 2 - 0.32, Math.PI * 1.5 + 0.32, false); c.lineTo(10, -34); c.closePath(); ink(c, "rgba(220,235,255,0.35)");
      c.save(); c.clip(); c.fillStyle = liquid || col; c.fillRect(-40, 0, 80, 50); c.restore();
      c.fillStyle = "rgba(255,255,255,0.55)"; disc(c, -12, 2, 5); c.fill();
    },
    gem: (c, col, level) => {
      poly(c, [-30, -14, -16, -34, 16, -34, 30, -14, 0, 40]); ink(c, col);
      c.strokeStyle = "rgba(255,255,255,0.5)"; c.lineWidth = 2; c.beginPath();
      c.moveTo(-30, -14); c.lineTo(30, -14); c.moveTo(-10, -14); c.lineTo(0, 40); c.lineTo(10, -14); c.moveTo(-16, -34); c.lineTo(-10, -14); c.moveTo(16, -34); c.lineTo(10, -14); c.stroke();
      c.fillStyle = "#fff"; for (let i = 0; i < (level || 0); i++) { disc(c, -36 + i * 18, 44, 3); c.fill(); }
    },
    scroll: (c, col) => {
      rr(c, -30, -30, 60, 60, 4); ink(c, "#e9d8a6");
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
      poly(c, [-34, 8, -22, -28, 8, -38, 34, -16, 32, 22, 4, 38, -26, 30]); ink(c, "#8a8f9c");
      c.strokeStyle = col; c.lineWidth = 6; c.beginPath(); c.moveTo(-8, -18); c.lineTo(6, -4); c.lineTo(-6, 6); c.lineTo(8, 20); c.stroke();
    },
    luckstone: (c, col) => {
      glyphs.stone(c, col);
      c.fillStyle = "#4dba55"; for (let i = 0; i < 4; i++) { c.save(); c.rotate(i * Math.PI / 2); disc(c, 0, -10, 8); c.fill(); c.restore(); }
    },
    ingot: (c, col) => {
      poly(c, [-40, 24, -26, -14, 26, -14, 40, 24]); ink(c, col);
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
      for (const [dx, s] of [[-20, 0.7], [20, 0.75], [0, 1]]) {
        c.save(); c.translate(dx, 10); c.scale(s, s); poly(c, [0, -48, 12, -30, 12, 30, 0, 38, -12, 30, -12, -30]); ink(c, col); c.restore();
      }
    },
    feather: (c, col) => {
      c.rotate(Math.PI / 5);
      c.beginPath(); c.moveTo(0, -46); c.bezierCurveTo(30, -20, 20, 22, 0, 36); c.bezierCurveTo(-20, 22, -30, -20, 0, -46); c.closePath(); ink(c, col);
      c.strokeStyle = "#15121c"; c.lineWidth = 3; c.beginPath(); c.moveTo(0, -40); c.lineTo(0, 48); c.stroke();
    },
    lamp: (c, col) => {
      c.lineWidth = 4; c.strokeStyle = "#15121c"; c.beginPath(); c.arc(0, -34, 10, Math.PI, 0); c.stroke();
      rr(c, -20, -30, 40, 8, 3); ink(c, "#6b4a2a", 2); rr(c, -24, 26, 48, 10, 3); ink(c, "#6b4a2a", 2);
      rr(c, -18, -22, 36, 48, 6); ink(c, "rgba(255,220,120,0.4)");
      c.fillStyle = col; c.beginPath(); c.moveTo(0, -12); c.quadraticCurveTo(12, 8, 0, 18); c.quadraticCurveTo(-12, 8, 0, -12); c.fill();
    },
    sigil: (c, col) => {
      disc(c, 0, 0, 40); ink(c, "#3a2b48");
      c.strokeStyle = col; c.lineWidth = 4; c.beginPath();
      for (let i = 0; i <= 5; i++) { const a = -Math.PI / 2 + i * Math.PI * 4 / 5; const px = Math.cos(a) * 30, py = Math.sin(a) * 30; if (i) c.lineTo(px, py); else c.moveTo(px, py); }
      c.stroke();
    },
    purse: (c, col) => {
      c.beginPath(); c.moveTo(-12, -26); c.bezierCurveTo(-50, 0, -40, 40, 0, 40); c.bezierCurveTo(40, 40, 50, 0, 12, -26); c.closePath(); ink(c, "#8a5a30");
      poly(c, [-12, -26, -22, -42, 22, -42, 12, -26]); ink(c, "#8a5a30");
      c.fillStyle = col === QUALITY[0] ? "#f0c040" : col; disc(c, 0, 12, 12); c.fill(); c.strokeStyle = "#15121c"; c.lineWidth = 2; c.stroke();
    },
    egg: (c, col) => {
      c.beginPath(); c.ellipse(0, 4, 30, 40, 0, 0, Math.PI * 2); ink(c, "#f3ead6");
      c.fillStyle = col; for (const [sx, sy, r] of [[-12, -12, 7], [10, 0, 9], [-6, 22, 6], [14, 24, 4]]) { disc(c, sx, sy, r); c.fill(); }
    },
    key: (c, col) => {
      c.rotate(-Math.PI / 4);
      c.lineWidth = 9; c.strokeStyle = "#15121c"; disc(c, 0, -24, 16); c.stroke(); c.lineWidth = 6; c.strokeStyle = col; disc(c, 0, -24, 16); c.stroke();
      rr(c, -4, -8, 8, 52, 2); ink(c, col, 2); rr(c, 4, 26, 12, 6, 1); ink(c, col, 2); rr(c, 4, 36, 10, 6, 1); ink(c, col, 2);
    },
    chest: (c, col) => {
      rr(c, -40, -6, 80, 40, 4); ink(c, "#8a5a30");
      c.beginPath(); c.moveTo(-40, -6); c.lineTo(-40, -18); c.quadraticCurveTo(0, -44, 40, -18); c.lineTo(40, -6); c.closePath(); ink(c, "#a06a38");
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
      for (let i = 0; i < 3; i++) { const a = i * Math.PI / 3; c.moveTo(Math.cos(a) * 40, Math.sin(a) * 40); c.lineTo(-Math.cos(a) * 40, -Math.sin(a) * 40); }
      c.stroke(); disc(c, 0, 0, 8); ink(c, col, 2);
    },
    bolt: (c, col) => { poly(c, [8, -46, -26, 6, -2, 6, -10, 46, 26, -8, 2, -8]); ink(c, col); },
    skull: (c, col) => {
      c.beginPath(); c.arc(0, -8, 30, Math.PI * 0.8, Math.PI * 2.2); c.lineTo(16, 34); c.lineTo(-16, 34); c.closePath(); ink(c, col);
      c.fillStyle = "#15121c"; disc(c, -11, -6, 8); c.fill(); disc(c, 11, -6, 8); c.fill();
    },
    star: (c, col) => {
      c.beginPath();
      for (let i = 0; i < 10; i++) { const a = -Math.PI / 2 + i * Math.PI / 5, r = i % 2 ? 18 : 42; c.lineTo(Math.cos(a) * r, Math.sin(a) * r); }
      c.closePath(); ink(c, col);
    },
    burst: (c, col) => {
      c.beginPath();
      for (let i = 0; i < 16; i++) { const a = i * Math.PI / 8, r = i % 2 ? 22 : 44; c.lineTo(Math.cos(a) * r, Math.sin(a) * r); }
      c.closePath(); ink(c, col);
    },
    arrow: (c, col) => { c.rotate(Math.PI / 4); poly(c, [0, -46, 16, -22, 5, -22, 5, 40, -5, 40, -5, -22, -16, -22]); ink(c, col); },
    target: (c, col) => {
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
      const gr = c.createRadialGradient(-12, -14, 4, 0, 0, 40); gr.addColorStop(0, "#fff"); gr.addColorStop(0.35, col); gr.addColorStop(1, shade(col, -0.5));
      disc(c, 0, 0, 38); ink(c, gr);
    },
    drumstick: (c, col) => {
      c.rotate(Math.PI / 4);
      c.beginPath(); c.ellipse(0, -14, 24, 30, 0, 0, Math.PI * 2); ink(c, col);
      rr(c, -5, 12, 10, 24, 3); ink(c, "#eee3c8"); disc(c, -6, 38, 7); ink(c, "#eee3c8"); disc(c, 6, 38, 7); ink(c, "#eee3c8");
    },
    ring0: (c) => { c.lineWidth = 6; c.strokeStyle = "rgba(255,255,255,0.5)"; c.setLineDash([8, 8]); disc(c, 0, 0, 34); c.stroke(); c.setLineDash([]); },
    plus: (c, col) => { c.strokeStyle = col; c.lineWidth = 12; c.beginPath(); c.moveTo(0, -28); c.lineTo(0, 28); c.moveTo(-28, 0); c.lineTo(28, 0); c.stroke(); },
    minus: (c, col) => { c.strokeStyle = col; c.lineWidth = 12; c.beginPath(); c.moveTo(-28, 0); c.lineTo(28, 0); c.stroke(); },
    padlock: (c, col) => {
      c.lineWidth = 9; c.strokeStyle = "#15121c"; c.beginPath(); c.arc(0, -10, 18, Math.PI, 0); c.stroke();
      c.lineWidth = 5; c.strokeStyle = "#cfd3dc"; c.beginPath(); c.arc(0, -10, 18, Math.PI, 0); c.stroke();
      rr(c, -28, -10, 56, 46, 6); ink(c, col); c.fillStyle = "#15121c"; disc(c, 0, 10, 6); c.fill(); c.fillRect(-2, 10, 4, 14);
    },
    check: (c, col) => {
      c.lineWidth = 16; c.strokeStyle = "#15121c"; c.beginPath(); c.moveTo(-30, 0); c.lineTo(-8, 24); c.lineTo(32, -24); c.stroke();
      c.lineWidth = 9; c.strokeStyle = col; c.stroke();
    },
    face: (c, col) => {
      disc(c, 0, 0, 44); ink(c, col);
      disc(c, 0, -6, 22); ink(c, "#e8c9a0"); c.fillStyle = "#15121c"; disc(c, -8, -8, 3); c.fill(); disc(c, 8, -8, 3); c.fill();
      c.beginPath(); c.ellipse(0, 40, 30, 22, 0, Math.PI, 0); ink(c, shade(col, -0.3));
    },
    land: (c, col) => {
      rr(c, -50, -50, 100, 100, 8); ink(c, "#1d2340"); poly(c, [-50, 40, -20, -10, 0, 16, 22, -22, 50, 40]); ink(c, col);
    },
  };

  function glyphSprite(c, x, y, w, h, kind, col, extra) {
    const draw = glyphs[kind];
    if (!draw) return false;
    unit(c, x, y, w, h, (u) => draw(u, col, extra));
    return true;
  }

  // Items by kind and quality: "item/potionhp-1"; a kind is a glyph and an accent colour.
  const itemKinds = {
    scroll: ["scroll"], drill: ["drill"], stone: ["stone"], luckstone: ["luckstone"], ingot: ["ingot"],
    hide: ["hide"], bone: ["bone"], essence: ["essence"], scale: ["scale"], dust: ["dust"], crystal: ["crystal"],
    feather: ["feather"], lamp: ["lamp"], sigil: ["sigil"], purse: ["purse"], egg: ["egg"], key: ["key"],
    chest: ["chest"], material: ["material"], book: ["book"],
    potionhp: ["potion", "#d23a3a"], potionmp: ["potion", "#3a6ad2"], elixir: ["potion"],
    ruby: ["gem", "#e0303a"], sapphire: ["gem", "#3a64e0"], emerald: ["gem", "#2fbf5a"], topaz: ["gem", "#f0b429"], amethyst: ["gem", "#a24ee0"],
  };
  function drawItem(c, n, x, y, w, h, name) {
    const [kind, q] = kindLevel(name), k = itemKinds[kind];
    if (!k) return false;
    if (k[0] === "gem") return glyphSprite(c, x, y, w, h, "gem", k[1], q);
    return glyphSprite(c, x, y, w, h, k[0], k[0] === "potion" ? (k[1] || QUALITY[q]) : QUALITY[q], k[1]);
  }
  // Equipment by slot kind and quality: "equip/sword-3"; the metal takes the quality colour.
  const equipKinds = { helmet: "helmet", armour: "armour", pauldron: "pauldron", boots: "boots", necklace: "necklace", gloves: "gloves",
    ring: "ring", belt: "belt", talisman: "talisman", sword: "sword", axe: "axe", shield: "shield" };
  function drawEquip(c, n, x, y, w, h, name) {
    const [kind, q] = kindLevel(name);
    if (!equipKinds[kind]) return false;
    return glyphSprite(c, x, y, w, h, equipKinds[kind], q === 0 ? "#c8ccd6" : shade(QUALITY[q], 0.15));
  }
  // Attribute icons: a glyph on a coloured disc.
  const attrKinds = {
    atkmin: ["sword", "#8a3a3a", "minus"], atkmax: ["sword", "#8a3a3a", "plus"], atk: ["sword", "#8a3a3a"], magic: ["star", "#5a3a9a"],
    def: ["shield", "#3a5a8a"], hp: ["heart", "#9a2a2a"], mp: ["drop", "#2a4a9a"], hprec: ["heart", "#9a2a2a", "plus"], mprec: ["drop", "#2a4a9a", "plus"],
    crit: ["burst", "#9a6a1a"], pierce: ["arrow", "#6a6a6a"], critdmg: ["burst", "#9a2a1a", "plus"], dodge: ["wing", "#2a7a6a"],
    firedef: ["shield", "#9a3a1a", "flame"], fire: ["flame", "#9a3a1a"], icedef: ["shield", "#2a6a9a", "snow"], ice: ["snow", "#2a6a9a"],
    thunderdef: ["shield", "#4a4a9a", "bolt"], thunder: ["bolt", "#4a4a9a"], toxicdef: ["shield", "#3a7a2a", "skull"], toxic: ["skull", "#3a7a2a"],
    str: ["fist", "#8a4a2a"], int: ["book", "#3a3a8a"], agi: ["boots", "#2a7a4a"], vit: ["heart", "#7a2a4a"], speed: ["clock", "#6a5a2a"],
    money: ["coin", "#7a5a1a"], exp: ["star", "#2a6a3a"], hit: ["target", "#7a2a2a"], socket: ["ring0", "#2a2a3a"], none: ["ring0", "#2a2a3a"],
  };
  const attrInk = { sword: "#e8e8f0", star: "#ffd94a", shield: "#c8d2e6", heart: "#ff6a6a", drop: "#6aa8ff", burst: "#ffb84a", arrow: "#e0e0e0",
    wing: "#bff0e0", flame: "#ff8a3a", snow: "#bfe8ff", bolt: "#ffe84a", skull: "#a8f08a", fist: "#f0c8a0", book: "#a8b8ff", boots: "#a8f0c0",
    clock: "#f0e0a0", coin: "#f0c040", target: "#ff6a6a", ring0: "#fff" };
  function drawAttr(c, n, x, y, w, h, name) {
    const a = attrKinds[name];
    if (!a) return false;
    unit(c, x, y, w, h, (u) => {
      disc(u, 0, 0, 46); u.fillStyle = a[1]; u.fill(); u.lineWidth = 3; u.strokeStyle = "#c9962c"; u.stroke();
      u.save(); u.scale(0.62, 0.62); glyphs[a[0]](u, attrInk[a[0]]); u.restore();
      if (a[2]) { u.save(); u.translate(26, 26); u.scale(0.42, 0.42); glyphs[a[2]](u, a[2] === "minus" || a[2] === "plus" ? "#fff" : attrInk[a[2]]); u.restore(); }
    });
    return true;
  }
  // Currencies: "currency/gem" and the like, drawn the same everywhere a number shows.
  const currencyKinds = {
    gem: ["gem", "#4ab0ff"], gold: ["coin", "#f0c040"], energy: ["bolt", "#7ee05a"], petfood: ["drumstick", "#c07a3a"], petball: ["orb", "#e05ab0"],
    iron: ["ingot", "#9aa0ac"], copper: ["ingot", "#d0804a"], silver: ["ingot", "#e0e4ec"], soul: ["essence", "#a06ae0"], exp: ["star", "#7ee05a"],
    honor: ["star", "#ffd94a"],
  };
  function drawCurrency(c, n, x, y, w, h, name) {
    const k = currencyKinds[name];
    return !!k && glyphSprite(c, x, y, w, h, k[0], k[1]);
  }
  // Frames: "frame/q<level>" (quality edge), "frame/empty", "frame/step<n>" (equip-step corners), "frame/pet<grade>".
  function drawFrame(c, n, x, y, w, h, name) {
    let m;
    const r = Math.min(w, h) * 0.14, lw = Math.max(2, Math.min(w, h) * 0.06);
    if (name === "empty") {
      rr(c, x + lw / 2, y + lw / 2, w - lw, h - lw, r); c.lineWidth = lw; c.strokeStyle = "#4a4660"; c.stroke();
    } else if ((m = /^q(\d)$/.exec(name))) {
      const col = QUALITY[Number(m[1])];
      const gr = c.createRadialGradient(x + w / 2, y + h / 2, Math.min(w, h) * 0.2, x + w / 2, y + h / 2, Math.max(w, h) * 0.7);
      gr.addColorStop(0, "rgba(0,0,0,0)"); gr.addColorStop(1, shade(col, -0.5));
      rr(c, x, y, w, h, r); c.fillStyle = gr; c.globalAlpha *= 0.8; c.fill(); c.globalAlpha /= 0.8;
      rr(c, x + lw / 2, y + lw / 2, w - lw, h - lw, r); c.lineWidth = lw; c.strokeStyle = col; c.stroke();
    } else if ((m = /^step(\d)$/.exec(name))) {
      // Corner brackets, longer and heavier with the step.
      const step = Number(m[1]);
      if (step === 0) return true;
      const d = Math.min(w, h) * (0.16 + 0.03 * step), t = lw * (0.5 + 0.15 * step), i = t / 2 + 1;
      c.lineCap = "round"; c.lineJoin = "round";
      for (const [stroke, width] of [["#15121c", t + 2], [shade(QUALITY[Math.min(step, 6)], 0.25), t]]) {
        c.strokeStyle = stroke; c.lineWidth = width; c.beginPath();
        for (const [cx, cy, sx, sy] of [[x + i, y + i, 1, 1], [x + w - i, y + i, -1, 1], [x + i, y + h - i, 1, -1], [x + w - i, y + h - i, -1, -1]]) {
          c.moveTo(cx + sx * d, cy); c.lineTo(cx, cy); c.lineTo(cx, cy + sy * d);
        }
        c.stroke();
      }
    } else if ((m = /^pet(\d)$/.exec(name))) {
      const col = PET_GRADE[Number(m[1])];
      rr(c, x, y, w, h, r); c.fillStyle = shade(col, -0.6); c.fill();
      rr(c, x + lw / 2, y + lw / 2, w - lw, h - lw, r); c.lineWidth = lw; c.strokeStyle = col; c.stroke();
    } else return false;
    return true;
  }
  // The ground of an item slot.
  function drawSlot(c, n, x, y, w, h, name) {
    if (!["item", "equip", "empty", "pet"].includes(name)) return false;
    const r = Math.min(w, h) * 0.14, gr = c.createLinearGradient(0, y, 0, y + h);
    gr.addColorStop(0, "#2c2a3e"); gr.addColorStop(1, "#121019");
    rr(c, x, y, w, h, r); c.fillStyle = gr; c.fill(); c.lineWidth = 2; c.strokeStyle = "#00000099"; c.stroke();
    return true;
  }
  // Red dots: "reddot/dot" (a plain dot) and "reddot/badge" (a pill a count sits on).
  function drawRedDot(c, n, x, y, w, h, name) {
    if (name !== "dot" && name !== "badge") return false;
    const gr = c.createLinearGradient(0, y, 0, y + h);
    gr.addColorStop(0, "#ff6a5a"); gr.addColorStop(1, "#c41e1e");
    if (name === "dot") { const rad = Math.min(w, h) / 2; disc(c, x + w / 2, y + h / 2, rad - 1); } else rr(c, x, y, w, h, h / 2);
    c.fillStyle = gr; c.fill(); c.lineWidth = Math.max(1.5, Math.min(w, h) / 10); c.strokeStyle = "#fff"; c.stroke();
    return true;
  }
  // Price badges: "badge/price", a dark pill with a thin gold edge the currency icon and amount sit in.
  function drawPriceBadge(c, n, x, y, w, h, name) {
    if (name !== "price") return false;
    const gr = c.createLinearGradient(0, y, 0, y + h);
    gr.addColorStop(0, "#2a2438"); gr.addColorStop(1, "#120f1a");
    rr(c, x + 1, y + 1, w - 2, h - 2, (h - 2) / 2); c.fillStyle = gr; c.fill();
    c.lineWidth = 2; c.strokeStyle = "#c9962c"; c.stroke();
    return true;
  }
  // Slot marks placed in a slot's corners.
  const markKinds = {
    better: (u) => { poly(u, [0, -44, 34, 0, 14, 0, 14, 40, -14, 40, -14, 0, -34, 0]); ink(u, "#4ade5a"); },
    lock: (u) => glyphs.padlock(u, "#c9962c"),
    slotlock: (u) => glyphs.padlock(u, "#8a8f9c"),
    equip: (u) => { disc(u, 0, 0, 40); ink(u, "#3b6fb6"); u.save(); u.scale(0.7, 0.7); glyphs.check(u, "#fff"); u.restore(); },
    has: (u) => { disc(u, 0, 0, 40); ink(u, "#3f9d4a"); u.save(); u.scale(0.7, 0.7); glyphs.plus(u, "#fff"); u.restore(); },
    done: (u) => { disc(u, 0, 0, 40); ink(u, "#3f9d4a"); u.save(); u.scale(0.7, 0.7); glyphs.check(u, "#fff"); u.restore(); },
    new: (u) => glyphs.star(u, "#ffd94a"),
    star: (u) => glyphs.star(u, "#ffd94a"),
    medal1: (u) => medal(u, "#e8c76a", "1"),
    medal2: (u) => medal(u, "#c0c6d0", "2"),
    medal3: (u) => medal(u, "#c07a3a", "3"),
    wanted: (u) => {
      rr(u, -48, -20, 96, 40, 8); ink(u, "#b8433a");
      u.fillStyle = "#fff"; u.font = "bold 22px sans-serif"; u.textAlign = "center"; u.textBaseline = "middle"; u.fillText("WANTED", 0, 1);
    },
  };
  // A ranking medal: a ribbon under a coloured disc with the place on it.
  function medal(u, col, place) {
    poly(u, [-22, 10, -34, 48, -18, 40, -8, 50, 0, 14]); ink(u, "#3b6fb6");
    poly(u, [22, 10, 34, 48, 18, 40, 8, 50, 0, 14]); ink(u, "#b8433a");
    disc(u, 0, -8, 34); ink(u, col);
    u.fillStyle = "#15121c"; u.font = "bold 36px sans-serif"; u.textAlign = "center"; u.textBaseline = "middle"; u.fillText(place, 0, -6);
  }
  function drawMark(c, n, x, y, w, h, name) {
    if (name === "select") {
      const lw = Math.max(3, Math.min(w, h) * 0.07);
      rr(c, x + lw / 2, y + lw / 2, w - lw, h - lw, Math.min(w, h) * 0.14); c.lineWidth = lw; c.strokeStyle = "#ffe37a"; c.stroke();
      c.fillStyle = "rgba(255,227,122,0.15)"; c.fill(); return true;
    }
    if (name === "levlimit") { rr(c, x, y, w, h, Math.min(w, h) * 0.14); c.fillStyle = "rgba(150,0,0,0.45)"; c.fill(); return true; }
    const draw = markKinds[name];
    if (!draw) return false;
    unit(c, x, y, w, h, draw);
    return true;
  }
  // Progress bars: "bar/track" is the groove, any other name the fill; the image's fill clips it.
  const barColours = { hp: "#d23a3a", mp: "#3a6ad2", exp: "#c9962c", energy: "#5ac84a", star: "#ffd94a", gold: "#c9962c", green: "#3f9d4a", red: "#b8433a", blue: "#3b6fb6" };
  function drawBar(c, n, x, y, w, h, name) {
    const r = h / 2;
    if (name === "track") {
      rr(c, x, y, w, h, r); c.fillStyle = "#0e0c16"; c.fill(); c.lineWidth = 2; c.strokeStyle = "#8a7a4a"; c.stroke(); return true;
    }
    const col = barColours[name] || hue(name), gr = c.createLinearGradient(0, y, 0, y + h);
    gr.addColorStop(0, shade(col.startsWith("#") ? col : "#888888", 0.35)); gr.addColorStop(0.5, col); gr.addColorStop(1, shade(col.startsWith("#") ? col : "#888888", -0.35));
    rr(c, x + 1, y + 1, w - 2, h - 2, r); c.fillStyle = gr; c.fill();
    return true;
  }
  // Tabs: "tab/on" the raised, lit tab; "tab/off" a dim one behind it.
  function drawTab(c, n, x, y, w, h, name) {
    if (name !== "on" && name !== "off") return false;
    const on = name === "on", r = Math.min(h / 2.5, 18), gr = c.createLinearGradient(0, y, 0, y + h);
    gr.addColorStop(0, on ? "#4a4668" : "#24222f"); gr.addColorStop(1, on ? "#2b2a3c" : "#16141e");
    c.beginPath(); c.roundRect(x, y, w, h, [r, r, 0, 0]); c.fillStyle = gr; c.fill();
    c.lineWidth = on ? 3 : 2; c.strokeStyle = on ? "#c9962c" : "#4a4660"; c.stroke();
    if (on) { c.fillStyle = "#e8c76a"; c.fillRect(x + r, y + 2, w - 2 * r, 3); }
    return true;
  }
  // Pictures named as resources ("icons/gem", "icons/face_3", "icons/monster/1001") drawn by the family they stand for.
  const iconAliases = {
    gem: ["currency", "gem"], icon2_gem: ["currency", "gem"], money: ["currency", "gold"], petfood: ["currency", "petfood"], petball: ["currency", "petball"],
    iron: ["currency", "iron"], sliver: ["currency", "copper"], blackiron: ["currency", "silver"],
    PopTxt_Fire: ["attr", "fire"], PopTxt_Ice: ["attr", "ice"], PopTxt_Light: ["attr", "thunder"], PopTxt_Toxic: ["attr", "toxic"],
    PopTxt_Attack: ["attr", "atk"], PopTxt_HuntAddon: ["attr", "critdmg"],
    food: ["currency", "energy"],
  };
  function drawIcons(c, n, x, y, w, h, name) {
    const alias = iconAliases[name];
    if (alias) return families[alias[0]](c, n, x, y, w, h, alias[1]);
    let m;
    if ((m = /^face_(\d+)$/.exec(name))) return glyphSprite(c, x, y, w, h, "face", "hsl(" + (Number(m[1]) * 47 % 360) + ",45%,40%)");
    if ((m = /^wing_(\d+)$/.exec(name))) return glyphSprite(c, x, y, w, h, "wing", "hsl(" + (180 + Number(m[1]) * 29 % 180) + ",55%,60%)");
    if ((m = /^pet(\d+)$/.exec(name))) return glyphSprite(c, x, y, w, h, "egg", "hsl(" + (Number(m[1]) * 53 % 360) + ",60%,50%)");
    if (/^giftbox\d+(_btn)?$/.test(name)) return glyphSprite(c, x, y, w, h, "chest", "#e8c76a");
    if ((m = /^(skill|status)\/(\d+)$/.exec(name))) return drawBadge(c, x, y, w, h, m[2], m[1] === "skill");
    if ((m = /^constellation\/(\d+)$/.exec(name))) return glyphSprite(c, x, y, w, h, "star", "hsl(" + (Number(m[1]) * 30 % 360) + ",70%,65%)");
    if ((m = /^monster\/(\d+)$/.exec(name))) return monsterFigure(c, x, y, w, h, "hsl(" + (hash(m[1]) % 360) + ",45%,45%)", 1);
    if ((m = /^SelectLevel_Img_Bg(\d+)$/.exec(name))) return glyphSprite(c, x, y, w, h, "land", ["#7a5a3a", "#c0502a", "#5a4a6a", "#6a6a7a", "#7ab0d0"][(Number(m[1]) - 1) % 5]);
    return false;
  }

  // Skill and status pictures named by id: a glyph picked by the id on a square (skill) or round (status) badge.
  // The id is spread by a multiplicative hash, so neighbouring ids (a tree's groups) differ in glyph and colour.
  const badgeGlyphs = ["sword", "flame", "snow", "bolt", "shield", "heart", "star", "burst", "skull", "wing", "arrow", "drop", "fist", "clock", "target", "essence"];
  function drawBadge(c, x, y, w, h, id, square) {
    const k = Math.imul(Number(id) >>> 0, 2654435761) >>> 0, tone = (k >>> 12) % 360, col = "hsl(" + tone + ",50%,32%)";
    unit(c, x, y, w, h, (u) => {
      if (square) rr(u, -46, -46, 92, 92, 14); else disc(u, 0, 0, 46);
      u.fillStyle = col; u.fill(); u.lineWidth = 4; u.strokeStyle = "#c9962c"; u.stroke();
      u.save(); u.scale(0.66, 0.66); glyphs[badgeGlyphs[k >>> 28]](u, "hsl(" + ((tone + 150) % 360) + ",80%,75%)"); u.restore();
    });
    return true;
  }
  // Gift-box pictures ("giftbox/vip", "giftbox/week1_btn"): a chest in the box's own colour.
  function drawGiftBox(c, n, x, y, w, h, name) {
    if (!/^[A-Za-z0-9_]+$/.test(name)) return false;
    return glyphSprite(c, x, y, w, h, "chest", "hsl(" + (hash(name.replace(/_btn$/, "")) % 360) + ",70%,60%)");
  }

  function drawBg(c, n, x, y, w, h) {
    const grad = c.createLinearGradient(0, y, 0, y + h);
    grad.addColorStop(0, "#1d2340"); grad.addColorStop(1, "#07060b");
    c.fillStyle = grad; c.fillRect(x, y, w, h);
  }
  function drawMask(c, n, x, y, w, h, name) {
    c.globalAlpha = 1; c.fillStyle = rgba(n.c === undefined ? 0xffffffff : n.c, 1);
    if (name === "dim") c.fillStyle = "rgba(0,0,0," + ((n.c & 255) / 255 * 0.8) + ")";
    c.fillRect(x, y, w, h);
  }
  function drawPanel(c, n, x, y, w, h, name) { rr(c, x, y, w, h, 18); c.fillStyle = hue(name); c.fill(); c.strokeStyle = "#8a7a4a"; c.lineWidth = 3; c.stroke(); }
  function drawButton(c, n, x, y, w, h, name) {
    const grad = c.createLinearGradient(0, y, 0, y + h);
    grad.addColorStop(0, "#ffffff55"); grad.addColorStop(1, "#00000055");
    rr(c, x, y, w, h, h / 3); c.fillStyle = hue(name); c.fill(); c.fillStyle = grad; c.fill();
    c.strokeStyle = "#00000088"; c.lineWidth = 2; c.stroke();
  }
  function drawField(c, n, x, y, w, h) { rr(c, x, y, w, h, 10); c.fillStyle = "#0e0e18"; c.fill(); c.strokeStyle = "#6a6a8a"; c.lineWidth = 2; c.stroke(); }
  function drawFigure(c, n, x, y, w, h) {
    const cx = x + w / 2, u = Math.min(w, h) / 10;
    c.fillStyle = "#c9b48a"; c.beginPath(); c.arc(cx, y + h * 0.18, u * 1.4, 0, Math.PI * 2); c.fill();
    c.fillStyle = "#5a6b8c"; rr(c, cx - u * 2, y + h * 0.3, u * 4, h * 0.38, u); c.fill();
    c.fillStyle = "#3a3a4a"; c.fillRect(cx - u * 1.6, y + h * 0.68, u * 1.2, h * 0.28); c.fillRect(cx + u * 0.4, y + h * 0.68, u * 1.2, h * 0.28);
    c.strokeStyle = "#ddd"; c.lineWidth = u * 0.5; c.beginPath(); c.moveTo(cx + u * 2.6, y + h * 0.25); c.lineTo(cx + u * 2.6, y + h * 0.7); c.stroke();
  }
  function drawIcon(c, n, x, y, w, h, name) {
    if (name === "gem" || name === "coin") return drawCurrency(c, n, x, y, w, h, name === "coin" ? "gold" : "gem");
    const r = Math.min(w, h) / 2;
    c.fillStyle = hue(name); c.beginPath(); c.arc(x + w / 2, y + h / 2, r, 0, Math.PI * 2); c.fill();
    c.fillStyle = "#fff"; c.font = "bold " + Math.round(r) + "px sans-serif"; c.textAlign = "center"; c.textBaseline = "middle";
    c.fillText(glyph(name), x + w / 2, y + h / 2);
  }
  // Home menu symbols, the carousel arrows and the defeat mark.
  const homeGlyphs = { mission: "\u2714", achievement: "\u2605", rank: "\u265B", setting: "\u2699", friend: "\u263A", loginreward: "\u2709",
    wheel: "\u2742", vip: "\u2666", notice: "\u2691", store: "$", pet: "\u2764", tower: "\u265C", monsterbook: "\u2620", invite: "+", advert: "\u25B7", share: "\u21EA", friendlist: "\u2630", left: "\u25C0", right: "\u25B6", skull: "\u2620" };
  function glyph(name) { return { dice: "\u2684", spinner: "\u25CC" }[name] || homeGlyphs[name] || (name[0] || "?").toUpperCase(); }
  function drawFallback(c, n, x, y, w, h, name, sprite) {
    fallbackDraws++; fallbackNames.add(sprite);
    c.fillStyle = hue(sprite); c.fillRect(x, y, w, h);
    c.fillStyle = "#fff"; c.font = "14px sans-serif"; c.textAlign = "center"; c.textBaseline = "middle";
    c.fillText(sprite, x + w / 2, y + h / 2);
  }

  // Screen flashes over the dungeon: "flash/claw" red slashes on a red edge, "flash/hit" and "flash/lowhp" a red edge glow.
  function drawFlash(c, n, x, y, w, h, name) {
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

  // The direction pad: "pad/base" the ring with four arrows, "pad/held" the light over a held button.
  function drawPad(c, n, x, y, w, h, name) {
    if (name === "held") { rr(c, x, y, w, h, Math.min(w, h) / 4); c.fillStyle = "rgba(255,236,170,0.45)"; c.fill(); return; }
    if (name !== "base") return false;
    unit(c, x, y, w, h, (u) => {
      disc(u, 0, 0, 48); u.fillStyle = "rgba(20,18,30,0.45)"; u.fill(); u.lineWidth = 2; u.strokeStyle = "rgba(201,150,44,0.7)"; u.stroke();
      for (let k = 0; k < 4; k++) { u.save(); u.rotate(k * Math.PI / 2); poly(u, [40, 0, 28, -9, 28, 9]); u.fillStyle = "rgba(255,255,255,0.75)"; u.fill(); u.restore(); }
    });
  }

  const families = {
    pad: drawPad,
    bg: drawBg, mask: drawMask, panel: drawPanel, button: drawButton, field: drawField, figure: drawFigure, icon: drawIcon,
    item: drawItem, equip: drawEquip, attr: drawAttr, currency: drawCurrency, frame: drawFrame, slot: drawSlot,
    reddot: drawRedDot, badge: drawPriceBadge, mark: drawMark, bar: drawBar, tab: drawTab, icons: drawIcons, giftbox: drawGiftBox,
    flash: drawFlash,
  };

  // Constellations: "star/<type 0-11>" a ring of stars joined by lines, "star/light" the roulette's glow.
  function drawStar(c, n, x, y, w, h, name) {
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
  families.star = drawStar;

  // Draws the sprite with a family; false (after drawing the labelled box) when none knows the name.
  function paintSprite(c, n, x, y, w, h, sprite) {
    const cut = sprite.indexOf("/"), family = cut < 0 ? sprite : sprite.slice(0, cut), name = cut < 0 ? "" : sprite.slice(cut + 1);
    const draw = Object.prototype.hasOwnProperty.call(families, family) ? families[family] : null;
    c.save();
    const known = !!draw && draw(c, n, x, y, w, h, name) !== false;
    c.restore();
    if (!known) drawFallback(c, n, x, y, w, h, name, sprite);
    return known;
  }

  function drawSprite(n, [x, y, w, h]) {
    const sprite = n.s || "";
    if (!sprite) return;
    const alpha = n.a === undefined ? 1 : n.a;
    g.save();
    if (n.fl & 4) g.filter = "grayscale(1)";
    g.globalAlpha = alpha;
    if (n.k === "image" && (n.v || 0) < 1) {
      g.beginPath(); g.rect(x, y, w * Math.max(0, n.v || 0), h); g.clip();
    }
    paintSprite(g, n, x, y, w, h, sprite);
    g.restore();
  }
  // Whether a family draws the name, tried on a scratch canvas (the page's own count is left alone).
  const scratch = document.createElement("canvas").getContext("2d");
  function drawsSprite(sprite) {
    const before = fallbackDraws, had = fallbackNames.has(String(sprite));
    const known = paintSprite(scratch, {}, 0, 0, 64, 64, String(sprite));
    fallbackDraws = before;
    if (!known && !had) fallbackNames.delete(String(sprite));
    return known;
  }

  // ----- the world view: the grid, actors and projection of each world a view draws ("w") -----
  // World sprites by family; each draws in a box like any sprite, the grid maps the box onto a cell.
  const FLOORS = ["#8d633e", "#815a38", "#976d45", "#875f3b"];
  const MONSTERS = { normal: "#8a9a3a", elite: "#c0702a", rare: "#3a8ac0", boss: "#b02a3a", key: "#d0b030", door: "#7a4ab0", mine: "#7a7a8a", spawn: "#5a8a5a" };
  function wallTop(c, x, y, w, h, lit) {
    const gr = c.createLinearGradient(x, y, x + w, y + h);
    gr.addColorStop(0, lit ? "#7d8fb0" : "#5d6d8c"); gr.addColorStop(1, "#3f4c66");
    c.fillStyle = gr; c.fillRect(x, y, w, h);
    c.strokeStyle = "rgba(200,220,255,0.25)"; c.lineWidth = Math.max(1, w / 30); c.strokeRect(x + w * 0.08, y + h * 0.08, w * 0.84, h * 0.84);
  }
  function drawFloor(c, n, x, y, w, h, name) {
    const v = Number(name) | 0, col = FLOORS[v % FLOORS.length];
    c.fillStyle = col; c.fillRect(x, y, w, h);
    c.strokeStyle = "rgba(30,16,8,0.55)"; c.lineWidth = Math.max(1, w / 28); c.strokeRect(x, y, w, h);
    c.fillStyle = "rgba(255,220,160,0.10)";
    if (v % 2) c.fillRect(x + w * 0.12, y + h * 0.12, w * 0.36, h * 0.3); else c.fillRect(x + w * 0.5, y + h * 0.55, w * 0.38, h * 0.3);
    c.strokeStyle = "rgba(30,16,8,0.35)"; c.beginPath(); c.moveTo(x + w * (0.2 + 0.15 * v), y + h * 0.6); c.lineTo(x + w * (0.35 + 0.15 * v), y + h * 0.8); c.stroke();
    return true;
  }
  function drawWall(c, n, x, y, w, h, name) {
    if (name === "build") { wallTop(c, x, y, w, h, false); unit(c, x, y, w, h, (u) => { rr(u, -30, -30, 60, 60, 6); ink(u, "#8a6a4a"); }); return true; }
    if (!/^\d+$/.test(name)) return false;
    wallTop(c, x, y, w, h, false); return true;
  }
  function drawLamp(c, n, x, y, w, h, name) {
    if (!/^\d+$/.test(name)) return false;
    wallTop(c, x, y, w, h, true);
    const gr = c.createRadialGradient(x + w / 2, y + h / 2, 0, x + w / 2, y + h / 2, w * 0.5);
    gr.addColorStop(0, "rgba(255,210,110,0.95)"); gr.addColorStop(1, "rgba(255,170,60,0)");
    c.fillStyle = gr; c.fillRect(x, y, w, h); return true;
  }
  function drawDoor(c, n, x, y, w, h, name) {
    if (name !== "locked" && name !== "open") return false;
    unit(c, x, y, w, h, (u) => {
      u.beginPath(); u.moveTo(-30, 46); u.lineTo(-30, -20); u.arc(0, -20, 30, Math.PI, 0); u.lineTo(30, 46); u.closePath(); ink(u, name === "open" ? "#2a1a10" : "#8a5a30");
      if (name === "locked") { u.save(); u.translate(0, 12); u.scale(0.35, 0.35); glyphs.padlock(u, "#c9962c"); u.restore(); }
    });
    return true;
  }
  const CHESTS = { bag: ["purse", "#f0c040"], pot: ["material", "#c9962c"], friend: ["chest", "#e05ab0"] };
  function drawChestSprite(c, n, x, y, w, h, name) {
    if (CHESTS[name]) return glyphSprite(c, x, y, w, h, CHESTS[name][0], CHESTS[name][1]);
    if (!/^\d$/.test(name)) return false;
    return glyphSprite(c, x, y, w, h, "chest", ["#c9962c", "#cfd3dc", "#e8c76a", "#a273d3", "#e56e0a"][Number(name) % 5]);
  }
  function drawPortal(c, n, x, y, w, h, name) {
    const col = { exit: "#6ad0ff", near: "#6affc0", gate: "#b08aff", target: "#8a7ac0" }[name];
    if (!col) return false;
    unit(c, x, y, w, h, (u) => {
      const gr = u.createRadialGradient(0, 10, 4, 0, 10, 44); gr.addColorStop(0, "#fff"); gr.addColorStop(0.4, col); gr.addColorStop(1, "rgba(0,0,0,0)");
      u.fillStyle = gr; u.beginPath(); u.ellipse(0, 10, 40, 44, 0, 0, Math.PI * 2); u.fill();
      u.lineWidth = 5; u.strokeStyle = col; u.beginPath(); u.ellipse(0, 10, 30, 38, 0, 0, Math.PI * 2); u.stroke();
    });
    return true;
  }
  function drawTrap(c, n, x, y, w, h, name) {
    if (name !== "spikes") return false;
    unit(c, x, y, w, h, (u) => { for (const sx of [-24, 0, 24]) { poly(u, [sx - 10, 40, sx, 0, sx + 10, 40]); ink(u, "#b8bcc8", 2); } });
    return true;
  }
  function drawPool(c, n, x, y, w, h, name) {
    if (name !== "mana") return false;
    unit(c, x, y, w, h, (u) => {
      u.beginPath(); u.ellipse(0, 24, 42, 20, 0, 0, Math.PI * 2); ink(u, "#6a6a7a");
      u.beginPath(); u.ellipse(0, 22, 34, 14, 0, 0, Math.PI * 2); u.fillStyle = "#3a7ae0"; u.fill();
      u.fillStyle = "rgba(200,230,255,0.7)"; u.beginPath(); u.ellipse(-10, 18, 10, 4, 0, 0, Math.PI * 2); u.fill();
    });
    return true;
  }
  function drawRune(c, n, x, y, w, h, name) {
    const col = { status: "#7ee0ff", hidden: "#8a7ac0", switch: "#ffd94a", crack: "#a08060" }[name];
    if (!col) return false;
    unit(c, x, y, w, h, (u) => {
      if (name === "crack") { u.strokeStyle = "#2a1a10"; u.lineWidth = 5; u.beginPath(); u.moveTo(-30, 20); u.lineTo(-6, 0); u.lineTo(4, 24); u.lineTo(30, 4); u.stroke(); return; }
      u.save(); u.scale(0.8, 0.45); u.translate(0, 50); glyphs.sigil(u, col); u.restore();
    });
    return true;
  }
  function drawMonster(c, n, x, y, w, h, name) {
    const col = MONSTERS[name];
    if (!col) return false;
    return monsterFigure(c, x, y, w, h, col, name === "boss" ? 1.15 : 1);
  }
  function monsterFigure(c, x, y, w, h, col, big) {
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
  function drawHero(c, n, x, y, w, h, name) {
    const m = /^(\d)-(\d)$/.exec(name);
    if (!m) return false;
    const weapon = Number(m[1]) ? QUALITY[Number(m[1])] : "#c8ccd6", body = Number(m[2]) ? shade(QUALITY[Number(m[2])], -0.2) : "#4a6aa8";
    unit(c, x, y, w, h, (u) => {
      u.save(); u.translate(28, -4); u.rotate(-0.35); rr(u, -4, -40, 8, 52, 3); ink(u, weapon, 2); rr(u, -12, 10, 24, 6, 2); ink(u, "#c9962c", 2); u.restore();
      u.beginPath(); u.moveTo(-24, 46); u.lineTo(-22, -6); u.quadraticCurveTo(0, -18, 22, -6); u.lineTo(24, 46); u.closePath(); ink(u, body);
      u.fillStyle = "rgba(255,255,255,0.18)"; u.fillRect(-18, -4, 10, 44);
      disc(u, 0, -26, 16); ink(u, "#e8c9a0");
      u.beginPath(); u.arc(0, -28, 17, Math.PI, 0); u.lineTo(17, -22); u.lineTo(-17, -22); u.closePath(); ink(u, "#8a8f9c", 2);
      u.save(); u.translate(-26, 14); u.scale(0.5, 0.5); glyphs.shield(u, body); u.restore();
    });
    return true;
  }
  function drawPet(c, n, x, y, w, h, name) {
    const m = /^p(\d+)$/.exec(name);
    if (!m) return false;
    const col = "hsl(" + (Number(m[1]) * 67 % 360) + ",60%,60%)";
    unit(c, x, y, w, h, (u) => {
      u.beginPath(); u.ellipse(0, 20, 30, 24, 0, 0, Math.PI * 2); ink(u, col);
      poly(u, [-20, 4, -26, -18, -8, -2]); ink(u, col, 2); poly(u, [20, 4, 26, -18, 8, -2]); ink(u, col, 2);
      u.fillStyle = "#15121c"; disc(u, -9, 14, 4); u.fill(); disc(u, 9, 14, 4); u.fill();
    });
    return true;
  }
  Object.assign(families, {
    floor: drawFloor, wall: drawWall, lamp: drawLamp, door: drawDoor, chest: drawChestSprite, portal: drawPortal, trap: drawTrap,
    pool: drawPool, rune: drawRune, monster: drawMonster, hero: drawHero, pet: drawPet,
  });

  // ----- the town: ground cells, buildings as house fronts facing the camera, and the sky behind -----
  // Building widths in world units (the box is square); the rest are 11 units.
  const TOWN_SIZES = { well: 2.6, tree: 5, lamp: 3.2, storage: 6, shop: 6 };
  function drawTownGround(c, n, x, y, w, h, name) {
    const m = /^(plaza|cobble|grass)(\d?)$/.exec(name);
    if (!m) return false;
    const v = Number(m[2] || 0);
    if (m[1] === "grass") {
      c.fillStyle = v ? "#5f9140" : "#5a8a3c"; c.fillRect(x, y, w, h);
      c.strokeStyle = "rgba(30,70,20,0.5)"; c.lineWidth = Math.max(1, w / 40); c.beginPath();
      for (const [a, b] of [[0.2, 0.3], [0.6, 0.7], [0.75, 0.25]]) { c.moveTo(x + w * a, y + h * b); c.lineTo(x + w * (a + 0.04), y + h * (b - 0.1)); }
      c.stroke(); return true;
    }
    if (m[1] === "plaza") {
      c.fillStyle = "#cdbf9f"; c.fillRect(x, y, w, h);
      c.strokeStyle = "rgba(90,70,40,0.45)"; c.lineWidth = Math.max(1, w / 40);
      c.strokeRect(x + w * 0.02, y + h * 0.02, w * 0.46, h * 0.46); c.strokeRect(x + w * 0.52, y + h * 0.52, w * 0.46, h * 0.46);
      c.fillStyle = "#bfae8a"; c.fillRect(x + w * 0.52, y + h * 0.02, w * 0.46, h * 0.46); c.fillRect(x + w * 0.02, y + h * 0.52, w * 0.46, h * 0.46);
      return true;
    }
    c.fillStyle = ["#9a8f80", "#938776", "#a09584"][v % 3]; c.fillRect(x, y, w, h);
    c.strokeStyle = "rgba(50,40,30,0.5)"; c.lineWidth = Math.max(1, w / 50);
    for (let i = 0; i < 3; i++) for (let j = 0; j < 3; j++) {
      c.beginPath(); c.ellipse(x + w * (0.17 + 0.33 * i + (j % 2) * 0.05), y + h * (0.17 + 0.33 * j), w * 0.14, h * 0.12, 0, 0, Math.PI * 2); c.stroke();
    }
    return true;
  }
  // A roof over a front from left to right at the eaves' height, its ridge up to top.
  function roof(u, l, r, eaves, top, col) {
    poly(u, [l - 4, eaves, (l + r) / 2, top, r + 4, eaves]); ink(u, col, 2);
    u.strokeStyle = "rgba(0,0,0,0.25)"; u.lineWidth = 1.2;
    for (let k = 1; k < 4; k++) { const t = k / 4; u.beginPath(); u.moveTo(l - 4 + ((l + r) / 2 - l + 4) * t, eaves + (top - eaves) * t); u.lineTo(r + 4 - (r + 4 - (l + r) / 2) * t, eaves + (top - eaves) * t); u.stroke(); }
  }
  function front(u, l, r, top, col) { rr(u, l, top, r - l, 45 - top, 1); ink(u, col, 2); }
  function win(u, x, y, w, h, lit) { rr(u, x, y, w, h, 1.5); ink(u, lit ? "#ffd97a" : "#2a3450", 1.5); u.strokeStyle = "#3a2a1a"; u.lineWidth = 1.2; u.beginPath(); u.moveTo(x + w / 2, y); u.lineTo(x + w / 2, y + h); u.moveTo(x, y + h / 2); u.lineTo(x + w, y + h / 2); u.stroke(); }
  function doorway(u, x, w, top, col) { u.beginPath(); u.moveTo(x, 45); u.lineTo(x, top + w / 2); u.arc(x + w / 2, top + w / 2, w / 2, Math.PI, 0); u.lineTo(x + w, 45); u.closePath(); ink(u, col, 2); }
  // A hanging sign on a bracket with a picture on it.
  function sign(u, x, y, glyph, col) {
    u.strokeStyle = "#2a1c10"; u.lineWidth = 2; u.beginPath(); u.moveTo(x - 9, y - 9); u.lineTo(x + 9, y - 9); u.moveTo(x - 6, y - 9); u.lineTo(x - 6, y - 6); u.moveTo(x + 6, y - 9); u.lineTo(x + 6, y - 6); u.stroke();
    rr(u, x - 9, y - 6, 18, 15, 3); ink(u, "#e8d2a0", 2);
    u.save(); u.translate(x, y + 1.5); u.scale(0.13, 0.13); glyphs[glyph](u, col); u.restore();
  }
  function flag(u, x, y, col) { u.strokeStyle = "#3a2a1a"; u.lineWidth = 1.5; u.beginPath(); u.moveTo(x, y); u.lineTo(x, y - 14); u.stroke(); poly(u, [x, y - 14, x + 10, y - 11, x, y - 8]); ink(u, col, 1); }
  const BUILDINGS = {
    explore: (u) => {
      // The dungeon gate: a stone arch over a dark stair, torches and banners.
      front(u, -40, 40, -8, "#8a8d96");
      u.fillStyle = "rgba(0,0,0,0.12)"; for (let i = 0; i < 5; i++) u.fillRect(-40, -2 + i * 9.5, 80, 1.2);
      poly(u, [-46, -8, -40, -22, 40, -22, 46, -8]); ink(u, "#6d707a", 2);
      for (const cx of [-40, -24, -8, 8, 24]) { rr(u, cx, -32, 10, 10, 1); ink(u, "#7a7d86", 2); }
      doorway(u, -16, 32, 0, "#120e14");
      u.fillStyle = "#2a2230"; for (let i = 0; i < 4; i++) u.fillRect(-14 + i * 2, 34 + i * 3, 28 - i * 4, 2);
      for (const sx of [-28, 28]) { rr(u, sx - 2, 8, 4, 10, 1); ink(u, "#5a3a1a", 1); const gr = u.createRadialGradient(sx, 5, 0, sx, 5, 9); gr.addColorStop(0, "rgba(255,220,120,1)"); gr.addColorStop(1, "rgba(255,140,40,0)"); u.fillStyle = gr; disc(u, sx, 5, 9); u.fill(); }
      for (const sx of [-36, 26]) { rr(u, sx, -6, 10, 16, 1); ink(u, "#8a2a2a", 1.5); }
      u.save(); u.translate(0, -14); u.scale(0.12, 0.12); glyphs.sword(u, "#e8e8f0"); u.restore();
    },
    storage: (u) => {
      front(u, -30, 30, 0, "#a0703c");
      u.strokeStyle = "rgba(40,20,10,0.5)"; u.lineWidth = 1.2; for (let i = -24; i < 30; i += 8) { u.beginPath(); u.moveTo(i, 0); u.lineTo(i, 45); u.stroke(); }
      roof(u, -30, 30, 0, -28, "#6a4a8a");
      rr(u, -14, 16, 28, 29, 1); ink(u, "#5a3a1c", 2); u.strokeStyle = "#3a2410"; u.lineWidth = 2; u.beginPath(); u.moveTo(-14, 16); u.lineTo(14, 45); u.moveTo(14, 16); u.lineTo(-14, 45); u.stroke();
      win(u, -3, -16, 6, 6, true);
      for (const bx of [-27, 21]) { rr(u, bx, 33, 7, 12, 2); ink(u, "#8a5a2a", 1.5); }
      sign(u, 21, 10, "chest", "#c9962c");
    },
    shop: (u) => {
      front(u, -30, 30, -6, "#e6d4b0");
      u.strokeStyle = "#6a4a2a"; u.lineWidth = 2.5; u.beginPath(); u.moveTo(-30, 12); u.lineTo(30, 12); u.moveTo(-10, -6); u.lineTo(-10, 12); u.moveTo(10, -6); u.lineTo(10, 12); u.stroke();
      roof(u, -30, 30, -6, -32, "#b0402a");
      for (let i = 0; i < 6; i++) { poly(u, [-32 + i * 10.7, 14, -21.3 + i * 10.7, 14, -21.3 + i * 10.7, 20, -32 + i * 10.7, 20]); ink(u, i % 2 ? "#f4f0e8" : "#3a8a5a", 1); }
      win(u, -26, 3, 10, 8, true); win(u, 16, 3, 10, 8, true);
      rr(u, -24, 26, 48, 8, 1); ink(u, "#8a5a2a", 1.5);
      for (const [px, col] of [[-16, "#e04a4a"], [-4, "#4a7ae0"], [8, "#e04a4a"], [18, "#4a7ae0"]]) { u.save(); u.translate(px, 22); u.scale(0.07, 0.07); glyphs.potion(u, col); u.restore(); }
      doorway(u, -6, 12, 34, "#5a3a1c");
      sign(u, -21, -14, "coin", "#f0c040");
    },
    blacksmith: (u) => {
      front(u, -40, 40, -4, "#7a6e66");
      u.fillStyle = "rgba(0,0,0,0.1)"; for (let i = 0; i < 5; i++) for (let j = 0; j < 7; j++) u.fillRect(-40 + j * 12 + (i % 2) * 6, 0 + i * 9, 10, 1.2);
      rr(u, 22, -40, 10, 30, 1); ink(u, "#5a4e48", 2);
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
      rr(u, -14, -26, 28, 71, 2); ink(u, "#5a5a92", 2);
      u.beginPath(); u.arc(0, -26, 16, Math.PI, 0); u.closePath(); ink(u, "#2e3a7a", 2);
      u.save(); u.translate(6, -34); u.rotate(-0.6); rr(u, -2.5, -14, 5, 16, 1); ink(u, "#c9962c", 1.5); u.restore();
      for (const [sx, sy] of [[-8, -34], [4, -30], [-2, -38]]) { u.fillStyle = "#ffe37a"; disc(u, sx, sy, 1.2); u.fill(); }
      win(u, -5, -12, 10, 12, true); doorway(u, -6, 12, 30, "#1c1c34");
      win(u, -30, 20, 8, 8, true); win(u, 22, 20, 8, 8, true);
      sign(u, -24, 2, "star", "#ffd94a");
    },
    arena: (u) => {
      u.beginPath(); u.moveTo(-46, 45); u.lineTo(-46, -6); u.quadraticCurveTo(0, -22, 46, -6); u.lineTo(46, 45); u.closePath(); ink(u, "#b89a72", 2);
      for (let i = 0; i < 7; i++) { const ax = -40 + i * 12; u.beginPath(); u.moveTo(ax, 45); u.lineTo(ax, 28); u.arc(ax + 4, 28, 4, Math.PI, 0); u.lineTo(ax + 8, 45); u.closePath(); ink(u, i === 3 ? "#1a1410" : "#5a4430", 1.5); }
      for (let i = 0; i < 8; i++) { const ax = -41 + i * 11; u.beginPath(); u.moveTo(ax, 18); u.lineTo(ax, 8); u.arc(ax + 3, 8, 3, Math.PI, 0); u.lineTo(ax + 6, 18); u.closePath(); ink(u, "#6a523a", 1.2); }
      u.strokeStyle = "rgba(60,40,20,0.5)"; u.lineWidth = 1.5; u.beginPath(); u.moveTo(-46, 22); u.quadraticCurveTo(0, 18, 46, 22); u.stroke();
      for (const [fx, col] of [[-40, "#c03a3a"], [-14, "#3a6ac0"], [14, "#c03a3a"], [40, "#3a6ac0"]]) flag(u, fx, -8 - (fx === -14 || fx === 14 ? 6 : 0), col);
      u.save(); u.translate(0, -2); u.scale(0.1, 0.1); glyphs.shield(u, "#c03a3a"); u.restore();
    },
    well: (u) => {
      u.beginPath(); u.ellipse(0, 34, 40, 12, 0, 0, Math.PI * 2); ink(u, "#9a9aa6", 2);
      u.beginPath(); u.ellipse(0, 32, 33, 8, 0, 0, Math.PI * 2); u.fillStyle = "#4a8ad0"; u.fill();
      rr(u, -6, -2, 12, 32, 2); ink(u, "#a8a8b4", 2);
      u.beginPath(); u.ellipse(0, -2, 16, 5, 0, 0, Math.PI * 2); ink(u, "#a8a8b4", 2);
      u.strokeStyle = "rgba(190,225,255,0.9)"; u.lineWidth = 2.5; u.beginPath(); u.moveTo(0, -8); u.quadraticCurveTo(-18, -16, -24, 30); u.moveTo(0, -8); u.quadraticCurveTo(18, -16, 24, 30); u.stroke();
      u.fillStyle = "rgba(255,255,255,0.6)"; u.beginPath(); u.ellipse(-12, 31, 7, 2, 0, 0, Math.PI * 2); u.fill();
    },
    tree: (u) => {
      rr(u, -4, 10, 8, 35, 2); ink(u, "#6a4a2a", 2);
      for (const [tx, ty, tr, col] of [[0, -6, 26, "#3e7a34"], [-14, 6, 18, "#468a3a"], [14, 4, 18, "#3a7030"], [0, -22, 16, "#4e9440"]]) { disc(u, tx, ty, tr); ink(u, col, 2); }
    },
    lamp: (u) => {
      rr(u, -2, -20, 4, 65, 1); ink(u, "#2a2a32", 1.5); rr(u, -8, 40, 16, 5, 1); ink(u, "#2a2a32", 1.5);
      poly(u, [-8, -22, 8, -22, 5, -36, -5, -36]); ink(u, "#ffe09a", 1.5); poly(u, [-10, -36, 10, -36, 0, -44]); ink(u, "#2a2a32", 1.5);
      const gr = u.createRadialGradient(0, -29, 1, 0, -29, 20); gr.addColorStop(0, "rgba(255,230,150,0.6)"); gr.addColorStop(1, "rgba(255,200,100,0)"); u.fillStyle = gr; disc(u, 0, -29, 20); u.fill();
    },
  };
  function drawBuilding(c, n, x, y, w, h, name) {
    const art = BUILDINGS[name];
    if (!art) return false;
    unit(c, x, y, w, h, art);
    return true;
  }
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
  Object.assign(families, { town: drawTownGround, building: drawBuilding });

  // ----- scene effects over the world: "fx/soul" a glowing orb in flight -----
  function drawSceneEffect(c, n, x, y, w, h, name) {
    if (name !== "soul") return false;
    const cx = x + w / 2, cy = y + h / 2, r = Math.min(w, h) * 0.45;
    const gr = c.createRadialGradient(cx, cy, 0, cx, cy, r);
    gr.addColorStop(0, "rgba(235,250,255,0.95)"); gr.addColorStop(0.35, "rgba(130,205,255,0.8)"); gr.addColorStop(1, "rgba(60,110,255,0)");
    c.fillStyle = gr; c.beginPath(); c.arc(cx, cy, r, 0, Math.PI * 2); c.fill();
    return true;
  }
  Object.assign(families, { fx: drawSceneEffect });

  // The workshop's forge: "forge/light" a warm glow, "forge/spark" a burst of sparks.
  function drawForge(c, n, x, y, w, h, name) {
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
  Object.assign(families, { forge: drawForge });

  // The house advert: "builtin" is the maker's other game (a gate under a night sky), "advert" a downloaded advert's frame.
  function drawSelfAd(c, n, x, y, w, h, name) {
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
  Object.assign(families, { selfad: drawSelfAd });

  // "picture/N": a picture that came to the game as bytes (a house advert's download), drawn whole
  // in its box; while it loads nothing, and our own house-advert picture when it does not decode.
  const pictures = new Map();
  function drawPicture(c, n, x, y, w, h, name) {
    if (!/^[0-9]+$/.test(name)) return false;
    let img = pictures.get(name);
    if (!img) {
      img = new Image();
      img.onload = () => { dirty = true; };
      img.onerror = () => { img.failed = true; dirty = true; };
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
  Object.assign(families, { picture: drawPicture });

  const worlds = new Map();
  let worldMoving = false, worldDrawn = false, gridPainted = false, worldDrawMs = [];
  function newWorld() { return { sp: [""], gr: [], tp: [], fg: [], mk: [], w: 0, h: 0, o: [0, 0, 0], cs: 1, p: null, actors: new Map(), version: 0, layer: null, layerKey: "", last: 0, gap: 33 }; }
  function unruns(v) { const out = []; for (let i = 0; i + 1 < v.length; i += 2) for (let k = 0; k < v[i + 1]; k++) out.push(v[i]); return out; }
  function applyWorld(w) {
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
    worldMoving = true;
    return [a.from[0] + (a.x - a.from[0]) * t, a.from[1] + (a.y - a.from[1]) * t, a.from[2] + (a.z - a.from[2]) * t];
  }

  function lookNow(s, now) {
    const L = [s.p[3], s.p[4], s.p[5]];
    if (!s.lookFrom) return L;
    const t = Math.min(1, (now - s.lookT0) / s.gap);
    if (t >= 1) { s.lookFrom = null; return L; }
    worldMoving = true;
    return [s.lookFrom[0] + (L[0] - s.lookFrom[0]) * t, s.lookFrom[1] + (L[1] - s.lookFrom[1]) * t, s.lookFrom[2] + (L[2] - s.lookFrom[2]) * t];
  }
  // How far the world is drawn off the sent camera while it glides: the sent look-at less the drawn one.
  function glide(s, now) { const L = lookNow(s, now); return [s.p[3] - L[0], s.p[4] - L[1], s.p[5] - L[2]]; }

  // The host's projection (WorldProjection.cs), to the letter: eye, look-at, field of view and viewport.
  function projection(p) {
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
    gridPainted = true;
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

  // The actors over the grid, far first; the hero last and outlined, so it always reads; bars above.
  function paintActors(s, r, now, turning) {
    if (!s.p) return;
    const P = projection(s.p), d = glide(s, now), list = [];
    for (const a of s.actors.values()) {
      if (!a.s || a.al <= 0) continue;
      const [x0, y0, z0] = actorAt(a, s, now), x = x0 + d[0], y = y0 + d[1], z = z0 + d[2], q = P(x, y, z);
      if (q) list.push([a, q, P(x + s.cs / 2, y, z)]);
    }
    list.sort((u, v) => (u[0].s.startsWith("hero/") - v[0].s.startsWith("hero/")) || (v[1][2] - u[1][2]));
    for (const [a, q, e] of list) {
      const size = a.s.startsWith("building/") || s === worlds.get("town") ? townActorSize(s, a.s, q[2]) : Math.max(12, Math.abs((e || q)[0] - q[0]) * (a.s.startsWith("pet/") ? 1.1 : 2));
      g.save();
      g.globalAlpha = a.al;
      if (!a.s.startsWith("fx/")) { g.fillStyle = "rgba(0,0,0,0.4)"; g.beginPath(); g.ellipse(q[0], q[1], size * 0.35, size * 0.13, 0, 0, Math.PI * 2); g.fill(); }
      if (a.an === "dead") g.globalAlpha *= 0.45;
      const bob = a.an === "walk" ? Math.sin(now / 70) * size * 0.03 : 0;
      if (a.s.startsWith("hero/")) { g.shadowColor = "rgba(255,236,170,0.9)"; g.shadowBlur = 10; }
      if (turning) turnActor(a, s, q[0]);
      paintSprite(g, {}, q[0] - size / 2, q[1] - size * 0.95 + bob, size, size, a.s);
      g.restore();
      if (a.hp >= 0) {
        const bw = size * 0.7, bh = Math.max(4, size * 0.07), bx = q[0] - bw / 2, by = q[1] - size * 1.02;
        g.fillStyle = "#0e0c16"; g.fillRect(bx - 1, by - 1, bw + 2, bh + 2);
        g.fillStyle = a.s.startsWith("hero/") ? "#4ade5a" : "#d23a3a"; g.fillRect(bx, by, bw * Math.min(1, a.hp), bh);
      }
    }
    if (worldMoving) dirty = true;
  }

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

  function drawWorld(n, r) {
    const s = worlds.get(n.wv || "");
    if (n.vm === "minimap") {
      g.save(); g.beginPath(); g.rect(r[0], r[1], r[2], r[3]); g.clip();
      if (s) drawMinimap(n, r, s);
      g.restore();
      return;
    }
    g.save(); g.beginPath(); g.rect(r[0], r[1], r[2], r[3]); g.clip();
    if (n.vm !== "preview") { g.fillStyle = "#07060b"; g.fillRect(r[0], r[1], r[2], r[3]); }
    if (n.wv === "town" && s) paintTownBackdrop(s, r);
    if (s) {
      const dpr = (window.devicePixelRatio || 1) * scale, now = performance.now(), M = LAYER_MARGIN;
      paintGrid(s, r, dpr);
      let sx = 0, sy = 0;
      if (s.p) {
        const P = projection(s.p), d = glide(s, now), at = P(s.p[3], s.p[4], s.p[5]), off = P(s.p[3] + d[0], s.p[4] + d[1], s.p[5] + d[2]);
        if (at && off) { sx = off[0] - at[0]; sy = off[1] - at[1]; }
      }
      if (s.layer && s.layer.width > 1) g.drawImage(s.layer, r[0] - M + sx, r[1] - M + sy, r[2] + 2 * M, r[3] + 2 * M);
      paintActors(s, r, now, n.vm === "preview");
      worldDrawn = true;
    }
    g.restore();
  }
  // What the page holds of a world: its size, sprite table, raised or sunk cells and actors where they are drawn now.
  function worldOf(name) {
    const s = worlds.get(name || [...worlds.keys()][0]);
    if (!s) return null;
    const now = performance.now();
    return { w: s.w, h: s.h, sprites: s.sp.slice(), projection: s.p, fogged: s.fg.reduce((k, f) => k + (f ? 1 : 0), 0),
      lifts: s.dy ? Array.from(s.dy.entries()) : [],
      actors: Array.from(s.actors.values(), (a) => ({ id: a.id, sprite: a.s, pos: actorAt(a, s, now), facing: a.f, anim: a.an, hp: a.hp, alpha: a.al })) };
  }

  // Fonts for the four languages: the CJK faces come first, as they carry Latin and Cyrillic too.
  const FONT_STACK = '"Noto Sans CJK SC", "Noto Sans CJK TC", "Noto Sans", sans-serif';
  const FONT_ALIASES = { Arial: '"Liberation Sans", ' };
  field.style.fontFamily = FONT_STACK;
  function fontStack(family) { return family ? JSON.stringify(String(family)) + ", " + (FONT_ALIASES[family] || "") + FONT_STACK : FONT_STACK; }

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
      let cx = 0;
      for (const p of parts) {
        g.font = p.z + "px " + family;
        for (const t of scriptRuns(p.t)) {
          if (n.fl & 8) { g.strokeStyle = rgba(n.oc, 1); g.lineWidth = Math.max(2, p.z / 8); g.strokeText(t, cx, 0); }
          g.fillStyle = p.c; g.fillText(t, cx, 0);
          cx += g.measureText(t).width;
        }
      }
      g.restore();
    });
    g.restore();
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
    if (n.s === "icon/spinner") drawSpinning(n, r);
    else if (n.s) drawSprite(n, r);
    if (n.k === "input") {
      if (!n.s) { round(r[0], r[1], r[2], r[3], 10); g.fillStyle = "#0e0e18"; g.fill(); }
      if (n.id !== focusedId) { drawText(n, r, n.t || ""); shownInputs.set(n.id, n.t || ""); }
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
    if ((n.k === "button" || n.k === "toggle") && !(n.fl & 2)) {
      g.fillStyle = "rgba(0,0,0,0.4)"; g.fillRect(r[0], r[1], r[2], r[3]);
    }
  }

  // The busy spinner turns on the page, once every two seconds; the screen redraws while one shows.
  let spinning = false;
  const shownInputs = new Map();
  function drawSpinning(n, [x, y, w, h]) {
    spinning = true;
    g.save();
    g.translate(x + w / 2, y + h / 2); g.rotate((performance.now() % 2000) / 2000 * Math.PI * 2); g.translate(-x - w / 2, -y - h / 2);
    drawSprite(n, [x, y, w, h]);
    // A bright quarter of the rim shows the turn whatever the sprite looks like.
    g.strokeStyle = "rgba(255,255,255,0.9)"; g.lineWidth = Math.max(2, Math.min(w, h) / 10); g.lineCap = "round";
    g.beginPath(); g.arc(x + w / 2, y + h / 2, Math.min(w, h) / 2 - g.lineWidth / 2, -Math.PI / 2, 0); g.stroke();
    g.restore();
  }

  function drawNotice(w, h) {
    g.fillStyle = "rgba(0,0,0,0.7)"; g.fillRect(0, 0, w, h);
    g.fillStyle = "#fff"; g.font = "36px " + FONT_STACK; g.textAlign = "center"; g.textBaseline = "middle";
    g.fillText(notice, w / 2, h / 2, w - 40);
  }

  // A node that sticks out of its scroll view comes with the box it is clipped to ("cl").
  function drawClipped(n) {
    if (!n.cl) { drawNode(n); return; }
    g.save(); g.beginPath(); g.rect(n.cl[0], n.cl[1], n.cl[2], n.cl[3]); g.clip();
    drawNode(n);
    g.restore();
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

  // The real <input> over the focused field: it takes the field's maximum length and shows the
  // game's text, unless that text is only the game catching up with what was typed.
  function placeField() {
    let focused = null;
    if (!notice) for (const n of nodes.values()) if (n.k === "input" && (n.fl & 32)) focused = n;
    if (!focused) { if (focusedId) { field.style.display = "none"; focusedId = 0; } return; }
    const [x, y, w, h] = focused.r;
    Object.assign(field.style, { display: "block", left: x * scale + "px", top: y * scale + "px", width: w * scale + "px", height: h * scale + "px", fontSize: (focused.z || 28) * scale + "px" });
    field.type = (focused.fl & 16) ? "password" : "text";
    if (focused.ml > 0) field.maxLength = focused.ml; else field.removeAttribute("maxlength");
    const text = (focused.t || "").replace(/<</g, "<");
    if (focusedId !== focused.id) {
      focusedId = focused.id;
      field.value = shownText = text; typed = [];
      field.focus();
    } else if (text !== shownText) {
      shownText = text;
      const i = typed.indexOf(text);
      if (i >= 0) typed.splice(0, i + 1);
      else if (!(focused.fl & 16)) { field.value = text; typed = []; }
    }
  }

  function draw() {
    if (pendingMove) { send({ e: "move", ...pendingMove }); pendingMove = null; }
    if (dirty || spinning || worldMoving) paint();
    requestAnimationFrame(draw);
  }

  // Draws the screen as the page has it now.
  function paint() {
    const t0 = performance.now();
    dirty = false; spinning = false; worldMoving = false; worldDrawn = false; gridPainted = false; shownInputs.clear();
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
    // The field first: a field that has just lost the focus draws its text in this frame.
    placeField();
    const walk = (id) => { for (const n of kids.get(id) || []) { drawClipped(n); walk(n.id); } };
    walk(0);
    if (notice) drawNotice(cw / scale, ch / scale);
    window.delve.drawn = frame;
    if (worldDrawn) { worldDrawMs.push([performance.now() - t0, gridPainted]); if (worldDrawMs.length > 600) worldDrawMs.shift(); }
  }

  window.delve = {
    drawn: 0,
    frame: () => frame,
    scale: () => scale,
    // Every node now on screen: id, name, kind, box in reference pixels and text.
    visible: () => Array.from(nodes.values(), (n) => ({ id: n.id, name: n.n, kind: n.k, rect: n.r, text: n.t || "", mode: n.vm || "", frame: n.vf || null, hole: n.ho || null })),
    // Sprites drawn as the labelled box because no family knows them: how often, and which.
    fallbacks: () => ({ draws: fallbackDraws, names: Array.from(fallbackNames) }),
    families: () => Object.keys(families),
    drawsSprite,
    // The notice over the screen, "" for none.
    notice: () => notice,
    texts: () => texts,
    // What the text field of that name shows: the real input's value while it has the focus, else
    // the text drawn for it in the last frame (null when none was drawn).
    fieldText: (name) => {
      for (const n of nodes.values()) {
        if (n.n === name && n.k === "input") return n.id === focusedId ? field.value : (shownInputs.has(n.id) ? shownInputs.get(n.id) : null);
      }
      return null;
    },
    // A world the page holds (the first when unnamed): its grid size, sprites and actors as drawn now.
    world: worldOf,
    // The canvas point (reference pixels) of a world point under the projection the world was sent; null behind the eye.
    project: (name, x, y, z) => { const s = worlds.get(name); const q = s && s.p ? projection(s.p)(x, y, z) : null; return q ? [q[0], q[1]] : null; },
    // Milliseconds the page took to draw each of its last 600 frames that showed a world view; "grid":
    // only those that painted a grid layer again (the camera moved), "actors": only those that did not.
    worldDrawTimes: (only) => worldDrawMs.filter((e) => !only || (only === "grid") === e[1]).map((e) => e[0]),
    // The lines last drawn for the node of that name (with a cut text's "…"), null when none.
    lines: (name) => { for (const n of nodes.values()) if (n.n === name && n.drawnLines) return n.drawnLines; return null; },
    // The CSS font stack text of that family is drawn with.
    font: (family) => fontStack(family || ""),
    // The page's back control: its box in CSS pixels.
    backControl: () => { const r = backControl.getBoundingClientRect(); return { x: r.x, y: r.y, width: r.width, height: r.height }; },
    // The pictures named by number the page holds: whether each came, its size and how often the screen drew it.
    pictures: () => Array.from(pictures, ([n, img]) => ({ n: Number(n), width: img.naturalWidth, height: img.naturalHeight, failed: !!img.failed, drawn: img.drawn || 0 })),
    // The texts on screen when the last screenshot was taken.
    shotTexts: () => shotTexts,
  };
  connect();
  requestAnimationFrame(draw);
})();
