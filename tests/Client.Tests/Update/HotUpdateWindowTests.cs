using System.Globalization;
using System.Net;
using Xunit.Abstractions;

namespace Client.Tests.Update;

/// <summary>The built client in its window against the demo web service (in this test, serving
/// the content the build wrote): the first start asks to update, shows the loading bar while the
/// files come, and then the welcome window shows the text of the updated script.</summary>
public sealed class HotUpdateWindowTests(ITestOutputHelper output)
{
    static string WebRoot => Path.Combine(Path.GetDirectoryName(BuiltPrograms.Client)!, "DemoWebContent");

    async Task<(SavedFrame Frame, string Log)> Run(string dir, string name, string testHost, params string[] extra)
    {
        var png = Path.Combine(dir, name + ".png");
        var log = await ClientWindowRun.RunAsync(output,
            ["--frames", "300", "--screenshot", png, "--data", Path.Combine(dir, name), .. extra],
            new Dictionary<string, string> { ["GAMECLIENT_GAMESERVER"] = "", ["GAMECLIENT_TESTHOST"] = testHost });
        return (SavedFrame.Load(png, 1280, 720), log);
    }

    [WindowFact]
    public async Task The_first_start_updates_from_the_web_service_and_the_welcome_window_shows_the_new_text()
    {
        Assert.True(File.Exists(Path.Combine(WebRoot, "hotfix_version.txt")), "the build wrote no web content at " + WebRoot);
        var dir = Path.Combine(Path.GetTempPath(), "hotupdate-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var stop = new CancellationTokenSource();
        var web = new DemoWeb.WebService(_ => { }, WebRoot);
        int port = web.Start(IPAddress.Loopback, 0);
        _ = Task.Run(() => web.RunAsync(stop.Token));
        try
        {
            var shipped = await Run(dir, "shipped", "");
            // The update prompt of the Windows edition is answered by a click on its button.
            var updated = await Run(dir, "updated", "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture),
                "--click", "ui_sure_alertWin_com/ui_btnOk@90");

            Assert.Contains("hotfix finish : 1", updated.Log);
            Assert.Contains(web.Requests, r => r.Target.StartsWith("/data/kxvernew/w/1/lua/scripts_1.zip", StringComparison.Ordinal));
            // The loading bar moved: a share between 0 and 1 was shown before the end.
            var shares = updated.Log.Split('\n').Where(l => l.Contains("CMainwork.HotfixProgress "))
                .Select(l => float.Parse(l.Split("CMainwork.HotfixProgress ")[1].Split(' ')[0], CultureInfo.InvariantCulture)).ToList();
            Assert.Contains(shares, s => s > 0f && s < 1f);
            Assert.Equal(1f, shares[^1]);
            Assert.True(updated.Log.IndexOf("hotfix finish : 1", StringComparison.Ordinal) < updated.Log.IndexOf("main: the scripts are running", StringComparison.Ordinal));

            // Both frames show the welcome window; its text differs.
            static bool White((int R, int G, int B) c) => c.R > 200 && c.G > 200 && c.B > 200;
            foreach (var f in new[] { shipped.Frame, updated.Frame })
                Assert.True(f.CountFromCentre(-290, -60, 290, 140, White) > 800, "no welcome text");
            int differ = 0;
            for (int y = -60; y < 140; y++)
                for (int x = -290; x < 290; x++)
                    if (White(shipped.Frame.FromCentre(x, y)) != White(updated.Frame.FromCentre(x, y))) differ++;
            output.WriteLine("text pixels that differ: " + differ);
            Assert.True(differ > 300, "the welcome text is the shipped one");
        }
        finally
        {
            stop.Cancel();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
