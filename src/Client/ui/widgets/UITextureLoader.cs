// Loads the texture a texture widget names, in the way its load type chooses:
//   1  the asset of that name through the asset loader (at once or later, by tuLoadType and the
//      global switch GlobalPath.isSyncTU), cached when the device has the memory for interface
//      textures; the widget takes it when it still has no texture, and its pixel size with
//      m_isMakePixelPerfectByLoad
//   2  the image file "texture/" + name + ".jpg", then ".png", of the shipped folder (JPEG or
//      PNG), read and decoded off the main thread and taken on it in a later frame; without one
//      the built-in store's entry name (or m_resource_folder + "/" + name); an error line when
//      nothing gives a texture. A widget whose name changed meanwhile ignores the late result.
//   other values load nothing.
// Names come from scripts and templates: a name with "..", a backslash, an empty part or a rooted
// form is refused, as is a file that would leave the shipped folder.
using Engine;
using Toolkit;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.UI;

public sealed class UITextureLoader : ITextureSource
{
    public const string FailMessage = "!!!!!!!!!!!!!!!!! getTexture fail for name:";

    /// <summary>File reads still running (tests wait for them before stepping a frame).</summary>
    public static int PendingReads => s_pending;
    static int s_pending;
    static Task s_last = Task.CompletedTask;

    /// <summary>The most recent file read (tests wait for it).</summary>
    public static Task LastRead => s_last;

    void ITextureSource.Load(UITexture widget) => Load(widget);

    Shader? ITextureSource.Shader(string spec) => ClientServices.Current.Assets.LoadShader(spec) as Shader;

    public static void Load(UITexture widget)
    {
        var name = widget.m_textureName;
        if (string.IsNullOrEmpty(name)) return;
        switch (widget.m_loadType)
        {
            case 1: FromBundles(widget, name); break;
            case 2: FromShippedFile(widget, name); break;
        }
    }

    static void FromBundles(UITexture widget, string name)
    {
        bool sync = widget.tuLoadType == UITexture.TULoadType.Sync
            || widget.tuLoadType == UITexture.TULoadType.GlobalSetting && GlobalPath.isSyncTU;
        var loader = ClientServices.Current.Assets;
        bool cache = loader.IsCacheUITexture();
        if (sync) Take(widget, loader.LoadSync<Texture2D>(name, false, cache, false));
        else loader.LoadAsyn(name, (_, obj, _) => Take(widget, obj as Texture), false, cache, null, true);
    }

    static void Take(UITexture widget, Texture? texture)
    {
        if (texture == null || widget == null || !widget || widget.mainTexture is not null) return;
        widget.mainTexture = texture;
        if (widget.m_isMakePixelPerfectByLoad) widget.MakePixelPerfect();
    }

    /// <summary>Whether a texture name may name a shipped file: no "..", no backslash, no empty
    /// part, nothing rooted.</summary>
    public static bool IsSafeName(string name) =>
        name.Length > 0 && !name.Contains("..", StringComparison.Ordinal) && !name.Contains('\\') && !name.Contains(':')
        && !name.StartsWith('/') && !name.EndsWith('/') && !name.Contains("//", StringComparison.Ordinal) && !Path.IsPathRooted(name);

    static void FromShippedFile(UITexture widget, string name)
    {
        string? jpg = null, png = null;
        if (!IsSafeName(name)
            || !PathGuard.TryConfine(Folders.StreamingAssetsPath, "texture/" + name + ".jpg", out jpg)
            || !PathGuard.TryConfine(Folders.StreamingAssetsPath, "texture/" + name + ".png", out png))
        {
            DB.LogError("getTexture: refused the texture name \"" + name + "\"");
            Fallback(widget, name, null);
            return;
        }
        Interlocked.Increment(ref s_pending);
        s_last = Task.Run(() =>
        {
            Decoded? image = null;
            try { image = Decode(jpg!) ?? Decode(png!); }
            finally
            {
                MainThreadQueue.Post(() =>
                {
                    Interlocked.Decrement(ref s_pending);
                    if (widget == null || !widget || widget.m_textureName != name || widget.mainTexture is not null) return;
                    Fallback(widget, name, image);
                });
            }
        });
    }

    sealed record Decoded(int Width, int Height, uint[] Pixels);

    static Decoded? Decode(string file)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return null;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return Png.TryDecode(bytes, out int w, out int h, out var pixels, out _) ? new Decoded(w, h, pixels) : null;
    }

    static void Fallback(UITexture widget, string name, Decoded? image)
    {
        Texture2D? texture = null;
        if (image != null)
        {
            texture = new Texture2D(image.Width, image.Height, image.Pixels) { Name = Path.GetFileNameWithoutExtension(name) };
            texture.Apply();
        }
        else
        {
            var entry = string.IsNullOrEmpty(widget.m_resource_folder) ? name : widget.m_resource_folder + "/" + name;
            if (IsSafeName(entry)) texture = Resources.Load<Texture2D>(entry);
        }
        if (texture == null)
        {
            DB.LogError(FailMessage + name);
            return;
        }
        widget.mainTexture = texture;
    }
}
