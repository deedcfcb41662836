/*
 * Relays loopback UDP between clients and one host, dropping and delaying datagrams on the way.
 * One Pump thread reads the front socket and gives each new client endpoint an upstream socket,
 * with a further Pump reading the host's replies on it. Pumps hand what they read to Schedule,
 * which drops it or queues it by due time, and a single Deliver thread sends it once due. The lock
 * on gate guards the queue, the random source, the counters and the upstream map.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Ragline.Platform.Net;

/// <summary>
/// A UDP relay on the loopback that loses and delays datagrams on their way to a host and back, as a poor link
/// would: each datagram is dropped with the given chance and otherwise held for a uniform random time between
/// the two delays, each way. Clients connect to <see cref="Port"/> instead of the host. It only ever sends to
/// 127.0.0.1. The transport's own loss simulation is compiled out of its package, hence this.
/// </summary>
public sealed class ImpairingRelay : IDisposable
{
    readonly Socket front;
    readonly IPEndPoint host;
    readonly double loss;
    readonly int minDelayMs, maxDelayMs;
    /// <summary>
    /// Drawn from only under gate, since Random is not thread-safe; which datagram gets which draw
    /// still depends on the order the threads arrive.
    /// </summary>
    readonly Random random;
    readonly object gate = new();
    readonly PriorityQueue<(Socket via, EndPoint to, byte[] data), long> queue = new();
    readonly Dictionary<EndPoint, Socket> upstream = new();
    readonly List<Thread> threads = new();
    volatile bool stopped;

    public int Port { get; }
    public long Forwarded, Dropped;

    public ImpairingRelay(int hostPort, double loss, int minDelayMs, int maxDelayMs, int seed = 1)
    {
        this.loss = loss; this.minDelayMs = minDelayMs; this.maxDelayMs = Math.Max(minDelayMs, maxDelayMs);
        random = new Random(seed);
        host = new IPEndPoint(IPAddress.Loopback, hostPort);
        front = Bound();
        Port = ((IPEndPoint)front.LocalEndPoint!).Port;
        Spawn(() => Pump(front, toHost: true, client: null));
        Spawn(Deliver);
    }

    static Socket Bound()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // The timeout ends a blocked receive with a SocketException, so Pump looks at stopped
        // again within about 200 ms.
        s.ReceiveTimeout = 200;
        return s;
    }

    void Spawn(Action run)
    {
        var t = new Thread(() => run()) { IsBackground = true, Name = "relay" };
        lock (threads) threads.Add(t);
        t.Start();
    }

    void Pump(Socket socket, bool toHost, EndPoint? client)
    {
        var buffer = new byte[2048];
        while (!stopped)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try { n = socket.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            var data = buffer.AsSpan(0, n).ToArray();
            if (toHost)
            {
                Socket? up;
                lock (gate)
                {
                    if (!upstream.TryGetValue(from, out up))
                    {
                        // A socket per client lets the host see each one as a separate endpoint,
                        // and a reply's arrival socket tells which client it belongs to.
                        up = Bound();
                        upstream[from] = up;
                        var who = from;
                        var link = up;
                        Spawn(() => Pump(link, toHost: false, client: who));
                    }
                }
                Schedule(up, host, data);
            }
            else Schedule(front, client!, data);
        }
    }

    void Schedule(Socket via, EndPoint to, byte[] data)
    {
        lock (gate)
        {
            if (random.NextDouble() < loss) { Dropped++; return; }
            // With delays of 20 and 60 ms and a draw of 0.5 the datagram waits 40 ms. Each gets
            // its own draw, so a later one can overtake an earlier one.
            long due = Stopwatch.GetTimestamp() + (long)((minDelayMs + random.NextDouble() * (maxDelayMs - minDelayMs)) * Stopwatch.Frequency / 1000.0);
            queue.Enqueue((via, to, data), due);
            Monitor.Pulse(gate);
        }
    }

    void Deliver()
    {
        while (!stopped)
        {
            (Socket via, EndPoint to, byte[] data) item;
            lock (gate)
            {
                if (!queue.TryPeek(out item, out long due)) { Monitor.Wait(gate, 50); continue; }
                long wait = due - Stopwatch.GetTimestamp();
                // Wait releases gate, so Schedule can add a datagram due sooner; its pulse wakes
                // this thread, which then peeks at the head afresh.
                if (wait > 0) { Monitor.Wait(gate, TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency)); continue; }
                queue.Dequeue();
                Forwarded++;
            }
            try { item.via.SendTo(item.data, item.to); }
            catch (SocketException) { }
            catch (ObjectDisposedException) { return; }
        }
    }

    public void Dispose()
    {
        stopped = true;
        lock (gate) Monitor.PulseAll(gate);
        Thread[] all;
        lock (threads) all = threads.ToArray();
        // Joined outside both locks, because a thread still finishing may need either one before
        // it can leave its loop.
        foreach (var t in all) t.Join(1000);
        front.Dispose();
        lock (gate) foreach (var s in upstream.Values) s.Dispose();
    }
}
