/*
 * Checks the pool that hands out plain buffers and data packages from two stacks. The tests read
 * the stack sizes from toString and follow object identity through push and pop. They cover when
 * the stacks are filled, what a returned object keeps, and that one object has one taker at a
 * time, also under parallel use.
 */
namespace Client.Tests.Net;

public class CByteBufferPoolTests
{
    [Fact]
    public void Pop_on_an_empty_stack_fills_both_kinds()
    {
        var pool = new CByteBufferPool();
        Assert.Equal("cbytebuff size:0, cdatapackage size:0", pool.toString());
        // A pop from an empty stack first adds 100 of each kind and then takes one, hence 99
        // packages beside 100 untouched buffers.
        var p = pool.popDp();
        Assert.NotNull(p);
        Assert.Equal("cbytebuff size:100, cdatapackage size:99", pool.toString());
        pool.popByteBuffer();
        Assert.Equal("cbytebuff size:99, cdatapackage size:99", pool.toString());
    }

    [Fact]
    public void InitPool_refills_only_when_either_stack_is_at_half_or_below()
    {
        var pool = new CByteBufferPool();
        pool.initPool();
        for (int i = 0; i < 49; i++) { pool.popByteBuffer(); pool.popDp(); }
        pool.initPool(); // 51 of each: nothing
        Assert.Equal("cbytebuff size:51, cdatapackage size:51", pool.toString());
        pool.popDp();
        pool.initPool(); // 50 packages: 100 more of each kind
        Assert.Equal("cbytebuff size:151, cdatapackage size:150", pool.toString());
    }

    [Fact]
    public void Returned_objects_are_cleared_reused_last_in_first_out_and_keep_their_header()
    {
        var pool = new CByteBufferPool();
        var p = pool.popDp();
        // Only the four body bytes are cleared by the return. The header fields set next come back
        // unchanged, so a taker must set them anew.
        p.WriteInt(7);
        p.serialno = 3; p.servantname = 4; p.size = 4;
        pool.pushDp(p);
        var again = pool.popDp();
        Assert.Same(p, again);
        Assert.Empty(again.ToBytes());
        Assert.Equal((3u, 4u, 4u), (again.serialno, again.servantname, again.size));
        Assert.Equal(0xC0074346u, again.magic);

        var b = pool.popByteBuffer();
        b.WriteInt(1);
        pool.pushByteBuffer(b);
        Assert.Same(b, pool.popByteBuffer());
        Assert.Equal(0, b.GetSize());
    }

    [Fact]
    public void A_second_push_of_the_same_object_is_ignored()
    {
        var pool = new CByteBufferPool();
        var b = new CByteBuffer();
        pool.pushByteBuffer(b);
        pool.pushByteBuffer(b);
        Assert.Equal(1, pool.BufferCount);
        Assert.Same(b, pool.popByteBuffer());
        // Had the second push been stacked, this pop would return b again and two takers would
        // share it.
        Assert.NotSame(b, pool.popByteBuffer());
    }

    [Fact]
    public void Concurrent_pops_and_pushes_never_hand_one_object_to_two_takers()
    {
        var pool = new CByteBufferPool();
        var owners = new System.Collections.Concurrent.ConcurrentDictionary<CByteBuffer, int>();
        int clashes = 0;
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 20000; i++)
            {
                // Alternates both kinds. A package is also a CByteBuffer, so one dictionary tracks
                // them all.
                var b = (i & 1) == 0 ? pool.popByteBuffer() : pool.popDp();
                if (!owners.TryAdd(b, t)) Interlocked.Increment(ref clashes);
                // Ownership ends before the push. In the other order another thread could pop the
                // object while it is still listed, and a false clash would be counted.
                owners.TryRemove(b, out _);
                if (b is CDataPackage p) pool.pushDp(p); else pool.pushByteBuffer(b);
            }
        });
        Assert.Equal(0, clashes);
    }
}
