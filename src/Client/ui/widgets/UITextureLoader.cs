// Loads the texture a texture widget names, in the way its load type chooses:
//   1  the asset of that name through the asset loader (at once or later, by tuLoadType and the
//      global switch GlobalPath.isSyncTU); the widget takes it when it still has no texture
//   2  the image file "texture/" + name + ".jpg", then ".png", of the shipped folder; without one
//      the built-in store's entry name (or m_resource_folder + "/" + name); an error line when
//      nothing gives a texture
//   other values load nothing.
// Names come from scripts and templates: a file name that leaves the shipped folder is refused.
using Engine;
using Toolkit;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.UI;

public sealed class UITextureLoader : ITextureSource
{
    public const string FailMessage = "!!!!!!!!!!!!!!!!! getTexture fail for name:";

    void ITextureSource.Load(UITexture widget) => Load(widget);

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
        if (sync) Take(widget, loader.LoadSync<Texture2D>(name, false, false, false));
        else loader.LoadAsyn(name, (_, obj, _) => Take(widget, obj as Texture), false, false, null, true);
    }

    static void Take(UITexture widget, Texture? texture)
    {
        if (texture == null || widget == null || widget.mainTexture is not null) return;
        widget.mainTexture = texture;
    }

    static void FromShippedFile(UITexture widget, string name)
    {
        var texture = ReadImage(name, ".jpg") ?? ReadImage(name, ".png");
        if (texture == null)
        {
            var entry = string.IsNullOrEmpty(widget.m_resource_folder) ? name : widget.m_resource_folder + "/" + name;
            texture = Resources.Load<Texture2D>(entry);
        }
        if (texture == null)
        {
            DB.LogError(FailMessage + name);
            return;
        }
        widget.mainTexture = texture;
    }

    static Texture2D? ReadImage(string name, string extension)
    {
        if (!PathGuard.TryConfine(Folders.StreamingAssetsPath, "texture/" + name + extension, out var file))
        {
            DB.LogError("getTexture: refused the texture name \"" + name + "\"");
            return null;
        }
        if (!File.Exists(file)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (!Png.TryDecode(bytes, out int w, out int h, out var pixels, out _)) return null;
        var texture = new Texture2D(w, h, pixels) { Name = Path.GetFileNameWithoutExtension(name) };
        texture.Apply();
        return texture;
    }
}
