// Small classes the tests register with the runtime.
#pragma warning disable CA1822
public enum FixtureKind { None = 0, Big = 7 }

/// <summary>
/// Gives FixtureMain an inherited method, so that registering the derived type involves a member it
/// does not declare itself.
/// </summary>
public class FixtureBase
{
    public string BaseName() => "base";
}

public class FixtureMain : FixtureBase
{
    public static int StaticCount = 5;
    /// <summary>
    /// Holds the instance that getInstance creates. Being static, it is shared by all runtimes in
    /// the process, so a test that depends on it sets it to null first.
    /// </summary>
    public static FixtureMain? s_inst;
    public int field = 2;
    public long Big { get; set; }
    /// <summary>
    /// Creates the object on the first call and returns that same one until s_inst is set to null.
    /// </summary>
    public static FixtureMain getInstance() => s_inst ??= new FixtureMain();
    /// <summary>
    /// Puts three integer widths into one text, so a lost bit shows: 10, 4294967295 and 1 &lt;&lt;
    /// 40 give "10|4294967295|1099511627776".
    /// </summary>
    public static string Describe(int i, uint u, long l) => $"{i}|{u}|{l}";
    public static int Length(byte[] bytes) => bytes.Length;
    public static byte[] MakeBytes() => [1, 2, 3];
    public static void Boom() => throw new InvalidOperationException("boom from C#");
    public string Add(int x) => "sum" + (field + x);
    /// <summary>
    /// Calls back before returning, with a null object and a boxed int, so the callback sees both
    /// cases of an object parameter.
    /// </summary>
    public static int RunLoad(EVENT_LOAD callback) { callback("asset", null, 9); return 1; }
    public static int Compare(System.Comparison<int> cmp) => cmp(1, 2);

    /// <summary>
    /// The values have gaps, so a member's position cannot stand in for its value.
    /// </summary>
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
    /// <summary>
    /// Static and never cleared here, so entries add up over the process; a test that counts them
    /// depends on who else calls these methods.
    /// </summary>
    public static readonly List<string> Log = [];
    /// <summary>
    /// The entry is added after the callback, so it appears only if control came back from it
    /// without an exception.
    /// </summary>
    public static void Load(EVENT_ELEMENT_LOAD cb) { cb("ui_login", null, 3); Log.Add("load done"); }
    public static void HotfixFailed(EVENT_ELEMENT_HOTFIX_ERROR cb) { cb(HotfixError.HotfixDataError); Log.Add("hotfix done"); }
    /// <summary>
    /// Both totals need more than 32 bits, so cutting them to an int would show.
    /// </summary>
    public static void Progress(EVENT_ELEMENT_HOTFIX_PROGRESS cb) => cb(0.5f, 1024f, 1L << 33, 1L << 34);
    public static void Effect(EVENT_EFX_ELEMENT cb) => cb("fx", null, 7, 3);
    public static void Schedule(ScheduleCallback cb) => cb("p");
    public static int Sort(Comparison<int> cmp) => cmp(3, 1);
}

/// <summary>Members with every argument rule, for the dispatch tests.</summary>
public class FixtureDispatch
{
    public int Count;
    public uint Uid { get; set; }
    public long Wide;
    public string? Text { get; set; }
    public int ReadOnly { get; } = 3;
    /// <summary>
    /// Starts at Big, so that setting None is a visible change.
    /// </summary>
    public FixtureKind Kind = FixtureKind.Big;
    public static int Shared = 1;
    public const int Limit = 99;
    public int[] Numbers = [10, 20, 30];

    public FixtureDispatch() { }
    public FixtureDispatch(int count) => Count = count;

    /// <summary>
    /// Doubling shows that the method really ran with the value given: 21 becomes 42.
    /// </summary>
    public int TakeInt(int v) => v * 2;
    public static string TakeUInt(uint u) => u.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static long TakeLong(long l) => l;
    public static string TakeULong(ulong u) => u.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static ulong BigULong() => ulong.MaxValue;
    public static uint MaxUid() => uint.MaxValue;
    public static bool TakeBool(bool b) => !b;
    public static double TakeDouble(double d) => d;
    public static string TakeText(string? s) => s ?? "null";
    public static FixtureKind NextKind(FixtureKind k) => k == FixtureKind.Big ? FixtureKind.None : FixtureKind.Big;
    public static string Optional(int a, int b = 5) => a + "," + b;
    /// <summary>
    /// Without arguments the array is empty and the sum is 0.
    /// </summary>
    public static int Sum(params int[] values) => values.Sum();
    /// <summary>
    /// half is set for odd numbers too: 7 gives false with 3, 8 gives true with 4.
    /// </summary>
    public static bool TryHalf(int v, out int half) { half = v / 2; return v % 2 == 0; }
    public static string Same(FixtureDispatch a, FixtureDispatch? b) => ReferenceEquals(a, b) ? "same" : "different";

    /// <summary>
    /// Each overload returns the name of its own parameter kinds, so the result tells which one was
    /// chosen.
    /// </summary>
    public string Pick(int a) => "int";
    public string Pick(double a) => "double";
    public string Pick(string a) => "string";
    public string Pick(FixtureDispatch a) => "object";
    public string Pick(int a, int b) => "int,int";
    public string Pick(string a, int b) => "string,int";

    public int Add2(int a, int b) => a + b;
    public static void Throw() => throw new InvalidOperationException("thrown in C#");
    public int ThrowIfNegative(int v) => v < 0 ? throw new ArgumentOutOfRangeException(nameof(v), "negative") : v;
    /// <summary>
    /// Returns whatever f returns, so a failing script callback shows here as the 0 it hands back.
    /// </summary>
    public static int CallBack(Func<int, int> f, int v) => f(v);

    public class Nested
    {
        public string Where() => "nested";
    }
}

/// <summary>
/// A mutable struct: assigning it copies both fields, so a change to one copy leaves the other as
/// it was.
/// </summary>
public struct FixturePoint
{
    public float X, Y;
    public FixturePoint(float x, float y) { X = x; Y = y; }
    /// <summary>
    /// Builds a new value at each read, so nothing written to a returned point can change the next
    /// one.
    /// </summary>
    public static FixturePoint Unit => new(1, 1);
    public readonly float Length2() => X * X + Y * Y;
    public static FixturePoint operator +(FixturePoint a, FixturePoint b) => new(a.X + b.X, a.Y + b.Y);
    public static FixturePoint operator -(FixturePoint a) => new(-a.X, -a.Y);
    /// <summary>
    /// Whole numbers print without decimals, so the text for 4 and 6 is "(4, 6)".
    /// </summary>
    public override readonly string ToString() => $"({X}, {Y})";
}
