using Hideaway.Rooms;

namespace Hideaway.Rooms.Tests;

public class ClientAllocationTests
{
    /// <summary>
    /// Two clients that run their network inside Poll, so every byte either of them allocates — sending, receiving,
    /// acknowledging, dispatching — is counted on this thread.
    /// </summary>
    private sealed class Stream : IDisposable
    {
        private readonly Harness _h = new(s => { s.MessagesPerSecond = 10_000; s.MessageBurst = 10_000; });
        public readonly TestClient A, B;
        public readonly RoomView Scene;
        public int Got, Positions;
        private float _x;

        public Stream()
        {
            A = _h.Client("a", s => s.PollByCaller = true);
            B = _h.Client("b", s => s.PollByCaller = true);
            A.C.Connect();
            B.C.Connect();
            _h.Until(() => A.C.IsConnected && B.C.IsConnected, "both connect");
            A.C.CreateRoom(null, new RoomSetup { Seats = 2 });
            _h.Until(() => A.C.InRoom, "a creates");
            B.C.JoinAnyRoom(new Dictionary<string, int>(), 2);
            _h.Until(() => B.C.InRoom && A.C.CurrentRoom!.PlayerCount == 2, "b joins");
            A.C.RegisterSceneView(1).On("Tick", (int seq, int stamp) => { if (seq >= 0 && stamp != 0) Got++; });
            Scene = B.C.RegisterSceneView(1).On("Tick", (int _, int _) => { });
            var ball = B.C.Spawn("Bot/Ball", 0, 0, 0);
            _h.Until(() => A.C.GetView(ball.ViewId) != null, "a sees the ball");
            A.C.GetView(ball.ViewId)!.SyncReceived += (_, _) => Positions++;
            ball.EnableSync(() => new SyncState(_x += 1, 0, 0, 1), 30);
        }

        /// <summary>Sends <paramref name="n"/> ticks a few at a time and polls both sides until all have arrived.</summary>
        public void Burst(int n)
        {
            var target = Got + n;
            var deadline = Environment.TickCount64 + 10_000;
            for (int i = 0; i < n; i++)
            {
                Scene.Rpc("Tick", Recipients.All, i, 1 + i);
                if (i % 10 == 9) Pump();
            }
            while (Got < target)
            {
                Pump();
                if (Environment.TickCount64 > deadline) throw new TimeoutException($"{Got}/{target} ticks arrived");
            }
            // acknowledgements come back and packets return to the pools
            var quiet = Environment.TickCount64 + 100;
            while (Environment.TickCount64 < quiet) Pump();
        }

        private void Pump()
        {
            A.C.Poll();
            B.C.Poll();
            Thread.Sleep(1);
        }

        public void Dispose() => _h.Dispose();
    }

    [Fact]
    public void Sending_and_receiving_room_messages_and_positions_allocates_nothing_in_steady_state()
    {
        using var s = new Stream();
        s.Burst(500); // warm: channels made, pools and queues grown
        // The connection's first seconds (its path probing, pools filling) allocate a little; a per-message
        // allocation shows in every burst, so one clean burst is the proof.
        var perBurst = new List<(long Bytes, int Messages)>();
        var deadline = Environment.TickCount64 + 20_000;
        do
        {
            var got = s.Got + s.Positions;
            var before = GC.GetAllocatedBytesForCurrentThread();
            s.Burst(500);
            perBurst.Add((GC.GetAllocatedBytesForCurrentThread() - before, s.Got + s.Positions - got));
        } while (perBurst[^1].Bytes > 0 && Environment.TickCount64 < deadline);
        var (bytes, messages) = perBurst[^1];
        Assert.True(bytes < messages / 2, $"bytes allocated per burst (messages): {string.Join(", ", perBurst)}");
    }
}
