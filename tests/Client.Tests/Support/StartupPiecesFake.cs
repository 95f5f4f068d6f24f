namespace Client.Tests;

/// <summary>The start-up chain's content pieces (first-package unpack, PC download, hot update,
/// dependency table) as the test scripts them; each records its name when it runs.</summary>
sealed class StartupPiecesFake : IFirstPackageUnpack, IPcDownload, IHotUpdate, IDependencyTable
{
    public readonly List<string> Ran = [];
    public Action<EVENT_ELEMENT_HOTFIX_PROGRESS, EVENT_ELEMENT_HOTFIX_ERROR> OnHotfix { get; set; } = (progress, _) => progress(1f, 0, 0, 0);

    /// <summary>Puts these pieces on the current services.</summary>
    public StartupPiecesFake Install()
    {
        var s = ClientServices.Current;
        s.FirstPackageUnpack = this;
        s.PcDownload = this;
        s.HotUpdate = this;
        s.DependencyTable = this;
        return this;
    }

    void IFirstPackageUnpack.Start(Action<object?> done) { Ran.Add("unpack"); done(null); }
    void IPcDownload.Start(Action done) { Ran.Add("pc"); done(); }
    public bool IsCanHotfix => false;
    public void Begin(EVENT_ELEMENT_HOTFIX_PROGRESS progress, EVENT_ELEMENT_HOTFIX_ERROR error) { Ran.Add("hotfix"); OnHotfix(progress, error); }
    public void Load(Action done) { Ran.Add("deps"); done(); }
}
