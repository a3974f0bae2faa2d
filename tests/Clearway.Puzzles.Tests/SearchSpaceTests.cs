using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Clearway.Puzzles.Tests;

public class SearchSpaceTests
{
    // Machines without wide vectors take the plain path; both must give the same children for
    // every line, start, size and slot, or a search would differ from one machine to the next.
    [Fact]
    public unsafe void The_vector_and_the_plain_slide_give_the_same_children()
    {
        if (!Avx2.IsSupported) return;
        ulong state = 0x0000_5A5A_5A5A_5A5AUL;
        ulong* plain = stackalloc ulong[4];
        ulong* wide = stackalloc ulong[4];
        for (int k = 0; k < Board.MaxBlocks; k++)
            for (uint line = 0; line < 6; line++)
                for (uint bits = 0; bits < 64; bits++)
                    for (uint size = 0; size < 2; size++)
                        for (uint start = 0; start + size + 2 <= 6; start++)
                        {
                            ulong lines = (ulong)bits << (int)(line * 6);
                            uint info = line * 6 | size << 8;
                            int a = SearchSpace.Slide(state, k, start, lines, info, SearchSpace.MovePtr, plain);
                            int b = SearchSpace.SlideWide(Vector256.Create(state), k, start, lines, info, SearchSpace.MovePtr, wide);
                            Assert.Equal(a, b);
                            for (int j = 0; j < a; j++)
                                Assert.Equal(plain[j], wide[j]);
                        }
    }
}
