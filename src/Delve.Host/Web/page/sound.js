// Sound: the host's sound sources ("au", "ax") played with Web Audio. Each clip is made here from
// its name's family, as pictures are drawn by family; the table (shared with the host, which times
// its layers by it) gives each name's family and length. A browser starts sound only after a first
// tap: the audio unlocks on the first pointer or key event and starts what should be playing then.
import CLIPS from "./sounds.json?t=__TOKEN__" with { type: "json" };

const RATE = 22050;
let ctx = null;
// id -> { layer, clip, loop, volume, state (1 playing, 2 paused, 0 stopped), t: seconds in at "at" (ms), node, gain, entry }
const sources = new Map();
const buffers = new Map();
// What the audio graph played, newest last: { name, layer, volume, loop, playing }.
const played = [];
const PLAYED_KEPT = 200;

export function applySounds(au, ax) {
  const now = performance.now();
  for (const [id, f] of au || []) {
    let s = sources.get(id);
    if (!s) { s = { layer: "", clip: "", loop: false, volume: 1, state: 0, t: 0, at: now, node: null, gain: null, entry: null }; sources.set(id, s); }
    if (f.g !== undefined) s.layer = String(f.g);
    if (f.v !== undefined) setVolume(s, Number(f.v));
    if (f.st !== undefined) {
      silence(s);
      s.clip = String(f.c || ""); s.loop = f.l === 1; s.state = f.st; s.t = Number(f.t) || 0; s.at = now;
      if (s.state === 1) start(s);
    }
  }
  for (const id of ax || []) { const s = sources.get(id); if (s) silence(s); sources.delete(id); }
}

// A new snapshot brings every source afresh.
export function resetSounds() {
  for (const s of sources.values()) silence(s);
  sources.clear();
}

export function soundsPlayed() { return played.map((e) => ({ ...e })); }

function setVolume(s, v) {
  s.volume = v;
  if (s.gain) s.gain.gain.setValueAtTime(v, ctx.currentTime);
  if (s.entry) s.entry.volume = v;
}

function silence(s) {
  if (s.node) { s.node.onended = null; try { s.node.stop(); } catch { /* not started */ } s.node.disconnect(); }
  if (s.entry) s.entry.playing = false;
  s.node = null; s.gain = null; s.entry = null;
}

// Plays the source's clip from where it is now; a one-shot already over stays quiet.
function start(s) {
  if (!ctx) return;
  const name = s.clip.slice(s.clip.lastIndexOf("/") + 1), clip = Object.prototype.hasOwnProperty.call(CLIPS, name) ? CLIPS[name] : null;
  if (!clip || !MAKERS[clip[0]]) return;
  const length = clip[1];
  let offset = s.t + (performance.now() - s.at) / 1000;
  if (s.loop) offset %= length;
  else if (offset >= length) return;
  const node = ctx.createBufferSource(), gain = ctx.createGain();
  node.buffer = buffer(name, clip[0], length);
  node.loop = s.loop;
  gain.gain.value = s.volume;
  node.connect(gain).connect(ctx.destination);
  const entry = { name, layer: s.layer, volume: s.volume, loop: s.loop, playing: true };
  node.onended = () => { entry.playing = false; if (s.node === node) { s.node = null; s.gain = null; } };
  node.start(0, offset);
  s.node = node; s.gain = gain; s.entry = entry;
  played.push(entry);
  if (played.length > PLAYED_KEPT) played.shift();
}

function buffer(name, family, length) {
  let b = buffers.get(name);
  if (!b) {
    b = ctx.createBuffer(1, Math.max(1, Math.round(length * RATE)), RATE);
    MAKERS[family](b.getChannelData(0), length, seed(name), name);
    buffers.set(name, b);
  }
  return b;
}

function unlock() {
  if (ctx) return;
  const Context = window.AudioContext || window.webkitAudioContext;
  if (!Context) return;
  ctx = new Context();
  if (ctx.state === "suspended") ctx.resume().catch(() => {});
  for (const ev of ["pointerdown", "keydown"]) window.removeEventListener(ev, unlock, true);
  for (const s of sources.values()) if (s.state === 1) start(s);
}
for (const ev of ["pointerdown", "keydown"]) window.addEventListener(ev, unlock, true);

// ----- making the clips: each family fills a buffer of the clip's length -----
// A name's number: the same name always sounds the same; names of one family differ a little.
function seed(name) { let h = 2166136261; for (let i = 0; i < name.length; i++) h = Math.imul(h ^ name.charCodeAt(i), 16777619); return h >>> 0; }
function random(k) { let x = k || 1; return () => { x ^= x << 13; x ^= x >>> 17; x ^= x << 5; return ((x >>> 0) / 4294967296) * 2 - 1; }; }
const TAU = Math.PI * 2;
const note = (n) => 440 * Math.pow(2, (n - 69) / 12);
const sine = (f, t) => Math.sin(TAU * f * t);
const tri = (f, t) => { const p = (f * t) % 1; return 4 * Math.abs(p - 0.5) - 1; };
const square = (f, t) => ((f * t) % 1 < 0.5 ? 0.6 : -0.6);
// Rises over a ms, then falls with the rate k.
const env = (t, a, k) => (t < 0 ? 0 : t < a ? t / a : Math.exp(-(t - a) * k));
// A soft edge at both ends of a loop, so it joins itself without a click.
function edges(d, ms) { const n = Math.min(d.length >> 1, Math.round(ms * RATE / 1000)); for (let i = 0; i < n; i++) { const k = i / n; d[i] *= k; d[d.length - 1 - i] *= k; } }
// Adds a voice: fn(t) from t0 seconds on, for dur seconds (to the end when none), with gain.
function add(d, t0, gain, fn, dur) {
  const end = dur === undefined ? d.length : Math.min(d.length, Math.round((t0 + dur) * RATE));
  for (let i = Math.max(0, Math.round(t0 * RATE)); i < end; i++) d[i] += gain * fn(i / RATE - t0);
}
// A one-pole low pass over the buffer, a in 0..1 (smaller is darker).
function lowPass(d, a) { let y = 0; for (let i = 0; i < d.length; i++) { y += a * (d[i] - y); d[i] = y; } }
function limit(d, peak) { let m = 0; for (const v of d) m = Math.max(m, Math.abs(v)); if (m > 0) for (let i = 0; i < d.length; i++) d[i] *= peak / m; }
function notes(d, list, gain, wave, decay) { for (const [t0, n] of list) add(d, t0, gain, (t) => wave(note(n), t) * env(t, 0.01, decay)); }

const MAKERS = {
  click: (d, len, k) => { const f = 1700 + (k % 400); add(d, 0, 1, (t) => sine(f, t) * env(t, 0.002, 70)); limit(d, 0.5); },
  tab: (d) => { add(d, 0, 1, (t) => sine(1250, t) * env(t, 0.002, 60)); add(d, 0.045, 1, (t) => sine(1650, t) * env(t, 0.002, 60)); limit(d, 0.45); },
  coin: (d, len, k) => {
    const up = k % 3;
    add(d, 0, 0.6, (t) => square(note(83 + up), t) * env(t, 0.003, 30));
    add(d, Math.min(0.07, len / 4), 0.6, (t) => square(note(88 + up), t) * env(t, 0.003, 12));
    lowPass(d, 0.5); limit(d, 0.45);
  },
  gem: (d, len, k) => {
    const base = note(91 + (k % 4));
    for (const [m, g] of [[1, 1], [1.5, 0.5], [2.01, 0.35], [3.02, 0.2]]) add(d, 0, g, (t) => sine(base * m, t) * env(t, 0.004, 6 / len) * (1 + 0.2 * sine(7, t)));
    limit(d, 0.45);
  },
  hit: (d, len, k) => {
    const r = random(k), heavy = len > 0.3 ? 1.6 : 1;
    add(d, 0, 0.9, (t) => r() * env(t, 0.002, 28 / heavy));
    lowPass(d, 0.35 / heavy);
    add(d, 0, 0.9, (t) => sine(140 / heavy - 60 * t, t) * env(t, 0.004, 14 / heavy));
    limit(d, 0.7);
  },
  drink: (d, len) => {
    for (let b = 0; b < 3; b++) add(d, b * len / 3.3, 0.6, (t) => sine(300 + 900 * t * 3 / len + 120 * b, t) * env(t, 0.01, 9 / len));
    limit(d, 0.45);
  },
  levelup: (d, len, k) => {
    const root = 72 + (k % 3), step = len / 6;
    notes(d, [[0, root], [step, root + 4], [2 * step, root + 7], [3 * step, root + 12]], 0.5, tri, 3 / len);
    add(d, 3 * step, 0.25, (t) => sine(note(root + 19), t) * env(t, 0.01, 3 / len));
    limit(d, 0.5);
  },
  death: (d, len, k) => {
    const r = random(k), top = 380 + (k % 80);
    add(d, 0, 0.7, (t) => tri(top * Math.pow(0.35, t / len), t) * env(t, 0.01, 3 / len));
    add(d, 0, 0.25, (t) => r() * env(t, 0.005, 8 / len));
    lowPass(d, 0.4); limit(d, 0.55);
  },
  portal: (d, len, k) => {
    const r = random(k);
    add(d, 0, 0.6, (t) => sine(220 * Math.pow(4, t / len) + 30 * sine(9, t), t) * Math.sin(Math.PI * Math.min(1, t / len)));
    add(d, 0, 0.12, (t) => r() * Math.sin(Math.PI * Math.min(1, t / len)));
    limit(d, 0.5);
  },
  forge: (d, len, k) => {
    const f = 520 + (k % 160);
    for (const [m, g] of [[1, 1], [2.76, 0.6], [5.4, 0.35], [8.93, 0.2]]) add(d, 0, g, (t) => sine(f * m, t) * env(t, 0.001, (4 + m) / len));
    limit(d, 0.5);
  },
  door: (d, len, k) => {
    const r = random(k);
    add(d, 0, 0.5, (t) => square(80 + 25 * sine(3, t), t) * env(t, 0.05, 5 / len));
    add(d, len * 0.7, 0.8, (t) => r() * env(t, 0.002, 30));
    lowPass(d, 0.15); limit(d, 0.55);
  },
  fail: (d, len) => {
    add(d, 0, 0.5, (t) => square(233, t) * env(t, 0.005, 10));
    add(d, len * 0.3, 0.5, (t) => square(175, t) * env(t, 0.005, 5 / len));
    lowPass(d, 0.3); limit(d, 0.5);
  },
  win: (d, len) => {
    const s = len / 8;
    notes(d, [[0, 72], [s, 76], [2 * s, 79]], 0.45, tri, 8);
    notes(d, [[3 * s, 84], [3 * s, 76], [3 * s, 79]], 0.35, tri, 2 / len);
    limit(d, 0.55);
  },
  lose: (d, len) => {
    const s = len / 6;
    notes(d, [[0, 67], [s, 63], [2 * s, 60]], 0.45, tri, 4);
    notes(d, [[3 * s, 55], [3 * s, 58]], 0.35, tri, 2.5 / len);
    lowPass(d, 0.5); limit(d, 0.5);
  },
  skill: (d, len, k) => {
    const r = random(k), f = 300 + (k % 500);
    add(d, 0, 0.5, (t) => r() * Math.sin(Math.PI * Math.min(1, t / len)));
    lowPass(d, 0.25);
    add(d, 0, 0.35, (t) => sine(f * (1 + t / len), t) * env(t, 0.02, 4 / len));
    limit(d, 0.5);
  },
  // Loops: each ends where it begins.
  warning: (d, len) => { for (const t0 of [0, 0.22 * len]) add(d, t0, 0.6, (t) => sine(880, t) * env(t, 0.005, 20), 0.14); limit(d, 0.4); },
  steps: (d, len, k) => {
    const r = random(k);
    for (const t0 of [0.02, len / 2 + 0.02]) add(d, t0, 0.8, (t) => r() * env(t, 0.003, 40), 0.1);
    lowPass(d, 0.12); limit(d, 0.35); edges(d, 5);
  },
  torch: (d, len, k) => {
    const r = random(k);
    for (let i = 0; i < d.length; i++) d[i] = r() * 0.15;
    lowPass(d, 0.08);
    for (let c = 0; c < 14; c++) { const t0 = ((r() + 1) / 2) * (len - 0.05); add(d, t0, 0.5 + 0.3 * r(), (t) => r() * env(t, 0.0005, 200), 0.03); }
    limit(d, 0.3); edges(d, 20);
  },
  anvil: (d, len) => {
    for (const [t0, f] of [[0.02, 900], [len / 2 + 0.02, 860]]) {
      for (const [m, g] of [[1, 1], [2.76, 0.5], [5.4, 0.3]]) add(d, t0, g, (t) => sine(f * m, t) * env(t, 0.001, 9 + m), len / 2 - 0.05);
    }
    limit(d, 0.35); edges(d, 10);
  },
  music: (d, len, k, name) => music(d, len, k, name),
};

// A short tune of sixteen beats that repeats: chords, a bass and a melody in the mood of its name.
const TUNES = {
  // [root note, scale, chords as scale steps, melody (scale steps, null for a rest) one a half beat, drums]
  home: [60, [0, 2, 4, 5, 7, 9, 11], [0, 4, 5, 3], [4, 2, 0, 2, 4, 4, 4, null, 2, 2, 2, null, 4, 6, 6, null, 4, 2, 0, 2, 4, 4, 4, 4, 2, 2, 4, 2, 0, null, null, null], false],
  explore: [57, [0, 2, 3, 5, 7, 8, 10], [0, 5, 3, 4], [null, null, 4, null, 3, null, 2, null, null, null, 0, null, 2, null, null, null, null, null, 4, null, 5, null, 4, null, 2, null, null, null, 1, null, null, null], false],
  fight: [52, [0, 2, 3, 5, 7, 8, 10], [0, 0, 5, 6], [0, 0, 7, 0, 6, 0, 4, 3, 0, 0, 7, 0, 8, 7, 6, 4, 0, 0, 7, 0, 6, 0, 4, 3, 5, 4, 3, 2, 1, 2, 3, 4], true],
  fight_pvp: [50, [0, 2, 3, 5, 7, 8, 10], [0, 3, 4, 4], [0, 2, 4, 2, 0, 2, 4, 5, 4, 2, 0, 2, 4, 5, 7, 5, 0, 2, 4, 2, 0, 2, 4, 5, 7, 5, 4, 2, 1, null, 0, null], true],
  fight_boss: [45, [0, 1, 3, 5, 7, 8, 10], [0, 1, 0, 6], [0, null, 0, 1, 0, null, 3, 1, 0, null, 0, 1, 5, 4, 3, 1, 0, null, 0, 1, 0, null, 3, 1, 7, 6, 5, 4, 3, 1, 0, null], true],
};
function music(d, len, k, name) {
  const [root, scale, chords, melody, drums] = TUNES[name] || TUNES.home;
  const beat = len / 16, pitch = (step) => root + 12 * Math.floor(step / 7) + scale[((step % 7) + 7) % 7];
  chords.forEach((c, i) => {
    const t0 = i * 4 * beat;
    for (const s of [c, c + 2, c + 4]) add(d, t0, 0.08, (t) => tri(note(pitch(s) + 12), t) * env(t, 0.08, 0.6 / beat), 4 * beat);
    for (let b = 0; b < 4; b++) add(d, t0 + b * beat, 0.22, (t) => sine(note(pitch(c) - 12), t) * env(t, 0.01, 2 / beat), beat);
  });
  melody.forEach((m, i) => { if (m !== null) add(d, i * beat / 2, 0.16, (t) => square(note(pitch(m) + 12), t) * env(t, 0.01, 3 / beat), beat); });
  if (drums) {
    const r = random(k);
    for (let b = 0; b < 16; b++) {
      add(d, b * beat, 0.5, (t) => sine(110 - 200 * t, t) * env(t, 0.002, 20), beat);
      add(d, b * beat + beat / 2, 0.12, (t) => r() * env(t, 0.001, 90), 0.05);
    }
  }
  lowPass(d, 0.6); limit(d, 0.6); edges(d, 15);
}
