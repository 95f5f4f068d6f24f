namespace Client.Tests.Update;

/// <summary>Tests that lower process-wide bounds (unpacking, HTTP bodies, network queues) run
/// alone, so that no other test works under them.</summary>
[CollectionDefinition("DeploymentLimits", DisableParallelization = true)]
public class DeploymentLimitsCollection;
