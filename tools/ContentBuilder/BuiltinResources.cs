// The built-in store: the content folder's files as they are (fonts, Lua scripts, texts, any
// JSON templates and PNGs already there), plus generated entries: UI templates (ui/, JSON), PNG
// textures (texture/) and WAV sounds (sound/). Files are visited in ordinal order and generated
// from fixed inputs, so the same content gives the same bytes.
using System.Numerics;
using ContentBuilder.Generators;
using Engine;

namespace ContentBuilder;

public static class BuiltinResources
{
    /// <summary>Generated entries: relative path → bytes.</summary>
    public static SortedDictionary<string, byte[]> Generated()
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        void Png(Texture2D t) => files[$"texture/{t.Name}.png"] = Engine.Png.Encode(t);
        Png(Textures.Disc("icon_hp", 24, 0x2020E0));
        Png(Textures.Disc("icon_mp", 24, 0xE06020));
        Png(Textures.Checker("panel_bg", 32, 4, 0xFF303030, 0xFF404040));
        files["sound/ui_click.wav"] = Sounds.Sweep(0.06f, 1200, 800, 0.4f);
        files["sound/ui_open.wav"] = Sounds.Sweep(0.2f, 500, 900, 0.4f);
        // what the desktop's stand-in recorder "records" for a voice message
        files["sound/voice_sample.wav"] = Sounds.Sweep(1.5f, 300, 600, 0.5f);

        // The start-up views (ui/ui_trans and the rest) are hand-written templates in content/ui/.
        var loading = new TemplateObject("ui_loading") { Layer = 5 };
        loading.AddChild(new TemplateObject("mask") { LocalScale = new Vector3(2, 2, 1) });
        loading.AddChild(new TemplateObject("bar"));
        loading.AddChild(new TemplateObject("tip"));
        loading.AddComponent(new TemplateComponent("AudioSource")
            .Set("clip", TemplateValues.AssetRef("sound/ui_open", "AudioClip")).Set("playOnAwake", false));
        files["ui/ui_loading.json"] = Json(new TemplateDocument("ui_loading", loading));
        return files;
    }

    static byte[] Json(TemplateDocument doc) => System.Text.Encoding.UTF8.GetBytes(doc.ToJson(indented: true));

    /// <summary>Copies the content files and writes the generated ones under <paramref name="outputDir"/>; false when one could not be written.</summary>
    public static bool WriteAll(string contentDir, string outputDir)
    {
        bool ok = true;
        var root = Path.GetFullPath(contentDir);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.Split('/').Any(p => p.StartsWith('.'))) continue;
            ok &= Write(outputDir, rel, File.ReadAllBytes(file));
        }
        foreach (var (rel, bytes) in Generated()) ok &= Write(outputDir, rel, bytes);
        return ok;
    }

    static bool Write(string outputDir, string rel, byte[] bytes)
    {
        var target = Path.Combine(outputDir, rel);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes)) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"ContentBuilder: cannot write '{target}': {e.Message}");
            return false;
        }
        return AtomicFile.TryWriteAllBytes(target, bytes);
    }
}
