// Zip packing and unpacking for content and scripts: deflate at level 6 and, with a non-empty
// password, the zip format's traditional password encryption. Failures are logged and reported
// by the result; nothing is raised to the caller. Entries whose path would leave the target
// folder are refused. Unpacking is bounded (UnpackBudget: total output and expansion ratio, from
// the deployment settings) and every entry's CRC is checked by the reader, so a zip bomb or a
// damaged archive ends in a logged failure and never in a report of success. Downloads unpack
// through UnzipFileAsync, which works on a pool thread and reports on the main thread.
using Engine;
using ICSharpCode.SharpZipLib.Zip;
using Client.Core.Logging;
using Client.Core.Utilities;

namespace Client.Update;

public static class UtilityZip
{
    const int Level = 6;

    /// <summary>Hooks around packing. <see cref="OnPreZip"/> answering false skips that file or
    /// folder (which still counts as success).</summary>
    public class ZipCallback
    {
        public virtual bool OnPreZip(ZipEntry entry) => true;
        public virtual void OnPostZip(ZipEntry entry) { }
        public virtual void OnFinished(bool result) { }
    }

    /// <summary>Hooks around unpacking. <see cref="OnPreUnzip"/> answering false skips the entry.</summary>
    public class UnzipCallback
    {
        public virtual bool OnPreUnzip(ZipEntry entry) => true;
        public virtual void OnPostUnzip(ZipEntry entry) { }
        public virtual void OnFinished(bool result) { }
    }

    // ---- packing ------------------------------------------------------------------------------

    /// <summary>Packs the files and folders, in order, into a new archive. Entry names begin with
    /// "/": "/file", "/folder/", "/folder/file". A path that is neither file nor folder, or a
    /// failing step, ends the work with false (entries written so far stay in the file).</summary>
    public static bool Zip(string[]? fileOrDirectoryArray, string? outputPathName, string? password,
        ZipCallback? zipCallback = null)
    {
        if (fileOrDirectoryArray == null || string.IsNullOrEmpty(outputPathName))
        {
            zipCallback?.OnFinished(false);
            return false;
        }
        ZipOutputStream zos;
        try
        {
            zos = NewOutput(File.Create(outputPathName), password);
        }
        catch (Exception e)
        {
            DB.LogError("[ZipUtility.Zip]: " + e.Message);
            zipCallback?.OnFinished(false);
            return false;
        }
        using (zos)
        {
            foreach (string path in fileOrDirectoryArray)
            {
                bool ok = Directory.Exists(path) ? ZipDirectory(path, "", zos, zipCallback)
                        : File.Exists(path) && ZipFile(path, "", zos, zipCallback);
                if (!ok)
                {
                    CloseQuietly(zos);
                    zipCallback?.OnFinished(false);
                    return false;
                }
            }
            try
            {
                zos.Finish();
                zos.Close();
            }
            catch (Exception e)
            {
                DB.LogError("[ZipUtility.Zip]: " + e.Message);
                zipCallback?.OnFinished(false);
                return false;
            }
        }
        zipCallback?.OnFinished(true);
        return true;
    }

    /// <summary>Writes the folder entry parent/name/, its files and, recursively, its sub-folders.
    /// A file that fails is left out; a sub-folder that fails fails the folder.</summary>
    public static bool ZipDirectory(string path, string parentRelPath, ZipOutputStream zipOutputStream,
        ZipCallback? zipCallback = null)
    {
        string folderName = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
        var entry = new ZipEntry(parentRelPath + "/" + folderName + "/") { Size = 0, DateTime = DateTime.Now };
        if (zipCallback != null && !zipCallback.OnPreZip(entry)) return true;
        string inner = parentRelPath + "/" + folderName;
        try
        {
            zipOutputStream.PutNextEntry(entry);
            zipOutputStream.Flush();
            foreach (string file in Directory.GetFiles(path))
                ZipFile(file, inner, zipOutputStream, zipCallback);
        }
        catch (Exception e)
        {
            DB.LogError("[ZipUtility.ZipDirectory]: " + e.Message);
            return false;
        }
        string[] subs;
        try { subs = Directory.GetDirectories(path); }
        catch (Exception e)
        {
            DB.LogError("[ZipUtility.ZipDirectory]: " + e.Message);
            return false;
        }
        foreach (string sub in subs)
            if (!ZipDirectory(sub, inner, zipOutputStream, zipCallback)) return false;
        zipCallback?.OnPostZip(entry);
        return true;
    }

    /// <summary>Writes one file as the entry parent/name.</summary>
    public static bool ZipFile(string filePathName, string parentRelPath, ZipOutputStream zipOutputStream,
        ZipCallback? zipCallback = null)
    {
        try
        {
            var entry = new ZipEntry(parentRelPath + "/" + Path.GetFileName(filePathName)) { DateTime = DateTime.Now };
            if (zipCallback != null && !zipCallback.OnPreZip(entry)) return true;
            byte[] bytes = File.ReadAllBytes(filePathName);
            entry.Size = bytes.Length;
            zipOutputStream.PutNextEntry(entry);
            zipOutputStream.Write(bytes, 0, bytes.Length);
            zipCallback?.OnPostZip(entry);
            return true;
        }
        catch (Exception e)
        {
            DB.LogError("[ZipUtility.ZipFile]: " + e.Message);
            return false;
        }
    }

    /// <summary>An archive in memory holding <paramref name="inBytes"/> as the one entry
    /// <paramref name="inFileName"/>; null for missing input or a failure.</summary>
    public static byte[]? ZipByte(byte[]? inBytes, string? inFileName, string? password)
    {
        if (inBytes == null || string.IsNullOrEmpty(inFileName)) return null;
        try
        {
            var ms = new MemoryStream();
            using (var zos = NewOutput(ms, password))
            {
                zos.IsStreamOwner = false;
                zos.PutNextEntry(new ZipEntry(inFileName) { DateTime = DateTime.Now, Size = inBytes.Length });
                zos.Write(inBytes, 0, inBytes.Length);
                zos.Finish();
            }
            return ms.ToArray();
        }
        catch (Exception e)
        {
            DB.LogError("[ZipUtility.ZipFile]: " + e.Message);
            return null;
        }
    }

    // ---- unpacking ----------------------------------------------------------------------------

    /// <summary>Unpacks the archive file into <paramref name="outputPath"/>, made when missing.</summary>
    public static bool UnzipFile(string? filePathName, string? outputPath, string? password,
        UnzipCallback? unzipCallback = null)
    {
        if (string.IsNullOrEmpty(filePathName) || string.IsNullOrEmpty(outputPath))
        {
            unzipCallback?.OnFinished(false);
            return false;
        }
        if (File.Exists(filePathName) && !FileKind.IsRegularFile(filePathName))
        {
            DB.LogError("[ZipUtility.UnzipFile]: \"" + filePathName + "\" is not a regular file");
            unzipCallback?.OnFinished(false);
            return false;
        }
        Stream input;
        try { input = File.OpenRead(filePathName); }
        catch (Exception e)
        {
            DB.LogError("[ZipUtility.UnzipFile]: " + e.Message);
            unzipCallback?.OnFinished(false);
            return false;
        }
        using (input) return UnzipFile(input, outputPath, password, unzipCallback);
    }

    /// <summary>Unpacks the archive in memory into <paramref name="outputPath"/>.</summary>
    public static bool UnzipFile(byte[]? fileBytes, string? outputPath, string? password,
        UnzipCallback? unzipCallback = null)
    {
        if (fileBytes == null)
        {
            unzipCallback?.OnFinished(false);
            return false;
        }
        using var ms = new MemoryStream(fileBytes, false);
        return UnzipFile(ms, outputPath, password, unzipCallback);
    }

    /// <summary>Unpacks the archive read from <paramref name="inputStream"/> into
    /// <paramref name="outputPath"/>. A failure stops the work with false; files written before it
    /// stay, and the file being written when it happened is not left behind half-written. The
    /// stream is closed in every case.</summary>
    public static bool UnzipFile(Stream? inputStream, string? outputPath, string? password,
        UnzipCallback? unzipCallback = null)
    {
        if (inputStream == null || string.IsNullOrEmpty(outputPath))
        {
            inputStream?.Dispose();
            unzipCallback?.OnFinished(false);
            return false;
        }
        try
        {
            if (!Directory.Exists(outputPath)) Directory.CreateDirectory(outputPath);
            var counted = new CountingReadStream(inputStream);
            var budget = UnpackBudget.ForDisk(counted);
            using var zis = new ZipInputStream(counted);
            if (!string.IsNullOrEmpty(password)) zis.Password = password;
            var buffer = new byte[1024];
            ZipEntry? entry;
            while ((entry = zis.GetNextEntry()) != null)
            {
                if (string.IsNullOrEmpty(entry.Name)) continue;
                if (unzipCallback != null && !unzipCallback.OnPreUnzip(entry)) continue;
                string? target = ArchivePath.Entry(outputPath, entry.Name);
                if (target == null) continue; // refused and logged: it would land outside outputPath
                if (target.Length == 0) continue;
                if (entry.IsDirectory)
                {
                    Directory.CreateDirectory(target);
                }
                else
                {
                    WriteEntry(zis, target, buffer, budget);
                    unzipCallback?.OnPostUnzip(entry);
                }
            }
        }
        catch (Exception e)
        {
            DB.LogError("[ZipUtility.UnzipFile]: " + e.Message);
            unzipCallback?.OnFinished(false);
            return false;
        }
        finally
        {
            inputStream.Dispose();
        }
        unzipCallback?.OnFinished(true);
        return true;
    }

    /// <summary>Unpacks the archive file like <see cref="UnzipFile(string?, string?, string?, UnzipCallback?)"/>
    /// on a pool thread, so that a large download does not hold up the frames; the callback's
    /// hooks run on that thread, <paramref name="onDone"/> (and <see cref="UnzipCallback.OnFinished"/>)
    /// on the main thread.</summary>
    public static void UnzipFileAsync(string? filePathName, string? outputPath, string? password,
        Action<bool>? onDone, UnzipCallback? unzipCallback = null)
    {
        var worker = new MainThreadFinish(unzipCallback);
        Task.Run(() =>
        {
            bool ok;
            try { ok = UnzipFile(filePathName, outputPath, password, worker); }
            catch (Exception e)
            {
                DB.LogError("[ZipUtility.UnzipFile]: " + e.Message);
                ok = false;
            }
            MainThreadQueue.Post(() =>
            {
                unzipCallback?.OnFinished(ok);
                onDone?.Invoke(ok);
            });
        });
    }

    // Passes the entry hooks through on the worker and holds OnFinished back for the main thread.
    sealed class MainThreadFinish(UnzipCallback? inner) : UnzipCallback
    {
        public override bool OnPreUnzip(ZipEntry entry) => inner == null || inner.OnPreUnzip(entry);
        public override void OnPostUnzip(ZipEntry entry) => inner?.OnPostUnzip(entry);
        public override void OnFinished(bool result) { }
    }

    /// <summary>The content of the first entry named exactly <paramref name="outFileName"/>; null
    /// when there is none, for missing input, or (logged) for a wrong password or damaged archive.</summary>
    public static byte[]? UnzipByte(byte[]? inBytes, string? outFileName, string? password)
    {
        if (inBytes == null || outFileName == null) return null;
        try
        {
            var counted = new CountingReadStream(new MemoryStream(inBytes, false));
            var budget = UnpackBudget.ForMemory(counted);
            using var zis = new ZipInputStream(counted);
            if (!string.IsNullOrEmpty(password)) zis.Password = password;
            ZipEntry? entry;
            while ((entry = zis.GetNextEntry()) != null)
            {
                if (string.IsNullOrEmpty(entry.Name) || entry.Name != outFileName) continue;
                // The header's size is not trusted for anything: the buffer grows with what is read.
                var ms = new MemoryStream();
                var buffer = new byte[16384];
                int n;
                while ((n = zis.Read(buffer, 0, buffer.Length)) > 0)
                {
                    budget.Add(n);
                    ms.Write(buffer, 0, n);
                }
                return ms.ToArray();
            }
            return null;
        }
        catch (Exception e)
        {
            DB.LogError("[ZipUtility.UnzipFile]: " + e.Message);
            return null;
        }
    }

    // ---- helpers ------------------------------------------------------------------------------

    static ZipOutputStream NewOutput(Stream stream, string? password)
    {
        // Names are written exactly as given (the default transform would drop a leading "/").
        var zos = new ZipOutputStream(stream) { NameTransform = null };
        zos.SetLevel(Level);
        if (!string.IsNullOrEmpty(password)) zos.Password = password;
        return zos;
    }

    static void CloseQuietly(ZipOutputStream zos)
    {
        try { zos.Finish(); zos.Close(); }
        catch (Exception) { /* the failure that led here is already logged */ }
    }

    // The entry goes to a temporary file that then replaces the target, so a failure half-way
    // (a wrong password, a damaged entry) leaves no partial file. As with a plain file create,
    // the entry's folder must exist already.
    static void WriteEntry(Stream source, string target, byte[] buffer, UnpackBudget budget)
    {
        string? folder = Path.GetDirectoryName(target);
        if (folder != null && !Directory.Exists(folder))
            throw new DirectoryNotFoundException("Could not find a part of the path '" + target + "'.");
        AtomicFile.Write(target, output =>
        {
            int n;
            while ((n = source.Read(buffer, 0, buffer.Length)) > 0)
            {
                budget.Add(n);
                output.Write(buffer, 0, n);
            }
        });
    }
}
