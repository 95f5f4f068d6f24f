// What every downloader does with a body that the socket client streamed into a temporary file:
// the temporary name beside the target, and the step that checks the body (its length, and its
// MD5 where a list gives one) and renames it over the target, so that a target is either the old
// file or the whole checked new one. A body that fails the check is deleted, never saved.
using Client.Assets;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Net;
using Client.Startup;

namespace Client.Update;

public static class DownloadedFile
{
    public const string PartEnding = ".part";

    /// <summary>The temporary file a body is streamed into before it is checked.</summary>
    public static string PartPath(string savePath) => savePath + PartEnding;

    /// <summary>Makes the folder of <paramref name="savePath"/>; false (logged) when it cannot be made.</summary>
    public static bool PrepareFolder(string savePath, string who)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(savePath));
            if (dir != null) Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DB.LogError(who + " cannot make the folder of " + savePath + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Checks the streamed body at <paramref name="partPath"/> and moves it to
    /// <paramref name="savePath"/>. Null on success, otherwise why it was refused (the part file
    /// is then gone).</summary>
    public static string? Commit(string partPath, string savePath, long expectedLength, long receivedLength,
        string? expectedMd5, string receivedMd5)
    {
        string? refusal = null;
        if (!File.Exists(partPath)) refusal = "the received file is missing";
        else if (expectedLength >= 0 && receivedLength != expectedLength)
            refusal = "received " + receivedLength + " bytes where " + expectedLength + " were announced";
        else if (!string.IsNullOrEmpty(expectedMd5) && !string.Equals(expectedMd5, receivedMd5, StringComparison.OrdinalIgnoreCase))
            refusal = "its MD5 " + receivedMd5 + " is not the listed " + expectedMd5;
        if (refusal == null)
        {
            try
            {
                File.Move(partPath, savePath, overwrite: true);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                refusal = "it cannot be saved: " + e.Message;
            }
        }
        Discard(partPath);
        return refusal;
    }

    /// <summary>Deletes a part file, if any, ignoring failures.</summary>
    public static void Discard(string partPath)
    {
        try { if (File.Exists(partPath)) File.Delete(partPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for the next run */ }
    }
}
