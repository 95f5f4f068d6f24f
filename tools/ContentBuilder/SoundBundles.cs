// The demo's sound objects: one bundle a sound, its template an object with an audio source and
// a sound player (background music loops; effects play once). Names beginning "wav_1_" are
// background music, which the sound manager's music volume scales.
using System.Text.Json.Nodes;
using ContentBuilder.Generators;
using Engine;

namespace ContentBuilder;

public static class SoundBundles
{
    /// <summary>Player modes of the sound player: once, looping, again after a pause.</summary>
    const int Once = 0, Loop = 1;

    public static bool WriteAll(string bundleDir)
    {
        bool ok = true;
        // C major, a calm phrase that loops: the login view's music.
        float[] login = [262, 330, 392, 330, 349, 440, 392, 0, 294, 349, 440, 349, 330, 392, 262, 0];
        ok &= Write(bundleDir, "wav_1_login", Sounds.Tune(login, 0.4f), Loop, 0.6f);
        // A lower phrase for the world.
        float[] world = [196, 247, 294, 247, 220, 262, 330, 0, 196, 262, 294, 262, 247, 294, 196, 0];
        ok &= Write(bundleDir, "wav_1_world", Sounds.Tune(world, 0.45f), Loop, 0.6f);
        ok &= Write(bundleDir, "wav_ui_click", Sounds.Sweep(0.06f, 1200, 800, 0.4f), Once, 1f);
        ok &= Write(bundleDir, "wav_skill_hit", Sounds.Noise(0.25f, 0.5f), Once, 1f);
        // A falling tone: a unit of the demo game dies.
        ok &= Write(bundleDir, "wav_unit_death", Sounds.Sweep(0.6f, 500, 90, 0.5f), Once, 0.9f);
        return ok;
    }

    static bool Write(string bundleDir, string name, byte[] wav, int mode, float volume)
    {
        var w = new BundleWriter();
        string clip = name + "_clip";
        w.AddSound(clip, wav);
        var root = new TemplateObject(name);
        root.AddComponent(new TemplateComponent("AudioSource")
            .Set("clip", TemplateValues.AssetRef(clip, "AudioClip"))
            .Set("volume", volume)
            .Set("playOnAwake", false));
        root.AddComponent(new TemplateComponent("SoundPlayer").Set("playerMode", (JsonNode)mode));
        w.AddTemplate(name, new TemplateDocument(name, root));
        return w.WriteFile(Path.Combine(bundleDir, name + ".asset"));
    }
}
