// Input: pointer, mouse buttons and wheel, keys, the back control and the real text field.
import { canvas, field, nodes, page } from "./state.js?t=__TOKEN__";
import { send } from "./socket.js?t=__TOKEN__";

function toRef(e) { return { x: e.clientX / page.scale, y: e.clientY / page.scale }; }
// The primary button (and touch) is the pointer; the secondary and middle buttons and the
// wheel go on their own for the camera's desktop controls.
let pendingMove = null;
// One move a drawn frame: the last since the frame before.
export function sendMove() { if (pendingMove) { send({ e: "move", ...pendingMove }); pendingMove = null; } }
const mouseButtons = { 1: "middle", 2: "secondary" };
// Only the primary pointer (the first finger) presses; a touch the browser cancels (a gesture, a
// call) is let go without a tap, and so is one held while the page is left.
canvas.addEventListener("pointerdown", (e) => { canvas.setPointerCapture(e.pointerId); if (e.button === 0 && e.isPrimary) send({ e: "down", ...toRef(e) }); });
canvas.addEventListener("pointermove", (e) => { if (e.buttons && e.isPrimary) pendingMove = toRef(e); });
canvas.addEventListener("pointerup", (e) => { if (e.button === 0 && e.isPrimary) { pendingMove = null; send({ e: "up", ...toRef(e) }); } });
canvas.addEventListener("pointercancel", (e) => { if (e.isPrimary) { pendingMove = null; send({ e: "cancel" }); } });
window.addEventListener("pagehide", () => send({ e: "cancel" }));
canvas.addEventListener("mousedown", (e) => { const b = mouseButtons[e.button]; if (b) { send({ e: "bdown", b, ...toRef(e) }); e.preventDefault(); } });
window.addEventListener("mouseup", (e) => { const b = mouseButtons[e.button]; if (b) send({ e: "bup", b, ...toRef(e) }); });
canvas.addEventListener("contextmenu", (e) => e.preventDefault());
canvas.addEventListener("wheel", (e) => { if (e.deltaY) send({ e: "wheel", d: -Math.sign(e.deltaY) }); e.preventDefault(); }, { passive: false });
// Escape and the page's back control are the phone's back key; the game decides what it closes.
export const backControl = document.getElementById("back");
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
export function sendSize() { send({ e: "size", w: window.innerWidth, h: window.innerHeight }); }
window.addEventListener("resize", () => { sendSize(); page.dirty = true; });

// The real <input> over the focused field: it takes the field's maximum length and shows the
// game's text, unless that text is only the game catching up with what was typed.
export function placeField() {
  let focused = null;
  if (!page.notice) for (const n of nodes.values()) if (n.k === "input" && (n.fl & 32)) focused = n;
  if (!focused) { if (page.focusedId) { field.style.display = "none"; page.focusedId = 0; } return; }
  const [x, y, w, h] = focused.r;
  Object.assign(field.style, { display: "block", left: x * page.scale + "px", top: y * page.scale + "px", width: w * page.scale + "px", height: h * page.scale + "px", fontSize: (focused.z || 28) * page.scale + "px" });
  field.type = (focused.fl & 16) ? "password" : "text";
  if (focused.ml > 0) field.maxLength = focused.ml; else field.removeAttribute("maxlength");
  const text = (focused.t || "").replace(/<</g, "<");
  if (page.focusedId !== focused.id) {
    page.focusedId = focused.id;
    field.value = shownText = text; typed = [];
    field.focus();
  } else if (text !== shownText) {
    shownText = text;
    const i = typed.indexOf(text);
    if (i >= 0) typed.splice(0, i + 1);
    else if (!(focused.fl & 16)) { field.value = text; typed = []; }
  }
}
