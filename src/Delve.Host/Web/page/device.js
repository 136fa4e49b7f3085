// The device: background, local notifications, shares, screenshots.
import { canvas, nodes, page, pictureUrl } from "./state.js?t=__TOKEN__";
import { send } from "./socket.js?t=__TOKEN__";
import { paint } from "./ui.js?t=__TOKEN__";

// A hidden tab is the game in the background; the game schedules its reminders then.
export function sendVisibility() { send({ e: "vis", v: document.hidden ? "hidden" : "visible" }); }
document.addEventListener("visibilitychange", sendVisibility);
const reminders = new Map();
// Timers past 2^31 - 1 ms would fire at once: long delays wait in steps.
const MAX_WAIT = 2147483647;
function later(id, ms, run) {
  const wait = Math.min(ms, MAX_WAIT);
  reminders.set(id, setTimeout(() => (ms > wait ? later(id, ms - wait, run) : run()), wait));
}
export function notifyLater(n) {
  unnotify(n.id);
  const fire = () => {
    if (document.hidden && "Notification" in window && Notification.permission === "granted") {
      new Notification(String(n.title), { body: String(n.body), tag: "delve-" + n.id });
    }
    if (n.repeat > 0) later(n.id, n.repeat, fire); else reminders.delete(n.id);
  };
  later(n.id, Math.max(0, Number(n.delay) || 0), fire);
}
export function unnotify(id) { clearTimeout(reminders.get(id)); reminders.delete(id); }
// The player is asked once, on a first tap, whether reminders may show.
canvas.addEventListener("pointerdown", () => {
  if ("Notification" in window && Notification.permission === "default") Notification.requestPermission();
}, { once: true });
// A picture the game named by number ("picture/N"), fetched under the page's token.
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
export function showShare(share) {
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
export function postShot(id) {
  if (page.dirty) paint();
  shotTexts = Array.from(nodes.values(), (n) => n.t || "").filter((t) => t);
  canvas.toBlob((png) => {
    if (png) fetch("/shot" + location.search + "&n=" + encodeURIComponent(id), { method: "POST", body: png }).catch(() => {});
  }, "image/png");
}
export function lastShotTexts() { return shotTexts; }
