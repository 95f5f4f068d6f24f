/*
 * Checks the pipe protocol from the bottom up: the Crypter block cipher, the HallPipeFrame header
 * and payload, and then NamedPipeClient talking to HallPipeServer with the same key. The client
 * reports through the Owner callbacks while the tests call UpdateMsg, so nothing is waited for
 * without polling. A link that was up and fails must be reported as broken exactly once, and a
 * connect that fails must not be reported as broken at all.
 */
using System.Text;
using Client.Tests.Startup;
using DemoHall;
using DIVavuMsg;
using Engine;

namespace Client.Tests.PlatformSdk;

/// <summary>The game-hall pipe's cipher and frame, and the pipe client against the demo hall's
/// pipe server on this machine.</summary>
[Collection("Engine")]
public sealed class HallPipeTests
{
    /// <summary>
    /// Twenty bytes, longer than the sixteen the cipher uses, so the tests can change the tail
    /// without changing the result.
    /// </summary>
    static readonly byte[] Key = Encoding.ASCII.GetBytes("ABCDEFGHIJKLMNOPQRST");

    /// <summary>
    /// Records what the client reports. The list and the counter have no lock, so this suits
    /// callbacks raised from within the polling loop.
    /// </summary>
    sealed class Owner : INamedPipeClientCallBack
    {
        public readonly List<(int Cmd, byte[] Data)> Messages = [];
        public int Broken;
        public void OnReceiveMsg(int cmd, byte[] data) => Messages.Add((cmd, data));
        public void OnConnectionBroken(object obj) => Broken++;
    }

    /// <summary>
    /// The cipher text is the input plus at least ten bytes, rounded up to a multiple of eight. Six
    /// bytes give exactly 16, seven give 17 and so 24, and 100 give 110 and so 112; the rows sit on
    /// both sides of such a step.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(5, 16)]
    [InlineData(6, 16)]
    [InlineData(7, 24)]
    [InlineData(14, 24)]
    [InlineData(100, 112)]
    public void Enciphering_pads_to_blocks_and_deciphering_gives_the_input_back(int length, int cipherLength)
    {
        // The cast wraps at 256, and because 37 is odd no byte value repeats within these lengths,
        // so swapped or lost bytes would show.
        var input = Enumerable.Range(0, length).Select(i => (byte)(i * 37 + 1)).ToArray();
        var c = Crypter.Encrypt(input, Key);
        Assert.Equal(cipherLength, c.Length);
        Assert.Equal(input, Crypter.Decrypt(c, Key));
        // only the first 16 key bytes count; another key does not decipher it
        Assert.Equal(input, Crypter.Decrypt(c, Encoding.ASCII.GetBytes("ABCDEFGHIJKLMNOPZZZZ")));
        // Deciphering with a wrong key may either throw or return other bytes. The null stays in
        // the first case, and both outcomes differ from the input.
        byte[]? other = null;
        try { other = Crypter.Decrypt(c, Encoding.ASCII.GetBytes("XBCDEFGHIJKLMNOPQRST")); }
        catch (CrypterException) { }
        Assert.NotEqual(input, other);
        // a part of a buffer
        var framed = new byte[] { 9, 9 }.Concat(c).ToArray();
        // The offset skips the two leading nines and the length stops at the end of the cipher
        // text.
        Assert.Equal(input, Crypter.Decrypt(framed, 2, c.Length, Key));
    }

    [Fact]
    public void Broken_cipher_texts_are_refused_with_their_reason()
    {
        var c = Crypter.Encrypt([1, 2, 3], Key);
        // Fifteen bytes are under the minimum of 16, and the 17 of the next check are no multiple
        // of eight; both get the same reason.
        Assert.Equal("len is not correct.", Assert.Throws<CrypterException>(() => Crypter.Decrypt(c[..15], Key)).Message);
        Assert.Equal("len is not correct.", Assert.Throws<CrypterException>(() => Crypter.Decrypt([.. c, 0], Key)).Message);
        Assert.Equal("key is null.", Assert.Throws<CrypterException>(() => Crypter.Encrypt(c, null!)).Message);
        // Works on a clone and flips one bit in the last byte, which upsets the filler that
        // deciphering checks at the end.
        var tampered = (byte[])c.Clone();
        tampered[^1] ^= 0x40;
        Assert.Equal("tail is not filled correct.", Assert.Throws<CrypterException>(() => Crypter.Decrypt(tampered, Key)).Message);
        // a first block that announces seven filler bytes leaves no room in 16 bytes
        var rng = new Random(7);
        // Seven filler bytes on top of the ten fixed ones make 17, more than the block holds.
        // Which cipher text deciphers to that is not known beforehand, so random blocks are tried;
        // the fixed seed repeats the same sequence on each run.
        var block = new byte[16];
        string? reason = null;
        for (int i = 0; i < 10_000 && reason == null; i++)
        {
            rng.NextBytes(block);
            // The filtered catch must stand first. Other cipher errors only lead to the next
            // block, while any other exception type escapes and fails the test.
            try { Crypter.Decrypt(block, Key); }
            catch (CrypterException e) when (e.Message == "count is not correct") { reason = e.Message; }
            catch (CrypterException) { }
        }
        Assert.Equal("count is not correct", reason);
    }

    [Fact]
    public void Frame_headers_and_payloads_are_checked()
    {
        // A header is accepted when its second word equals the length XOR CheckMask and the length
        // lies between 16 and 65536, both ends included.
        Assert.Equal(16, HallPipeFrame.BodyLength(HallPipeServer.Header(16, 16 ^ HallPipeFrame.CheckMask)));
        Assert.Equal(65536, HallPipeFrame.BodyLength(HallPipeServer.Header(65536, 65536 ^ HallPipeFrame.CheckMask)));
        // The first two pairs carry a matching check word and fail on the length alone. The pairs
        // with length 16 have a good length and a wrong check word.
        foreach (var (len, check) in new (int, uint)[] { (15, 15 ^ HallPipeFrame.CheckMask), (65537, 65537 ^ HallPipeFrame.CheckMask), (16, 0), (16, 17 ^ HallPipeFrame.CheckMask), (-8, 0) })
            Assert.Equal("接收到的加密数据错误！", Assert.Throws<PipeFailure>(() => HallPipeFrame.BodyLength(HallPipeServer.Header(len, check))).Message);

        var payload = HallPipeFrame.Payload(42, [1, 2, 3]);
        var (cmd, data) = HallPipeFrame.Parse(payload);
        Assert.Equal((42, "1,2,3"), (cmd, string.Join(",", data)));
        // The length field follows the four command bytes, low byte first, so index 4 turns the 3
        // into 9.
        payload[4] = 9; // the length field names more bytes than there are
        Assert.Equal("解密后的数据格式错误！", Assert.Throws<PipeFailure>(() => HallPipeFrame.Parse(payload)).Message);
        // Index 7 is the highest byte of the length, and 0x80 sets its sign bit.
        payload[7] = 0x80; // negative
        Assert.Throws<PipeFailure>(() => HallPipeFrame.Parse(payload));
    }

    /// <summary>
    /// Calls UpdateMsg until the condition holds or ten seconds pass. The client's callbacks depend
    /// on this pumping.
    /// </summary>
    static bool Poll(NamedPipeClient client, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until) client.UpdateMsg();
        return done();
    }

    [Fact]
    public async Task The_client_greets_the_hall_exchanges_messages_and_loses_the_link_on_a_broken_frame()
    {
        using var env = new StartupEnv(RuntimePlatform.Windows);
        // Ends a hanging accept or serve after thirty seconds instead of blocking the test run.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // A random name keeps runs on the same machine from meeting on one pipe.
        string name = "t" + Guid.NewGuid().ToString("N")[..12];
        using var hall = new HallPipeServer(name, Key);
        var owner = new Owner();
        var client = new NamedPipeClient(owner, Key);
        // The accept is started but not awaited, because it can finish only once the client
        // connects; awaiting it here would wait for a Connect that is never reached.
        var accept = hall.AcceptAsync(stop.Token);
        Assert.True(client.Connect(name, 5000));
        await accept;
        Assert.True(hall.Greeted);
        Assert.Equal(@"\\.\PIPE\DIVAVU" + name, client.m_pipeName);
        // Serving runs beside the rest of the test, and its task is awaited at the end so that an
        // unexpected failure is not lost.
        var serve = hall.ServeAsync(stop.Token);

        client.SendMsg(7, Encoding.UTF8.GetBytes("买 一个"));
        Assert.True(Poll(client, () => owner.Messages.Count == 1), "no answer from the hall");
        // The demo hall answers command 7 with 1007 and sends the same bytes back, which proves
        // both directions of cipher and frame.
        Assert.Equal(1007, owner.Messages[0].Cmd);
        Assert.Equal("买 一个", Encoding.UTF8.GetString(owner.Messages[0].Data));
        Assert.Equal(7, hall.Received.Single().Cmd);

        // a header with the check word 0 costs the connection
        await hall.SendRawAsync(HallPipeServer.Header(16, 0), stop.Token);
        Assert.True(Poll(client, () => owner.Broken == 1), "the broken frame was not noticed");
        Assert.False(client.IsConnected);
        Assert.True(env.Logged(LogType.Error, "接收到的加密数据错误！"));
        // Neither another update nor an explicit disconnect may repeat the notice, so the counter
        // stays at 1.
        client.UpdateMsg();
        client.Disconnect();
        Assert.Equal(1, owner.Broken);
        // Cancelling ends the serve loop. The filter lets through only the exceptions that a
        // cancelled or closed pipe brings.
        stop.Cancel();
        try { await serve; } catch (Exception e) when (e is OperationCanceledException or IOException or EndOfStreamException) { }
    }

    [Fact]
    public async Task The_hall_closing_its_end_breaks_the_link_once()
    {
        using var env = new StartupEnv(RuntimePlatform.Windows);
        string name = "t" + Guid.NewGuid().ToString("N")[..12];
        // Declared without using because closing the hall in mid-test is the event under test.
        var hall = new HallPipeServer(name, Key);
        var owner = new Owner();
        var client = new NamedPipeClient(owner, Key);
        var accept = hall.AcceptAsync(CancellationToken.None);
        Assert.True(client.Connect(name, 5000));
        await accept;
        hall.Dispose();
        Assert.True(Poll(client, () => owner.Broken == 1));
        Assert.Equal(1, owner.Broken);
    }

    [Fact]
    public void A_missing_pipe_or_a_bad_name_fails_the_connect_without_a_broken_notice()
    {
        using var env = new StartupEnv(RuntimePlatform.Windows);
        var owner = new Owner();
        var client = new NamedPipeClient(owner, Key);
        // No server owns this random name, so the connect itself fails; "../etc" in the next call
        // is turned down for its form and logs a different message.
        Assert.False(client.Connect("nohall" + Guid.NewGuid().ToString("N")[..8], 50));
        Assert.False(client.Connect("../etc", 50));
        Assert.Equal(0, owner.Broken);
        Assert.True(env.Logged(LogType.Error, "管道连接失败"));
        Assert.True(env.Logged(LogType.Error, "管道名称无效"));
        client.SendMsg(1, []); // not connected: logged, nothing else
        Assert.Equal(0, owner.Broken);
    }
}
