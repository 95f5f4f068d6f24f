using Engine;

namespace Client.Tests.Core;

/// <summary>The core services keep process-wide state (folders, platform, the data store, the
/// log switches): their tests run alone.</summary>
[CollectionDefinition("CoreServices", DisableParallelization = true)]
public class CoreServicesCollection;

/// <summary>The shared client set-up with the built-in data table given (Android profile).</summary>
sealed class CoreTestEnv : ClientTestEnv
{
    public CoreTestEnv(string? builtIn = "{\"bigVersion\":\"3\",\"auditVersion\":\"1.0.0.2345\",\"packgeType\":4}")
        : base("core-tests", RuntimePlatform.Android, Path.Combine("install", "Data"))
    {
        if (builtIn != null) WriteFile(Path.Combine(Resources, "txt", "data_game.txt"), builtIn);
        ClientComposition.Fresh();
        CaptureLog();
    }

    /// <summary>A data store read from the built-in table, with the local values given.</summary>
    public static GameData StoreWith(params (string Key, object? Value)[] values)
    {
        var data = GameData.getInstance();
        data.Init(null);
        foreach (var (k, v) in values) data.Save(k, v);
        return data;
    }
}
