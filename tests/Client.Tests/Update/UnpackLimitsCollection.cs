namespace Client.Tests.Update;

/// <summary>Tests that lower the process-wide unpack bounds run alone, so that no other test
/// unpacks under them.</summary>
[CollectionDefinition("UnpackLimits", DisableParallelization = true)]
public class UnpackLimitsCollection;
