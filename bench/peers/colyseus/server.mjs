// The peer of the rooms benchmark: a relay room on Colyseus's WebSocket transport. Each room holds 8
// clients; a "state" or "rpc" message from one is passed to the others, as our room server does.
import net from "node:net";
import { Server, Room } from "@colyseus/core";
import { WebSocketTransport } from "@colyseus/ws-transport";

class RelayRoom extends Room {
  onCreate() {
    this.maxClients = 8;
    this.onMessage("state", (client, message) => this.broadcast("state", message, { except: client }));
    this.onMessage("rpc", (client, message) => this.broadcast("rpc", message, { except: client }));
  }
}

// An ephemeral port on loopback, never a fixed one.
const port = await new Promise((resolve) => {
  const probe = net.createServer();
  probe.listen(0, "127.0.0.1", () => {
    const p = probe.address().port;
    probe.close(() => resolve(p));
  });
});

const server = new Server({ transport: new WebSocketTransport(), greet: false });
server.define("relay", RelayRoom).filterBy(["room"]);
await server.listen(port, "127.0.0.1");
console.log("listening on ws port " + port);
