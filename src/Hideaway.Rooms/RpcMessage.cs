using System.Runtime.CompilerServices;

namespace Hideaway.Rooms;

/// <summary>Handler of a room message that takes it in place: nothing is allocated to deliver it.</summary>
public delegate void RpcMessageHandler(in RpcMessage message);

/// <summary>
/// A room message as an in-place handler sees it: a value holding its int and string arguments, so a handler that
/// keeps it keeps a copy. Read the arguments with <see cref="GetInt"/>, <see cref="GetString"/> or <see cref="Get{T}"/>.
/// </summary>
public readonly struct RpcMessage
{
    private readonly RpcArgs _args;

    public RoomView View { get; }
    public string Name { get; }
    /// <summary>Number of the sending player, stamped by the server.</summary>
    public int Sender { get; }
    public int Count => _args.Count;

    internal RpcMessage(RoomView view, string name, int sender, in RpcArgs args)
    {
        View = view; Name = name; Sender = sender; _args = args;
    }

    public bool IsString(int index) => _args.IsString(index);

    public int GetInt(int index)
    {
        _args.Check(index);
        return _args.IsString(index) ? throw NotA(index, "an int") : _args.Ints[index];
    }

    public string GetString(int index)
    {
        _args.Check(index);
        return _args.Strings[index] ?? throw NotA(index, "a string");
    }

    /// <summary>As <see cref="RpcCall.Get{T}"/>: argument <paramref name="index"/> if it is a <typeparamref name="T"/>.</summary>
    public T Get<T>(int index)
    {
        if (index < 0) throw new IndexOutOfRangeException();
        if (index < _args.Count)
        {
            if (_args.Strings[index] is { } s) { if (s is T t) return t; }
            else if (typeof(T) == typeof(int)) { var v = _args.Ints[index]; return Unsafe.As<int, T>(ref v); }
            else if ((object)_args.Ints[index] is T t) return t; // object, int? and the like: boxed, as the call form would be
        }
        throw NotA(index, "a " + typeof(T).Name);
    }

    /// <summary>The same message in the call form, with fresh argument objects.</summary>
    internal RpcCall ToCall() => new(View, Name, Sender, _args.ToArray());

    private InvalidCastException NotA(int index, string what) => new($"argument {index} of {Name} is not {what}");
}

/// <summary>Up to <see cref="Capacity"/> int or string arguments of a room message, held in place.</summary>
internal struct RpcArgs
{
    public const int Capacity = 8;

    [InlineArray(Capacity)] public struct IntSlots { private int _e; }
    [InlineArray(Capacity)] public struct StringSlots { private string? _e; }

    public int Count;
    public IntSlots Ints;
    /// <summary>Null where the argument is an int.</summary>
    public StringSlots Strings;

    public void Add(int v) { Ints[Count] = v; Strings[Count] = null; Count++; }
    public void Add(string s) { Strings[Count] = s; Count++; }

    public readonly bool IsString(int index) { Check(index); return Strings[index] != null; }

    public readonly void Check(int index)
    {
        if ((uint)index >= (uint)Count) throw new IndexOutOfRangeException();
    }

    public readonly object[] ToArray()
    {
        var a = new object[Count];
        for (int i = 0; i < Count; i++) a[i] = Strings[i] ?? (object)Ints[i];
        return a;
    }

    /// <summary>Takes arguments given as objects; only 32-bit ints and strings travel.</summary>
    public static RpcArgs From(object?[] args, ProtocolLimits lim)
    {
        if (args.Length > lim.MaxArgs || args.Length > Capacity) throw new ArgumentException($"at most {Math.Min(lim.MaxArgs, Capacity)} arguments");
        var a = default(RpcArgs);
        foreach (var o in args)
        {
            switch (o)
            {
                case int i: a.Add(i); break;
                case string s:
                    if (s.Length > lim.MaxStringLength) throw new ArgumentException($"string argument longer than {lim.MaxStringLength}");
                    a.Add(s);
                    break;
                default: throw new ArgumentException($"unsupported argument type {o?.GetType().Name ?? "null"}; only int and string travel");
            }
        }
        return a;
    }
}
