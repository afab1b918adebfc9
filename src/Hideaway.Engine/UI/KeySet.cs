namespace Hideaway.Engine;

/// <summary>
/// A set of keys kept as bits, for the input state every frame asks: a set of an enumeration is compiled at run
/// time, not ahead, and runs as unoptimised code until the runtime gets round to it. Values outside the bits (none
/// of the named keys) go to an ordinary set.
/// </summary>
internal sealed class KeySet
{
    private const int Bits = 256;
    private readonly ulong[] _bits = new ulong[Bits / 64];
    private HashSet<int>? _others;

    public int Count { get; private set; }

    public bool Contains(Key k)
    {
        var i = (int)k;
        return (uint)i < Bits ? (_bits[i >> 6] & (1UL << i)) != 0 : _others?.Contains(i) == true;
    }

    /// <summary>False when the key was in the set already.</summary>
    public bool Add(Key k)
    {
        var i = (int)k;
        if ((uint)i < Bits)
        {
            ref var word = ref _bits[i >> 6];
            if ((word & (1UL << i)) != 0) return false;
            word |= 1UL << i;
        }
        else if (!(_others ??= new HashSet<int>()).Add(i)) return false;
        Count++;
        return true;
    }

    /// <summary>False when the key was not in the set.</summary>
    public bool Remove(Key k)
    {
        var i = (int)k;
        if ((uint)i < Bits)
        {
            ref var word = ref _bits[i >> 6];
            if ((word & (1UL << i)) == 0) return false;
            word &= ~(1UL << i);
        }
        else if (_others?.Remove(i) != true) return false;
        Count--;
        return true;
    }

    public void Clear()
    {
        if (Count == 0) return;
        Array.Clear(_bits);
        _others?.Clear();
        Count = 0;
    }
}
