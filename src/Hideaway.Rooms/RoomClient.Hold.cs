using LiteNetLib;
using LiteNetLib.Utils;

namespace Hideaway.Rooms;

/// <summary>The hold: room messages kept back while the game loads a scene.</summary>
public sealed partial class RoomClient
{
    private bool _queueRunning = true;

    /// <summary>
    /// Off while the game loads a scene: room messages are kept (in order, bounded) and delivered once it is back on.
    /// The connection goes on meanwhile.
    /// </summary>
    public bool DeliversMessages
    {
        get => _queueRunning;
        set => _queueRunning = value;
    }

    public int HeldMessageCount => _held.Count;

    private void DrainHeld()
    {
        while (_queueRunning && _held.Count > 0)
        {
            var data = _held.Dequeue();
            if (data.Length == 5 && data[0] == Op.PositionEvent)
            {
                // placeholder for a merged position: deliver the latest state of that view
                var viewId = BitConverter.ToInt32(data, 1);
                if (_heldPositions.Remove(viewId, out var s)) DeliverPosition(viewId, s);
                continue;
            }
            HandleRoomMessage(new NetDataReader(data));
        }
    }

    private void Hold(NetDataReader r, byte op)
    {
        if (op == Op.PositionEvent)
        {
            // keep only the newest state per view, in the place of the first one held
            var pr = new NetDataReader(r.RawData, r.Position, r.Position + r.AvailableBytes); // third argument is the end index
            try
            {
                Wire.Int(pr); // sender
                var viewId = Wire.Int(pr);
                var s = new SyncState(Wire.Float(pr), Wire.Float(pr), Wire.Float(pr), Wire.Int(pr));
                if (!_heldPositions.ContainsKey(viewId))
                {
                    var marker = new byte[5];
                    marker[0] = Op.PositionEvent;
                    BitConverter.TryWriteBytes(marker.AsSpan(1), viewId);
                    _held.Enqueue(marker);
                }
                _heldPositions[viewId] = s;
            }
            catch (MalformedPacketException) { DroppedMessages++; }
            return;
        }
        if (_held.Count >= Settings.MaxHeldMessages)
        {
            Warn($"more than {Settings.MaxHeldMessages} room messages held during a scene load; disconnecting");
            _localDisconnect = DisconnectCause.HeldQueueOverflow;
            _held.Clear();
            _heldPositions.Clear();
            _peer?.Close();
            return;
        }
        var copy = new byte[r.AvailableBytes + 1];
        copy[0] = op;
        Buffer.BlockCopy(r.RawData, r.Position, copy, 1, r.AvailableBytes);
        _held.Enqueue(copy);
    }
}
