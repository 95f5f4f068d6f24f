// The asset loader as the other subsystems use it: loads by name (asynchronous with a callback,
// or at once), loads from the built-in resources, text assets as bytes, and the objects kept in
// the loader's keep-alive pool.
using Engine;
using Client.Core.Utilities;

namespace Client.Core.Services;

public interface IAssetLoader
{
    /// <summary>Loads an asset by name; <paramref name="eCall"/> gets it (or null) now or later.</summary>
    void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD? eCall, bool isClone = false, bool isCache = false, object? param = null, bool isShow = true);

    /// <summary>Loads an asset by name at once; null when there is none.</summary>
    T? LoadSync<T>(string assetName, bool isClone = false, bool isCache = false, bool isShow = true) where T : class;

    /// <summary>An object template of the built-in resources, instantiated; null when there is none.</summary>
    GameObject? LoadByResources(string pathName);

    /// <summary>A texture of the built-in resources; null when there is none.</summary>
    Texture2D? LoadTextureByResources(string pathName);

    /// <summary>The bytes of a text asset by name and extension, or null.</summary>
    byte[]? LoadTxtBytes(string name, string extension);

    /// <summary>The object kept under the key in the keep-alive pool, or null.</summary>
    object? GetDontDestroyObj(string key);

    /// <summary>Keeps the object under the key in the keep-alive pool (an older, different object
    /// under the key is destroyed); without a pool nothing is kept.</summary>
    void CacheDontDestroyObj(string key, object obj) { }

    /// <summary>Whether interface textures are cached (the device has the memory for them).</summary>
    bool IsCacheUITexture() => false;

    /// <summary>A shader by its spec ("source|name"); null when there is none.</summary>
    object? LoadShader(string spec) => null;
}
