// Prepares the client's persistent data folder for a child run: a device that already ran the
// first-start graphics benchmark, so the first scene goes straight on to the login and the
// frames a window test counts are the same as on every later start.
namespace TestSupport;

public static class ClientData
{
    /// <summary>Writes the preferences of a device that ran the benchmark into <paramref name="dataFolder"/>
    /// (unless it holds preferences already).</summary>
    public static void MarkBenchmarked(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var file = Path.Combine(dataFolder, "preferences.json");
        if (!File.Exists(file))
            File.WriteAllText(file, "{\"ints\":{\"IS_CHECK\":1},\"floats\":{\"CHECK_SCORE\":200},\"strings\":{}}");
    }

    /// <summary>Marks the folder given after "--data" in <paramref name="args"/>, if any.</summary>
    public static void MarkBenchmarked(IReadOnlyList<string> args)
    {
        for (int i = 0; i + 1 < args.Count; i++)
            if (args[i] == "--data") MarkBenchmarked(args[i + 1]);
    }
}
