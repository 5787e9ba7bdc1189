/*
 * Checks the message ring between a producer and a consumer: it lets go of messages it has handed
 * out, refuses to overfill, and keeps order within one thread and across two. Enqueue and Dequeue
 * report a full or empty ring by returning false, so callers decide whether to retry.
 */
using Zantor.Client.Online;

namespace Zantor.Client.Tests.Online;

public class ZTReciveMsgTests
{
    [Fact]
    public void A_message_handed_out_is_no_longer_held_by_the_ring()
    {
        var ring = new ZTNetwork.ZTReciveMsg();
        WeakReference payload = PassThrough(ring);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(payload.IsAlive);
        // Keeps the ring reachable until after the assertion. Otherwise the collector could take
        // the ring along with the payload, and the test would pass even if a slot still referred
        // to it.
        GC.KeepAlive(ring);
    }

    // Out of line, so no local of the test's frame keeps the payload alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference PassThrough(ZTNetwork.ZTReciveMsg ring)
    {
        var bytes = new byte[4096];
        Assert.True(ring.Enqueue(new Message(1, 2, bytes)));
        Assert.True(ring.Dequeue(out var message));
        // The ring hands back the very array it was given, so the weak reference watches the
        // object its slot held and not a copy.
        Assert.Same(bytes, message.Buffer);
        return new WeakReference(bytes);
    }

    [Fact]
    public void HoldsAtMostOneLessThanItsSlotsAndKeepsTheOrder()
    {
        var ring = new ZTNetwork.ZTReciveMsg();
        // Fills the ring with netids 0 to 998. The count of 999 below shows that MaxNum is 1000
        // and that one slot stays free.
        for (uint i = 0; i < ZTNetwork.ZTReciveMsg.MaxNum - 1; i++) Assert.True(ring.Enqueue(new Message(i, 0, Array.Empty<byte>())));
        Assert.False(ring.Enqueue(new Message(999, 0, Array.Empty<byte>())));
        Assert.Equal(999, ring.Count);
        Assert.True(ring.Dequeue(out var first));
        Assert.Equal(0u, first.netid);
        // Taking out one message makes room for exactly this one. The refused 999 must leave no
        // trace, so the rest reads 1 to 998 and then 1000.
        Assert.True(ring.Enqueue(new Message(1000, 0, Array.Empty<byte>())));
        var rest = new List<uint>();
        while (ring.Dequeue(out var msg)) rest.Add(msg.netid);
        Assert.Equal(Enumerable.Range(1, 998).Select(i => (uint)i).Append(1000u), rest);
        Assert.Equal(0, ring.Count);
    }

    [Fact]
    public void OneProducerAndOneConsumerOnTwoThreadsLoseAndRepeatNothing()
    {
        const int total = 200_000;
        var ring = new ZTNetwork.ZTReciveMsg();
        var producer = new Thread(() =>
        {
            for (int i = 0; i < total; i++)
            {
                var msg = new Message((uint)i, (uint)i * 3, BitConverter.GetBytes(i));
                while (!ring.Enqueue(msg)) Thread.SpinWait(8);
            }
        })
        {
            // A failed check below stops the consumer; the producer, spinning on a full ring, must not keep the run alive.
            IsBackground = true,
        };
        producer.Start();
        int next = 0;
        while (next < total)
        {
            // An empty ring is normal while the producer is behind. Since next grows just after a
            // full match, a lost, repeated or reordered message fails the checks at once.
            if (!ring.Dequeue(out var msg)) continue;
            Assert.Equal((uint)next, msg.netid);
            Assert.Equal((uint)next * 3, msg.Type);
            Assert.Equal(next, BitConverter.ToInt32(msg.Buffer));
            next++;
        }
        producer.Join();
        // With the producer finished, a message still in the ring would be a repeated one.
        Assert.False(ring.Dequeue(out _));
    }
}
