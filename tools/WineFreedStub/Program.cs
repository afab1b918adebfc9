// The smallest program that dies under Wine the way the game's window did, with nothing of the game in it.
// Reflection calls a property setter through a small method it emits once the setter is used a second time (here:
// the Name of an attribute read from three classes). When the collector drops reflection's cache of the attribute's
// type, that method goes too, and freeing its code with the runtime's write-xor-execute mapping on (the default) is
// a fatal "Internal CLR error" under Wine 8. The same program exits cleanly on Linux, and under Wine with
// DOTNET_EnableWriteXorExecute=0.
//   dotnet publish tools/WineFreedStub -c Release -r win-x64 --self-contained -o OUT && wine OUT/WineFreedStub.exe
using System.Runtime.CompilerServices;

Console.WriteLine($"read: {Read()}");
for (var i = 0; i < 3; i++)
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
}
Console.WriteLine("freed");

[MethodImpl(MethodImplOptions.NoInlining)]
static string Read() =>
    string.Join(",", new[] { typeof(A), typeof(B), typeof(C) }.Select(t => ((TagAttribute)Attribute.GetCustomAttribute(t, typeof(TagAttribute))!).Name));

[AttributeUsage(AttributeTargets.Class)]
internal sealed class TagAttribute : Attribute
{
    public string? Name { get; set; }
}

[Tag(Name = "a")] internal sealed class A;
[Tag(Name = "b")] internal sealed class B;
[Tag(Name = "c")] internal sealed class C;
