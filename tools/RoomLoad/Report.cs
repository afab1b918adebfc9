/*
 * Turns a finished LoadResult into text: a long line for people to read and a small JSON object
 * for scripts. It measures nothing; beyond pairs and notReady, which come from the client counts,
 * the values are printed as LoadRun left them in the record.
 */
using System.Text;
using System.Text.Json;

namespace Hideaway.Tools.RoomLoad;

public static class Report
{
    /// <summary>
    /// The bot CPU share is relative to one core, so 250% means two and a half cores busy. The
    /// datagram counts are left out when none were sent.
    /// </summary>
    public static string Describe(LoadResult r) =>
        $"{r.Target}: {r.Clients} clients, {r.RoomsHeld} rooms, {r.Ready} ready after {r.SetupSeconds} s; " +
        $"{r.DeliveredPerSecond:F0} delivered/s; messages {r.MessagesDelivered}/{r.MessagesSent} ({r.MessagesLost} lost), positions {r.PositionsDelivered}/{r.PositionsSent}; " +
        $"latency p50 {r.P50Ms} ms, p99 {r.P99Ms} ms, max {r.MaxMs} ms; " +
        $"server cpu {r.ServerCpuPercent}% ({r.ServerCpuMicrosPerMessage} µs per delivered message), rss {r.ServerRssMb} MB (peak {r.ServerPeakRssMb}); " +
        $"{r.Bots} bots cpu {r.BotCpuPercent}% on {r.BotThreads} threads and {r.BotCores} cores ({r.BotCoresPerThousandClients} cores per 1,000 clients), bot loop p50 {r.BotLoopP50Ms} ms p99 {r.BotLoopP99Ms} ms, " +
        $"sends late by p99 {r.BotSendLagP99Ms} ms, datagrams waiting to be read p50 {r.BotReceiveLagP50Ms} ms p99 {r.BotReceiveLagP99Ms} ms, " +
        (r.BotDatagramsOutPerSecond > 0 ? $"{r.BotDatagramsOutPerSecond:F0} datagrams sent and {r.BotDatagramsInPerSecond:F0} read per second, " : "") +
        $"each bot thread waited for a core {r.BotRunQueueWaitMsPerSecond} ms a second, " +
        $"{r.BotCollections} collections pausing {r.BotGcPauseMs} ms, {r.BotBytesPerMessage} B allocated per delivered message, {r.Disconnects} disconnects, load {r.LoadAverage}" +
        (r.GeneratorBound ? "; the load generator is the bottleneck here" : "");

    /// <summary>One line for scripts: pairs asked for, clients ready and not, reliable messages lost, latencies.</summary>
    public static string JsonLine(LoadResult r)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer before the buffer is read, which flushes its pending
        // JSON into the stream; reading earlier would miss it.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            // Two clients make a pair, so 100 clients give 50.
            w.WriteNumber("pairs", r.Clients / 2);
            w.WriteNumber("ready", r.Ready);
            w.WriteNumber("lost", r.MessagesLost);
            w.WriteNumber("p50Ms", r.P50Ms);
            w.WriteNumber("p99Ms", r.P99Ms);
            w.WriteNumber("maxMs", r.MaxMs);
            // Counts clients, not pairs: 100 clients with 97 ready give 3.
            w.WriteNumber("notReady", r.Clients - r.Ready);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
