// Further zip packing and unpacking of whole files and folders (level 6, traditional password
// encryption with a non-empty password). Failures of the zip library and the file system reach
// the caller. Each operation ends with a full garbage collection.
using Engine;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;
using Client.Core.Utilities;

namespace Client.Update;

public static class ZipHelper
{
    const int Level = 6;

    public static bool Zip(string fileToZip, string zipedFile) => Zip(fileToZip, zipedFile, null);

    /// <summary>A folder goes to <see cref="ZipDirectory(string, string, string?)"/>, a file to
    /// <see cref="ZipFile(string, string, string?)"/>; neither gives false.</summary>
    public static bool Zip(string fileToZip, string zipedFile, string? password)
    {
        if (Directory.Exists(fileToZip)) return ZipDirectory(fileToZip, zipedFile, password);
        if (File.Exists(fileToZip)) return ZipFile(fileToZip, zipedFile, password);
        return false;
    }

    public static bool ZipDirectory(string folderToZip, string zipedFile) => ZipDirectory(folderToZip, zipedFile, null);

    /// <summary>A new archive holding the folder as "name/", its files as "name/file" and its
    /// sub-folders below it the same way.</summary>
    public static bool ZipDirectory(string folderToZip, string zipedFile, string? password)
    {
        try
        {
            if (!Directory.Exists(folderToZip)) return false;
            using var zos = NewOutput(zipedFile, password);
            string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folderToZip));
            bool ok = AddFolder(folderToZip, name, zos);
            zos.Finish();
            return ok;
        }
        finally
        {
            GC.Collect();
        }
    }

    static bool AddFolder(string folder, string entryPath, ZipOutputStream zos)
    {
        zos.PutNextEntry(new ZipEntry(entryPath + "/") { DateTime = Directory.GetLastWriteTime(folder) });
        bool ok = true;
        var crc = new ICSharpCode.SharpZipLib.Checksum.Crc32();
        foreach (string file in Directory.GetFiles(folder))
        {
            try
            {
                byte[] bytes = File.ReadAllBytes(file);
                crc.Reset();
                crc.Update(bytes);
                var entry = new ZipEntry(entryPath + "/" + Path.GetFileName(file))
                {
                    DateTime = File.GetLastWriteTime(file),
                    Size = bytes.Length,
                    Crc = crc.Value,
                };
                zos.PutNextEntry(entry);
                zos.Write(bytes, 0, bytes.Length);
            }
            catch (IOException) { ok = false; }
            catch (UnauthorizedAccessException) { ok = false; }
        }
        foreach (string sub in Directory.GetDirectories(folder))
            if (!AddFolder(sub, entryPath + "/" + Path.GetFileName(sub), zos)) return false;
        return ok;
    }

    public static bool ZipFile(string fileToZip, string zipedFile) => ZipFile(fileToZip, zipedFile, null);

    /// <summary>A new archive with the one entry named after the file.</summary>
    public static bool ZipFile(string fileToZip, string zipedFile, string? password)
    {
        try
        {
            if (!File.Exists(fileToZip)) return false;
            byte[] bytes = File.ReadAllBytes(fileToZip);
            using var zos = NewOutput(zipedFile, password);
            zos.PutNextEntry(new ZipEntry(Path.GetFileName(fileToZip))
            {
                DateTime = File.GetLastWriteTime(fileToZip),
                Size = bytes.Length,
            });
            zos.Write(bytes, 0, bytes.Length);
            zos.Finish();
            return true;
        }
        finally
        {
            GC.Collect();
        }
    }

    public static bool UnZip(string fileToUnZip, string zipedFolder) => UnZip(fileToUnZip, zipedFolder, null);

    /// <summary>Writes each entry to the folder + the entry's name; a name ending with a path
    /// separator makes a folder. Entries whose path would leave the folder are logged and skipped.
    /// False when the archive does not exist.</summary>
    public static bool UnZip(string fileToUnZip, string zipedFolder, string? password)
    {
        try
        {
            if (!File.Exists(fileToUnZip)) return false;
            if (!Directory.Exists(zipedFolder)) Directory.CreateDirectory(zipedFolder);
            var counted = new CountingReadStream(File.OpenRead(fileToUnZip));
            var budget = UnpackBudget.ForDisk(counted);
            using var zis = new ZipInputStream(counted);
            if (!string.IsNullOrEmpty(password)) zis.Password = password;
            var buffer = new byte[2048];
            ZipEntry? entry;
            while ((entry = zis.GetNextEntry()) != null)
            {
                if (string.IsNullOrEmpty(entry.Name)) continue;
                string? target = ArchivePath.Entry(zipedFolder, entry.Name);
                if (target == null) continue; // refused and logged: it would land outside the folder
                if (target.Length == 0) continue;
                if (entry.Name.EndsWith('/') || entry.Name.EndsWith('\\'))
                {
                    Directory.CreateDirectory(target);
                    continue;
                }
                AtomicFile.Write(target, output =>
                {
                    int n;
                    while ((n = zis.Read(buffer, 0, buffer.Length)) > 0)
                    {
                        budget.Add(n);
                        output.Write(buffer, 0, n);
                    }
                });
            }
            return true;
        }
        finally
        {
            GC.Collect();
        }
    }

    static ZipOutputStream NewOutput(string zipedFile, string? password)
    {
        var zos = new ZipOutputStream(File.Create(zipedFile));
        zos.SetLevel(Level);
        if (!string.IsNullOrEmpty(password)) zos.Password = password;
        return zos;
    }
}
