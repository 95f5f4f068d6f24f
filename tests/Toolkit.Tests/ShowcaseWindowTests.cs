/*
 * Runs the built showcase program, has it save a screenshot and judges the picture by colour. The
 * exit code is checked before the file is loaded, so a crashed run fails as such and not as a
 * missing picture. Is samples single pixels inside solid shapes, while Bright counts matching
 * pixels over an area, because the exact pixels of text depend on the font.
 */
using Xunit.Abstractions;

namespace Toolkit.Tests;

/// <summary>Runs the showcase view in the real window (a child process: raylib opens one window
/// per process) and checks its screenshot by pixels. Needs a display (e.g. Xvfb).</summary>
public class ShowcaseWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task TheShowcaseViewReachesTheScreen()
    {
        var dir = Path.Combine(Path.GetTempPath(), "showcase-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "view.png");
            // Null when neither font is installed; then the font argument and the check of the
            // Latin word are both left out.
            var latin = new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf" }.FirstOrDefault(File.Exists);
            List<string> args = ["--frames", "20", "--screenshot", png];
            if (latin is not null) args.AddRange(["--font", latin]);
            var run = await ChildRun.RunAsync(output, BuiltPrograms.Dll("tools/ToolkitShowcase", "ToolkitShowcase.dll"), args, timeout: TimeSpan.FromMinutes(2));
            Assert.Equal(0, run.ExitCode);
            var frame = SavedFrame.Load(png, 800, 600);

            // one interface unit a pixel, origin at the centre, y up; rows are stored bottom first
            bool Is(int x, int y, int r, int g, int b)
            {
                // Each channel may be off by up to 39, which tolerates small rendering differences
                // yet keeps the colours tested here apart.
                var c = frame.FromCentre(x, y);
                return Math.Abs(c.R - r) < 40 && Math.Abs(c.G - g) < 40 && Math.Abs(c.B - b) < 40;
            }
            var background = (26, 26, 38);

            Assert.True(Is(-346, 200, 0, 0, 255), "sliced button border");
            Assert.True(Is(-250, 200, 0, 255, 0), "sliced button middle");
            Assert.True(Is(-250, 238, 0, 0, 255), "the border keeps its size on a stretched button");
            Assert.True(Is(0, 200, 255, 0, 0), "progress bar, filled part");
            Assert.True(Is(200, 200, background.Item1, background.Item2, background.Item3), "progress bar, empty part");
            Assert.True(Is(200, -70, 255, 255, 0), "list row inside the clip region");
            Assert.True(Is(200, -190, background.Item1, background.Item2, background.Item3), "list row outside the clip region");

            // The upper bounds are exclusive, so the Chinese label is looked for in 300 by 60
            // pixels.
            int Bright(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                        if (match(frame.FromCentre(x, y))) n++;
                return n;
            }
            Assert.True(Bright(-400, 20, -100, 80, c => c.R > 200 && c.G > 200 && c.B > 200) > 200, "the Chinese label is drawn");
            if (latin is not null)
                Assert.True(Bright(-400, -60, -100, 0, c => c.R > 200 && c.G > 200 && c.B < 80) > 100, "the yellow Latin word is drawn");
        }
        finally
        {
            // An IOException is swallowed so that a failed cleanup cannot hide the test's own
            // result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
