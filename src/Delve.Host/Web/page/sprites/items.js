// Items, equipment, attributes, currencies and the slots, frames and marks around them.
import { PET_GRADE, QUALITY, disc, hash, hue, ink, kindLevel, poly, rr, shade, unit } from "./shapes.js?t=__TOKEN__";
import { glyphSprite, glyphs } from "./glyphs.js?t=__TOKEN__";
import { modelFigure, monsterLook } from "./dungeon.js?t=__TOKEN__";

// Items by kind and quality: "item/potionhp-1"; a kind is a glyph and an accent colour.
const itemKinds = {
  scroll: ["scroll"], drill: ["drill"], stone: ["stone"], luckstone: ["luckstone"], ingot: ["ingot"],
  hide: ["hide"], bone: ["bone"], essence: ["essence"], scale: ["scale"], dust: ["dust"], crystal: ["crystal"],
  feather: ["feather"], lamp: ["lamp"], sigil: ["sigil"], purse: ["purse"], egg: ["egg"], key: ["key"],
  chest: ["chest"], material: ["material"], book: ["book"],
  potionhp: ["potion", "#d23a3a"], potionmp: ["potion", "#3a6ad2"], elixir: ["potion"],
  ruby: ["gem", "#e0303a"], sapphire: ["gem", "#3a64e0"], emerald: ["gem", "#2fbf5a"], topaz: ["gem", "#f0b429"], amethyst: ["gem", "#a24ee0"],
};
/**
 * Looks the name up in itemKinds by the kind part and takes the glyph's colour from the kind, the
 * quality or both. An unknown kind returns false before anything is painted, which tells the
 * caller this name has no picture here.
 */
export function drawItem(c, n, x, y, w, h, name) {
  const [kind, q] = kindLevel(name), k = itemKinds[kind];
  if (!k) return false;
  // A gem keeps its kind's own colour at every quality and hands the quality on as the last
  // argument, so a ruby of quality 2 passes "#e0303a" and 2.
  if (k[0] === "gem") return glyphSprite(c, x, y, w, h, "gem", k[1], q);
  // Of the potions, only elixir has no accent and so takes the quality colour; potionhp and
  // potionmp look the same at every quality. Other kinds take the quality colour, and their last
  // argument is undefined.
  return glyphSprite(c, x, y, w, h, k[0], k[0] === "potion" ? (k[1] || QUALITY[q]) : QUALITY[q], k[1]);
}
// Equipment by slot kind and quality: "equip/sword-3"; the metal takes the quality colour.
const equipKinds = { helmet: "helmet", armour: "armour", pauldron: "pauldron", boots: "boots", necklace: "necklace", gloves: "gloves",
  ring: "ring", belt: "belt", talisman: "talisman", sword: "sword", axe: "axe", shield: "shield" };
export function drawEquip(c, n, x, y, w, h, name) {
  const [kind, q] = kindLevel(name);
  if (!equipKinds[kind]) return false;
  // Quality 0 gets a fixed pale grey instead of its QUALITY entry. The test is strict, so it
  // relies on kindLevel giving a number, not the text "0".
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
/**
 * Keyed by glyph, not by attribute, so the flame of "fire" and the small corner flame of "firedef"
 * share one colour. Each glyph used in attrKinds needs an entry here, apart from plus and minus,
 * which drawAttr paints white.
 */
const attrInk = { sword: "#e8e8f0", star: "#ffd94a", shield: "#c8d2e6", heart: "#ff6a6a", drop: "#6aa8ff", burst: "#ffb84a", arrow: "#e0e0e0",
  wing: "#bff0e0", flame: "#ff8a3a", snow: "#bfe8ff", bolt: "#ffe84a", skull: "#a8f08a", fist: "#f0c8a0", book: "#a8b8ff", boots: "#a8f0c0",
  clock: "#f0e0a0", coin: "#f0c040", target: "#ff6a6a", ring0: "#fff" };
/**
 * Paints in three layers, each over the last: the disc in the attribute's colour, the main glyph,
 * then the optional small mark named by the third entry.
 */
export function drawAttr(c, n, x, y, w, h, name) {
  const a = attrKinds[name];
  if (!a) return false;
  unit(c, x, y, w, h, (u) => {
    disc(u, 0, 0, 46); u.fillStyle = a[1]; u.fill(); u.lineWidth = 3; u.strokeStyle = "#c9962c"; u.stroke();
    // The restore matters for the next line: without it the corner mark would shrink twice, to
    // 0.62 × 0.42, about 0.26, and sit nearer the middle.
    u.save(); u.scale(0.62, 0.62); glyphs[a[0]](u, attrInk[a[0]]); u.restore();
    // The move comes before the scale, so 26 is measured at full size and the mark lands at the
    // lower right. Scaled first, the offset would shrink to about 11.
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
/**
 * Takes the whole name as the key, with no quality part. drawIcons comes here through its aliases,
 * and drawIcon in screen.js for its gem and coin, so a change of colour here shows in those places
 * too.
 */
export function drawCurrency(c, n, x, y, w, h, name) {
  const k = currencyKinds[name];
  // The double negation makes an unknown name return false rather than undefined.
  return !!k && glyphSprite(c, x, y, w, h, k[0], k[1]);
}
// Frames: "frame/q<level>" (quality edge), "frame/empty", "frame/step<n>" (equip-step corners), "frame/pet<grade>",
// "frame/guide" (a guide's highlight: a thin line of one width at any size, along the box's edge round its hole).
export function drawFrame(c, n, x, y, w, h, name) {
  // Holds the match of whichever pattern in the chain below succeeds, so each branch can read its
  // digit from m[1].
  let m;
  // Corner radius and line width follow the shorter side, with the line held to at least 2. A 64
  // box gives a width of 3.84; a 20 box would give 1.2 and gets 2.
  const r = Math.min(w, h) * 0.14, lw = Math.max(2, Math.min(w, h) * 0.06);
  if (name === "guide") {
    const t = 4, gr = Math.min(10, w / 2, h / 2);
    // A canvas stroke straddles its path, so the path is drawn in by half the line width on each
    // side to keep the whole line within the box. The other outlined frames below do the same with
    // lw.
    rr(c, x + t / 2, y + t / 2, w - t, h - t, gr); c.lineWidth = t; c.strokeStyle = "#ffd94a"; c.lineJoin = "round"; c.stroke();
  } else if (name === "empty") {
    rr(c, x + lw / 2, y + lw / 2, w - lw, h - lw, r); c.lineWidth = lw; c.strokeStyle = "#4a4660"; c.stroke();
  } else if ((m = /^q(\d)$/.exec(name))) {
    const col = QUALITY[Number(m[1])];
    // In a 100 by 100 box the tint starts 20 from the centre and is full at 70, just short of the
    // corners at about 70.7, so the middle stays clear for the picture.
    const gr = c.createRadialGradient(x + w / 2, y + h / 2, Math.min(w, h) * 0.2, x + w / 2, y + h / 2, Math.max(w, h) * 0.7);
    gr.addColorStop(0, "rgba(0,0,0,0)"); gr.addColorStop(1, shade(col, -0.5));
    // The alpha is multiplied and then divided back, not set, so that a fade already on the canvas
    // is kept: at 0.5 the tint is drawn at 0.4 and the edge after it at 0.5 again.
    rr(c, x, y, w, h, r); c.fillStyle = gr; c.globalAlpha *= 0.8; c.fill(); c.globalAlpha /= 0.8;
    rr(c, x + lw / 2, y + lw / 2, w - lw, h - lw, r); c.lineWidth = lw; c.strokeStyle = col; c.stroke();
  } else if ((m = /^step(\d)$/.exec(name))) {
    // Corner brackets, longer and heavier with the step.
    const step = Number(m[1]);
    // Step 0 has no brackets, but it is a known name, so it reports true with nothing painted.
    if (step === 0) return true;
    // In a 100 box, where lw is 6, step 4 gives arms of 28, a line of 6.6 and an inset of 4.3. The
    // inset is half the width of the dark line below, t + 2, so that line just reaches the box's
    // edge.
    const d = Math.min(w, h) * (0.16 + 0.03 * step), t = lw * (0.5 + 0.15 * step), i = t / 2 + 1;
    c.lineCap = "round"; c.lineJoin = "round";
    for (const [stroke, width] of [["#15121c", t + 2], [shade(QUALITY[Math.min(step, 6)], 0.25), t]]) {
      c.strokeStyle = stroke; c.lineWidth = width; c.beginPath();
      // Each row is a corner and the directions that lead inwards from it, so one loop serves all
      // four: the top right one, -1 and 1, runs left and down.
      for (const [cx, cy, sx, sy] of [[x + i, y + i, 1, 1], [x + w - i, y + i, -1, 1], [x + i, y + h - i, 1, -1], [x + w - i, y + h - i, -1, -1]]) {
        c.moveTo(cx + sx * d, cy); c.lineTo(cx, cy); c.lineTo(cx, cy + sy * d);
      }
      c.stroke();
    }
  } else if ((m = /^pet(\d)$/.exec(name))) {
    const col = PET_GRADE[Number(m[1])];
    // The ground covers the full box and has to come before the edge, which it would otherwise
    // paint over.
    rr(c, x, y, w, h, r); c.fillStyle = shade(col, -0.6); c.fill();
    rr(c, x + lw / 2, y + lw / 2, w - lw, h - lw, r); c.lineWidth = lw; c.strokeStyle = col; c.stroke();
  } else return false;
  return true;
}
// The ground of an item slot.
export function drawSlot(c, n, x, y, w, h, name) {
  // The name is only checked, not used further: all four slots get the same ground.
  if (!["item", "equip", "empty", "pet"].includes(name)) return false;
  // Gradient points are in canvas coordinates, not relative to the shape, so they have to start
  // from y for the shading to span the box wherever it stands.
  const r = Math.min(w, h) * 0.14, gr = c.createLinearGradient(0, y, 0, y + h);
  gr.addColorStop(0, "#2c2a3e"); gr.addColorStop(1, "#121019");
  rr(c, x, y, w, h, r); c.fillStyle = gr; c.fill(); c.lineWidth = 2; c.strokeStyle = "#00000099"; c.stroke();
  return true;
}
// Red dots: "reddot/dot" (a plain dot) and "reddot/badge" (a pill a count sits on).
export function drawRedDot(c, n, x, y, w, h, name) {
  if (name !== "dot" && name !== "badge") return false;
  const gr = c.createLinearGradient(0, y, 0, y + h);
  gr.addColorStop(0, "#ff6a5a"); gr.addColorStop(1, "#c41e1e");
  // The dot's radius leaves room for the outline: in a 20 box it is 9, and the outline of 2 adds 1
  // more, which just fills the box. The badge uses the full box, with half its height as radius
  // for round ends.
  if (name === "dot") { const rad = Math.min(w, h) / 2; disc(c, x + w / 2, y + h / 2, rad - 1); } else rr(c, x, y, w, h, h / 2);
  c.fillStyle = gr; c.fill(); c.lineWidth = Math.max(1.5, Math.min(w, h) / 10); c.strokeStyle = "#fff"; c.stroke();
  return true;
}
// Price badges: "badge/price", a dark pill with a thin gold edge the currency icon and amount sit in.
export function drawPriceBadge(c, n, x, y, w, h, name) {
  if (name !== "price") return false;
  const gr = c.createLinearGradient(0, y, 0, y + h);
  gr.addColorStop(0, "#2a2438"); gr.addColorStop(1, "#120f1a");
  // The inset of 1 is half the edge's width of 2, and the radius is half the inset height, so a
  // pill 32 high gets fully round ends of radius 15.
  rr(c, x + 1, y + 1, w - 2, h - 2, (h - 2) / 2); c.fillStyle = gr; c.fill();
  c.lineWidth = 2; c.strokeStyle = "#c9962c"; c.stroke();
  return true;
}
// Slot marks placed in a slot's corners.
const markKinds = {
  // An arrow pointing up: canvas y grows downwards, so the tip is the point at -44.
  better: (u) => { poly(u, [0, -44, 34, 0, 14, 0, 14, 40, -14, 40, -14, 0, -34, 0]); ink(u, "#4ade5a"); },
  lock: (u) => glyphs.padlock(u, "#c9962c"),
  slotlock: (u) => glyphs.padlock(u, "#8a8f9c"),
  // The disc is painted at full size and only the tick is shrunk to 0.7, inside its own save and
  // restore, so that it keeps clear of the disc's rim.
  equip: (u) => { disc(u, 0, 0, 40); ink(u, "#3b6fb6"); u.save(); u.scale(0.7, 0.7); glyphs.check(u, "#fff"); u.restore(); },
  has: (u) => { disc(u, 0, 0, 40); ink(u, "#3f9d4a"); u.save(); u.scale(0.7, 0.7); glyphs.plus(u, "#fff"); u.restore(); },
  done: (u) => { disc(u, 0, 0, 40); ink(u, "#3f9d4a"); u.save(); u.scale(0.7, 0.7); glyphs.check(u, "#fff"); u.restore(); },
  check: (u) => glyphs.check(u, "#fff"),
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
  // Both ribbon tails come before the disc, which then hides their upper ends: they start at 10 to
  // 14, and the disc reaches down to 26.
  poly(u, [-22, 10, -34, 48, -18, 40, -8, 50, 0, 14]); ink(u, "#3b6fb6");
  poly(u, [22, 10, 34, 48, 18, 40, 8, 50, 0, 14]); ink(u, "#b8433a");
  disc(u, 0, -8, 34); ink(u, col);
  u.fillStyle = "#15121c"; u.font = "bold 36px sans-serif"; u.textAlign = "center"; u.textBaseline = "middle"; u.fillText(place, 0, -6);
}
/**
 * Two marks cover the whole slot and are drawn straight in its box, so their corners follow the
 * slot's size. The others come from markKinds and are drawn around a 0, 0 centre through unit.
 */
export function drawMark(c, n, x, y, w, h, name) {
  if (name === "select") {
    const lw = Math.max(3, Math.min(w, h) * 0.07);
    rr(c, x + lw / 2, y + lw / 2, w - lw, h - lw, Math.min(w, h) * 0.14); c.lineWidth = lw; c.strokeStyle = "#ffe37a"; c.stroke();
    // Fills the path just stroked, so the light tint also lies over the inner half of the outline.
    c.fillStyle = "rgba(255,227,122,0.15)"; c.fill(); return true;
  }
  if (name === "levlimit") { rr(c, x, y, w, h, Math.min(w, h) * 0.14); c.fillStyle = "rgba(150,0,0,0.45)"; c.fill(); return true; }
  const draw = markKinds[name];
  if (!draw) return false;
  unit(c, x, y, w, h, draw);
  return true;
}
// Progress bars: "bar/track" is the groove, any other name the fill; the image's fill clips it.
// "progress" is a bar with its count written on it: dark enough for white text.
const barColours = { hp: "#d23a3a", mp: "#3a6ad2", exp: "#c9962c", energy: "#5ac84a", star: "#ffd94a", gold: "#c9962c", green: "#3f9d4a", red: "#b8433a", blue: "#3b6fb6", progress: "#94661a" };
/**
 * Has a picture for every name: one missing from barColours gets its colour from hue, so this
 * painter does not return false.
 */
export function drawBar(c, n, x, y, w, h, name) {
  const r = h / 2;
  if (name === "track") {
    rr(c, x, y, w, h, r); c.fillStyle = "#0e0c16"; c.fill(); c.lineWidth = 2; c.strokeStyle = "#8a7a4a"; c.stroke(); return true;
  }
  const col = barColours[name] || hue(name), gr = c.createLinearGradient(0, y, 0, y + h);
  // shade is given hex colours only. When hue returns another form, the top and bottom are shaded
  // from a plain grey and just the middle stop carries the bar's own colour.
  gr.addColorStop(0, shade(col.startsWith("#") ? col : "#888888", 0.35)); gr.addColorStop(0.5, col); gr.addColorStop(1, shade(col.startsWith("#") ? col : "#888888", -0.35));
  rr(c, x + 1, y + 1, w - 2, h - 2, r); c.fillStyle = gr; c.fill();
  return true;
}
// Tabs: "tab/on" the raised, lit tab; "tab/off" a dim one behind it.
export function drawTab(c, n, x, y, w, h, name) {
  if (name !== "on" && name !== "off") return false;
  // The radius grows with the height up to a limit of 18: a tab 40 high gets 16, one 60 high gets
  // 18 instead of 24.
  const on = name === "on", r = Math.min(h / 2.5, 18), gr = c.createLinearGradient(0, y, 0, y + h);
  gr.addColorStop(0, on ? "#4a4668" : "#24222f"); gr.addColorStop(1, on ? "#2b2a3c" : "#16141e");
  // The radii run clockwise from the top left, so only the upper corners are round and the foot
  // stays square.
  c.beginPath(); c.roundRect(x, y, w, h, [r, r, 0, 0]); c.fillStyle = gr; c.fill();
  c.lineWidth = on ? 3 : 2; c.strokeStyle = on ? "#c9962c" : "#4a4660"; c.stroke();
  // The lit strip begins and ends one radius in from the sides, so it keeps to the straight part
  // of the top edge.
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
/**
 * Tries the fixed aliases first, then one anchored pattern after another. Each match returns its
 * painter's own result, so a false from there, such as an achievement with no medal, reaches the
 * caller.
 */
export function drawIcons(c, n, x, y, w, h, name) {
  const alias = iconAliases[name];
  // The alias names a family and a picture in it: "PopTxt_Light" ends up as drawAttr with
  // "thunder".
  if (alias) return { currency: drawCurrency, attr: drawAttr }[alias[0]](c, n, x, y, w, h, alias[1]);
  let m;
  // Steps of 47 degrees keep neighbouring faces apart in colour: face 3 gets 141, and face 8 gets
  // 376, which wraps to 16.
  if ((m = /^face_(\d+)$/.exec(name))) return glyphSprite(c, x, y, w, h, "face", "hsl(" + (Number(m[1]) * 47 % 360) + ",45%,40%)");
  // The remainder is taken before 180 is added, so hues stay from 180 to 359: wing 7 gives 203,
  // then 23, and so 203 again after the addition.
  if ((m = /^wing_(\d+)$/.exec(name))) return glyphSprite(c, x, y, w, h, "wing", "hsl(" + (180 + Number(m[1]) * 29 % 180) + ",55%,60%)");
  if ((m = /^pet(\d+)$/.exec(name))) return glyphSprite(c, x, y, w, h, "pet", "hsl(" + (Number(m[1]) * 53 % 360) + ",60%,60%)");
  if (/^giftbox\d+(_btn)?$/.test(name)) return glyphSprite(c, x, y, w, h, "chest", "#e8c76a");
  if ((m = /^(skill|status)\/(\d+)$/.exec(name))) return drawBadge(c, x, y, w, h, m[2], m[1] === "skill");
  if ((m = /^achievement\/(\d+)$/.exec(name))) return drawMedal(c, x, y, w, h, Number(m[1]));
  // Steps of 30 degrees give twelve hues, so number 12 has the colour of number 0 again.
  if ((m = /^constellation\/(\d+)$/.exec(name))) return glyphSprite(c, x, y, w, h, "star", "hsl(" + (Number(m[1]) * 30 % 360) + ",70%,65%)");
  // A monster's portrait: row 1007's figure is model m007's, in its shape and tone.
  if ((m = /^monster\/(\d+)$/.exec(name))) { const [shape, tone] = monsterLook("m" + String(Number(m[1]) % 1000).padStart(3, "0")); return modelFigure(c, x, y, w, h, shape, tone, ""); }
  // Numbers count from 1 and wrap after five colours: 1 and 6 both take the first.
  if ((m = /^SelectLevel_Img_Bg(\d+)$/.exec(name))) return glyphSprite(c, x, y, w, h, "land", ["#7a5a3a", "#c0502a", "#5a4a6a", "#6a6a7a", "#7ab0d0"][(Number(m[1]) - 1) % 5]);
  return false;
}

// Skill and status pictures named by id: a glyph picked by the id on a square (skill) or round (status) badge.
// The id is spread by a multiplicative hash, so neighbouring ids (a tree's groups) differ in glyph and colour.
const badgeGlyphs = ["sword", "flame", "snow", "bolt", "shield", "heart", "star", "burst", "skull", "wing", "arrow", "drop", "fist", "clock", "target", "essence"];
function drawBadge(c, x, y, w, h, id, square) {
  // Math.imul keeps the low 32 bits exact, where a plain product could pass the range of exact
  // integers. Id 1 gives a tone of 55 and id 2 one of 215. The same id always gives the same
  // badge.
  const k = Math.imul(Number(id) >>> 0, 2654435761) >>> 0, tone = (k >>> 12) % 360, col = "hsl(" + tone + ",50%,32%)";
  unit(c, x, y, w, h, (u) => {
    if (square) rr(u, -46, -46, 92, 92, 14); else disc(u, 0, 0, 46);
    u.fillStyle = col; u.fill(); u.lineWidth = 4; u.strokeStyle = "#c9962c"; u.stroke();
    // The top four bits pick the glyph, 0 to 15, so badgeGlyphs has to keep sixteen entries. Id 1
    // gives 9, the wing, in hue 205, which is 150 degrees from its ground.
    u.save(); u.scale(0.66, 0.66); glyphs[badgeGlyphs[k >>> 28]](u, "hsl(" + ((tone + 150) % 360) + ",80%,75%)"); u.restore();
  });
  return true;
}
// Achievement pictures ("icons/achievement/<kind>"): a medal with the glyph of what the kind counts.
const medals = [
  ["clock", "#9fd4ff"], ["star", "#ffd94a"], ["fist", "#ff9a5a"], ["target", "#ff6b6b"], ["sword", "#d8dce6"],
  ["purse", "#c9962c"], ["sigil", "#b59cff"], ["land", "#7a5a3a"], ["lamp", "#ffcf6a"], ["skull", "#e8e2d0"],
  ["burst", "#7ad0ff"], ["axe", "#c08aff"], ["helmet", "#ff5a4a"], ["coin", "#e8c040"], ["ingot", "#e8c040"],
  ["bone", "#e8e2d0"], ["potion", "#5ac84a"], ["drop", "#d23a3a"], ["scroll", "#d8c89a"], ["key", "#e8c040"],
  ["chest", "#a0703a"], ["chest", "#c8ccd6"], ["chest", "#e8c040"], ["chest", "#6ad0e8"], ["chest", "#d070d0"],
  ["heart", "#ff6b8a"], ["crystal", "#ff9a5a"], ["drill", "#9aa0ac"], ["drill", "#e0e4ec"], ["drill", "#d08a50"],
  ["face", "#8a6a4a"], ["star", "#7aa8ff"], ["orb", "#b59cff"], ["ingot", "#9aa0ac"], ["sword", "#ff9a5a"],
  ["necklace", "#ffd94a"], ["armour", "#9fb4d8"], ["bolt", "#ffe14a"], ["plus", "#5ac84a"], ["crystal", "#6ad0e8"],
  ["flame", "#ff7a3a"], ["ring0", "#d8dce6"], ["gem", "#5ab0ff"], ["essence", "#c08aff"],
];
function drawMedal(c, x, y, w, h, kind) {
  // The kind is the position in medals, 0 to 43, so an entry put in the middle would shift the
  // pictures after it. The local name hides the medal function above within this one.
  const medal = medals[kind];
  if (!medal) return false;
  unit(c, x, y, w, h, (u) => {
    disc(u, 0, 0, 46); u.fillStyle = "#2b2a3c"; u.fill(); u.lineWidth = 5; u.strokeStyle = "#c9962c"; u.stroke();
    disc(u, 0, 0, 38); u.lineWidth = 2; u.strokeStyle = "rgba(232,199,106,0.5)"; u.stroke();
    u.save(); u.scale(0.6, 0.6); glyphs[medal[0]](u, medal[1]); u.restore();
  });
  return true;
}
// Gift-box pictures ("giftbox/vip", "giftbox/week1_btn"): a chest in the box's own colour.
export function drawGiftBox(c, n, x, y, w, h, name) {
  if (!/^[A-Za-z0-9_]+$/.test(name)) return false;
  // The "_btn" ending is dropped before hashing, so "week1" and "week1_btn" get the same colour.
  return glyphSprite(c, x, y, w, h, "chest", "hsl(" + (hash(name.replace(/_btn$/, "")) % 360) + ",70%,60%)");
}
