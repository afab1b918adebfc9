namespace Hideaway.Tools.RoomLoad;

public static class Report
{
    public static string Describe(LoadResult r) =>
        $"{r.Target}: {r.Clients} clients, {r.RoomsHeld} rooms, {r.Ready} ready after {r.SetupSeconds} s; " +
        $"{r.DeliveredPerSecond:F0} delivered/s; messages {r.MessagesDelivered}/{r.MessagesSent} ({r.MessagesLost} lost), positions {r.PositionsDelivered}/{r.PositionsSent}; " +
        $"latency p50 {r.P50Ms} ms, p99 {r.P99Ms} ms, max {r.MaxMs} ms; " +
        $"server cpu {r.ServerCpuPercent}% ({r.ServerCpuMicrosPerMessage} µs per delivered message), rss {r.ServerRssMb} MB (peak {r.ServerPeakRssMb}); " +
        $"bots cpu {r.BotCpuPercent}%, bot loop p50 {r.BotLoopP50Ms} ms p99 {r.BotLoopP99Ms} ms, {r.Disconnects} disconnects, load {r.LoadAverage}";
}
