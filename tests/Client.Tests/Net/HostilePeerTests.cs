using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Client.Tests.Net;

/// <summary>Peers that try to fill the client's memory: an endless HTTP body, a game server that
/// floods, a game server that never reads. Each is bounded; the managed heap is measured around
/// the attack.</summary>
[Collection("DeploymentLimits")]
public class HostilePeerTests
{
    const string Ip = "127.0.0.1";

    static long Heap() => GC.GetTotalMemory(forceFullCollection: true);

    // Answers every request with the given head, then body bytes without end (until the client goes).
    static (TcpListener listener, int port) EndlessHttp(string head)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var c = await listener.AcceptTcpClientAsync();
                    _ = Task.Run(async () =>
                    {
                        using var _ = c;
                        try
                        {
                            var s = c.GetStream();
                            var buf = new byte[4096];
                            int got = await s.ReadAsync(buf); // the request (its first bytes are enough)
                            if (got == 0) return;
                            await s.WriteAsync(Encoding.ASCII.GetBytes(head));
                            var chunk = Encoding.ASCII.GetBytes("10000\r\n" + new string('x', 0x10000) + "\r\n");
                            while (true) await s.WriteAsync(chunk);
                        }
                        catch (Exception) { }
                    });
                }
            }
            catch (Exception) { }
        });
        return (listener, ((IPEndPoint)listener.LocalEndpoint).Port);
    }

    static CHttpRequest Fetch(string url)
    {
        var request = new CHttpRequest(HttpMethod.Get, url, TimeSpan.FromSeconds(60));
        request.Send(null);
        Assert.True(SpinWait.SpinUntil(() => MainThreadQueue.PendingCount > 0, TimeSpan.FromSeconds(60)));
        MainThreadQueue.Pump();
        return request;
    }

    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n")]     // no length: endless
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 9000000000\r\n\r\n")]     // a length past the bound
    public void An_endless_or_oversized_http_body_is_refused_with_bounded_memory(string head)
    {
        var (listener, port) = EndlessHttp(head);
        DeploymentSettings.Set(DeploymentSettings.KeyHttpMaxBodyBytes, "1000000");
        try
        {
            long before = Heap();
            using var log = new LogCapture(port.ToString());
            var r = Fetch("http://127.0.0.1:" + port + "/big");
            Assert.Equal(CHttpRequestState.Error, r.State);
            Assert.Contains("exceeds the limit of 1000000 bytes", r.ErrorText);
            Assert.Empty(r.ResponseBytes);
            Assert.True(log.Has(LogType.Error, "exceeds the limit"));
            Assert.True(Heap() - before < 8 << 20, "the heap grew by " + (Heap() - before));
        }
        finally
        {
            DeploymentSettings.Reload();
            listener.Stop();
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:9/a\r\nHost: evil\r\n\r\nGET /b")]
    [InlineData("http://127.0.0.1:9/a\nb")]
    public void An_address_with_a_control_character_is_refused_before_anything_is_sent(string url)
    {
        using var log = new LogCapture("control character");
        var r = Fetch(url);
        Assert.Equal(CHttpRequestState.Error, r.State);
        Assert.StartsWith("refused address with a control character", r.ErrorText);
        Assert.True(log.Has(LogType.Error, "\\u000a"));
    }

    [Fact]
    public void A_flooding_game_server_is_held_back_by_the_bounded_receive_queue_and_nothing_is_lost()
    {
        const int bodySize = 60_000, frames = 1200; // 72 MB in all
        DeploymentSettings.Set(DeploymentSettings.KeyReceiveQueueMaxBytes, "1000000");
        using var server = new LoopbackServer();
        var m = new CNet.CNetMonitor { NetworkReachable = () => true };
        DeploymentSettings.Reload();
        m.onInit();
        try
        {
            int delivered = 0;
            var arrived = new bool[frames];
            string? firstWrong = null;
            m.onReceivePack = (key, pack) =>
            {
                if (key != 101) return;
                // More than 30 waiting entries are handed on out of arrival order by design; each
                // must come exactly once and whole.
                if (firstWrong == null && (pack.serialno >= frames || arrived[pack.serialno] || pack.Length != bodySize))
                    firstWrong = "serial " + pack.serialno + ", " + pack.Length + " bytes";
                else arrived[pack.serialno] = true;
                delivered++;
                CByteBufferPool.getInstance().pushDp(pack);
            };
            Assert.True(m.AddSocketConnect(Ip, server.Port));
            using var peer = server.Accept();
            Assert.True(Frames.Until(() => m.GetSocketByAddr(Ip, server.Port)?.state == 2));
            m.onUpdate();
            long before = Heap();

            long written = 0;
            var flood = Task.Run(() =>
            {
                var body = new byte[bodySize];
                for (uint i = 0; i < frames; i++)
                {
                    peer.Write(Frames.Server(i, 7, body));
                    Interlocked.Add(ref written, bodySize + 12);
                }
            });
            // Nobody drains: the client stops reading and the kernel holds the server back.
            long seen = -1;
            Assert.True(Frames.Until(() =>
            {
                long now = Interlocked.Read(ref written);
                bool still = now == seen && m.m_recv.IsFull;
                seen = now;
                return still && !flood.IsCompleted;
            }, 30000), "the flood was not held back");
            long grown = Heap() - before;
            Assert.True(grown < 48L << 20, "the heap grew by " + grown + " for " + Interlocked.Read(ref written) + " bytes sent");
            Assert.True(m.m_recv.QueuedBytes < 1_000_000 + CNet.CSocket.RECV_BUFFER_SIZE);

            // Draining lets the rest in, every frame whole.
            Assert.True(Frames.Until(() => { m.onUpdate(); return delivered == frames; }, 60000), "delivered " + delivered);
            Assert.Null(firstWrong);
        }
        finally { m.Release(); }
    }

    [Fact]
    public void A_game_server_that_never_reads_meets_a_bounded_send_queue_and_one_logged_refusal()
    {
        DeploymentSettings.Set(DeploymentSettings.KeySendQueueMaxMessages, "8");
        using var server = new LoopbackServer();
        // The network thread is not started, so nothing leaves the send queue: the state of a
        // link whose peer stopped reading once the kernel's buffers are full.
        var m = new CNet.CNetMonitor { NetworkReachable = () => true };
        try
        {
            Assert.True(m.AddSocketConnect(Ip, server.Port));
            DeploymentSettings.Reload();
            using var peer = server.Accept(); // accepted, never read
            var link = m.GetSocketByAddr(Ip, server.Port)!;
            using var log = new LogCapture("the send queue to");
            var body = new CByteBuffer();
            body.WriteBytes(new byte[20_000]);
            long before = Heap();
            for (int i = 0; i < 5000; i++) m.SendMessage(3, body); // 100 MB offered
            Assert.Equal(8, link.writebuffers);
            Assert.True(Heap() - before < 8 << 20);
            Assert.Single(log.Lines);
            Assert.Contains("message 3 and later ones are refused", log.Lines.Single().msg);

            // Once the queue drains, the next refusal is news again.
            link.ClearSendBuffer();
            for (int i = 0; i < 20; i++) m.SendMessage(3, body);
            Assert.Equal(2, log.Lines.Count);
        }
        finally
        {
            DeploymentSettings.Reload();
            m.Release();
        }
    }

    [Fact]
    public void The_pool_gives_back_what_it_grew_beyond_its_working_size()
    {
        var pool = new CByteBufferPool();
        var taken = new List<CDataPackage>();
        for (int i = 0; i < CByteBufferPool.POOL_SIZE * 5; i++)
        {
            var p = pool.popDp();
            p.WriteBytes(new byte[i < 10 ? 4 << 20 : 16]); // a burst of ten 4 MB messages
            taken.Add(p);
        }
        foreach (var p in taken) pool.pushDp(p);
        Assert.Equal(CByteBufferPool.POOL_SIZE * 2, pool.PackageCount);
        // At most the retain bound of grown storage, plus each kept object's working size.
        Assert.True(pool.RetainedBytes <= (16 << 20) + 2L * CByteBufferPool.POOL_SIZE * 65536, "retained " + pool.RetainedBytes);
        Assert.True(taken.Take(10).Count(p => p.Capacity > 65536) <= 4); // most of the burst's storage was let go
        Assert.True(taken[20].Capacity > 0);                               // small storage is kept for reuse

        // A steady run of large messages reuses its storage instead of allocating anew.
        var steady = new CByteBufferPool();
        var one = steady.popDp();
        one.WriteBytes(new byte[100_000]);
        steady.pushDp(one);
        var again = steady.popDp();
        Assert.Same(one, again);
        Assert.True(again.Capacity >= 100_000);
    }
}
