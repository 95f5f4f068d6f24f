/*
 * Runs CNetMonitor against loopback servers and checks its frames, events and closing rules. The
 * network thread fills receive queues and onUpdate drains them on the calling thread. Receiver
 * gathers what is handed over as entries: key 100 for connect results, 101 for server frames and
 * 102 for closures. Because two queues trade roles at every drain, a new entry may need more than
 * one onUpdate, so the tests poll with Until or drain several times. Each test releases its
 * monitor at the end.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Client.Tests.Net;

public class CNetMonitorTests
{
    const string Ip = "127.0.0.1";

    /// <summary>
    /// Reachability is fixed to true, so the result does not depend on the machine's network. Tests
    /// that need an offline state replace the delegate.
    /// </summary>
    static CNet.CNetMonitor NewMonitor()
    {
        var m = new CNet.CNetMonitor { NetworkReachable = () => true };
        m.onInit();
        return m;
    }

    /// <summary>
    /// Returns an open link with no entries left to read. It waits first for the connect event and
    /// then for state 2, because the event with body 0000 can arrive while the link is still
    /// connecting. The caller must release the monitor and dispose the peer.
    /// </summary>
    static (CNet.CNetMonitor m, Receiver rx, LoopbackServer.Peer peer) Connected(LoopbackServer server)
    {
        var m = NewMonitor();
        var rx = new Receiver(m);
        Assert.True(m.AddSocketConnect(Ip, server.Port));
        var peer = server.Accept();
        rx.Until(e => e.Any(x => x.key == 100), what: "connect event");
        Assert.Equal((100, "0000"), (rx.Entries[0].key, Convert.ToHexString(rx.Entries[0].body)));
        Assert.True(Frames.Until(() => m.GetSocketByAddr(Ip, server.Port)?.state == 2), "link never opened");
        rx.Entries.Clear();
        return (m, rx, peer);
    }

    [Fact]
    public void Client_frames_carry_serial_id_signed_16_bit_length_and_body()
    {
        using var server = new LoopbackServer();
        var m = NewMonitor();
        try
        {
            var body = new CByteBuffer();
            body.WriteBytes([0xAA, 0xBB, 0xCC, 0xDD]);
            body.Reset();
            // Writing a short after Reset leaves the cursor at 2 with four bytes stored. The
            // cursor sets the body length, so 01 02 goes out and CC DD stays behind.
            body.WriteShort(0x0201); // only the first GetSize bytes go out
            m.SendMessage(1, body); // no link yet: nothing sent, no serial used
            Assert.True(m.AddSocketConnect(Ip, server.Port));
            m.SendMessage(0xFFFFFFFE, body); // queued while connecting
            // Sending leaves the body's cursor alone, so the same buffer can be sent again.
            Assert.Equal(2, body.GetSize());
            m.SendMessage(5, new CByteBuffer(), Ip, server.Port);
            m.SendMessage(6, body, "10.0.0.1", 9); // unknown link: nothing, no serial
            var big = new CByteBuffer();
            big.WriteBytes(new byte[300]);
            // An empty address with port 0 selects the current link, as the call without an
            // address does.
            m.SendMessage(7, big, "", 0);
            using var peer = server.Accept();
            // A client header has ten bytes: serial 00000000, id FEFFFFFF and length 0200, all
            // little-endian, followed here by the body 0102.
            Assert.Equal("00000000FEFFFFFF02000102", Convert.ToHexString(peer.Read(12)));
            Assert.Equal("010000000500000000 00".Replace(" ", ""), Convert.ToHexString(peer.Read(10)));
            var f = peer.ReadFrame();
            Assert.Equal((2u, 7u, 300), (f.serial, f.id, f.body.Length));
            // Five calls but three frames. The two without a usable link took no serial, so the
            // numbers the server sees have no gap.
            Assert.Equal(3u, m.NextSerial);
        }
        finally { m.Release(); }
    }

    [Fact]
    public void Bodies_past_the_signed_16_bit_length_are_refused_and_30K_bodies_sent_with_an_error()
    {
        using var server = new LoopbackServer();
        var (m, _, peer) = Connected(server);
        using var log = new LogCapture("数据包");
        try
        {
            // The sizes sit on both sides of two limits. From 30720 bytes on an error is logged
            // but the frame still goes out; 32767 is the largest signed 16-bit length, so 32768 is
            // refused.
            foreach (var (id, n) in new[] { (900001u, 30719), (900002u, 30720), (900003u, 32767), (900004u, 32768) })
            {
                var b = new CByteBuffer();
                b.WriteBytes(new byte[n]);
                m.SendMessage(id, b);
            }
            Assert.Equal((900001u, 30719), (peer.ReadFrame().id, 30719));
            var f2 = peer.ReadFrame();
            var f3 = peer.ReadFrame();
            Assert.Equal((900002u, 30720, 900003u, 32767), (f2.id, f2.body.Length, f3.id, f3.body.Length));
            Assert.True(peer.Silent(300)); // 32768 bytes cannot be framed
            Assert.True(log.Has(Engine.LogType.Error, "发协议：900002 数据包大于30K:30720"));
            Assert.False(log.Has(Engine.LogType.Error, "发协议：900001"));
            Assert.True(log.Has(Engine.LogType.Error, "发协议：900004"));
            // Serials 0 to 2 went to the three frames sent, and the refused one used none.
            Assert.Equal(3u, m.NextSerial);
        }
        finally { m.Release(); peer.Dispose(); }
    }

    [Fact]
    public void Server_frames_are_cut_at_the_12_byte_header_however_they_arrive()
    {
        using var server = new LoopbackServer();
        var (m, rx, peer) = Connected(server);
        try
        {
            // Two frames in one write, then an empty-bodied one.
            peer.Write([.. Frames.Server(11, 501, [1, 2, 3]), .. Frames.Server(12, 502, [4])]);
            peer.Write(Frames.Server(13, 503, []));
            rx.Until(e => e.Count == 3, what: "three frames");
            // Header fields are read from the pack itself, which shows that they are filled in
            // before the hand-over, even for an empty body with size 0.
            var got = rx.Entries.Select(e => (e.key, e.pack.serialno, e.pack.servantname, e.pack.size, Convert.ToHexString(e.body))).ToArray();
            Assert.Equal([(101, 11u, 501u, 3u, "010203"), (101, 12u, 502u, 1u, "04"), (101, 13u, 503u, 0u, "")], got);

            // Bodies of 30720 bytes or more are delivered with a logged error.
            rx.Entries.Clear();
            using (var log = new LogCapture("收协议：50"))
            {
                // Both frames go in one write, with body sizes one below the limit and exactly on
                // it. Only the second may log an error.
                peer.Write([.. Frames.Server(1, 505, new byte[30719]), .. Frames.Server(2, 506, new byte[30720])]);
                rx.Until(e => e.Count == 2, what: "two large frames");
                Assert.Equal([30719u, 30720u], rx.Entries.Select(e => e.pack.size));
                Assert.Equal(30720, rx.Entries[1].body.Length);
                Assert.True(log.Has(Engine.LogType.Error, "收协议：506 数据包大于30K:30720"));
                Assert.False(log.Has(Engine.LogType.Error, "收协议：505"));
            }

            // One frame over three writes, each in its own network pass.
            rx.Entries.Clear();
            // The frame is 12 + 40 = 52 bytes long. The first cut, at 5, falls inside the header;
            // the second, at 20, leaves a full header with 8 of the 40 body bytes.
            var frame = Frames.Server(14, 504, Enumerable.Range(0, 40).Select(i => (byte)i).ToArray());
            peer.Write(frame[..5]);
            // The pause lets the network thread pick up this piece alone. Without it the pieces
            // could arrive together and the test would miss the partial case.
            Thread.Sleep(120);
            peer.Write(frame[5..20]);
            Thread.Sleep(120);
            // Several drains, so that both queues are looked at and a frame delivered too early
            // could not hide in the other one.
            for (int i = 0; i < 5; i++) { m.onUpdate(); Assert.Empty(rx.Entries); }
            Assert.Equal(20, m.GetSocketByAddr(Ip, server.Port)!.CachedBytes);
            peer.Write(frame[20..]);
            rx.Until(e => e.Count == 1, what: "the split frame");
            Assert.Equal((14u, 504u, 40u), (rx.Entries[0].pack.serialno, rx.Entries[0].pack.servantname, rx.Entries[0].pack.size));
            Assert.Equal(frame[12..], rx.Entries[0].body);
            // The cache must be empty once the frame is cut out, or leftover bytes would be taken
            // for the next header.
            Assert.Equal(0, m.GetSocketByAddr(Ip, server.Port)!.CachedBytes);
        }
        finally { m.Release(); peer.Dispose(); }
    }

    [Fact]
    public void At_most_30_entries_a_drain_and_the_queues_trade_roles_every_drain()
    {
        using var server = new LoopbackServer();
        var (m, rx, peer) = Connected(server);
        var calls = new List<uint[]>();
        try
        {
            // One onUpdate per call, with the ids it handed over recorded, so calls holds one
            // array per drain, empty ones included.
            void Drain()
            {
                rx.Entries.Clear();
                m.onUpdate();
                calls.Add(rx.Entries.Select(e => e.pack.servantname).ToArray());
            }
            // Writes the frames in one piece and waits until all of them are queued. Without the
            // wait a later drain could run between two arrivals and the expected split would vary.
            void Send(uint from, int count)
            {
                // Entries left over from earlier drains still count as pending, so the target is
                // relative to them.
                int before = m.PendingEntries;
                peer.Write(Enumerable.Range(0, count).SelectMany(i => Frames.Server(0, from + (uint)i, [])).ToArray());
                Assert.True(Frames.Until(() => m.PendingEntries == before + count), "frames not received");
            }
            Send(1, 40);   // all in the fill queue
            Drain();       // drains the other, empty queue; flip
            Send(101, 3);  // arrive behind nothing in the new fill queue
            Drain();       // 30 of the 40
            Send(201, 2);  // queued behind the 10 left over
            Drain();       // the 3 that arrived meanwhile
            Drain();       // the 10 left over, then the 2 newer ones
            Drain();
            uint[] R(uint a, int n) => Enumerable.Range(0, n).Select(i => a + (uint)i).ToArray();
            // The 40 frames leave in two parts, 1 to 30 and 31 to 40, with 101 to 103 between them
            // because the other queue had its turn. Order holds within a queue but not across the
            // two.
            Assert.Equal([[], R(1, 30), R(101, 3), [.. R(31, 10), .. R(201, 2)], []], calls);
        }
        finally { m.Release(); peer.Dispose(); }
    }

    [Fact]
    public void Connect_refusals_unresolvable_names_and_repeats()
    {
        int closedPort;
        // Opening and disposing a listener yields a port number on which nothing listens any more.
        using (var l = new LoopbackServer()) closedPort = l.Port;
        using var log = new LogCapture("ConnectSocket error");
        var m = NewMonitor();
        var rx = new Receiver(m);
        try
        {
            Assert.False(m.AddSocketConnect("", 80));
            Assert.False(m.AddSocketConnect(null, 80));
            Assert.False(m.AddSocketConnect("no-such-host.invalid", 4321));
            Assert.True(log.Has(Engine.LogType.Error, "CNetMonitor ConnectSocket error : no-such-host.invalid 4321"));
            // The address is remembered even though the connect failed.
            Assert.Equal(("no-such-host.invalid", 4321), (m.m_strIp, m.m_nPort));
            // Just one event for three failed calls: the empty and the null address return false
            // without queueing anything, while the name that cannot be resolved reports 0100.
            rx.Until(e => e.Count == 1, what: "connect failure event");
            Assert.Equal((100, "0100"), (rx.Entries[0].key, Convert.ToHexString(rx.Entries[0].body)));
            Assert.Equal(0, m.SocketCount);

            // A refused port: refused at once, or started and then closed with its address.
            rx.Entries.Clear();
            bool started = m.AddSocketConnect(Ip, closedPort);
            if (started)
            {
                Assert.False(m.AddSocketConnect(Ip, closedPort)); // already listed: no event
                rx.Until(e => e.Any(x => x.key == 102), what: "closed event");
                Assert.Equal(Frames.Closed(Ip, closedPort), rx.Entries.First(x => x.key == 102).body);
                Assert.True(Frames.Until(() => m.SocketCount == 0));
            }
            else
            {
                rx.Until(e => e.Count == 1);
                Assert.Equal((100, "0100"), (rx.Entries[0].key, Convert.ToHexString(rx.Entries[0].body)));
            }
        }
        finally { m.Release(); }
    }

    [Fact]
    public void A_link_still_connecting_after_5000_ms_times_out_and_closes()
    {
        // A listener whose accept queue is full drops further connection requests, so the
        // connect below stays pending.
        using var server = new LoopbackServer(backlog: 0);
        // The sockets are held until the end of the test. Disposing one earlier could free a place
        // in the accept queue and let the link under test connect.
        var fillers = new List<Socket>();
        try
        {
            while (true)
            {
                // Non-blocking, so Connect returns at once with WouldBlock or InProgress, and Poll
                // below decides whether the connection was made.
                var f = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
                fillers.Add(f);
                try { f.Connect(IPAddress.Loopback, server.Port); }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress) { }
                // Waits up to 500,000 microseconds, half a second. A socket that is not writable
                // by then is still pending, which means the queue is full.
                if (!f.Poll(500_000, SelectMode.SelectWrite)) break;
                Assert.True(fillers.Count < 64, "the listener never filled up");
            }
            // Installed before the monitor connects, so the link's whole waiting time is measured
            // on this clock and can be advanced without real waiting.
            var clock = new FakeWallClock().Install();
            var m = NewMonitor();
            var rx = new Receiver(m);
            try
            {
                Assert.True(m.AddSocketConnect(Ip, server.Port));
                rx.Until(e => e.Any(x => x.key == 100), what: "the connecting event");
                var link = m.GetSocketByAddr(Ip, server.Port)!;
                clock.AdvanceMs(5000);
                Assert.False(link.IsTimeOut()); // 5000 ms are still within the time-out
                Assert.Equal(1, m.SocketCount);
                // One more millisecond makes 5001. The limit itself does not count as a time-out,
                // only what lies beyond it.
                clock.AdvanceMs(1);
                rx.Until(e => e.Any(x => x.key == 102), what: "closure after the time-out");
                var keys = rx.Entries.Select(e => (e.key, Convert.ToHexString(e.body))).ToArray();
                // The whole sequence in order: connecting (0000), timed out (0200), then the
                // closure carrying the link's address.
                Assert.Equal([(100, "0000"), (100, "0200"), (102, Convert.ToHexString(Frames.Closed(Ip, server.Port)))], keys);
                Assert.True(Frames.Until(() => m.SocketCount == 0));
            }
            finally
            {
                m.Release();
                // The clock is shared by the process, so the real one goes back even after a
                // failure, and only once the monitor has been released.
                ClientServices.Current.Clock = Engine.SystemWallClock.Instance;
            }
        }
        finally { foreach (var f in fillers) f.Dispose(); }
    }

    [Fact]
    public void Closures_report_their_link_unless_closed_by_address()
    {
        using var server = new LoopbackServer();
        server.StartAccepting();
        var m = NewMonitor();
        var rx = new Receiver(m);
        using var other = new LoopbackServer();
        try
        {
            // The server closes its end.
            using (var s1 = new LoopbackServer())
            {
                Assert.True(m.AddSocketConnect(Ip, s1.Port));
                using var peer = s1.Accept();
                Assert.True(Frames.Until(() => m.GetSocketByAddr(Ip, s1.Port)?.state == 2));
                peer.Close();
                rx.Until(e => e.Any(x => x.key == 102), what: "closed by the server");
                // The body of a closure names the address and port, which is how a receiver tells
                // which link has gone.
                Assert.Equal(Frames.Closed(Ip, s1.Port), rx.Entries.Last().body);
                Assert.Null(m.GetSocketByAddr(Ip, s1.Port));
            }

            // Closing by address drops every waiting entry and reports nothing.
            rx.Entries.Clear();
            Assert.True(m.AddSocketConnect(Ip, server.Port));
            Assert.True(m.AddSocketConnect(Ip, other.Port));
            using var otherPeer = other.Accept();
            // No onUpdate has run since the two connects, so both connect events still wait and
            // there is something for the close to drop.
            Assert.True(Frames.Until(() => m.PendingEntries == 2));
            Assert.False(m.CloseSocketByAddr(Ip, 0));
            Assert.False(m.CloseSocketByAddr(Ip, 1));
            Assert.True(m.CloseSocketByAddr(Ip, server.Port));
            Assert.Equal(0, m.PendingEntries);
            Assert.Null(m.GetSocketByAddr(Ip, server.Port));
            // Enough drains to visit both queues whichever is current, so an event left in either
            // would show up.
            for (int i = 0; i < 3; i++) m.onUpdate();
            Assert.Empty(rx.Entries);

            // Clearing closes every link in list order; each closing empties the receive queues
            // before it queues its own event, so the last link's event is the one left.
            Assert.True(m.AddSocketConnect(Ip, server.Port));
            // The list holds the link to other first and the new one to server second. Closing the
            // second wipes the first one's event, so two closures leave a single entry. A receiver
            // cannot count on one event per link here.
            m.ClearSocketConnect();
            Assert.Equal(0, m.SocketCount);
            rx.Until(e => e.Any(x => x.key == 102), what: "closed event");
            for (int i = 0; i < 3; i++) m.onUpdate();
            Assert.Equal([Frames.Closed(Ip, server.Port)], rx.Entries.Select(x => x.body));
        }
        finally { m.Release(); }
    }

    [Fact]
    public void A_frame_announcing_a_body_over_16_MiB_closes_its_link()
    {
        using var server = new LoopbackServer();
        var (m, rx, peer) = Connected(server);
        using var log = new LogCapture("数据包超过上限");
        try
        {
            // Starts as twelve zero bytes, a full server header. The id goes in at offset 4 and
            // the body size at offset 8.
            var head = new byte[12];
            BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(4), 777);
            // In 32 bits 0xFFFFFFF8 + 12 wraps to 4, which would look like a tiny frame that has
            // already arrived in full. The size must therefore be checked before it is added to
            // the header length.
            BinaryPrimitives.WriteUInt32LittleEndian(head.AsSpan(8), 0xFFFFFFF8); // L + 12 would wrap in 32 bits
            peer.Write([.. Frames.Server(1, 776, [9]), .. head]);
            rx.Until(e => e.Any(x => x.key == 102), what: "closure");
            // Only the last entry is compared, so the test does not depend on whether the valid
            // frame 776 was handed over before the closure.
            Assert.Equal(Frames.Closed(Ip, server.Port), rx.Entries.Last().body);
            Assert.True(log.Has(Engine.LogType.Error, "收协议：777"));
            Assert.Null(m.GetSocketByAddr(Ip, server.Port));
        }
        finally { m.Release(); peer.Dispose(); }
    }

    [Fact]
    public void Heartbeats_go_out_at_the_interval_with_their_own_serials_until_switched_off()
    {
        using var server = new LoopbackServer();
        var m = new CNet.CNetMonitor { NetworkReachable = () => true, HeartInterval = 150 };
        Assert.Equal(10000, new CNet.CNetMonitor().HeartInterval);
        m.onInit();
        try
        {
            m.EnableHeartBeatsTimer(true); // no link yet: ticks use no serial
            // 400 ms span at least two intervals of 150 ms, so ticks do occur, and the serial must
            // still be 0.
            Thread.Sleep(400);
            Assert.Equal(0u, m.NextSerial);
            Assert.True(m.AddSocketConnect(Ip, server.Port));
            using var peer = server.Accept();
            m.SendMessage(3, new CByteBuffer());
            var frames = Enumerable.Range(0, 3).Select(_ => peer.ReadFrame()).ToArray();
            Assert.Equal((0u, 3u), (frames[0].serial, frames[0].id));
            // A heartbeat is an ordinary client frame with id 10099 and no body, numbered from the
            // same counter as messages: the message took 0, the heartbeats 1 and 2.
            Assert.All(frames[1..], f => Assert.Equal((10099u, 0), (f.id, f.body.Length)));
            Assert.Equal([1u, 2u], frames[1..].Select(f => f.serial));
            m.EnableHeartBeatsTimer(false);
            Thread.Sleep(100); // a tick already running may still land
            while (!peer.Silent(50)) peer.ReadFrame();
            // 500 ms is longer than three intervals, so a timer still running would be noticed.
            Assert.True(peer.Silent(500));
        }
        finally { m.Release(); }
    }

    [Fact]
    public void While_offline_every_drain_closes_the_links_and_hands_nothing_on()
    {
        using var server = new LoopbackServer();
        var (m, rx, peer) = Connected(server);
        using var log = new LogCapture("ClearSocketConnect");
        try
        {
            // The delegate captures the variable, so changing it later takes the monitor online
            // again without a new delegate.
            bool online = false;
            m.NetworkReachable = () => online;
            peer.Write(Frames.Server(1, 2, []));
            Thread.Sleep(150);
            // The log line is expected from both drains, even though the first has already closed
            // the one link.
            m.onUpdate();
            m.onUpdate();
            Assert.Empty(rx.Entries);
            Assert.Equal(0, m.SocketCount);
            Assert.True(log.Lines.Count(l => l.msg == "ClearSocketConnect") >= 2);
            online = true;
            // The closure queued while offline is held back, not lost, and arrives once a drain
            // finds the network again.
            rx.Until(e => e.Any(x => x.key == 102), what: "closed event once online");
            Assert.Equal(Frames.Closed(Ip, server.Port), rx.Entries.Last().body);
        }
        finally { m.Release(); peer.Dispose(); }
    }

    [Fact]
    public void A_receiver_may_close_links_from_inside_the_hand_over()
    {
        using var server = new LoopbackServer();
        var (m, rx, peer) = Connected(server);
        try
        {
            var seen = new List<uint>();
            // Replaces the receiver's own handler, so the closing happens in the middle of a
            // drain.
            m.onReceivePack = (k, p) => { seen.Add(p.servantname); m.CloseSocketByAddr(Ip, server.Port); };
            peer.Write([.. Frames.Server(0, 1, []), .. Frames.Server(0, 2, []), .. Frames.Server(0, 3, [])]);
            Assert.True(Frames.Until(() => m.PendingEntries == 3));
            for (int i = 0; i < 3; i++) m.onUpdate();
            // Closing by address empties the queues, so frames 2 and 3 are not handed over
            // although all three were waiting. The drain must cope with a queue that empties under
            // it.
            Assert.Equal([1u], seen);
            Assert.Equal(0, m.PendingEntries);
        }
        finally { m.Release(); peer.Dispose(); }
    }

    [Fact]
    public void Release_closes_every_link_and_ends_the_network_thread()
    {
        using var server = new LoopbackServer();
        var (m, rx, peer) = Connected(server);
        // The heartbeat is running when Release is called, so the shutdown is tested with the
        // timer active.
        m.EnableHeartBeatsTimer(true);
        m.Release();
        Assert.True(m.WaitForThread(5000));
        Assert.Equal(0, m.SocketCount);
        // Entries queued by Release can still be drained after the network thread has ended,
        // because onUpdate runs on the caller's thread.
        rx.Until(e => e.Any(x => x.key == 102), what: "closed event after release");
        peer.Dispose();
    }

    /// <summary>
    /// Calls the real check that the other tests replace with a fixed answer.
    /// </summary>
    [Fact]
    public void Reachability_counts_loopback() => Assert.True(CNet.NetReachability.IsReachable());

    /// <summary>
    /// The host comes back unchanged with the ipv4 mark appended, and getIPType likewise returns
    /// the given address with the InterNetwork family.
    /// </summary>
    [Fact]
    public void GetIPv6_always_answers_ipv4()
    {
        Assert.Equal("a.b&&ipv4", CNet.CNetMonitor.GetIPv6("a.b", "1"));
        CNet.CNetMonitor.getIPType("1.2.3.4", "5", out var ip, out var fam);
        Assert.Equal(("1.2.3.4", AddressFamily.InterNetwork), (ip, fam));
    }
}
