namespace Overtake.Platform.Net;

/// <summary>
/// Messages on their way out, handed from the game's thread to a sending thread in order. The game's side
/// copies each message into a buffer that is kept, so queueing allocates nothing once the buffers have grown
/// to the traffic of a frame; the sending side takes everything queued at once and gives the buffers back.
/// </summary>
internal sealed class OutgoingQueue
{
    private readonly object gate = new();
    private Batch filling = new();
    private Batch spare = new();
    private bool flushRequested;
    private bool closeRequested;
    private bool stopping;

    /// <summary>Queues a copy of the message (game thread).</summary>
    public void Put(ReadOnlySpan<byte> message, bool reliable)
    {
        lock (gate)
        {
            if (!stopping)
            {
                filling.Add(message, reliable);
                Monitor.Pulse(gate);
            }
        }
    }

    /// <summary>Asks for what was queued before to leave now rather than at the network thread's next round (game thread).</summary>
    public void Flush()
    {
        lock (gate)
        {
            flushRequested = true;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Asks the sending side to end the connection once what is queued before has gone.</summary>
    public void RequestClose()
    {
        lock (gate)
        {
            closeRequested = true;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Lets the sending side finish what is queued and return.</summary>
    public void Stop()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>
    /// Waits for messages or a request (sending thread); gives the batch to send (perhaps empty), whether to push
    /// it out at once and whether to close after it, or null once stopped with nothing left. The batch is the
    /// caller's until its next call.
    /// </summary>
    public Batch? Take(out bool flush, out bool close)
    {
        lock (gate)
        {
            while (filling.Count == 0 && !flushRequested && !closeRequested && !stopping)
            {
                Monitor.Wait(gate);
            }

            flush = flushRequested;
            close = closeRequested;
            flushRequested = closeRequested = false;
            if (filling.Count == 0 && !flush && !close)
            {
                return null;
            }

            spare.Clear();
            (filling, spare) = (spare, filling);
            return spare;
        }
    }

    /// <summary>Messages back to back in one buffer.</summary>
    internal sealed class Batch
    {
        private byte[] bytes = new byte[2048];
        private (int Offset, int Length, bool Reliable)[] entries = new (int, int, bool)[32];
        private int used;

        public int Count { get; private set; }

        public ReadOnlySpan<byte> Message(int i, out bool reliable)
        {
            (int offset, int length, reliable) = entries[i];
            return bytes.AsSpan(offset, length);
        }

        public void Add(ReadOnlySpan<byte> message, bool reliable)
        {
            if (used + message.Length > bytes.Length)
            {
                Array.Resize(ref bytes, Math.Max(bytes.Length * 2, used + message.Length));
            }

            if (Count == entries.Length)
            {
                Array.Resize(ref entries, entries.Length * 2);
            }

            message.CopyTo(bytes.AsSpan(used));
            entries[Count++] = (used, message.Length, reliable);
            used += message.Length;
        }

        public void Clear()
        {
            used = 0;
            Count = 0;
        }
    }
}
