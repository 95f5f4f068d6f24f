namespace Client.Tests.UI;

/// <summary>Tests that drive a client window with real X input run alone.</summary>
[CollectionDefinition("RealInput", DisableParallelization = true)]
public sealed class RealInputCollection;
