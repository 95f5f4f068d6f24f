using BenchmarkDotNet.Attributes;

namespace Client.Bench;

/// <summary>Forbidden-word checks on a 20000-word list: a check allocates nothing, a mask only
/// its result; and the long paths of the decimal-string arithmetic.</summary>
[MemoryDiagnoser]
public class PeripheryBench
{
    readonly KPBadWordMgr m_store = new();
    const string Clean = "今天天气很好我们一起去打怪升级吧 hello world 12345";
    const string Dirty = "今天天气很好我们一起去打怪升级吧 badword0777 world 12345";

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 20000; i++) m_store.AddWord("badword" + i.ToString("D4"));
        for (int i = 0; i < 2000; i++) m_store.AddWord("坏" + (char)('一' + i));
    }

    [Benchmark] public bool HasBadWordClean() => m_store.HasBadWord(Clean);
    [Benchmark] public bool HasBadWordDirty() => m_store.HasBadWord(Dirty);
    [Benchmark] public string ReplaceBadWordClean() => m_store.ReplaceBadWord(Clean);
    [Benchmark] public string ReplaceBadWordDirty() => m_store.ReplaceBadWord(Dirty);

    [Benchmark] public string MulLong() => BigNumber.BigNumMul("123456789012345678901234567890", "987654321098765432109876543210");
    [Benchmark] public string[] DivLong() => BigNumber.BigNumDiv("123456789012345678901234567890123456789", "98765432109876543");
}
