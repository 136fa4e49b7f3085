// The socket to the host: its frames and messages in, the player's input out.
import { page } from "./state.js?t=__TOKEN__";

// Close code 4001: a newer page took over, 4002: the game has ended; either way this page stays
// closed. Any other loss reconnects, each second, and after the host's "giveUp" milliseconds
// without it the page says the game is not running and how to reopen it (trying on, more slowly).
const REPLACED = 4001, ENDED = 4002;
let giveUp = 30000, lostSince = 0, socket = null, opened = null, received = null;

// onOpen runs on each connection, onMessage with each message the host sends.
export function connect(onOpen, onMessage) { opened = onOpen; received = onMessage; open(); }

function open() {
  const proto = location.protocol === "https:" ? "wss:" : "ws:";
  socket = new WebSocket(proto + "//" + location.host + "/ws" + location.search);
  socket.onopen = () => opened();
  socket.onmessage = (m) => {
    if (lostSince || page.notice) { lostSince = 0; page.notice = ""; page.dirty = true; }
    const msg = JSON.parse(m.data);
    // The notices' texts in the game's language, and how long a loss lasts before the page gives up.
    if (msg.texts) { page.texts = msg.texts; if (msg.giveUp > 0) giveUp = msg.giveUp; return; }
    received(msg);
  };
  socket.onclose = (e) => {
    page.dirty = true;
    if (e.code === REPLACED) { page.notice = page.texts.replaced || "\u2026"; return; }
    if (e.code === ENDED) { page.notice = page.texts.ended || "\u2026"; return; }
    const now = Date.now();
    if (!lostSince) lostSince = now;
    const gone = now - lostSince >= giveUp;
    page.notice = (gone ? page.texts.gone : page.texts.lost) || "\u2026";
    setTimeout(open, gone ? 10000 : 1000);
  };
}

export function send(msg) {
  if (socket && socket.readyState === 1) socket.send(JSON.stringify(msg));
}
