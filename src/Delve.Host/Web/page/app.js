// The page of the game: draws the UI tree the host's socket sends on a 2D canvas and sends the
// player's input back. Each concern is a module; this one wires them and keeps the test hooks.
import { canvas, field, nodes, page } from "./state.js?t=__TOKEN__";
import { connect } from "./socket.js?t=__TOKEN__";
import { lastShotTexts, notifyLater, postShot, sendVisibility, showShare, unnotify } from "./device.js?t=__TOKEN__";
import { backControl, sendSize } from "./input.js?t=__TOKEN__";
import { draw, fontStack, measureContrast, shownInputs } from "./ui.js?t=__TOKEN__";
import { applyWorld, cellsOf, projection, view, worldOf, worlds } from "./world.js?t=__TOKEN__";
import { drawsSprite, fallbacks, familyNames } from "./sprites/families.js?t=__TOKEN__";
import { pictures } from "./sprites/effects.js?t=__TOKEN__";
import { applyImages, cellPoint, images, imagesOf } from "./minimap.js?t=__TOKEN__";
import { applySounds, resetSounds, soundsPlayed } from "./sound.js?t=__TOKEN__";

function apply(msg) {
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
  if (msg.s) { nodes.clear(); worlds.clear(); images.clear(); resetSounds(); }
  if (msg.w) applyWorld(msg.w);
  if (msg.ci) applyImages(msg.ci);
  if (msg.au || msg.ax) applySounds(msg.au, msg.ax);
  for (const [id, fields] of msg.u || []) {
    const node = nodes.get(id) || { id };
    Object.assign(node, fields);
    nodes.set(id, node);
  }
  for (const id of msg.d || []) nodes.delete(id);
  page.frame = msg.f;
  page.dirty = true;
}

window.delve = {
  drawn: 0,
  frame: () => page.frame,
  scale: () => page.scale,
  // Every node now on screen: id, name, kind, box in reference pixels, text and its own turn (degrees, counterclockwise).
  visible: () => Array.from(nodes.values(), (n) => ({ id: n.id, name: n.n, kind: n.k, rect: n.r, text: n.t || "", mode: n.vm || "", frame: n.vf || null, hole: n.ho || null, turn: n.ro ? n.ro[0] : 0 })),
  // Sprites drawn as the labelled box because no family knows them: how often, which, and which in the screen drawn last.
  fallbacks,
  // Paints the screen again and gives each line of text drawn: its node, text, drawn height in CSS pixels,
  // fill, the mean colour drawn under it (outlined or not), their contrast ratio, the least it needs
  // and whether it floats (its nearest face the world or another window's).
  contrast: measureContrast,
  families: familyNames,
  drawsSprite,
  // The notice over the screen, "" for none.
  notice: () => page.notice,
  texts: () => page.texts,
  // What the text field of that name shows: the real input's value while it has the focus, else
  // the text drawn for it in the last frame (null when none was drawn).
  fieldText: (name) => {
    for (const n of nodes.values()) {
      if (n.n === name && n.k === "input") return n.id === page.focusedId ? field.value : (shownInputs.has(n.id) ? shownInputs.get(n.id) : null);
    }
    return null;
  },
  // A world the page holds (the first when unnamed): its grid size, sprites and actors as drawn now.
  world: worldOf,
  // What the page holds of those cells ([x, y] pairs) of a world: [ground sprite, top sprite, fog] each, null off its grid.
  cells: cellsOf,
  // The canvas point (reference pixels) of a world point under the projection the world was sent; null behind the eye.
  project: (name, x, y, z) => { const s = worlds.get(name); const q = s && s.p ? projection(s.p)(x, y, z) : null; return q ? [q[0], q[1]] : null; },
  // The pictures a map view of that world name holds: layers, grid size and each picture's layer, cell, sprite and opacity.
  images: imagesOf,
  // The canvas point (reference pixels) where that map view last drew the middle of cell (x, y); null outside its box.
  mapCell: cellPoint,
  // Milliseconds the page took to draw each of its last 600 frames that showed a world view; "grid":
  // only those that painted a grid layer again (the camera moved), "actors": only those that did not.
  worldDrawTimes: (only) => view.drawMs.filter((e) => !only || (only === "grid") === e[1]).map((e) => e[0]),
  // The lines last drawn for the node of that name (with a cut text's "…"), null when none.
  lines: (name) => { for (const n of nodes.values()) if (n.n === name && n.drawnLines) return n.drawnLines; return null; },
  // The CSS font stack text of that family is drawn with.
  font: (family) => fontStack(family || ""),
  // The page's back control: its box in CSS pixels.
  backControl: () => { const r = backControl.getBoundingClientRect(); return { x: r.x, y: r.y, width: r.width, height: r.height }; },
  // The pictures named by number the page holds: whether each came, its size and how often the screen drew it.
  pictures: () => Array.from(pictures, ([n, img]) => ({ n: Number(n), width: img.naturalWidth, height: img.naturalHeight, failed: !!img.failed, drawn: img.drawn || 0 })),
  // The texts on screen when the last screenshot was taken.
  shotTexts: lastShotTexts,
  // What the page's audio graph played since it unlocked, newest last: clip name, layer, volume now,
  // looped, and whether it still sounds.
  sounds: soundsPlayed,
};
connect(() => { sendSize(); sendVisibility(); }, apply);
requestAnimationFrame(draw);
