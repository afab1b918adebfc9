/*
 * Checks the search for games on a local network, first with a running server and a LanFinder,
 * then on the bare datagrams. The theory varies whether the server may answer, the application id
 * and the version, and expects a find only when all three fit. The second test needs no socket: it
 * builds a request and an answer and feeds them to both parsers.
 */
using System.Net;
using Hideaway.Rooms.Lan;
using Hideaway.Rooms.Server;
using LiteNetLib.Utils;

namespace Hideaway.Rooms.Tests;

public class LanDiscoveryTests
{
    [Theory]
    [InlineData(true, "hideaway", null, true)]
    [InlineData(false, "hideaway", null, false)] // answering turned off
    [InlineData(true, "hideaway", "0.0.1", false)] // another version of the game
    [InlineData(true, "other-app", null, false)]
    public void A_server_answers_the_look_for_games_only_when_it_may_and_only_its_own_application(bool answer, string appId, string? version, bool found)
    {
        var settings = new ServerSettings { BindAddress = "0.0.0.0", Port = 0, Shards = 1, AnswerDiscovery = answer };
        using var server = new RoomServer(settings, _ => { });
        server.Start();
        // asked directly as well: a test machine's network may not carry broadcasts
        using var finder = new LanFinder(appId, version ?? settings.AppVersion, server.Port, 0.6, [new IPEndPoint(IPAddress.Loopback, server.Port)]);
        finder.Start();
        // Stops at the first answer; the rows that expect none run until the finder reports that
        // it is done.
        while (!finder.Done && finder.Found.Count == 0) { finder.Poll(); Thread.Sleep(5); }
        Assert.Equal(found, finder.Found.Count > 0);
        if (found) Assert.Equal(server.Port, finder.Found[0].Endpoint.Port);
        server.Stop(graceful: false);
    }

    [Fact]
    public void An_answer_is_never_larger_than_the_request_and_stray_datagrams_are_not_answers()
    {
        var request = LanDiscovery.Request("hideaway", "1.2.3");
        // The 300-character name could not fit in full within the size of the request, yet the
        // port must still be readable.
        var answer = LanDiscovery.Answer("hideaway", "1.2.3", 5055, new string('m', 300))!;
        Assert.True(answer.Length <= request.Length);
        Assert.True(LanDiscovery.TryReadAnswer(Reader(answer), "hideaway", "1.2.3", out var port, out _));
        Assert.Equal(5055, port);
        // Each parser must refuse the other kind, so a request that comes back is not taken for a
        // server.
        Assert.False(LanDiscovery.TryReadAnswer(Reader(request), "hideaway", "1.2.3", out _, out _));
        Assert.False(LanDiscovery.TryReadRequest(Reader(answer), out _, out _));
        Assert.False(LanDiscovery.TryReadRequest(Reader(request[..^1]), out _, out _)); // short: not padded, not answered
    }

    private static NetDataReader Reader(byte[] data) => new(data);
}
