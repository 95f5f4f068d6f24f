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

namespace CLoader
{
    public class CPoolManager
    {
        public static string Name() => "pool";
    }
}
