using System.Reflection;
using Clearway.Engine.Raylib;

namespace Clearway.Engine.Raylib.Tests;

public class PrecompilerTests
{
    // Operands of every size just before calls. The last byte of each 8-byte constant (0x20) reads as an
    // instruction with a 4-byte operand when the constant is taken for 4 bytes long, which swallows the call.
    private static int Mixed(int n)
    {
        long wide = Math.Abs(0x2000_0000_0000_0000L);
        double real = Math.Abs(BitConverter.Int64BitsToDouble(0x2000_0000_0000_0000L));
        int total = Math.Sign(n);
        switch (n)
        {
            case 0: total += (int)Math.Round(real); break;
            case 1: total += "call".Length; break;
            case 2: total -= 1; break;
        }
        for (byte b = 0; b < 3; b++) total += (int)(wide & b);
        return total + new List<int> { total }.Count + Raylib_cs.Raylib.GetRandomValue(0, 0);
    }

    [Fact]
    public void The_calls_read_from_a_method_are_the_ones_in_its_code_in_order()
    {
        var method = typeof(PrecompilerTests).GetMethod(nameof(Mixed), BindingFlags.NonPublic | BindingFlags.Static)!;
        var names = Precompiler.Callees(method).Select(m => m.DeclaringType!.Name + "." + m.Name).ToList();
        Assert.Equal(new[] { "Math.Abs", "BitConverter.Int64BitsToDouble", "Math.Abs", "Math.Sign", "Math.Round", "String.get_Length", "List`1..ctor", "List`1.Add", "List`1.get_Count", "Raylib.GetRandomValue" }, names);
    }
}
