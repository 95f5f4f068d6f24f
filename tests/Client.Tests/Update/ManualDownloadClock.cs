using CSubpackageRequest;

namespace Client.Tests.Update;

/// <summary>A download clock that moves only when the test moves it.</summary>
sealed class ManualDownloadClock : CSubPackageUtil
{
    long m_now = 1_000_000;
    public override long NowMs => Interlocked.Read(ref m_now);
    public void Advance(long ms) => Interlocked.Add(ref m_now, ms);
}
