namespace Client.Tests.Periphery;

/// <summary>Tests that change engine statics (platform, folders, frame clock) run alone.</summary>
[CollectionDefinition("PeripheryEngineStatics", DisableParallelization = true)]
public class EngineStaticsCollection { }
