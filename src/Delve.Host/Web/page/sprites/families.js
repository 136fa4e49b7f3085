import { hue } from "./shapes.js?t=__TOKEN__";
import { drawAttr, drawBar, drawCurrency, drawEquip, drawFrame, drawGiftBox, drawIcons, drawItem, drawMark, drawPriceBadge, drawRedDot, drawSlot, drawTab } from "./items.js?t=__TOKEN__";
import { drawBg, drawButton, drawField, drawFigure, drawFlash, drawIcon, drawMask, drawPad, drawPanel, drawStar } from "./screen.js?t=__TOKEN__";
import { drawChestSprite, drawDanger, drawDoor, drawFloor, drawHero, drawLamp, drawMonster, drawPet, drawPool, drawPortal, drawRune, drawTrap, drawWall } from "./dungeon.js?t=__TOKEN__";
import { drawBuilding, drawTownGround } from "./town.js?t=__TOKEN__";
import { drawForge, drawPicture, drawSceneEffect, drawSelfAd } from "./effects.js?t=__TOKEN__";
import { drawMinimapSprite } from "./minimap.js?t=__TOKEN__";

// Sprites: "family/name", one drawing function per family.
// A family function draws the name in the box and returns false when it does not know the
// name; the labelled box stands in then, and the page counts it (window.delve.fallbacks). A
// letter in a disc is no picture either: the icon family returns false for a name it has none for.
const fallbackNames = new Set();
let fallbackDraws = 0;
// The names drawn as a fallback since the screen was last painted from the start.
const paintedFallbacks = new Set();
export function startPaint() { paintedFallbacks.clear(); }

const families = {
  pad: drawPad,
  bg: drawBg, mask: drawMask, panel: drawPanel, button: drawButton, field: drawField, figure: drawFigure, icon: drawIcon,
  item: drawItem, equip: drawEquip, attr: drawAttr, currency: drawCurrency, frame: drawFrame, slot: drawSlot,
  reddot: drawRedDot, badge: drawPriceBadge, mark: drawMark, bar: drawBar, tab: drawTab, icons: drawIcons, giftbox: drawGiftBox,
  flash: drawFlash,
  star: drawStar,
  floor: drawFloor, danger: drawDanger, wall: drawWall, lamp: drawLamp, door: drawDoor, chest: drawChestSprite, portal: drawPortal, trap: drawTrap,
  pool: drawPool, rune: drawRune, monster: drawMonster, hero: drawHero, pet: drawPet,
  town: drawTownGround, building: drawBuilding,
  fx: drawSceneEffect, forge: drawForge, selfad: drawSelfAd, picture: drawPicture,
  minimap: drawMinimapSprite,
};

function drawFallback(c, n, x, y, w, h, name, sprite) {
  fallbackDraws++; fallbackNames.add(sprite); paintedFallbacks.add(sprite);
  c.fillStyle = hue(sprite); c.fillRect(x, y, w, h);
  c.fillStyle = "#fff"; c.font = "14px sans-serif"; c.textAlign = "center"; c.textBaseline = "middle";
  c.fillText(sprite, x + w / 2, y + h / 2);
}

// Draws the sprite with a family; false (after drawing the labelled box) when none knows the name.
export function paintSprite(c, n, x, y, w, h, sprite) {
  const cut = sprite.indexOf("/"), family = cut < 0 ? sprite : sprite.slice(0, cut), name = cut < 0 ? "" : sprite.slice(cut + 1);
  const draw = Object.prototype.hasOwnProperty.call(families, family) ? families[family] : null;
  c.save();
  const known = !!draw && draw(c, n, x, y, w, h, name) !== false;
  c.restore();
  if (!known) drawFallback(c, n, x, y, w, h, name, sprite);
  return known;
}
// Whether a family draws the name, tried on a scratch canvas (the page's own count is left alone).
const scratch = document.createElement("canvas").getContext("2d");
export function drawsSprite(sprite) {
  const before = fallbackDraws, had = fallbackNames.has(String(sprite)), painted = paintedFallbacks.has(String(sprite));
  const known = paintSprite(scratch, {}, 0, 0, 64, 64, String(sprite));
  fallbackDraws = before;
  if (!known && !had) fallbackNames.delete(String(sprite));
  if (!known && !painted) paintedFallbacks.delete(String(sprite));
  return known;
}

export function familyNames() { return Object.keys(families); }
// How often and which names were drawn as a fallback since the page opened, and which in the screen painted last.
export function fallbacks() { return { draws: fallbackDraws, names: Array.from(fallbackNames), shown: Array.from(paintedFallbacks) }; }
