// The load of the rooms benchmark on the Colyseus peer, with its JavaScript client: ROOMS rooms of
// PER_ROOM clients, each sending its transform at 20 Hz and a remote call every second for SECONDS.
// Prints "measuring" when the measured span starts, then one JSON line with the figures.
import { Client } from "@colyseus/sdk";

const [port, rooms, perRoom, seconds] = process.argv.slice(2).map(Number);
const endpoint = `ws://127.0.0.1:${port}`;
const clients = [];
let measuring = false;
let delivered = 0;
const latencies = [];

function onDelivery(message) {
  if (!measuring) return;
  delivered++;
  latencies.push(performance.now() - message.t);
}

for (let r = 0; r < rooms; r++) {
  // The first client makes the room; the others join it by its filter.
  for (let i = 0; i < perRoom; i++) {
    const client = new Client(endpoint);
    const room = await client.joinOrCreate("relay", { room: "bench-" + r });
    room.onMessage("state", onDelivery);
    room.onMessage("rpc", onDelivery);
    clients.push(room);
  }
}

let tick = 0;
const position = { x: 0, y: 0, z: 0 };
const timer = setInterval(() => {
  tick++;
  const t = performance.now();
  for (const room of clients) {
    room.send("state", { t, p: [t, 0, 0], q: [0, 0, 0, 1], v: [1, 0, 0] });
    if (tick % 20 === 0) room.send("rpc", { t, m: "Tick", a: [t] });
  }
  position.x = t;
}, 50);

await new Promise((resolve) => setTimeout(resolve, 2000));
console.log("measuring");
measuring = true;
const start = performance.now();
await new Promise((resolve) => setTimeout(resolve, seconds * 1000));
measuring = false;
const wall = (performance.now() - start) / 1000;
clearInterval(timer);
latencies.sort((a, b) => a - b);
const p99 = latencies.length ? latencies[Math.min(latencies.length - 1, Math.ceil(latencies.length * 0.99) - 1)] : NaN;
console.log(JSON.stringify({ msgs_per_s: delivered / wall, p99_ms: p99, delivered }));
for (const room of clients) room.leave();
process.exit(0);
