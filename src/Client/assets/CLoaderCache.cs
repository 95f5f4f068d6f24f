// Which kinds of loaded asset are worth keeping in the kept-alive pool, by the device's memory.
// The memory figure (MB) comes from the platform profile once, when the instance is made; the
// limits can be changed by the scripts at any time and are compared strictly.
using Engine;
using Client.Core.Services;

namespace Client.Assets;

public class CLoaderCache
{
    public static CLoaderCache? m_instance { get => ClientState.Current.Get<CLoaderCache>(); set => ClientState.Current.Set(value); }

    public static int MEMORY_LIMIT_SIZE_TEXTURE = 4096;
    public static int MEMORY_LIMIT_SIZE_AVATAR = 3072;
    public static int MEMORY_LIMIT_SIZE_ELEMENT = 3072;
    public static int MEMORY_LIMIT_SIZE_WAV = 4096;

    public int systemMemorySize;

    public CLoaderCache() => systemMemorySize = Platform.Device.SystemMemoryMB;

    public static CLoaderCache GetInstance() => m_instance ??= new CLoaderCache();

    public bool IsCacheUITexture() => systemMemorySize > MEMORY_LIMIT_SIZE_TEXTURE;
    public bool IsCacheAvatar() => systemMemorySize > MEMORY_LIMIT_SIZE_AVATAR;
    public bool IsCacheElement() => systemMemorySize > MEMORY_LIMIT_SIZE_ELEMENT;
    public bool IsCacheWav() => systemMemorySize > MEMORY_LIMIT_SIZE_WAV;
}
