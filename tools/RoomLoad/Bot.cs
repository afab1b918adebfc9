using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Hideaway.Rooms;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Hideaway.Tools.RoomLoad;

internal abstract class Bot(LoadRun run, int pair, bool creator)
{
    protected readonly LoadRun Run = run;
    public readonly int Pair = pair;
    public readonly bool Creator = creator;
    public Bot? Partner;
    public Worker Worker = null!;
    public volatile bool Ready;
    protected long NextTick, NextPos;
    protected int Seq;
    private bool _started;

    public abstract void Open();
    public abstract void Close();
    protected abstract void SendTick(int seq, int sentUs);
    protected abstract void SendPosition(int sentUs);
    /// <summary>Game clients send positions on the library's own clock: started once, stopped at the end.</summary>
    protected virtual bool OwnPositionClock => false;
    protected virtual void StopPositions() { }

    public abstract Socket? Socket { get; }
    /// <summary>When the client last ran its network and callbacks, for the timer pumps of quiet clients.</summary>
    public long LastPumpUs;
    /// <summary>Puts what is queued on the wire without reading the socket: acknowledgements and sends just made.</summary>
    public abstract void Flush();
    public string? LastCause;
    public virtual string Describe() => $"pair {Pair} {(Creator ? "creator" : "joiner")}, last disconnect {LastCause ?? "none"}";
    public abstract void Pump();

    /// <summary>Queues whatever is due; true when something was queued, so that a pump puts it on the wire.</summary>
    public bool SendDue(long now)
    {
        if (!Run.Go || !Ready) return false;
        var o = Run.Options;
        if (!_started)
        {
            _started = true;
            // spread the bots' send times over one interval
            NextTick = now + Random.Shared.Next(1_000_000 / o.Rate);
            NextPos = o.PositionRate > 0 ? now + Random.Shared.Next(1_000_000 / o.PositionRate) : long.MaxValue;
            if (OwnPositionClock) { if (o.PositionRate > 0) SendPosition((int)now); NextPos = long.MaxValue; }
        }
        if (now >= Run.StopSendingAt) { StopPositions(); return false; }
        var sent = false;
        if (now >= NextTick)
        {
            sent = true;
            SendTick(Seq++, (int)now);
            if (Run.InWindow(now)) { Worker.Sent++; Worker.SendLag.Add(now - NextTick); }
            NextTick += 1_000_000 / o.Rate;
            if (now - NextTick > 1_000_000) NextTick = now; // fell far behind: do not burst
        }
        if (now >= NextPos)
        {
            sent = true;
            SendPosition((int)now);
            if (Run.InWindow(now)) Worker.PosSent++;
            NextPos += 1_000_000 / o.PositionRate;
            if (now - NextPos > 1_000_000) NextPos = now;
        }
        return sent;
    }

    protected void GotTick(int sentUs)
    {
        if (!Run.InWindow(sentUs)) return;
        Worker.Delivered++;
        Worker.Latency.Add(LoadRun.NowUs() - sentUs);
    }

    protected void GotPosition(int sentUs) { if (Run.InWindow(sentUs)) Worker.PosDelivered++; }
    protected void Lost() { if (Ready && !Closing) Worker.Disconnects++; Ready = false; }
    public bool Closing;
}
