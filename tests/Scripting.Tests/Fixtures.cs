// Small classes the tests register with the runtime.
#pragma warning disable CA1822
public enum FixtureKind { None = 0, Big = 7 }

public class FixtureBase
{
    public string BaseName() => "base";
}

public class FixtureMain : FixtureBase
{
    public static int StaticCount = 5;
    public static FixtureMain? s_inst;
    public int field = 2;
    public long Big { get; set; }
    public static FixtureMain getInstance() => s_inst ??= new FixtureMain();
    public static string Describe(int i, uint u, long l) => $"{i}|{u}|{l}";
    public static int Length(byte[] bytes) => bytes.Length;
    public static byte[] MakeBytes() => [1, 2, 3];
    public static void Boom() => throw new InvalidOperationException("boom from C#");
    public string Add(int x) => "sum" + (field + x);
    public static int RunLoad(EVENT_LOAD callback) { callback("asset", null, 9); return 1; }
    public static int Compare(System.Comparison<int> cmp) => cmp(1, 2);

    public enum PACKAGE_TYPE { INT_N = 1, AND = 4, WIN = 7 }
    public class Inner { public static int V = 9; }
}

public delegate void EVENT_LOAD(string assetName, object? obj, object? param);

public static class FixtureStatic
{
    public static string Hello() => "hi";
}

namespace FixtureLoader
{
    public class CPoolFixture
    {
        public static string Name() => "pool";
    }
}

/// <summary>Stands for the client members that take the shared callback types.</summary>
public static class FixtureCallbacks
{
    public static readonly List<string> Log = [];
    public static void Load(EVENT_ELEMENT_LOAD cb) { cb("ui_login", null, 3); Log.Add("load done"); }
    public static void HotfixFailed(EVENT_ELEMENT_HOTFIX_ERROR cb) { cb(HotfixError.HotfixDataError); Log.Add("hotfix done"); }
    public static void Progress(EVENT_ELEMENT_HOTFIX_PROGRESS cb) => cb(0.5f, 1024f, 1L << 33, 1L << 34);
    public static void Effect(EVENT_EFX_ELEMENT cb) => cb("fx", null, 7, 3);
    public static void Schedule(ScheduleCallback cb) => cb("p");
    public static int Sort(Comparison<int> cmp) => cmp(3, 1);
}
