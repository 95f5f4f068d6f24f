// What the demo web service (tools/DemoWeb) serves, written as files under its root folder in the
// layout of the addresses the client asks for ("{HOST}" in a text stands for the host the
// request was sent to):
//   hotfix_version.txt                         the version answer for a client below mini version 1
//   data/kxvernew/w/1/{assets,lua}/...         the file lists with MD5s and their files: a script
//                                              archive whose main script shows the new version in
//                                              the welcome window, a second script, and one bundle
//   data/kxvernew/w/1/{assets,lua}.zip         the same version as legacy zips, one per kind
//   data/subpver/w/1/1/5/1_ver.txt, data/subpkg/1/   sub-package 1: its version file, asset list
//                                              and two bundles
//   pc_version.json, pc/first_package.zip      the PC first package
// The same content gives the same bytes (fixed entry times).
using System.Security.Cryptography;
using System.Text;
using Client.Core.Configuration;
using Engine;
using ICSharpCode.SharpZipLib.Zip;

namespace ContentBuilder;

public static class DemoWebContent
{
    public const int MiniVersion = 1;
    public const string Plat = "w";
    /// <summary>The text the updated welcome window shows.</summary>
    public const string UpdatedWelcome = "欢迎来到游戏世界！（版本 1.1）\\n点击“进入游戏”开始冒险。";
    static readonly DateTime EntryTime = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static bool WriteAll(string contentDir, string webDir)
    {
        try
        {
            Directory.CreateDirectory(webDir);
            string password = DeploymentSettings.LuaZipPassword;
            string version = Path.Combine(webDir, "data", "kxvernew", Plat, MiniVersion.ToString());

            // The new main script: the shipped one, then the updated welcome text.
            string main = File.ReadAllText(Path.Combine(contentDir, "luaScript", "main.lua"))
                + "\n-- Delivered by the hot update to mini version " + MiniVersion + ".\n"
                + "ui_first.WELCOME = \"" + UpdatedWelcome + "\"\n";
            // Scripts are stored as password zips of one entry; the archive holds them, itself protected.
            byte[] script = Zip(password, ("main.lua", Encoding.UTF8.GetBytes(main)));
            byte[] archive = Zip(password, ("main.lua", script));
            byte[] note = Bundle("hotfix_note", "mini version " + MiniVersion);
            Write(Path.Combine(version, "lua", "scripts_" + MiniVersion + ".zip"), archive);
            Write(Path.Combine(version, "assets", "hotfix_note.asset"), note);
            // A second script, so that the update shows its bar between files wherever the bundle lies already.
            byte[] notes = Zip(password, ("version_notes.lua", Encoding.UTF8.GetBytes(
                "-- What mini version " + MiniVersion + " brought.\nversion_notes = { mini = " + MiniVersion + ", text = \"" + UpdatedWelcome + "\" }\nreturn version_notes\n")));
            Write(Path.Combine(version, "lua", "version_notes.lua"), notes);
            Write(Path.Combine(version, "lua", "_FileList.txt"), Encoding.UTF8.GetBytes(
                Line("scripts_" + MiniVersion + ".zip", archive) + Line("version_notes.lua", notes)));
            Write(Path.Combine(version, "assets", "_FileList.txt"), Encoding.UTF8.GetBytes(Line("hotfix_note.asset", note)));
            double kb = Math.Round((archive.Length + notes.Length + note.Length) / 1024.0, 1);
            Write(Path.Combine(webDir, "hotfix_version.txt"), Encoding.UTF8.GetBytes(
                "1|" + kb.ToString(System.Globalization.CultureInfo.InvariantCulture) + " KB|" + MiniVersion + "|1||2"));

            // The legacy update: one zip per kind, scripts without a password on the archive.
            Write(Path.Combine(webDir, "data", "kxvernew", Plat, MiniVersion + "", "assets.zip"), Zip(null, ("hotfix_note.asset", note)));
            Write(Path.Combine(webDir, "data", "kxvernew", Plat, MiniVersion + "", "lua.zip"), Zip(null, ("main.lua", script)));

            // Sub-package 1 of big version 1 for the Windows edition (platform 5): two bundles.
            byte[] subA = Bundle("sub_a", "sub-package 1, bundle a");
            byte[] subB = Bundle("sub_b", "sub-package 1, bundle b");
            string sub = Path.Combine(webDir, "data", "subpkg", "1");
            Write(Path.Combine(sub, "sub_a.asset"), subA);
            Write(Path.Combine(sub, "sub_b.asset"), subB);
            Write(Path.Combine(sub, "1_1.asset"), Encoding.UTF8.GetBytes("sub_a.asset,sub_b.asset"));
            Write(Path.Combine(webDir, "data", "subpver", Plat, "1", "1", "5", "1_ver.txt"), Encoding.UTF8.GetBytes(
                "1|" + (subA.Length + subB.Length) + "|http://{HOST}/data/subpkg/1/|1|1|5"));

            // The PC first package: a zip of one bundle, and the answer of the PC version service.
            Write(Path.Combine(webDir, "pc", "first_package.zip"), Zip(null, ("pc_first.asset", Bundle("pc_first", "the PC first package"))));
            Write(Path.Combine(webDir, "pc_version.json"), Encoding.UTF8.GetBytes(
                "[{\"bigver\":\"1\",\"addtime\":\"1767225600\",\"filename\":\"http://{HOST}/pc/first_package.zip\"}]"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("the web content cannot be written: " + e.Message);
            return false;
        }
    }

    static string Line(string path, byte[] body) =>
        path + "|" + body.Length + "|" + Convert.ToHexStringLower(MD5.HashData(body)) + "\n";

    static byte[] Bundle(string name, string text)
    {
        var w = new BundleWriter();
        w.AddText(name, text);
        return w.ToArray();
    }

    /// <summary>A zip of the given entries (deflate, level 6), with traditional encryption when a password is given.</summary>
    public static byte[] Zip(string? password, params (string Name, byte[] Bytes)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipOutputStream(memory) { IsStreamOwner = false })
        {
            zip.SetLevel(6);
            if (!string.IsNullOrEmpty(password)) zip.Password = password;
            foreach (var (name, bytes) in entries)
            {
                zip.PutNextEntry(new ZipEntry(name) { DateTime = EntryTime, Size = bytes.Length });
                zip.Write(bytes, 0, bytes.Length);
                zip.CloseEntry();
            }
            zip.Finish();
        }
        return memory.ToArray();
    }

    static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
