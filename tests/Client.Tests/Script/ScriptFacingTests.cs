/*
 * Exercises the C# members that scripts call, through a CLuaManager started the way the game
 * starts it. The constructor writes a small main script into the built-in store, starts the host
 * and steps frames until its state exists, so each test can run script text at once with Lua. The
 * tests cover the byte layout and errors of CByteBuffer, tables passed as arguments, an HTTP
 * query, and questions that C# code asks of the scripts. Dispose restores the static frame limit,
 * which one test changes.
 */
using System.Text;
using Client.Tests.Net;
using Client.Tests.Startup;
using Engine;

namespace Client.Tests.Script;

/// <summary>What the scripts reach through the real host and its registration lists: message
/// bodies byte for byte and their errors, script tables handed to C# members, and the seams the
/// start-up wires to the script host.</summary>
[Collection("Engine")]
public sealed class ScriptFacingTests : IDisposable
{
    /// <summary>
    /// HandleEvent logs each event as "id=value" in the global received, where the tests read it. A
    /// nil value is logged as "nil".
    /// </summary>
    const string MainScript = """
        received = {}
        function main() end
        function HandleEvent(id, value) received[#received + 1] = id .. '=' .. tostring(value) end
        """;

    readonly StartupEnv _env;
    readonly CLuaManager _host;

    public ScriptFacingTests()
    {
        _env = new StartupEnv(RuntimePlatform.Android, StartupEnv.DataGame(1), demoScripts: false);
        StartupEnv.WriteFile(Path.Combine(_env.Store, "luaScript", "testmain.lua"), MainScript);
        GameData.getInstance().Init(null);
        var host = new GameObject("host");
        EngineObject.DontDestroyOnLoad(host);
        _host = host.AddComponent<CLuaManager>();
        // Scripts and services find the host through this static, so it must be set before the
        // runtime starts.
        CLuaManager.g_instance = _host;
        _host.initLua("testmain");
        // Registration spreads over several frames, so the state is not there yet when initLua
        // returns.
        Assert.True(_env.StepUntil(() => _host.m_LuaState != null, 30), "the runtime did not start");
    }

    public void Dispose()
    {
        // The profiler test sets this static to 45.
        GlobalPath.frameLimit = 30;
        _env.Dispose();
    }

    object?[] Lua(string code) => _host.m_LuaState!.DoString(code);

    [Fact]
    public void Writers_from_a_script_give_the_wire_bytes_and_readers_give_the_values_back()
    {
        var r = Lua("""
            local b = CByteBuffer()
            b:WriteByte(255) b:WriteSByte(-2) b:WriteShort(-2) b:WriteUShort(65535)
            b:WriteInt(-100000) b:WriteUInt(4294967295)
            b:WriteLong("-9223372036854775808") b:WriteULong("18446744073709551615")
            b:WriteFloat(1.5) b:WriteDouble(-2.25) b:WriteString("é中")
            b:WriteSize(300) b:WriteSize(70000) b:WriteString(string.rep("a", 300))
            return b, b:GetSize()
            """);
        var buffer = Assert.IsType<CByteBuffer>(r[0]);
        // The fixed part is 30 bytes of integers, 12 of float and double, 6 for the short string,
        // 3 and 7 for the two sizes and 3 for the long string's prefix: 61. The 300 letters
        // follow.
        Assert.Equal(61L + 300, r[1]);
        var bytes = buffer.ToBytes();
        // Integers are little-endian (-100000 is FFFE7960, sent as 6079FEFF), but float and double
        // are big-endian (1.5 is 3FC00000). A size takes one byte when small, like the 5 before
        // the UTF-8 text; 300 is FF and two bytes (2C01); 70000 is FF, FFFF and four bytes
        // (70110100).
        Assert.Equal("FF" + "FE" + "FEFF" + "FFFF" + "6079FEFF" + "FFFFFFFF" + "0000000000000080" + "FFFFFFFFFFFFFFFF"
                     + "3FC00000" + "C002000000000000" + "05C3A9E4B8AD" + "FF2C01" + "FFFFFF70110100" + "FF2C01",
            Convert.ToHexString(bytes, 0, 61));
        Assert.Equal(Encoding.ASCII.GetBytes(new string('a', 300)), bytes[61..]);

        // A read-only copy read back field by field from the script.
        _host.m_LuaState!["wire"] = buffer.ToBytes();
        var values = Lua("""
            local b = CByteBuffer(wire)
            return b:ReadByte(), b:ReadSByte(), b:ReadShort(), b:ReadUShort(), b:ReadInt(), b:ReadUInt(),
                   b:ReadLong(), b:ReadULong(), b:ReadFloat(), b:ReadDouble(), b:ReadString(),
                   b:ReadSize(), b:ReadSize(), #b:ReadString()
            """);
        // The 64-bit fields travel as decimal text in both directions, since 18446744073709551615
        // does not fit a script's signed integer. Narrower fields come back as plain integers.
        Assert.Equal(new object?[] { 255L, -2L, -2L, 65535L, -100000L, 4294967295L, "-9223372036854775808",
            "18446744073709551615", 1.5, -2.25, "é中", 300L, 70000L, 300L }, values);
    }

    [Fact]
    public void Buffer_errors_reach_the_script_as_errors_it_can_catch_and_change_nothing()
    {
        var r = Lua("""
            local b = CByteBuffer()
            b:WriteByte(7)
            local okText, e1 = pcall(function() b:WriteLong("12x") end)
            local afterBadText = b:GetSize()
            b:Reset()
            local first = b:ReadByte()
            local okPast, e2 = pcall(function() return b:ReadInt() end)
            local ro = CByteBuffer(b:ToBytes())
            local okRo, e3 = pcall(function() ro:WriteByte(1) end)
            local co = coroutine.create(function() return b:ReadUInt() end)
            local okCo, e4 = coroutine.resume(co)
            return okText, e1, afterBadText, first, okPast, e2, okRo, e3, ro:ReadByte(), okCo, e4
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("CByteBuffer.WriteLong: not a signed 64-bit decimal: 12x", (string)r[1]!);
        // The rejected text left the size at 1, and Reset rewound the reading position without
        // dropping the byte 7. The next read therefore starts at position 1 of 1 and must fail.
        Assert.Equal((1L, 7L, false), (r[2], r[3], r[4]));
        Assert.Contains("CByteBuffer: read of 4 bytes past the end (position 1, length 1)", (string)r[5]!);
        Assert.Equal(false, r[6]);
        Assert.Contains("CByteBuffer: the buffer is read-only", (string)r[7]!);
        Assert.Equal((7L, false), (r[8], r[9]));
        // The same error raised inside a coroutine must come back through resume, not break out of
        // the script.
        Assert.Contains("read of 4 bytes past the end", (string)r[10]!);
        Assert.Throws<CByteBufferException>(() => new CByteBuffer([1]).ReadInt());
    }

    [Fact]
    public void A_garbage_collection_after_a_caught_buffer_error_in_the_same_script_call_is_safe()
    {
        // Registered under the name Probe so that the script can force a collection between its
        // caught errors, while the same DoString call is still running.
        _host.m_LuaState!.RegisterType(typeof(Collector), "Probe");
        var r = Lua("""
            local b = CByteBuffer()
            local caught = 0
            for i = 1, 3 do
              if not pcall(function() return b:ReadInt() end) then caught = caught + 1 end
              if not pcall(function() b:WriteLong("x") end) then caught = caught + 1 end
              Probe.Collect()
            end
            return caught
            """);
        // Three rounds with two failing calls each.
        Assert.Equal(6L, r[0]);
    }

    [Fact]
    public void A_speed_curve_comes_from_a_script_table()
    {
        // The curve climbs from 0 at time 0 to the full speed of 10 at time 1, with 5 halfway,
        // although the row for the end is listed first.
        var r = Lua("""
            local z = Vector3(0, 0, 0)
            local b = Bezier(z, Vector3(0, 3, 0), Vector3(0, 3, 0), Vector3(10, 0, 0))
            b:InitSpeedCurve({ {1, 1, 0, 0}, {0, 0, 0, 0} })
            return b:GetSpeedAtTime(0, 10), b:GetSpeedAtTime(0.5, 10), b:GetSpeedAtTime(1, 10)
            """);
        Assert.Equal(0.0, (double)r[0]!, 4);
        Assert.Equal(5.0, (double)r[1]!, 4);
        Assert.Equal(10.0, (double)r[2]!, 4);
    }

    [Fact]
    public void HttpGetLua_builds_its_query_from_a_script_table()
    {
        using var web = new LoopbackHttpServer((_, _) => new LoopbackHttpServer.Answer(200, "ok"));
        _host.m_LuaState!["base"] = web.Base + "/api/tj.php";
        Lua("CHttpWebResponseUtility.HttpGetLua(base, { a = 1 })");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // HttpGetLua hands nothing back to the script, so the log line is the sign that the answer
        // came. Stepping lets it be delivered, and the short sleep gives the network thread time.
        while (!_env.Logged(LogType.Log, "HttpGetLuaRespDelegate connect succeed") && DateTime.UtcNow < deadline)
        {
            _env.Driver.Step();
            Thread.Sleep(2);
        }
        Assert.True(_env.Logged(LogType.Log, "HttpGetLuaRespDelegate connect succeed: " + web.Base + "/api/tj.php?a=1"));
        // Read on the server's side: one GET, with the table { a = 1 } turned into "?a=1".
        Assert.Equal(("GET", "/api/tj.php?a=1"), web.Requests.Single());
    }

    [Fact]
    public void Profiler_events_reach_HandleEvent_at_once_and_its_frame_limit_is_the_configured_one()
    {
        GameProfiler.HandleEvent("EVT_LESS_FPS_FIRST", null);
        // No frame was stepped, so the event went straight to the script and not through the queue
        // that waits for an update.
        Assert.Equal(new object?[] { "EVT_LESS_FPS_FIRST=nil" }, _host.m_LuaState!.GetTable("received")!.ToList<string>());

        var profiler = new GameObject("profiler").AddComponent<GameProfiler>();
        profiler.SetFrameLimit(45);
        Assert.Equal(45, GlobalPath.frameLimit);
        Assert.Equal(45, Application.TargetFrameRate);

        // The core services' script questions go through the same host.
        Lua("ava_myself = { GetTrueLevel = function() return 12 end }");
        // The level is fetched by calling the script function defined just above, which shows that
        // RoleFacts reaches this host's state.
        Assert.Equal(12, RoleFacts.RoleLevel());
        Assert.Equal(Client.PlatformServices.PhoneInfo.Instance.GetDeviceID(), ClientServices.Current.Device.DeviceId);
        Assert.Equal(GlobalPath.BadWordUrl, new BadWordSources().ListUrl());
    }
}

/// <summary>Lets a script start a full collection of the .NET heap.</summary>
public static class Collector
{
    public static void Collect()
    {
        // Waiting for the finalizers as well means that objects dropped by the script have been
        // finalized before it continues.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}
