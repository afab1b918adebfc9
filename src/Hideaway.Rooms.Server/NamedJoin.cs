using System.Net;
using Hideaway.Rooms;
using LiteNetLib.Utils;

namespace Hideaway.Rooms.Server;

/// <summary>
/// Joining a room by its name. A hidden room is reached only this way, so its name is its key: every address may
/// ask for only a few names that are not there, and earns more slowly. Names of hidden rooms that ended are kept a
/// while, so a late join hears that the room ended rather than that it never was.
/// </summary>
public sealed partial class RoomServer
{
    private readonly object _namesGate = new();
    private readonly Dictionary<IPAddress, (double Tokens, double At)> _wrongNames = new();
    private readonly Dictionary<string, double> _ended = new(StringComparer.Ordinal); // name -> when it ended
    private const int MaxRemembered = 20_000;

    private void JoinNamed(Session s, NetDataReader r)
    {
        var name = Wire.String(r, _lim.MaxRoomNameLength);
        Wire.End(r);
        lock (_directory)
        {
            if (s.Room != null || s.LobbyBusy) { Reject(s, "in-room", "join while in a room"); Fail(s, Op.JoinNamed, FailureCode.InvalidOperation, "already in a room"); return; }
            if (name.Length == 0) { Fail(s, Op.JoinNamed, FailureCode.InvalidArguments, "no room name"); return; }
            if (!MayGuess(s.Address))
            {
                Stats.Reject("wrong-names", false);
                Log(LogKind.Refuse, $"client {s.Id} from {s.Address} asked for too many rooms that are not there");
                Fail(s, Op.JoinNamed, FailureCode.TooManyWrongNames, "too many names that are not there; try again in a minute");
                return;
            }
            s.LobbyBusy = true;
            _dir.FindNamed(PlayerOf(s), name, p => FoundNamed(s, name, p));
        }
    }

    private void FoundNamed(Session s, string name, Placement p)
    {
        if (p.Kind == PlacementKind.Failed && p.Code == FailureCode.NoSuchRoom) p = NotHere(s, name);
        Answered(s, Op.JoinNamed, p, () =>
        {
            if (_roomsByName.TryGetValue(p.Room, out var room)) { JoinLocked(s, room, created: false, Op.JoinNamed); return; }
            var miss = NotHere(s, name);
            Fail(s, Op.JoinNamed, miss.Code, miss.Message);
        });
    }

    // nobody hosts the name: an ended room, or a wrong name, which costs the address one of its tries
    private Placement NotHere(Session s, string name)
    {
        lock (_namesGate)
        {
            if (_ended.TryGetValue(name, out var at) && Now - at < _settings.EndedRoomMemorySeconds)
                return Placement.Failed(FailureCode.RoomEnded, $"room {name} has ended");
            ChargeWrongName(s.Address);
        }
        return Placement.Failed(FailureCode.NoSuchRoom, $"no room {name}");
    }

    private (double Tokens, double At) Bucket(IPAddress a, double now)
    {
        var burst = Math.Max(1, _settings.WrongNamesBurst);
        if (!_wrongNames.TryGetValue(a, out var b)) return (burst, now);
        return (Math.Min(burst, b.Tokens + (now - b.At) * _settings.WrongNamesPerMinute / 60.0), now);
    }

    private bool MayGuess(IPAddress a)
    {
        lock (_namesGate) return Bucket(a, Now).Tokens >= 1;
    }

    // names gate held
    private void ChargeWrongName(IPAddress a)
    {
        var now = Now;
        var b = Bucket(a, now);
        if (_wrongNames.Count >= MaxRemembered && !_wrongNames.ContainsKey(a))
        {
            // forget the addresses that have earned all their tries back
            var burst = Math.Max(1, _settings.WrongNamesBurst);
            foreach (var k in _wrongNames.Where(e => Bucket(e.Key, now).Tokens >= burst).Select(e => e.Key).ToList()) _wrongNames.Remove(k);
            if (_wrongNames.Count >= MaxRemembered) return;
        }
        _wrongNames[a] = (Math.Max(0, b.Tokens - 1), now);
    }

    // directory lock held
    private void RememberEnded(string name)
    {
        lock (_namesGate)
        {
            var now = Now;
            if (_ended.Count >= MaxRemembered)
                foreach (var k in _ended.Where(e => now - e.Value >= _settings.EndedRoomMemorySeconds).Select(e => e.Key).ToList()) _ended.Remove(k);
            if (_ended.Count < MaxRemembered) _ended[name] = now;
        }
    }
}
